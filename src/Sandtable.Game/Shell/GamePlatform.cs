using Sandtable.Engine.Ui;
using Sandtable.Game.Battle;
using Sandtable.Game.Render;

namespace Sandtable.Game.Shell;

/// <summary>
/// What a host hands the game: the platform's own pieces and where to keep data. Everything the
/// game consists of is made by <see cref="GameScene"/> from these. Headless hosts leave the audio
/// and the renderer out; the game then runs silent and draws nothing.
/// </summary>
public sealed class GamePlatform
{
    /// <summary>Opens a web page in the player's browser (the update's download page); null where the game cannot.</summary>
    public Func<Uri, bool>? OpenLink { get; init; }

    /// <summary>The writable data folder; null for the standard one.</summary>
    public string? DataFolder { get; init; }

    /// <summary>The seed of the shared generator; null for a fresh one every run.</summary>
    public int? Seed { get; init; }

    /// <summary>Local wall-clock time.</summary>
    public Func<DateTime> Clock { get; init; } = () => DateTime.Now;

    /// <summary>Sound and music output; null runs silent.</summary>
    public IAudioBackend? Audio { get; init; }

    /// <summary>The instanced soldier renderer and the looks it draws with; null draws no soldiers.</summary>
    public IInstancedRenderer? Renderer { get; init; }

    public ISoldierLooks? Looks { get; init; }

    /// <summary>The interface canvas, sized by the host to its window; null makes one at the 1080 × 1920 reference.</summary>
    public UiCanvas? Canvas { get; init; }

    /// <summary>Worker threads of the crowd simulator (0: all cores). Results do not depend on it.</summary>
    public int CrowdThreads { get; init; } = 1;

    /// <summary>How boot makes its services; null for the game's own on <see cref="DataFolder"/>.</summary>
    public LauncherServices? Services { get; init; }

    /// <summary>The effects catalogue; null for the shipped one.</summary>
    public VFXDatabase? Effects { get; init; }

    /// <summary>Whether boot opens the root window with its screens; a battle runner without an interface leaves it shut.</summary>
    public bool OpenMainWindow { get; init; } = true;

    /// <summary>Whether the scene has its global window manager (boot refuses to start without one).</summary>
    public bool WindowManager { get; init; } = true;

    /// <summary>How the stand-in SDK's rewarded videos behave; by default none is ever ready.</summary>
    public Platform.Sdk.AdMode Ads { get; init; } = Platform.Sdk.AdMode.Never;

    /// <summary>The scene data when the host has loaded it already (off its main thread); null loads it at boot.</summary>
    public Config.SceneData? SceneData { get; init; }

    /// <summary>The level layouts when the host has loaded them already (off its main thread); null loads them here.</summary>
    public Config.LevelDatabase? Levels { get; init; }

    /// <summary>The online service's address; null runs the game offline (every online request fails at once).</summary>
    public Uri? OnlineServer { get; init; }

    /// <summary>
    /// The server inside the game while it starts, in place of <see cref="OnlineServer"/>: the game
    /// does not wait for it; online requests wait until it is up, and fail as offline ones do when
    /// it ends with null (it did not start).
    /// </summary>
    public System.Threading.Tasks.Task<Platform.Online.OnlineTarget?>? OnlineStarting { get; init; }

    /// <summary>The embedded server's per-launch secret for its identity stand-in; null for any other server.</summary>
    public string? OnlineLaunchSecret { get; init; }

    /// <summary>Largest answer the online client reads; a bigger one fails.</summary>
    public int MaxOnlineAnswerBytes { get; init; } = Platform.Online.HttpOnlineClient.DefaultMaxAnswerBytes;

    /// <summary>What kind of service <see cref="OnlineServer"/> is: the one inside the game (by default when there is an address), a shared one, or none.</summary>
    public Platform.Online.OnlineEndpoint.Kind? OnlineKind { get; init; }

    /// <summary>A PVE level to watch at once instead of the home screen's show fight; 0 for none.</summary>
    public int WatchLevel { get; init; }

    /// <summary>A recorded battle to fight again instead of the show fight; null for none.</summary>
    public BattleReplay? Replay { get; init; }

    /// <summary>Whether each finished battle's replay is kept in the data folder.</summary>
    public bool KeepLastReplay { get; init; } = true;

    /// <summary>The machine's window settings the settings dialog shows and changes; null for none.</summary>
    public DisplaySettings? Display { get; init; }
}

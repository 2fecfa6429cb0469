using Raylib_cs;
using Sandtable.Desktop.Audio;
using Sandtable.Desktop.Ui;
using Sandtable.Game.Config;

namespace Sandtable.Desktop;

/// <summary>
/// The start's work that needs no window, begun on worker threads before the window opens, so it
/// runs while the window and the logo come up: the levels, the synthesised sounds, the two type
/// atlases, the soldiers' models, the sand's texture and the scene data. The window's thread only uploads what they made.
/// </summary>
internal sealed class StartupWork
{
    private StartupWork()
    {
        Levels = Task.Run(LevelDatabase.Load);
        Clips = Task.Run(AudioSystem.Synthesise);
        // The frame-time badge and the build line are plain ASCII.
        BadgeFont = Task.Run(() => GameFont.Prepare(GameFont.AtlasSize, Codepoints.For(null)));
        InterfaceFont = Task.Run(() => GameFont.Prepare(UiLayer.FontAtlasSize));
        Sand = Task.Run(BattlefieldRenderer.PrepareSand);
        Models = Task.Run(Render.SoldierModelSet.Build);
        SceneData = Task.Run(() =>
        {
            GameDataService.Prime();
            return (Game.Config.SceneData?)Game.Config.SceneData.Load();
        });
    }

    public static StartupWork Begin() => new();

    public Task<LevelDatabase> Levels { get; }

    public Task<(Dictionary<string, byte[]> Sounds, byte[][] Music)> Clips { get; }

    public Task<GameFont.Prepared> BadgeFont { get; }

    public Task<GameFont.Prepared> InterfaceFont { get; }

    public Task<Image> Sand { get; }

    public Task<Render.SoldierModelSet> Models { get; }

    /// <summary>The scene data, read with the game's balance tables' reader made ready on the way.</summary>
    public Task<Game.Config.SceneData?> SceneData { get; }
}

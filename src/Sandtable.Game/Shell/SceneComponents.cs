using System.Numerics;
using Sandtable.Engine;
using Sandtable.Game.Battle;
using Sandtable.Game.Config;
using Sandtable.Game.Player;
using Sandtable.Game.Render;
using Sandtable.Game.Ui.Home;
using Sandtable.Game.Ui.Hud;
using Sandtable.Game.Ui.Spin;

namespace Sandtable.Game.Shell;

/// <summary>
/// The game's scene-wide components of one world: what the named accessors (<c>VFXObjectPool.instance</c>,
/// <c>SFXManager.Instance</c>, <c>CameraSystem.instance</c>…) resolve to. The scene and the windows that
/// make a component put it here; it goes away with its world, so no scene sees another's.
/// </summary>
public sealed class SceneComponents
{
    /// <summary>The components of the current world.</summary>
    public static SceneComponents Current => SceneWorld.Current.Part<SceneComponents>();

    /// <summary>The components of a world.</summary>
    public static SceneComponents Of(SceneWorld world) => world.Part<SceneComponents>();

    internal VFXObjectPool? effects;
    internal SFXManager? sfx;
    internal BGMPlayer? music;
    internal BattleZoneProp? zone;
    internal CameraSystem? camera;
    internal KillUI? killUI;
    internal GetSoldierTips? soldierTips;
    internal ShowUIHero? showHero;
    internal readonly List<ShowUIHero> heroViews = new();
    internal UIRefInstance? uiRefs;
    internal MessageErrorFull? errorFull;
    internal WarNet? warNet;
    internal DisplaySettings? display;
    internal string versionString = "";
    internal DragGroup? selectedGroup;
    internal IDragGroupTips? dragTips;
    internal Func<Vector3, Vector2?>? project;
    internal Action<SpinTips>? spinTouched;
}

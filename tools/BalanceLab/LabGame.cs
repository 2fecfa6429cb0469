using System.Numerics;
using Sandtable.Engine.Input;
using Sandtable.Engine.Ui;
using Sandtable.Game.Battle;
using Sandtable.Game.Config;
using Sandtable.Game.Platform.Sdk;
using Sandtable.Game.Player;
using Sandtable.Game.Shell;
using Sandtable.Game.Testing;

namespace Sandtable.BalanceLab;

/// <summary>
/// One whole game, headless, on its own data folder and its own clock, played only through the
/// window's controls: taps on named buttons at their places on the canvas, frames of a fixed
/// length, and the clock moved on when the player is away.
/// </summary>
public sealed class LabGame : IDisposable
{
    /// <summary>Seconds a frame advances: the longest frame the battle still takes in full steps.</summary>
    public const float FrameTime = 0.125f;

    private int m_pointer;

    public LabGame(string dataFolder, int seed, AdMode ads, LevelDatabase? levels, Func<SceneData>? sceneData, DateTime now)
    {
        DataFolder = dataFolder;
        Now = now;
        Scene = new GameScene(new GamePlatform
        {
            DataFolder = dataFolder,
            Seed = seed,
            Clock = () => Now,
            CrowdThreads = 1,
            Ads = ads,
            Levels = levels,
            KeepLastReplay = false,
            Services = sceneData == null ? null : new LauncherServices { SceneData = sceneData, Clock = () => Now },
        });
        Frame();
    }

    public GameScene Scene { get; }

    public string DataFolder { get; }

    public DateTime Now { get; set; }

    public UiCanvas Canvas => Scene.Canvas;

    public IUserDataService UserData => Scene.UserData;

    public UserData Player => Scene.UserData.GetUserData();

    public LevelService Level => Scene.LevelService ?? throw new InvalidOperationException("the scene has no level service");

    public GameState State => Scene.Launcher.MainWindow?.CurrentState ?? GameState.None;

    public void Frame()
    {
        Now = Now.AddSeconds(FrameTime);
        Scene.Frame(FrameTime);
    }

    public void Run(float seconds)
    {
        for (float t = 0f; t < seconds - 1e-4f; t += FrameTime)
            Frame();
    }

    public bool RunUntil(Func<bool> condition, float seconds)
    {
        for (float t = 0f; t < seconds; t += FrameTime)
        {
            if (condition())
                return true;
            Frame();
        }
        return condition();
    }

    public Widget? Find(string name) => UiQuery.FindActive(Canvas.Root, name);

    /// <summary>Taps the named control if it is on screen; false when it is not.</summary>
    public bool TryTap(string name)
    {
        Canvas.Layout();
        var widget = Find(name);
        return widget != null && widget.EffectiveInteractable && TapAt(widget);
    }

    /// <summary>Taps the first control of that name that can be pressed and lies inside the canvas (a list shows several).</summary>
    public bool TryTapPressable(string name)
    {
        Canvas.Layout();
        var all = new List<Widget>();
        Collect(Canvas.Root, name, all);
        foreach (var widget in all)
        {
            var centre = widget.CanvasRect.Center;
            if (widget.EffectiveInteractable && centre.X is > 0f and < 1080f && centre.Y is > 0f and < 1920f)
                return TapAt(widget);
        }
        return false;
    }

    private static void Collect(Widget parent, string name, List<Widget> into)
    {
        foreach (var child in parent.Children)
        {
            if (!child.Active)
                continue;
            if (child.Name == name)
                into.Add(child);
            Collect(child, name, into);
        }
    }

    private bool TapAt(Widget widget)
    {
        Vector2 at = widget.CanvasRect.Center;
        int id = ++m_pointer;
        var ray = new WorldRay(new Vector3(0f, 50f, 0f), -Vector3.UnitY);
        Scene.Router.Dispatch(new PointerEvent(id, PointerPhase.Down, at, Canvas.CanvasToWindow(at), ray));
        Frame();
        Scene.Router.Dispatch(new PointerEvent(id, PointerPhase.Up, at, Canvas.CanvasToWindow(at), ray));
        Frame();
        return true;
    }

    /// <summary>Taps the named control; a control that is not there means the game is not where the player thinks.</summary>
    public void Tap(string name)
    {
        if (!TryTap(name))
            throw new LabException($"no \"{name}\" on screen in state {State} (buttons shown: {string.Join(", ", Buttons())})");
    }

    /// <summary>
    /// Presses the named control until <paramref name="done"/> holds, as a player presses again a
    /// button that did nothing (the screen still sliding in, a reward still landing, a wheel still turning).
    /// </summary>
    public void PressUntil(string name, Func<bool> done, string what, Action? between = null)
    {
        for (int tries = 0; !done(); tries++)
        {
            if (tries == 10)
                throw new LabException($"{what} (state {State}, buttons shown: {string.Join(", ", Buttons())})");
            between?.Invoke();
            if (RunUntil(() => Find(name) is { EffectiveInteractable: true }, 6f))
                TryTap(name);
            RunUntil(done, 2f);
        }
    }

    /// <summary>The names of the buttons on screen, for an error that says where the player got lost.</summary>
    public List<string> Buttons()
    {
        var names = new List<string>();
        void Walk(Widget widget)
        {
            foreach (var child in widget.Children)
            {
                if (!child.Active)
                    continue;
                if (child is Button && child.Name.Length > 0)
                    names.Add(child.Name);
                Walk(child);
            }
        }
        Walk(Canvas.Root);
        return names;
    }

    public void Dispose() => Scene.Dispose();
}

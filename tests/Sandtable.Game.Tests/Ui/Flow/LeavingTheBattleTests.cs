/*
 * Checks the way home from a battle and the slide-in of the screens' panels. ReachTheBattle plays
 * from boot to a settled battle camera; PanDuringTheBattle then drags the view away, and Collect
 * ends the battle through its result screen. The camera test follows the glide home frame by frame
 * and measures its distance from the straight line between the battle and home viewpoints. The
 * button tests look one frame after a screen change, when presses must be refused without the
 * buttons being drawn as disabled, and again once the slide is over.
 */
using System.Numerics;
using Sandtable.Engine.Ui;
using Sandtable.Game.Battle;
using Sandtable.Game.Shell;
using Sandtable.Game.Tests.Harness;

namespace Sandtable.Game.Tests.Ui.Flow;

/// <summary>
/// Back home from a battle: a view panned during the battle is the battle's only, and the home
/// screen's buttons keep their colours while its panels slide in.
/// </summary>
public sealed class LeavingTheBattleTests
{
    /// <summary>
    /// Drags one finger from (540, 1200) to (140, 900) in ten steps with a frame after each, so the
    /// camera handles it as a movement and not a jump. The drag camera must already be enabled,
    /// which holds only once the battle has begun.
    /// </summary>
    private static void PanDuringTheBattle(GameHarness game)
    {
        WarDragCamera drag = game.Camera.warDragCamera!;
        Assert.True(drag.enabled);
        var finger = new CameraFinger(7, new Vector2(540f, 1200f), startedOverGui: false);
        drag.OnFingerDown(finger);
        for (int i = 1; i <= 10; i++)
        {
            finger.MoveTo(new Vector2(540f - 40f * i, 1200f - 30f * i));
            game.Frame();
        }
        // Let go of it in the middle of the table, where no spring pulls it back.
        drag.OnFingerUp(finger);
        game.Run(0.5f);
    }

    /// <summary>
    /// Each wait covers a slide or the free spin, because a press made too early is ignored and the
    /// battle state would not be reached.
    /// </summary>
    private static void ReachTheBattle(GameHarness game)
    {
        Assert.True(game.RunUntil(() => game.State == GameState.Startup, 1f));
        game.Run(0.6f);
        game.Tap("StartButton");
        game.Run(0.6f);
        game.Tap("StartBattleButton");
        game.Run(4f);
        game.Tap("SpinStartButton");
        Assert.Equal(GameState.PVEBattle, game.State);
        // The battle viewpoint is reached before the player pans it.
        game.Run(1.5f);
    }

    /// <summary>
    /// Both ways out of a battle have to drop the pan: through the result screen, and through
    /// quitting from the pause pop-up.
    /// </summary>
    [Theory]
    [InlineData(true)]   // the battle is fought to its end and collected
    [InlineData(false)]  // the battle is given up from the pause pop-up
    public void AfterTheBattleHomeIsSeenFromItsOwnViewpointWhateverThePan(bool fightToTheEnd)
    {
        using var game = new GameHarness();
        ReachTheBattle(game);
        Vector3 battleView = game.Camera.cameraMain.WorldPosition;
        PanDuringTheBattle(game);
        Vector3 panned = game.Camera.cameraMain.WorldPosition;
        // Makes sure the pan moved the camera by more than 2 units; otherwise the glide would
        // start in the right place whether or not the pan was dropped.
        Assert.True(Vector3.Distance(battleView, panned) > 2f, $"the pan did not move the camera: {battleView} -> {panned}");

        if (fightToTheEnd)
            Collect(game);
        else
        {
            game.Tap("PauseButton");
            game.Run(0.5f);
            game.Tap("QuitButton");
        }
        Assert.Equal(GameState.Startup, game.State);
        Assert.False(game.Camera.warDragCamera!.enabled);

        // The whole glide home runs from the battle viewpoint, not from where the pan left the camera.
        Vector3 home = game.Camera.cameraStartup!.WorldPosition;
        Vector3 battle = game.Camera.cameraStartBattle!.WorldPosition;
        // The first check comes before the loop runs a frame, so the pan's offset has to be gone
        // already. The loop lasts 0.1 s longer than the glide, so that the camera has arrived when
        // its end position is compared.
        for (float t = 0f; t < game.Camera.duration + 0.1f; t += GameHarness.Step)
        {
            Vector3 at = game.Camera.cameraMain.WorldPosition;
            float off = OffTheLine(at, battle, home);
            Assert.True(off < 1e-2f, $"{t:F2} s after leaving the camera is {off:F2} off the glide home, at {at}");
            game.Frame();
        }
        Vector3 camera = game.Camera.cameraMain.WorldPosition;
        Assert.True(Vector3.Distance(home, camera) < 1e-3f, $"home viewpoint {home}, camera at {camera}");
        Quaternion turn = game.Camera.cameraMain.WorldRotation;
        // A quaternion and its negative describe the same rotation, hence the absolute value. A
        // dot product of 0.9999 allows a turn of about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(turn, game.Camera.cameraStartup.WorldRotation)) > 0.9999f, $"camera turned {turn}");
    }

    /// <summary>
    /// Accepts a win or a loss by pressing whichever of the two result buttons exists. The wait
    /// before the press lets the result screen settle.
    /// </summary>
    private static void Collect(GameHarness game)
    {
        Assert.True(game.RunUntil(() => game.State == GameState.BattleOver, 180f), "the battle did not end");
        Assert.True(game.RunUntil(() => (game.Find("CollectButton") ?? game.Find("ContinueButton")) != null, 1.5f));
        game.Run(0.5f);
        game.Tap(game.Find("CollectButton") != null ? "CollectButton" : "ContinueButton");
    }

    [Fact]
    public void WhileHomeSlidesInAfterCollectingItsButtonsWaitForItButAreNotDrawnDisabled()
    {
        using var game = new GameHarness();
        ReachTheBattle(game);
        Collect(game);
        Assert.Equal(GameState.Startup, game.State);
        // A single frame after the change, so the panels are still on their way in.
        game.Frame();

        string[] buttons = ["StartButton", "MatchButton", "ShopButton", "SettingsButton"];
        foreach (string name in buttons)
        {
            var button = Assert.IsType<Button>(game.Find(name));
            Assert.True(button.Disabled, $"{name} takes presses while the panel is still sliding");
            Assert.False(button.LooksDisabled, $"{name} is drawn disabled while the panel slides in");
        }
        // The press must have no effect: the game stays in Startup although StartButton would
        // normally lead to the army screen.
        game.Tap("StartButton");
        Assert.Equal(GameState.Startup, game.State);

        game.Run(0.6f);
        foreach (string name in buttons)
            Assert.False(Assert.IsType<Button>(game.Find(name)).Disabled, name);
    }

    [Fact]
    public void TheArmyScreensButtonsKeepTheirColoursWhileItsPanelsSlideIn()
    {
        using var game = new GameHarness();
        Assert.True(game.RunUntil(() => game.State == GameState.Startup, 1f));
        game.Run(0.6f);
        game.Tap("StartButton");
        // Only one frame is run after the press, to catch the army screen at the beginning of its
        // slide.
        game.Frame();
        Assert.Equal(GameState.Battle, game.State);

        string[] buttons = ["AutoMergeButton", "ChouBingButton", "StartBattleButton"];
        foreach (string name in buttons)
        {
            var button = Assert.IsType<Button>(game.Find(name));
            Assert.True(button.Disabled, $"{name} takes presses while the panel is still sliding");
            Assert.False(button.LooksDisabled, $"{name} is drawn disabled while the panel slides in");
        }
        game.Run(0.6f);
        foreach (string name in buttons)
            Assert.False(Assert.IsType<Button>(game.Find(name)).Disabled, name);
    }

    /// <summary>
    /// Distance from a point to the segment between two positions. For a segment from (0,0,0) to
    /// (10,0,0), the point (4,3,0) gives along = 0.4 and a distance of 3. The clamp makes
    /// overshooting count: (12,0,0) is measured from the end and gives 2. The ends must differ,
    /// since the squared length is the divisor.
    /// </summary>
    private static float OffTheLine(Vector3 point, Vector3 from, Vector3 to)
    {
        Vector3 line = to - from;
        float along = Math.Clamp(Vector3.Dot(point - from, line) / line.LengthSquared(), 0f, 1f);
        return Vector3.Distance(point, from + line * along);
    }
}

using System.Numerics;
using Sandtable.Engine.Ui;
using Sandtable.Game.Battle;
using Sandtable.Game.Config;
using Sandtable.Game.Player;
using Sandtable.Game.Shell;
using Sandtable.Game.Tests.Harness;
using Sandtable.Game.Ui.Hud;

namespace Sandtable.Game.Tests.Ui.Flow;

/// <summary>
/// The army screen read at a glance: the whole grid in the free band between the panels at the
/// window sizes players use, a level badge on every group, and a Power figure from what fights.
/// </summary>
public sealed class ArmyScreenReadingTests
{
    /// <summary>
    /// Shapes from narrow portrait (540 x 960, aspect 0.5625) to landscape (1280 x 720, about
    /// 1.78), since the panels and the camera's view both depend on the window's shape.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    [InlineData(900, 1000)]
    public void EveryCellOfTheGridShowsBetweenThePanelsAndBigEnoughToRead(int width, int height)
    {
        using var game = OnArmyScreen(width, height);
        game.Canvas.Layout();
        UiRect top = Find(game, "top").CanvasRect;
        UiRect vs = Find(game, "vsTransform").CanvasRect;
        UiRect bottom = Find(game, "bottom").CanvasRect;
        UiRect cards = Find(game, "SoldierCardButton").CanvasRect;
        // Canvas y grows downwards, so the free band starts at the lowest bottom edge of the upper
        // widgets and ends at the highest top edge of the lower ones.
        float freeTop = Math.Max(Math.Max(top.Bottom, vs.Bottom), Find(game, "myPowerPill").CanvasRect.Bottom);
        float freeBottom = Math.Min(bottom.Y, cards.Y);

        var camera = game.Camera.cameraMain;
        float aspect = (float)width / height;
        // Below an aspect of 0.5625 the vertical angle widens in proportion. At 540 x 960 the
        // quotient is exactly 1, and in the wider windows it is smaller, so Max keeps the camera's
        // own angle for the four sizes here.
        float fov = game.Camera.fieldOfView * Math.Max(1f, 0.5625f / aspect);
        // An independent projection, as the window draws it (a right-handed look-at, like the host's).
        Matrix4x4 view = Matrix4x4.CreateLookAt(camera.WorldPosition,
            camera.WorldPosition + Vector3.Transform(Vector3.UnitZ, camera.WorldRotation), Vector3.Transform(Vector3.UnitY, camera.WorldRotation));
        Matrix4x4 projection = Matrix4x4.CreatePerspectiveFieldOfView(fov * MathF.PI / 180f, aspect, 1f, 400f);
        BattleZoneProp zone = game.Zone;
        float smallest = float.MaxValue;
        for (int slot = 0; slot < zone.SlotCount; slot++)
        {
            Vector3 c = zone.GetUnitPos(slot, true);
            float h = zone.unit * 0.5f;
            // Two corners on the cell's low-Z edge give its width on screen. The third point is
            // the opposite corner raised by 2, so the band has to leave room above the ground at
            // the far side of the cell too.
            Vector2 a = Canvas(game, view * projection, c + new Vector3(-h, 0f, -h));
            Vector2 b = Canvas(game, view * projection, c + new Vector3(h, 0f, -h));
            Vector2 back = Canvas(game, view * projection, c + new Vector3(h, 2f, h));
            foreach (Vector2 p in new[] { a, b, back })
            {
                Assert.True(p.Y > freeTop && p.Y < freeBottom, $"{width}x{height}: slot {slot} at canvas y {p.Y:0} outside {freeTop:0}..{freeBottom:0}");
                Assert.True(p.X > 0f && p.X < game.Canvas.Size.X, $"{width}x{height}: slot {slot} at canvas x {p.X:0}");
            }
            // Distances come out in canvas units; multiplying by the canvas scale turns them into
            // window pixels, which is what decides whether a cell can be read.
            smallest = Math.Min(smallest, Vector2.Distance(a, b) * game.Canvas.Scale);
        }
        // The far row showed cells of about 50 window pixels at 540 x 960, too small to tell the kinds apart.
        Assert.True(smallest >= 62f, $"{width}x{height}: the narrowest cell is {smallest:0} window pixels wide");
    }

    [Fact]
    public void EveryGroupWearsItsLevelAndAMergeShowsTheNewOne()
    {
        // The projection hook is static and would leak into other tests, so the finally block
        // clears it even when an assertion fails. The game is declared inside the try and is
        // therefore disposed before the hook is cleared.
        try
        {
            using var game = OnArmyScreen(540, 960, user =>
            {
                user.ClearMySoldierData();
                user.AddMySoldierData(SoldierType.GongBing, 3, 0);
                user.AddMySoldierData(SoldierType.GongBing, 3, 1);
                user.AddMySoldierData(SoldierType.QiBing, 7, 9);
            });
            ScreenPoint.Project = world => new Vector2(540f - world.X * 30f, 1400f + world.Z * 30f);
            GroupLevelBadges badges = Badges(game);
            Assert.Equal(3, badges.shownCount);
            Assert.Equal(["3", "3", "7"], Texts(badges));

            game.Tap("AutoMergeButton");
            game.Run(0.2f);

            Assert.Equal(2, badges.shownCount);
            // The two level 3 archers leave the list and their level 4 result comes after the
            // untouched rider group, so the texts read 7, then 4.
            Assert.Equal(["7", "4"], Texts(badges));
            // The merged group's badge sits in the merged group's own cell, not the freed one.
            var (centre, _) = badges.PlaceOf(1);
            // The badge index is used as the group index as well: badge 1 must belong to
            // activeDragGroups[1].
            var merged = game.Level.activeDragGroups[1];
            Vector3 cell = game.Zone.GetUnitPos(merged.slot, true);
            // The bounds allow 1.8 world units, or 54 on screen, to either side. X is mirrored by
            // the projection, so the cell's larger X gives the lower bound.
            Assert.InRange(centre.X, 540f - (cell.X + 1.8f) * 30f, 540f - (cell.X - 1.8f) * 30f);
            Assert.InRange(centre.Y, 1400f + (cell.Z - 1.8f) * 30f, 1400f + (cell.Z + 1.8f) * 30f);
        }
        finally
        {
            ScreenPoint.Project = null;
        }
    }

    [Fact]
    public void AMergeIntoGroupsOfTwoRaisesThePowerFromTheTableStats()
    {
        using var game = OnArmyScreen(540, 960, user =>
        {
            user.ClearMySoldierData();
            // Two swordsmen and two shields at level 1, whose merged groups hold two soldiers each, and a hero.
            user.AddMySoldierData(SoldierType.JianShi, 1, 0);
            user.AddMySoldierData(SoldierType.JianShi, 1, 1);
            user.AddMySoldierData(SoldierType.DunBing, 1, 4);
            user.AddMySoldierData(SoldierType.DunBing, 1, 5);
            user.AddMySoldierData(SoldierType.JingYingQiBing, 2, 3);
        });
        game.Run(0.1f);
        int before = ExpectedPower(game);
        Assert.Equal("Power " + before, TextOf(game, "myPower"));
        int heads = game.Level.activeDragGroups.Sum(g => g.soliders.Count);

        game.Tap("AutoMergeButton");
        game.Run(0.2f);

        // The same soldiers stand in fewer, stronger groups.
        Assert.Equal(heads, game.Level.activeDragGroups.Sum(g => g.soliders.Count));
        Assert.Equal(3, game.Level.activeDragGroups.Count);
        int after = ExpectedPower(game);
        Assert.True(after > before, $"a merge into stronger groups must raise the Power ({before} -> {after})");
        Assert.Equal("Power " + after, TextOf(game, "myPower"));
        // The saved combat power stays as defined, the sum of the groups' levels plus 10 for the hero.
        Assert.Equal(2 + 2 + 2 + 10, game.Player.GetZhanDouLi());
    }

    [Fact]
    public void TheEnemysPowerIsThatOfItsPlacedSoldiersFromTheirTableRows()
    {
        using var game = OnArmyScreen(540, 960);
        var layout = FightPower.OfLayout(game.GameData, game.Zone.levelDatabase!.LoadLevel(game.Player.level));
        Assert.True(layout.Shown > 0);
        Assert.Equal(layout.Shown, game.Level.GetFightPower(false));
        game.Run(0.1f);
        Assert.Equal("Power " + layout.Shown, TextOf(game, "enemyPower"));

        // A remote army: each group is its row's soldier count at its level.
        var remote = new List<SoldierData>
        {
            new() { type = SoldierType.JianShi, level = 4, slot = 0 },
            new() { type = SoldierType.NuChe, level = 9, slot = 1 },
            new() { type = SoldierType.JingYingSheShou, level = 2, slot = 2 },
        };
        game.Level.StartPVP(remote);
        Assert.Equal(FightPower.OfGroups(game.GameData, remote).Shown, game.Level.GetFightPower(false));
    }

    /// <summary>The Power of the player's groups by hand: sqrt(total hp × total hits per second) over every soldier.</summary>
    private static int ExpectedPower(GameHarness game)
    {
        double hp = 0, dps = 0;
        foreach (var record in game.UserData.GetMySoldierData())
        {
            var prop = game.GameData.GetSoldierProp(record.type, record.level)!;
            hp += prop.hp * prop.num;
            dps += prop.attack / (double)prop.attackSpeed * prop.num;
        }
        return (int)Math.Round(Math.Sqrt(hp * dps));
    }

    /// <summary>
    /// The army callback edits the user data before the game is run to Startup, so the battle
    /// screen is entered with that army. The 0.6 s wait lets the home screen finish sliding in, as
    /// presses are ignored until then.
    /// </summary>
    private static GameHarness OnArmyScreen(int width, int height, Action<UserDataService>? army = null)
    {
        var game = new GameHarness();
        game.Canvas.SetWindowSize(width, height);
        army?.Invoke(game.UserData);
        Assert.True(game.RunUntil(() => game.State == GameState.Startup, 1f));
        game.Run(0.6f);
        game.Tap("StartButton");
        // The bars slide in and the camera glides to the fitted viewpoint.
        game.Run(1.6f);
        Assert.Equal(GameState.Battle, game.State);
        return game;
    }

    private static Widget Find(GameHarness game, string name) =>
        game.Find(name) ?? throw new InvalidOperationException($"no {name} on the army screen");

    private static string TextOf(GameHarness game, string name) => ((Text)Find(game, name)).Content;

    /// <summary>
    /// Runs a moment before handing out the widget, so its badges are updated with the projection
    /// set just before. The widget is live: later reads show its current state.
    /// </summary>
    private static GroupLevelBadges Badges(GameHarness game)
    {
        game.Run(0.05f);
        return (GroupLevelBadges)Find(game, "GroupLevelBadges");
    }

    private static string[] Texts(GroupLevelBadges badges) =>
        Enumerable.Range(0, badges.shownCount).Select(badges.LevelTextOf).ToArray();

    /// <summary>
    /// Takes a world point through clip space and window pixels to canvas units. NDC y points up
    /// and window y down, hence 1 - y: NDC (0, 0) becomes the window's centre and NDC y = 1 its top
    /// edge.
    /// </summary>
    private static Vector2 Canvas(GameHarness game, Matrix4x4 viewProjection, Vector3 world)
    {
        Vector4 clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        // Dividing by a negative W would mirror a point behind the camera into a position that
        // could look valid, so it is refused before the division.
        Assert.True(clip.W > 0f, "a cell is behind the camera");
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        var window = new Vector2((ndc.X + 1f) * 0.5f * game.Canvas.WindowWidth, (1f - ndc.Y) * 0.5f * game.Canvas.WindowHeight);
        return game.Canvas.WindowToCanvas(window);
    }
}

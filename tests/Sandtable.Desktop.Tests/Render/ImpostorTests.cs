/*
 * Checks the drawing of far soldiers as flat cards, from the layout of the baked pictures to the
 * choice of card or full model. Layout tests walk model, direction and frame indices through
 * ImpostorLayout, and coverage tests hand small made-up texel arrays to ImpostorAtlas.CoveredPart.
 * Card tests build a CardFrame from a camera and a window height, then offer it unit matrices
 * through TryCard. They share one fitted model, s_model, and the yaw that TryCard gives out is fed
 * to ImpostorLayout.Direction to find the picture.
 */
using System.Numerics;
using Raylib_cs;
using Sandtable.Desktop.Render;
using Sandtable.Game.Battle;
using Sandtable.Game.Config;

namespace Sandtable.Desktop.Tests.Render;

/// <summary>The arithmetic that picks a far soldier's picture and places its card; no window needed.</summary>
public sealed class ImpostorTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(24)]
    [InlineData(25)]
    public void EveryModelDirectionAndFrameHasItsOwnCellInsideTheAtlas(int models)
    {
        var layout = ImpostorLayout.For(models);
        // HashSet.Add returns false for a value already held, so a cell handed out twice fails at
        // once and names the second user. Two pictures in one cell would show one soldier as
        // another.
        var seen = new HashSet<int>();
        for (int m = 0; m < models; m++)
            for (int d = 0; d < ImpostorLayout.Directions; d++)
                for (int f = 0; f < ImpostorLayout.Frames; f++)
                {
                    int cell = layout.Cell(m, d, f);
                    Assert.InRange(cell, 0, layout.CellsAcross * layout.CellsDown - 1);
                    Assert.True(seen.Add(cell), $"model {m} direction {d} frame {f} shares cell {cell}");
                }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(35)]
    public void EachCellHasItsOwnPlaceInsideItsPage(int models)
    {
        var layout = ImpostorLayout.For(models);
        // The page is part of the key because cells on different pages may have the same corner.
        var seen = new HashSet<(int, Vector2)>();
        for (int m = 0; m < models; m++)
            for (int d = 0; d < ImpostorLayout.Directions; d++)
                for (int f = 0; f < ImpostorLayout.Frames; f++)
                {
                    (Vector2 min, Vector2 size) = layout.PageCell(m, d, f);
                    int page = layout.Page(m);
                    Assert.InRange(page, 0, layout.Pages - 1);
                    // The 0.0001 leaves room for float rounding where a cell's far edge falls on
                    // the page's edge at 1; the near edge starts from 0 and gets no slack.
                    Assert.True(min.X >= 0f && min.Y >= 0f && min.X + size.X <= 1.0001f && min.Y + size.Y <= 1.0001f, $"model {m} direction {d} frame {f} leaves its page");
                    Assert.True(seen.Add((page, min)), $"model {m} direction {d} frame {f} shares a cell");
                }
    }

    private const int Cell = ImpostorAtlas.CellPixels;

    /// <summary>Two cells side by side, with the given texels of the second one covered.</summary>
    private static Color[] TwoCells(params (int x, int y)[] covered)
    {
        // Row by row, two cells wide and one tall: texel (10, 20) of the second cell is at 20 * 2
        // * Cell + Cell + 10. Texels not listed keep the default alpha of 0 and so count as
        // uncovered.
        var texels = new Color[2 * Cell * Cell];
        foreach ((int x, int y) in covered)
            texels[y * 2 * Cell + Cell + x] = new Color(10, 20, 30, 255);
        return texels;
    }

    /// <summary>
    /// The box runs from one texel before the first covered one to two past the last, as its end is
    /// exclusive, and is clamped to the cell. Texel (10, 20) alone gives 9, 19 to 12, 22; texel
    /// (47, 3) gives 46, 2 to 48, 5, because 49 would leave the cell.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 10, 20, 9, 19, 12, 22)]
    [InlineData(0, 0, 5, 47, 0, 0, 7, 48)]
    [InlineData(47, 3, 47, 3, 46, 2, 48, 5)]
    public void ACardIsCutToWhatItsFigureCoversAndATexelMore(int ax, int ay, int bx, int by, int x0, int y0, int x1, int y1)
    {
        Color[] texels = TwoCells((ax, ay), (bx, by));
        // CoveredPart answers in fractions of a cell, so the product is in texels; the rounding
        // below only removes float error. The third argument is the column where the measured cell
        // starts.
        Vector4 part = ImpostorAtlas.CoveredPart(texels, 2 * Cell, Cell, 0) * Cell;
        Assert.Equal(new Vector4(x0, y0, x1, y1), new Vector4(MathF.Round(part.X), MathF.Round(part.Y), MathF.Round(part.Z), MathF.Round(part.W)));
    }

    [Fact]
    public void AnEmptyCellCoversNothingWhateverItsNeighbourHolds()
    {
        // The neighbour on the left is full; the cell measured is the empty one.
        var texels = new Color[2 * Cell * Cell];
        for (int y = 0; y < Cell; y++)
            for (int x = 0; x < Cell; x++)
                texels[y * 2 * Cell + x] = new Color(1, 1, 1, 255);
        Assert.Equal(Vector4.Zero, ImpostorAtlas.CoveredPart(texels, 2 * Cell, Cell, 0));
        // The same texels measured from column 0 give the whole cell, so the zero above comes from
        // the cell chosen and not from a measure that finds nothing anywhere.
        Assert.Equal(new Vector4(0f, 0f, 1f, 1f), ImpostorAtlas.CoveredPart(texels, 2 * Cell, 0, 0));
    }

    /// <summary>
    /// Directions are eighths of a turn and wrap both ways: 0.3 is under half a step and stays 0, a
    /// negative eighth becomes 7, and 3 PI - 0.1 is just short of a half turn after one full turn,
    /// so 4.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.3f, 0)]
    [InlineData(MathF.PI / 4f, 1)]
    [InlineData(-MathF.PI / 4f, 7)]
    [InlineData(MathF.PI, 4)]
    [InlineData(-MathF.PI, 4)]
    [InlineData(2f * MathF.PI, 0)]
    [InlineData(3f * MathF.PI - 0.1f, 4)]
    public void ATurnPicksTheNearestBakedDirection(float yaw, int direction)
    {
        Assert.Equal(direction, ImpostorLayout.Direction(yaw));
    }

    [Fact]
    public void EachBakedFrameIsReadBackAsItself()
    {
        // Value 0 is left out, and Num is the exclusive end of the soldier types.
        for (int t = 1; t < (int)SoldierType.Num; t++)
        {
            GPUAnimationAsset asset = GPUAnimationAsset.Get((SoldierType)t);
            // FrameAnim gives the animation position a column is baked at and Frame finds the
            // column for a position. If the two disagreed, a soldier would show a neighbouring
            // pose.
            for (int f = 0; f < ImpostorLayout.Frames; f++)
                Assert.Equal(f, ImpostorLayout.Frame(asset, ImpostorLayout.FrameAnim(asset, f)));
        }
    }

    [Fact]
    public void AClipsFirstAndLastPositionsFallInThatClipsColumns()
    {
        GPUAnimationAsset a = GPUAnimationAsset.Get(SoldierType.JianShi);
        // Dividing a frame number by the sum of all frames gives the position along the whole
        // strip, the unit that Frame expects.
        float sum = a.animFrameSum;
        // Idle 0-1, run 2-7, attack 8-13, win 14-15.
        Assert.Equal(0, ImpostorLayout.Frame(a, a.idleFrameStart / sum));
        Assert.Equal(2, ImpostorLayout.Frame(a, a.runFrameStart / sum));
        // A hundredth of a frame before the run clip ends must still give its last column, 7, and
        // not spill into the attack's 8.
        Assert.Equal(7, ImpostorLayout.Frame(a, (a.runFrameStart + a.runFrame - 0.01f) / sum));
        Assert.Equal(8, ImpostorLayout.Frame(a, a.attackFrameStart / sum));
        Assert.Equal(14, ImpostorLayout.Frame(a, a.winFrameStart / sum));
        // Past the strip's end the last clip holds its last frame.
        Assert.Equal(15, ImpostorLayout.Frame(a, 1.5f));
    }

    [Theory]
    [InlineData(SoldierType.JianShi, false)]
    [InlineData(SoldierType.TouShiChe, false)]
    [InlineData(SoldierType.JingYingQiBing, true)]
    [InlineData(SoldierType.AiRenZhanShi, true)]
    public void SkinsShareAPictureOnlyWhenTheyBuildTheSameFigure(SoldierType type, bool same)
    {
        ModelBuilder first = SoldierModels.Build(type, 0, low: false, out _);
        for (int skin = 1; skin < SoldierModels.SkinCount; skin++)
            Assert.Equal(same, first.SameAs(SoldierModels.Build(type, skin, low: false, out _)));
        // A second build of the same skin must compare equal, so SameAs has to look at the content
        // and not at the reference.
        Assert.True(first.SameAs(SoldierModels.Build(type, 0, low: false, out _)));
        // The low-detail build must differ, or a SameAs that answers true to everything would pass
        // the rows above.
        Assert.False(first.SameAs(SoldierModels.Build(type, 0, low: true, out _)));
    }

    /// <summary>
    /// A box one unit wide and deep and two tall, standing on the ground around the origin.
    /// </summary>
    private static readonly ImpostorModel s_model = ImpostorModel.Fit(0, new Vector3(-0.5f, 0f, -0.5f), new Vector3(0.5f, 2f, 0.5f));

    /// <summary>The battle view's camera: high behind the player's army, looking down at about the baked height.</summary>
    private static Camera3D BattleCamera(float fov = 42f) => new()
    {
        Position = new Vector3(0f, 52f, -44f),
        Target = new Vector3(0f, 0f, -4f),
        Up = Vector3.UnitY,
        FovY = fov,
        Projection = CameraProjection.Perspective,
    };

    /// <summary>A unit's instance as raylib takes it: translation in the fourth column.</summary>
    private static Matrix4x4 Instance(Vector3 position, float yaw, float scale = 1f) =>
        Matrix4x4.Transpose(Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(position));

    [Fact]
    public void AFarSoldierBecomesACardFacingTheCameraAroundItsMiddle()
    {
        Camera3D camera = BattleCamera();
        var frame = new CardFrame(camera, 960);
        var position = new Vector3(3f, 0f, 20f);

        Assert.True(frame.TryCard(Instance(position, 0f), s_model, out Matrix4x4 card, out _));

        // The card's matrix holds its right edge in the first column, its up edge in the second
        // and its centre in the fourth.
        var centre = new Vector3(card.M14, card.M24, card.M34);
        Assert.Equal(position + new Vector3(0f, s_model.CentreY, 0f), centre);
        Vector3 forward = Vector3.Normalize(camera.Target - camera.Position);
        var right = new Vector3(card.M11, card.M21, card.M31);
        var up = new Vector3(card.M12, card.M22, card.M32);
        // Both edges lie across the line of sight, as long as the sphere the cell was baked around.
        Assert.Equal(0f, Vector3.Dot(right, forward), 3);
        Assert.Equal(0f, Vector3.Dot(up, forward), 3);
        Assert.Equal(2f * s_model.Radius, right.Length(), 3);
        Assert.Equal(2f * s_model.Radius, up.Length(), 3);
        // The dot products and lengths would be the same for a flipped card; only the sign of Y
        // tells them apart.
        Assert.True(up.Y > 0f, "the card stands upside down");
    }

    [Fact]
    public void SizeOnScreenDecidesNotDistanceAlone()
    {
        var far = new Vector3(0f, 0f, 20f);
        // The same spot is small in a small window and large in a tall one or under a narrow lens.
        Assert.True(new CardFrame(BattleCamera(), 960).TryCard(Instance(far, 0f), s_model, out _, out _));
        // Height in pixels scales the picture: 4000 rows instead of 960 make the same soldier
        // about 4.2 times as tall.
        Assert.False(new CardFrame(BattleCamera(), 4000).TryCard(Instance(far, 0f), s_model, out _, out _));
        // Narrowing the view from 42 to 8 degrees enlarges it about 5.5 times, the ratio of the
        // half angles' tangents.
        Assert.False(new CardFrame(BattleCamera(fov: 8f), 960).TryCard(Instance(far, 0f), s_model, out _, out _));
        // A big unit at that spot keeps its model.
        Assert.False(new CardFrame(BattleCamera(), 960).TryCard(Instance(far, 0f, scale: 3f), s_model, out _, out _));
        // So does one right under the camera.
        Assert.False(new CardFrame(BattleCamera(), 960).TryCard(Instance(new Vector3(0f, 0f, -40f), 0f), s_model, out _, out _));
    }

    [Fact]
    public void ACameraFarFromTheBakedHeightUsesNoCards()
    {
        // This camera looks down at about 34 degrees, against about 52 for BattleCamera. The unit
        // tested is far off and roughly as small on screen as one that gets a card there, so the
        // angle is what rules it out.
        var low = new Camera3D
        {
            Position = new Vector3(0f, 16f, -22f),
            Target = new Vector3(0f, 0f, 2f),
            Up = Vector3.UnitY,
            FovY = 20f,
            Projection = CameraProjection.Perspective,
        };
        var frame = new CardFrame(low, 480);
        Assert.False(frame.Fits);
        Assert.False(frame.TryCard(Instance(new Vector3(0f, 0f, 60f), 0f), s_model, out _, out _));
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(MathF.PI / 2f, 2)]
    [InlineData(MathF.PI, 4)]
    [InlineData(-MathF.PI / 2f, 6)]
    public void TheCardsDirectionIsTheUnitsTurnFromTheCamerasHeading(float unitYaw, int direction)
    {
        // A camera turned a quarter round: a unit turned the same way is seen from behind.
        var camera = new Camera3D
        {
            Position = new Vector3(-40f, 52f, 0f),
            Target = new Vector3(0f, 0f, 0f),
            Up = Vector3.UnitY,
            FovY = 42f,
            Projection = CameraProjection.Perspective,
        };
        var frame = new CardFrame(camera, 960);
        // The camera looks along +X, which is a yaw of PI / 2, so unitYaw is the turn left once
        // that heading is taken away. With unitYaw at PI the unit faces the camera and direction 4
        // is expected.
        Assert.True(frame.TryCard(Instance(new Vector3(10f, 0f, 0f), MathF.PI / 2f + unitYaw), s_model, out _, out float yaw));
        Assert.Equal(direction, ImpostorLayout.Direction(yaw));
    }
}

/*
 * Checks how the fill bar, the slider and the rank badges bring numbers into their valid range.
 * Most tests need only the bare control or function, while the pointer test puts a slider on a
 * canvas and lays it out before sending pointer events.
 */
using System.Numerics;
using Sandtable.Engine.Ui;

namespace Sandtable.Engine.Tests.Ui;

public class ControlTests
{
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-1f, 0f)]
    [InlineData(7f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void AFillBarKeepsItsShareWithinRange(float value, float expected)
    {
        var bar = new FillBar { Value = value };

        Assert.Equal(expected, bar.Value);
    }

    /// <summary>
    /// A total of 0 shows an empty bar and not the result of a division by zero, and a count above
    /// the total shows a full one.
    /// </summary>
    [Theory]
    [InlineData(3, 4, 0.75f)]
    [InlineData(5, 0, 0f)]
    [InlineData(9, 4, 1f)]
    public void AFillBarShowsACountOutOfATotal(int current, int total, float expected)
    {
        var bar = new FillBar();

        bar.SetProgress(current, total);

        Assert.Equal(expected, bar.Value);
    }

    [Theory]
    // The slider spans 0..1000 on the canvas with a 100-high knob: the value runs from x = 50 to x = 950.
    [InlineData(500f, 50f)]
    [InlineData(50f, 0f)]
    [InlineData(-200f, 0f)]
    [InlineData(950f, 100f)]
    [InlineData(2000f, 100f)]
    [InlineData(275f, 25f)]
    public void ASliderTakesItsValueFromThePointer(float x, float expected)
    {
        var canvas = new UiCanvas(1080, 1920);
        var slider = canvas.Root.Add(new Slider { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero, Size = new(1000f, 100f), Max = 100f });
        canvas.Layout();

        // The press lands mid-slider and the move then goes to x, even beyond the ends. For x =
        // 275 the value is (275 - 50) / 900 x 100 = 25.
        canvas.PointerDown(1, new(500f, 50f));
        canvas.PointerMove(1, new(x, 50f));
        canvas.PointerUp(1, new(x, 50f));

        Assert.Equal(expected, slider.Value, 3);
    }

    [Fact]
    public void ASliderReportsOnlyRealChangesAndRoundsWholeNumbers()
    {
        var slider = new Slider { Min = 1f, Max = 5f, WholeNumbers = true };
        var seen = new List<float>();
        slider.ValueChanged += seen.Add;

        // 2.4 rounds to 2 and is reported; 2.2 also rounds to 2, so nothing is raised. 9 is cut to
        // the maximum, and NaN falls to the minimum.
        slider.Value = 2.4f;
        slider.Value = 2.2f;
        slider.Value = 9f;
        slider.Value = float.NaN;

        Assert.Equal([2f, 5f, 1f], seen);
    }

    [Fact]
    public void NarrowingASlidersRangePullsTheValueIn()
    {
        // An initialiser assigns in the written order, so Max is already 10 when Value is set to
        // 8.
        var slider = new Slider { Max = 10f, Value = 8f };

        slider.Max = 4f;
        // A minimum above the maximum lifts the maximum with it. The range is then empty, and the
        // normalized value must be 0, not 0 / 0.
        slider.Min = 6f;

        Assert.Equal(6f, slider.Value);
        Assert.Equal(6f, slider.Max);
        Assert.Equal(0f, slider.Normalized);
    }

    /// <summary>
    /// The tier is the score divided by 200 without remainder, plus 1, held within 1 to 20: 3999
    /// gives 19 + 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(199, 1)]
    [InlineData(200, 2)]
    [InlineData(3999, 20)]
    [InlineData(100000, 20)]
    [InlineData(-50, 1)]
    public void RankBadgesChangeEveryTwoHundredPoints(int score, int tier)
    {
        Assert.Equal(tier, UiIcons.RankTierForScore(score));
    }
}

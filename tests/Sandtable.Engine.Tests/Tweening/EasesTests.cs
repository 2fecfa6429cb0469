/*
 * Checks Eases.Evaluate against values worked out from the curves, to five decimals, and checks
 * how far the two Back eases leave the range from 0 to 1.
 */
using Sandtable.Engine.Tweens;

namespace Sandtable.Engine.Tests.Tweening;

public class EasesTests
{
    /// <summary>
    /// OutCubic at one half is 1 - 0.5^3 = 0.875, and OutSine is the sine of 45 degrees. The two
    /// Back values add up to 1 because each curve mirrors the other.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.OutBack, 1.0876975f)]
    [InlineData(Ease.InBack, -0.0876975f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.OutSine, 0.70710678f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    public void EndsAreFixedAndMidpointsMatchTheCurves(Ease ease, float half)
    {
        Assert.Equal(0f, Eases.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Eases.Evaluate(ease, 1f), 5);
        Assert.Equal(half, Eases.Evaluate(ease, 0.5f), 5);
    }

    [Fact]
    public void BackEasesOvershootOnTheirSide()
    {
        // Dip starts at 0, so it changes only if InBack falls below its starting value.
        float peak = 0f, dip = 0f;
        for (int i = 0; i <= 100; i++)
        {
            peak = MathF.Max(peak, Eases.Evaluate(Ease.OutBack, i / 100f));
            dip = MathF.Min(dip, Eases.Evaluate(Ease.InBack, i / 100f));
        }
        // The usual 1.70158 overshoot gives about 10 % either way.
        Assert.InRange(peak, 1.09f, 1.11f);
        Assert.InRange(dip, -0.11f, -0.09f);
    }
}

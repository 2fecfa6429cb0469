/*
 * Checks the frame clock of the coin flip: the pace of its frames, the wrap after the last one,
 * and that it stays on frame 0 when speed or frame time is zero, negative or NaN.
 */
using Sandtable.Game.Ui.Home;

namespace Sandtable.Game.Tests.Ui.Home;

public sealed class CoinResEffectTests
{
    [Fact]
    public void FramesAdvanceAtTheAnimationSpeedAndWrap()
    {
        var flip = new CoinResEffect([1f, 0.5f, 0.25f], animSpeed: 10f);
        var seen = new List<int>();
        for (int i = 0; i < 24; i++)
        {
            flip.Update(1f / 60f);
            // Index i holds the frame after i + 1 updates: seen[4] is at 0.083 s and seen[6] at
            // 0.117 s, either side of the first change at 0.1 s.
            seen.Add(flip.Frame);
        }
        // 0.4 s at 10 frames a second: frames 1, 2, 0, 1 in turn, six frames each.
        Assert.Equal(0, seen[4]);
        Assert.Equal(1, seen[6]);
        Assert.Equal(2, seen[12]);
        Assert.Equal(0, seen[18]);

        var face = new CoinResEffect([1f, 0.5f, 0.25f], 10f);
        face.Update(0.101f);
        face.Update(0.101f);
        Assert.Equal(0.25f, face.Face);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    [InlineData(float.NaN)]
    public void ANonPositiveSpeedOrFrameTimeHoldsTheFrame(float value)
    {
        // One coin gets the bad value as its speed, the other as its frame time.
        var stopped = new CoinResEffect(null, animSpeed: value);
        var running = new CoinResEffect(null, animSpeed: 10f);
        for (int i = 0; i < 10; i++)
        {
            stopped.Update(0.2f);
            running.Update(value);
        }
        Assert.Equal((0, 0), (stopped.Frame, running.Frame));
    }
}

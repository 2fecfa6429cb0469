using Sandtable.Engine.Ui;

namespace Sandtable.Engine.Tests.Ui;

/// <summary>The player's interface scale: larger type where the window has the room, and never a screen cut for it.</summary>
public class InterfaceScaleTests
{
    [Theory]
    // A portrait window is as narrow as the screens are wide already: no room for larger.
    [InlineData(540, 960, 1.5f, 1.0f)]
    [InlineData(1080, 1920, 1.2f, 1.0f)]
    // A landscape window is short: larger only as far as the screens keep their height.
    [InlineData(1280, 720, 1.5f, 1.1f)]
    [InlineData(1920, 1080, 1.1f, 1.1f)]
    [InlineData(2560, 1080, 1.3f, 1.1f)]
    // Smaller always fits: there is only more room.
    [InlineData(540, 960, 0.8f, 0.8f)]
    [InlineData(1280, 720, 0.9f, 0.9f)]
    [InlineData(1280, 720, 1.0f, 1.0f)]
    public void TheChosenScaleOrTheLargestStepThatFitsIsUsed(int width, int height, float chosen, float used)
    {
        var canvas = new UiCanvas(width, height) { UserScale = chosen };

        Assert.Equal(used, canvas.FittedUserScale, 3);
        Assert.Equal(UiCanvas.ScaleFor(width, height) * used, canvas.Scale, 4);
        if (used >= 1f)
        {
            // Whatever was chosen, every screen keeps the room it is laid out in.
            Assert.True(canvas.Size.X >= UiCanvas.NeededSize.X - 0.5f, $"canvas {canvas.Size} is narrower than the screens");
            Assert.True(canvas.Size.Y >= UiCanvas.NeededSize.Y - 0.5f, $"canvas {canvas.Size} is shorter than the screens");
        }
    }

    [Fact]
    public void AChangeAppliesAtOnceAndAResizedWindowFitsAgain()
    {
        var canvas = new UiCanvas(540, 960);
        canvas.UserScale = 0.8f;
        // 80 %: the same window holds a quarter more canvas.
        Assert.Equal(1350f, canvas.Size.X, 1);
        Assert.Equal(2400f, canvas.Size.Y, 1);

        canvas.UserScale = 1.5f;
        Assert.Equal(1f, canvas.FittedUserScale, 3);
        canvas.SetWindowSize(1920, 1080);
        Assert.Equal(1.1f, canvas.FittedUserScale, 3);
        Assert.Equal(1.5f, canvas.UserScale);
    }

    [Theory]
    [InlineData(3f, 1.5f)]
    [InlineData(0.1f, 0.8f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void AScaleOutOfRangeIsKeptInRange(float asked, float kept)
    {
        var canvas = new UiCanvas(540, 960) { UserScale = asked };
        Assert.Equal(kept, canvas.UserScale);
    }
}

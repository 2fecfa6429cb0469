using Sandtable.Engine.Crowd;

namespace Sandtable.Engine.Tests.Crowd;

public sealed class ParallelChoiceTests
{
    /// <summary>Runs <paramref name="steps"/> steps where going wide costs <paramref name="wide"/> and one thread <paramref name="single"/>; returns how many went wide.</summary>
    private static int WideSteps(ref ParallelChoice choice, int steps, double wide, double single)
    {
        int count = 0;
        for (int s = 0; s < steps; s++)
        {
            bool w = choice.NextIsWide();
            choice.Record(w, w ? wide : single);
            count += w ? 1 : 0;
        }
        return count;
    }

    [Fact]
    public void BothWaysAreTriedFirstThenTheCheaperIsKept()
    {
        var choice = new ParallelChoice();
        Assert.True(choice.NextIsWide());
        choice.Record(true, 2e-6);
        Assert.False(choice.NextIsWide());
        choice.Record(false, 1e-6);

        // One thread is cheaper: the workers are only tried again now and then.
        int wide = WideSteps(ref choice, ParallelChoice.RetryEvery * 4, wide: 2e-6, single: 1e-6);
        Assert.InRange(wide, 3, 5);
    }

    [Fact]
    public void WhenTheLoadLiftsTheWorkersAreTakenBack()
    {
        var choice = new ParallelChoice();
        WideSteps(ref choice, 100, wide: 3e-6, single: 1e-6);
        // Now the cores are free and going wide is four times cheaper.
        int wide = WideSteps(ref choice, 200, wide: 0.25e-6, single: 1e-6);
        Assert.True(wide > 150, $"only {wide} of 200 steps went wide");
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(-1.0)]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    public void ABrokenTimingIsIgnored(double cost)
    {
        var choice = new ParallelChoice();
        choice.Record(true, cost);
        // Still unmeasured, so the workers are tried.
        Assert.True(choice.NextIsWide());
    }
}

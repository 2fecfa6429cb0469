/*
 * Checks that HostOptions.Parse treats --ui-demo as a bare switch: it works alone, before or after
 * --frames 5, and stays off when absent.
 */
namespace Sandtable.Desktop.Tests.Ui;

public class UiDemoOptionTests
{
    [Theory]
    [InlineData(new[] { "--ui-demo" }, true)]
    [InlineData(new[] { "--ui-demo", "--frames", "5" }, true)]
    [InlineData(new[] { "--frames", "5", "--ui-demo" }, true)]
    [InlineData(new[] { "--frames", "5" }, false)]
    public void TheDemoSwitchTakesNoValue(string[] args, bool demo)
    {
        var options = HostOptions.Parse(args, out string? error);

        Assert.True(options != null, error);
        Assert.Equal(demo, options.UiDemo);
    }
}

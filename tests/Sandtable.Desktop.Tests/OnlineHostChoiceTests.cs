using Sandtable.Game.Platform.Online;

namespace Sandtable.Desktop.Tests;

public sealed class OnlineHostChoiceTests
{
    [Fact]
    public void AServerChosenInTheSettingsIsUsedUnlessTheCommandLineNamesOne()
    {
        using var temp = new TempFolder();
        new OnlineEndpoint(OnlineEndpoint.Kind.Embedded, null, temp.Path).Choose(new Uri("http://127.0.0.1:9/shared/"));

        using (var chosen = OnlineHost.Begin(HostOptions.Parse([], out _, _ => null)!, temp.Path))
            Assert.Equal((OnlineEndpoint.Kind.Remote, "http://127.0.0.1:9/shared/"), (chosen.Kind, chosen.Server?.AbsoluteUri));

        using var named = OnlineHost.Begin(HostOptions.Parse(["--server-url", "http://127.0.0.1:8/"], out _, _ => null)!, temp.Path);
        Assert.Equal("http://127.0.0.1:8/", named.Server?.AbsoluteUri);
    }
}

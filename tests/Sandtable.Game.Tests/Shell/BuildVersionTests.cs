/*
 * Checks that constructing a BuildVersion sets the static versionString to "1.0." plus the build
 * number, without padding.
 */
using Sandtable.Game.Shell;

namespace Sandtable.Game.Tests.Shell;

public sealed class BuildVersionTests
{
    [Theory]
    [InlineData(12, "1.0.12")]
    [InlineData(0, "1.0.0")]
    [InlineData(205, "1.0.205")]
    public void VersionStringCarriesTheBuildNumber(int build, string expected)
    {
        _ = new BuildVersion(build);

        Assert.Equal(expected, BuildVersion.versionString);
    }
}

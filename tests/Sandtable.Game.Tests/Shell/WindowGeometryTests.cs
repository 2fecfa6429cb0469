/*
 * Pins down how a remembered window is fitted to the displays at hand, through a table of
 * rectangles run against two fixed displays, and how the settings on disk refuse a size that
 * cannot be used.
 */
using Sandtable.Game.Shell;

namespace Sandtable.Game.Tests.Shell;

public sealed class WindowGeometryTests
{
    /// <summary>
    /// Side by side: the second display spans x 1920 to 3200 and is 56 pixels shorter than the
    /// first.
    /// </summary>
    private static readonly (int X, int Y, int Width, int Height)[] s_two = [(0, 0, 1920, 1080), (1920, 0, 1280, 1024)];

    /// <summary>
    /// Centring gives (1920 - 540) / 2 = 690 and (1080 - 960) / 2 = 60. The window at x 1700 has
    /// 220 pixels on the first display and 320 on the second, so it lands on the second.
    /// </summary>
    public static TheoryData<string, WindowGeometry, WindowGeometry> Cases => new()
    {
        { "on the first display: kept", new(100, 50, 540, 960, false), new(100, 50, 540, 960, false) },
        { "on the second display: kept", new(2000, 10, 540, 960, true), new(2000, 10, 540, 960, true) },
        { "its display is gone: centred on the first", new(5000, 3000, 540, 960, false), new(690, 60, 540, 960, false) },
        { "taller than its display: fitted", new(2000, 0, 540, 1900, false), new(2000, 0, 540, 1024, false) },
        { "hanging over the edge: pulled in", new(1700, 600, 540, 400, false), new(1920, 600, 540, 400, false) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AKeptWindowLandsOnADisplayThatExists(string why, WindowGeometry kept, WindowGeometry expected)
    {
        Assert.True(expected == kept.ClampTo(s_two), why);
    }

    [Fact]
    public void ADamagedSizeIsNotUsedAndSettingsKeepTheLastGoodOne()
    {
        string folder = Path.Combine(Path.GetTempPath(), "sandtable-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var settings = DisplaySettings.Load(folder);
            settings.RememberWindow(new WindowGeometry(10, 20, 700, 800, true));
            // The zero width must leave the stored window alone.
            settings.RememberWindow(new WindowGeometry(10, 20, 0, 800, false));

            Assert.Equal(new WindowGeometry(10, 20, 700, 800, true), DisplaySettings.Load(folder).Window);
            Assert.False(new WindowGeometry(0, 0, 9000, 100, false).IsUsable);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}

/*
 * Checks the loading screen: the logo's size in each orientation and after a rotation, the moment
 * the game scene may take over, and the background colour.
 */
using System.Numerics;
using Sandtable.Game.Ui.Home;

namespace Sandtable.Game.Tests.Ui.Home;

public sealed class LoadingSceneTests
{
    [Theory]
    [InlineData(1080, 1920, ScreenOrientation.Portrait, 360f, 360f / 1.4238f)]
    [InlineData(1081, 1920, ScreenOrientation.PortraitUpsideDown, 360f, 360f / 1.4238f)]
    // Landscape-left takes the height as its reference: 1080 / 5 = 216 high.
    [InlineData(1920, 1080, ScreenOrientation.LandscapeLeft, 216f * 1.4238f, 216f)]
    [InlineData(1920, 1080, ScreenOrientation.LandscapeRight, 384f * 1.4238f, 384f)]
    public void TheLogoIsSizedFromTheReferenceWidth(int w, int h, ScreenOrientation orientation, float logoW, float logoH)
    {
        // In portrait the logo is a third of the width, 1080 / 3 = 360, and 1081 gives 360 as
        // well. Landscape-right takes a fifth of the width, 1920 / 5 = 384. The ratio 1.4238 is
        // logo width over height.
        var scene = new LoadingScene(w, h, orientation);

        Assert.Equal(logoW, scene.LogoSize.X, 3);
        Assert.Equal(logoH, scene.LogoSize.Y, 3);
    }

    [Fact]
    public void RotatingResizesTheLogoFromTheWidthReadAtCreation()
    {
        var scene = new LoadingScene(1080, 1920, ScreenOrientation.Portrait);

        scene.Update(0.016f, ScreenOrientation.LandscapeRight);
        Assert.Equal(ScreenOrientation.LandscapeRight, scene.orientation);
        // The reference is still the 1080 read at creation, so landscape-right gives 1080 / 5 =
        // 216 here.
        Assert.Equal(new Vector2(216f * 1.4238f, 216f), scene.LogoSize);

        scene.Update(0.016f, ScreenOrientation.Portrait);
        Assert.Equal(1080, scene.width);
        Assert.Equal(360f, scene.LogoSize.X);
    }

    [Theory]
    [InlineData(true, 2.75f, false)]
    [InlineData(true, 3.0f, true)]
    [InlineData(false, 10f, false)]
    public void TheGameSceneTakesOverOnlyOnceLoadedAndAfterTheLogosTime(bool loaded, float shown, bool switches)
    {
        var scene = new LoadingScene(1080, 1920, ScreenOrientation.Portrait);
        // Steps of 0.25 add up exactly in a float, and the small margin keeps the count right: 11
        // updates for 2.75 s, 12 for 3 s.
        for (float t = 0f; t < shown - 1e-4f; t += 0.25f)
            scene.Update(0.25f, ScreenOrientation.Portrait);

        Assert.Equal(switches, scene.CanActivate(loaded));
    }

    [Fact]
    public void TheDarkVariantPaintsTheBackground18Grey()
    {
        Assert.Equal(new Sandtable.Engine.Ui.UiColor(18, 18, 18, 255), new LoadingScene(540, 960, ScreenOrientation.Portrait).Background);
    }
}

/*
 * Checks how UIMaterialProp makes a material's inner outline pulse. StartInnerBreath turns pulsing
 * on or off, and each Update adds the frame time to a clock and writes the resulting alpha into
 * the material. The tests step that clock by hand and read the alpha back from the
 * MaterialProperties.
 */
using Sandtable.Game.Render;

namespace Sandtable.Game.Tests.Render;

public sealed class UIMaterialPropTests
{
    private static float Alpha(MaterialProperties m) => m.GetFloat(UIMaterialProp.InnerOutlineAlpha);

    [Fact]
    public void The_outline_pulses_as_abs_sine_of_the_clock_and_one_pulse_takes_pi_seconds()
    {
        var material = new MaterialProperties();
        var prop = new UIMaterialProp { material = material };
        prop.Start();
        prop.StartInnerBreath(true);

        // The steps add up: the clock stands at π/2, then π, then 7π/6, where the sine is -0.5 and
        // its absolute value 0.5.
        prop.Update(MathF.PI / 2f);
        Assert.Equal(1f, Alpha(material), 4);
        prop.Update(MathF.PI / 2f);
        Assert.Equal(0f, Alpha(material), 4);
        prop.Update(MathF.PI / 6f);
        Assert.Equal(0.5f, Alpha(material), 4);
    }

    /// <summary>
    /// 2 × 0.25 puts the clock at 0.5. With speed -1 the clock would reach -1, and the alpha must
    /// be 0 rather than |sin(-1)|, about 0.84.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.25f, 0.4794f)] // sin(0.5)
    [InlineData(-1f, 1f, 0f)]        // a clock driven below 0 reads as 0
    public void Speed_scales_the_clock(float speed, float dt, float alpha)
    {
        var material = new MaterialProperties();
        var prop = new UIMaterialProp { material = material, innerOutlineSpeed = speed };
        prop.StartInnerBreath(true);

        prop.Update(dt);

        Assert.Equal(alpha, Alpha(material), 4);
    }

    [Fact]
    public void Turning_pulsing_off_leaves_the_outline_transparent_and_still()
    {
        var material = new MaterialProperties();
        var prop = new UIMaterialProp { material = material };
        prop.StartInnerBreath(true);
        prop.Update(1f);
        Assert.True(Alpha(material) > 0.5f);

        // Turning off must clear the alpha, and the update after it must not bring it back.
        prop.StartInnerBreath(false);
        prop.Update(1f);

        Assert.Equal(0f, Alpha(material));
        Assert.False(prop.innerOutline);
    }

    [Fact]
    public void Without_a_material_nothing_runs_and_a_broken_frame_time_does_not_stick()
    {
        var prop = new UIMaterialProp();
        prop.StartInnerBreath(true);
        prop.Update(1f);
        Assert.Equal(0f, prop.innerOutlineAlpha);

        var material = new MaterialProperties();
        prop.material = material;
        prop.Update(float.NaN);
        // Full alpha here means neither earlier step counted. The second without a material would
        // have given about 0.54, and a NaN kept in the clock would have spoiled every later value.
        prop.Update(MathF.PI / 2f);
        Assert.Equal(1f, Alpha(material), 4);
    }
}

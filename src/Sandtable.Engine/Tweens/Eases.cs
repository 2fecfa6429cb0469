/*
 * Computes eased progress in one stateless switch; the two Back curves leave the 0 to 1 range on
 * the way.
 */
namespace Sandtable.Engine.Tweens;

/// <summary>Easing curves over t in [0, 1]; each maps 0 to 0 and 1 to 1.</summary>
public static class Eases
{
    private const float BackOvershoot = 1.70158f;

    public static float Evaluate(Ease ease, float t)
    {
        switch (ease)
        {
            case Ease.OutBack:
            {
                // At t = 0.5, u is -0.5 and the result about 1.088: past the end before settling
                // on 1.
                float u = t - 1f;
                return 1f + (BackOvershoot + 1f) * u * u * u + BackOvershoot * u * u;
            }
            case Ease.InBack:
                return (BackOvershoot + 1f) * t * t * t - BackOvershoot * t * t;
            case Ease.InOutSine:
                return -(MathF.Cos(MathF.PI * t) - 1f) * 0.5f;
            case Ease.OutSine:
                return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.OutCubic:
            {
                float u = 1f - t;
                return 1f - u * u * u;
            }
            // Linear and undefined values pass through unchanged.
            default:
                return t;
        }
    }
}

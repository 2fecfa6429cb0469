using Sandtable.Engine.Tweens;

namespace Sandtable.Engine.Tests.Tweening;

/// <summary>Tween tests share the default manager, so they run one at a time on a fresh one.</summary>
[Collection("Tweens")]
public abstract class TweenTestBase
{
    protected TweenTestBase() => Manager = TweenManager.ResetDefault();

    protected TweenManager Manager { get; }

    protected void Frames(int count, float dt, float unscaledDt = -1f)
    {
        for (int i = 0; i < count; i++)
            Manager.Update(dt, unscaledDt < 0f ? dt : unscaledDt);
    }
}

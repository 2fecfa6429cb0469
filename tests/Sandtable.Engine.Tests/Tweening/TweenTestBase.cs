using Sandtable.Engine.Tweens;

namespace Sandtable.Engine.Tests.Tweening;

/// <summary>Each tween test runs on a fresh manager of its own world.</summary>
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

namespace Sandtable.Engine.Mvvm;

/// <summary>An animation a view plays in one of its roles; it tells when it starts and when it ends.</summary>
public interface IViewAnimation
{
    void Play(AnimationType role, Action? started, Action? ended);

    /// <summary>Called when the animation has been registered with a view in that role.</summary>
    void OnRegistered(View view, AnimationType role)
    {
    }

    /// <summary>Stops it where it is.</summary>
    void Kill();
}

namespace Sandtable.Engine.Mvvm;

/// <summary>
/// The current world's main-thread queue (<see cref="SceneWorld.MainThread"/>). Code that
/// posts from a thread it started should keep the queue it was handed instead.
/// </summary>
public static class MainThread
{
    public static int Pending => SceneWorld.Current.MainThread.Pending;

    public static void Post(Action action) => SceneWorld.Current.MainThread.Post(action);

    /// <inheritdoc cref="MainThreadQueue.Pump"/>
    public static int Pump() => SceneWorld.Current.MainThread.Pump();

    /// <summary>Drops pending work; tests start from an empty queue.</summary>
    public static void Clear() => SceneWorld.Current.MainThread.Clear();
}

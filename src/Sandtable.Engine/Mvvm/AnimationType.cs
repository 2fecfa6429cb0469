namespace Sandtable.Engine.Mvvm;

/// <summary>The roles in which a view plays an animation; activation roles belong to windows only.</summary>
public enum AnimationType
{
    /// <summary>The view comes on screen.</summary>
    Entry = 0,

    /// <summary>The view goes away.</summary>
    Exit = 1,

    /// <summary>The window becomes the top one (a window over it went away, or it was just shown).</summary>
    Activation = 2,

    /// <summary>Another window covers it.</summary>
    Deactivation = 3,
}

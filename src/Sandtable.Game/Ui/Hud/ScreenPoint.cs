using System.Numerics;
using Sandtable.Game.Shell;
namespace Sandtable.Game.Ui.Hud;

/// <summary>
/// Where a battlefield point appears on the interface canvas. The host, which owns the camera's
/// projection, sets <see cref="Project"/>; without it (tests, no window) nothing is projected.
/// </summary>
public static class ScreenPoint
{
    /// <summary>Battlefield point to canvas point; null when it is behind the camera.</summary>
    public static Func<Vector3, Vector2?>? Project
    {
        get => SceneComponents.Current.project;
        set => SceneComponents.Current.project = value;
    }

    public static bool TryProject(Vector3 world, out Vector2 canvas)
    {
        Vector2? point = Project?.Invoke(world);
        canvas = point ?? default;
        return point.HasValue;
    }
}

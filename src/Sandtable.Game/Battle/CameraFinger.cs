using System.Numerics;

namespace Sandtable.Game.Battle;

/// <summary>One touch as the camera pan sees it: where it is on the screen now and where it was last frame.</summary>
public sealed class CameraFinger
{
    public CameraFinger(int index, Vector2 screenPosition, bool startedOverGui)
    {
        Index = index;
        ScreenPosition = screenPosition;
        LastScreenPosition = screenPosition;
        StartedOverGui = startedOverGui;
    }

    public int Index { get; }

    /// <summary>In pixels, from the top left corner of the screen.</summary>
    public Vector2 ScreenPosition { get; private set; }

    public Vector2 LastScreenPosition { get; private set; }

    /// <summary>The touch began on the interface, so it belongs to a button rather than to the view.</summary>
    public bool StartedOverGui { get; }

    public void MoveTo(Vector2 screenPosition) => ScreenPosition = screenPosition;

    /// <summary>Called once the frame's movement has been used.</summary>
    public void EndFrame() => LastScreenPosition = ScreenPosition;
}

using Raylib_cs;

namespace Sandtable.Desktop;

/// <summary>Whether the player did anything this frame: the pointer moved or pressed, a key is down, the window changed size.</summary>
internal static class HostInput
{
    private static readonly KeyboardKey[] s_keys = Enum.GetValues<KeyboardKey>().Where(k => k != KeyboardKey.Null).ToArray();

    public static bool Any()
    {
        if (Raylib.GetMouseDelta() != System.Numerics.Vector2.Zero || Raylib.GetMouseWheelMove() != 0f || Raylib.IsWindowResized())
            return true;
        for (int b = 0; b <= (int)MouseButton.Back; b++)
        {
            if (Raylib.IsMouseButtonDown((MouseButton)b) || Raylib.IsMouseButtonReleased((MouseButton)b))
                return true;
        }
        foreach (KeyboardKey key in s_keys)
        {
            if (Raylib.IsKeyDown(key) || Raylib.IsKeyReleased(key))
                return true;
        }
        return false;
    }
}

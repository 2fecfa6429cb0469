using System.Numerics;

namespace Sandtable.Game.Battle;

/// <summary>Turning things to face a direction, shared by soldiers, missiles and cameras.</summary>
public static class Facing
{
    /// <summary>The rotation turning +z along the direction with the given up; the fallback when either is degenerate.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up, Quaternion fallback)
    {
        float length = forward.Length();
        if (!(length > 1e-6f))
            return fallback;
        Vector3 f = forward / length;
        Vector3 right = Vector3.Cross(up, f);
        float rightLength = right.Length();
        if (!(rightLength > 1e-6f))
            return fallback;
        right /= rightLength;
        Vector3 u = Vector3.Cross(f, right);
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            u.X, u.Y, u.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}

using System.Numerics;

namespace Sandtable.Engine.Scene;

/// <summary>
/// Euler angles in degrees, applied about z, then x, then y (roll, pitch, yaw), the order
/// <see cref="Quaternion.CreateFromYawPitchRoll"/> uses.
/// </summary>
public static class Euler
{
    private const float Deg2Rad = MathF.PI / 180f;
    private const float Rad2Deg = 180f / MathF.PI;

    public static Quaternion ToQuaternion(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * Deg2Rad, degrees.X * Deg2Rad, degrees.Z * Deg2Rad);

    /// <summary>Angles in [0, 360) for each axis.</summary>
    public static Vector3 FromQuaternion(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float sinPitch = Math.Clamp(2f * (q.W * q.X - q.Y * q.Z), -1f, 1f);
        float pitch = MathF.Asin(sinPitch);
        float yaw, roll;
        if (MathF.Abs(sinPitch) > 0.99999f)
        {
            // Looking straight up or down: yaw and roll turn about the same axis; put it all in yaw.
            yaw = 2f * MathF.Atan2(q.Y, q.W);
            roll = 0f;
        }
        else
        {
            yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        return new Vector3(Wrap360(pitch * Rad2Deg), Wrap360(yaw * Rad2Deg), Wrap360(roll * Rad2Deg));
    }

    public static float Wrap360(float degrees)
    {
        float wrapped = degrees % 360f;
        if (wrapped < 0f)
            wrapped += 360f;
        return wrapped >= 360f ? 0f : wrapped;
    }

    /// <summary>The signed shortest turn from one angle to another, in (-180, 180].</summary>
    public static float DeltaAngle(float from, float to)
    {
        float delta = Wrap360(to - from);
        return delta > 180f ? delta - 360f : delta;
    }
}

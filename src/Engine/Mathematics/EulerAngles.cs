using System.Numerics;

namespace GameEngine;

/// <summary>Converts between quaternions and Euler angles in degrees (applied z, then x, then y), normalised to [0, 360).</summary>
public static class EulerAngles
{
    private const float Deg2Rad = MathF.PI / 180f;
    private const float Rad2Deg = 180f / MathF.PI;

    public static Quaternion ToQuaternion(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * Deg2Rad, degrees.X * Deg2Rad, degrees.Z * Deg2Rad);

    public static Vector3 FromQuaternion(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        var r12 = 2f * (y * z - w * x);
        float pitch, yaw, roll;
        if (MathF.Abs(r12) > 0.99999f)
        {
            pitch = r12 > 0 ? -MathF.PI / 2 : MathF.PI / 2;
            roll = 0;
            var r00 = 1f - 2f * (y * y + z * z);
            var r20 = 2f * (x * z - w * y);
            yaw = MathF.Atan2(-r20, r00);
        }
        else
        {
            pitch = MathF.Asin(-r12);
            roll = MathF.Atan2(2f * (x * y + w * z), 1f - 2f * (x * x + z * z));
            yaw = MathF.Atan2(2f * (x * z + w * y), 1f - 2f * (x * x + y * y));
        }
        return new Vector3(Normalize(pitch * Rad2Deg), Normalize(yaw * Rad2Deg), Normalize(roll * Rad2Deg));
    }

    /// <summary>An angle in degrees brought into [0, 360).</summary>
    public static float Normalize(float degrees)
    {
        var r = degrees % 360f;
        if (r < 0)
            r += 360f;
        // Tiny negative inputs round to 360 exactly; keep the interval half-open.
        return r >= 360f || MathF.Abs(r - 360f) < 1e-4f ? 0f : (MathF.Abs(r) < 1e-4f ? 0f : r);
    }
}

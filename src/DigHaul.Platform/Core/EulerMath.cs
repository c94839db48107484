using System.Numerics;

namespace DigHaul.Platform;

/// <summary>Degrees, Euler angles and look rotations in the game's axis convention.</summary>
public static class EulerMath
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>Rotation of Euler degrees applied Z, then X, then Y.</summary>
    public static Quaternion FromEuler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * Deg2Rad, degrees.X * Deg2Rad, degrees.Z * Deg2Rad);

    public static Quaternion FromEuler(float x, float y, float z) => FromEuler(new Vector3(x, y, z));

    /// <summary>Euler degrees of a rotation, each wrapped into 0..360.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        var forward = Vector3.Transform(Vector3.UnitZ, q);
        var right = Vector3.Transform(Vector3.UnitX, q);
        var up = Vector3.Transform(Vector3.UnitY, q);
        var sinX = Math.Clamp(-forward.Y, -1f, 1f);
        var x = MathF.Asin(sinX);
        float y, z;
        if (MathF.Abs(sinX) < 0.9999f)
        {
            y = MathF.Atan2(forward.X, forward.Z);
            z = MathF.Atan2(right.Y, up.Y);
        }
        else
        {
            // Looking straight up or down: roll and yaw share one axis, so put it all in yaw.
            z = 0f;
            y = MathF.Atan2(-right.Z, right.X);
        }
        return new Vector3(Wrap360(x * Rad2Deg), Wrap360(y * Rad2Deg), Wrap360(z * Rad2Deg));
    }

    /// <summary>An angle in degrees wrapped into 0 (inclusive) to 360 (exclusive).</summary>
    public static float Wrap360(float degrees)
    {
        var a = degrees % 360f;
        if (a < 0f)
            a += 360f;
        return a >= 360f ? 0f : a;
    }

    /// <summary>A rotation whose forward is <paramref name="forward"/> and whose up leans to <paramref name="up"/>; null for a zero direction.</summary>
    public static Quaternion? LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f)
            return null;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            // Up is parallel to forward: pick any perpendicular right.
            r = Vector3.Cross(MathF.Abs(f.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ, f);
        }
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Moves <paramref name="current"/> towards <paramref name="target"/> by at most <paramref name="maxDelta"/>.</summary>
    public static float MoveTowards(float current, float target, float maxDelta)
    {
        if (MathF.Abs(target - current) <= maxDelta)
            return target;
        return current + MathF.Sign(target - current) * maxDelta;
    }

    public static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
}

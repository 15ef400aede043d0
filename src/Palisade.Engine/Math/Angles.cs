using System.Numerics;

namespace Palisade.Engine;

/// <summary>Angle and vector helpers with the exact constants the game's rules are written against.</summary>
public static class Angles
{
    /// <summary>The single-precision pi used by angle conversions (3.1415927).</summary>
    public const float Pi = 3.1415927f;

    /// <summary>Degrees per radian as used by facing code (57.29578).</summary>
    public const float RadToDeg = 57.29578f;

    /// <summary>Degrees per radian as used for sprite rotations elsewhere.</summary>
    public const float DegToRad = Pi / 180f;

    /// <summary>atan2(y, x) in degrees, computed as atan2 × 180 / 3.1415927 (multiply first, then divide).</summary>
    public static float Atan2Degrees(float y, float x) => MathF.Atan2(y, x) * 180f / Pi;

    /// <summary>Angle of a 2D vector in degrees, in the range -180 to 180.</summary>
    public static float Of(Vector2 v) => Atan2Degrees(v.Y, v.X);

    /// <summary>A rotation of <paramref name="degrees"/> about the screen normal (0, 0, 1).</summary>
    public static Quaternion AboutZ(float degrees) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * DegToRad);

    /// <summary>The z angle of a rotation in degrees, in [0, 360).</summary>
    public static float ZOf(Quaternion q)
    {
        // The yaw-about-z component of an arbitrary rotation: project onto the z axis twist.
        float siny = 2f * (q.W * q.Z + q.X * q.Y);
        float cosy = 1f - 2f * (q.Y * q.Y + q.Z * q.Z);
        float deg = MathF.Atan2(siny, cosy) * 180f / Pi;
        return deg < 0f ? deg + 360f : deg;
    }

    /// <summary>Euler rotation: pitch about x by <paramref name="pitch"/> degrees, then yaw about y by <paramref name="yaw"/>, then roll about z.</summary>
    public static Quaternion Euler(float pitch, float yaw, float roll)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch * DegToRad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * DegToRad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll * DegToRad);
        // Applied z first, then x, then y (the usual order for a camera that pitches and turns).
        return qy * qx * qz;
    }

    /// <summary>Unsigned angle in degrees between two vectors, 0 to 180.</summary>
    public static float Between(Vector3 a, Vector3 b)
    {
        float denom = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (denom < 1e-15f) return 0f;
        float dot = Math.Clamp(Vector3.Dot(a, b) / denom, -1f, 1f);
        return MathF.Acos(dot) * 180f / Pi;
    }
}

/// <summary>Vector helpers.</summary>
public static class Vectors
{
    /// <summary>Threshold at or below which a vector counts as having no direction.</summary>
    public const float NormalizeEpsilon = 0.00001f;

    /// <summary>The vector scaled to unit length; a vector of length 0.00001 or less becomes zero.</summary>
    public static Vector2 Normalized(Vector2 v)
    {
        float len = v.Length();
        return len > NormalizeEpsilon ? v / len : Vector2.Zero;
    }

    /// <inheritdoc cref="Normalized(Vector2)"/>
    public static Vector3 Normalized(Vector3 v)
    {
        float len = v.Length();
        return len > NormalizeEpsilon ? v / len : Vector3.Zero;
    }

    public static Vector2 XY(this Vector3 v) => new(v.X, v.Y);

    public static Vector3 WithZ(this Vector2 v, float z) => new(v.X, v.Y, z);

    /// <summary>Linear interpolation with the factor clamped to 0..1.</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
}

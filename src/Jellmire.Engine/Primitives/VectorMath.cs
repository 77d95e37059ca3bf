using System.Numerics;

namespace Jellmire.Engine.Primitives;

/// <summary>Small float helpers with the thresholds the game's movement code relies on.</summary>
public static class VectorMath
{
    /// <summary>Squared length under which a 2D vector counts as zero.</summary>
    public const float ZeroSquaredLength = 9.9999994e-11f;
    /// <summary>Length a vector must exceed to be normalised; shorter ones normalise to zero.</summary>
    public const float NormalizeEpsilon = 1e-5f;
    public const float RadToDeg = 57.29578f;
    public const float DegToRad = 0.017453292f;

    public static bool IsZero(Vector2 v) => v.LengthSquared() < ZeroSquaredLength;

    public static Vector2 Normalized(Vector2 v)
    {
        var len = v.Length();
        return len > NormalizeEpsilon ? v / len : Vector2.Zero;
    }

    public static Vector3 Normalized(Vector3 v)
    {
        var len = v.Length();
        return len > NormalizeEpsilon ? v / len : Vector3.Zero;
    }

    /// <summary>Angle of a 2D direction in degrees, counter-clockwise from +x.</summary>
    public static float AngleDegrees(Vector2 v) => MathF.Atan2(v.Y, v.X) * RadToDeg;

    /// <summary>Moves current toward target by at most maxStep; lands exactly when within reach.</summary>
    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxStep)
    {
        var d = target - current;
        var sq = d.LengthSquared();
        if (sq == 0f || (maxStep >= 0f && sq <= maxStep * maxStep)) return target;
        return current + d / MathF.Sqrt(sq) * maxStep;
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxStep)
    {
        var d = target - current;
        var sq = d.LengthSquared();
        if (sq == 0f || (maxStep >= 0f && sq <= maxStep * maxStep)) return target;
        return current + d / MathF.Sqrt(sq) * maxStep;
    }

    /// <summary>Linear blend with the fraction clamped to [0, 1].</summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return a + (b - a) * t;
    }

    public static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    /// <summary>Clamps a 2D vector to the unit circle.</summary>
    public static Vector2 ClampLength(Vector2 v, float maxLength)
    {
        var sq = v.LengthSquared();
        if (sq > maxLength * maxLength) return v / MathF.Sqrt(sq) * maxLength;
        return v;
    }

    public static Quaternion RotationZ(float degrees) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * DegToRad);

    /// <summary>Z angle in degrees (−180..180] of a rotation that turns only about z.</summary>
    public static float ZDegrees(Quaternion q)
    {
        var right = Vector3.Transform(Vector3.UnitX, q);
        return MathF.Atan2(right.Y, right.X) * RadToDeg;
    }

    /// <summary>Rotation from Euler angles in degrees, applied z, then x, then y.</summary>
    public static Quaternion FromEuler(float x, float y, float z)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * DegToRad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * DegToRad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * DegToRad);
        // System.Numerics composes right-to-left: qz first, then qx, then qy.
        return qy * qx * qz;
    }

    /// <summary>
    /// A rotation whose forward (+z) axis points along dir, with up as up. Where dir is parallel to
    /// up, the first of the fallbacks that is not parallel takes up's place (then world forward,
    /// then world right), so the forward axis still lands on dir. Null only when dir is zero.
    /// </summary>
    public static Quaternion? LookRotation(Vector3 dir, Vector3 up, Vector3 fallbackUp = default)
    {
        if (dir.LengthSquared() < 1e-12f) return null;
        var f = Vector3.Normalize(dir);
        // Below this the cross product is too short to give a trustworthy right axis.
        const float parallel = 1e-6f;
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < parallel) r = Vector3.Cross(fallbackUp, f);
        if (r.LengthSquared() < parallel) r = Vector3.Cross(Vector3.UnitZ, f);
        if (r.LengthSquared() < parallel) r = Vector3.Cross(Vector3.UnitX, f);
        // Take out what rounding left along f so the frame is orthonormal and f exact.
        r = Vector3.Normalize(r - f * Vector3.Dot(r, f));
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}

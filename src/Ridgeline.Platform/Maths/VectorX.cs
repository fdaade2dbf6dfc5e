using System.Numerics;

namespace Ridgeline.Platform.Maths;

/// <summary>
/// Vector helpers in game space (left-handed: X right, Y up, Z forward; degrees).
/// Unlike the bare System.Numerics calls, none of them returns NaN for a zero vector.
/// </summary>
public static class VectorX
{
    const float NormalizeEpsilon = 1e-5f;
    const double AngleEpsilon = 1e-15;
    const float PlaneEpsilon = 1e-12f;

    public static Vector3 Forward => new(0f, 0f, 1f);
    public static Vector3 Back => new(0f, 0f, -1f);
    public static Vector3 Right => new(1f, 0f, 0f);
    public static Vector3 Left => new(-1f, 0f, 0f);
    public static Vector3 Up => new(0f, 1f, 0f);
    public static Vector3 Down => new(0f, -1f, 0f);

    /// <summary>The unit vector along v, or zero when v is shorter than 1e-5.</summary>
    public static Vector3 SafeNormalize(this Vector3 v)
    {
        float len = v.Length();
        return len < NormalizeEpsilon ? Vector3.Zero : v / len;
    }

    /// <summary>The unit vector along v, or zero when v is shorter than 1e-5.</summary>
    public static Vector2 SafeNormalize(this Vector2 v)
    {
        float len = v.Length();
        return len < NormalizeEpsilon ? Vector2.Zero : v / len;
    }

    /// <summary>Unsigned angle in degrees, [0, 180]; 0 when either vector is (near) zero.</summary>
    public static float Angle(this Vector3 a, Vector3 b)
    {
        double denom = Math.Sqrt((double)a.LengthSquared() * b.LengthSquared());
        if (denom < AngleEpsilon) return 0f;
        // atan2 keeps precision for small angles, where acos of a dot product does not.
        double cross = Vector3.Cross(a, b).Length();
        double dot = Vector3.Dot(a, b);
        return (float)(Math.Atan2(cross, dot) * (180.0 / Math.PI));
    }

    /// <summary>
    /// Angle from a to b in degrees, in [-180, 180], positive when the turn is positive about axis
    /// (with Y up, forward to right is +90).
    /// </summary>
    public static float SignedAngle(this Vector3 a, Vector3 b, Vector3 axis)
    {
        float angle = Angle(a, b);
        return angle * MathX.Sign(Vector3.Dot(axis, Vector3.Cross(a, b)));
    }

    /// <summary>Steps toward target by at most maxDelta metres, never past it.</summary>
    public static Vector3 MoveTowards(this Vector3 current, Vector3 target, float maxDelta)
    {
        Vector3 d = target - current;
        float sq = d.LengthSquared();
        if (sq == 0f || (maxDelta >= 0f && sq <= maxDelta * maxDelta)) return target;
        return current + d / MathF.Sqrt(sq) * maxDelta;
    }

    /// <summary>v shortened to at most maxLength (zero for maxLength &lt;= 0).</summary>
    public static Vector3 ClampMagnitude(this Vector3 v, float maxLength)
    {
        if (maxLength <= 0f) return Vector3.Zero;
        float sq = v.LengthSquared();
        return sq > maxLength * maxLength ? v / MathF.Sqrt(sq) * maxLength : v;
    }

    /// <summary>v shortened to at most maxLength (zero for maxLength &lt;= 0).</summary>
    public static Vector2 ClampMagnitude(this Vector2 v, float maxLength)
    {
        if (maxLength <= 0f) return Vector2.Zero;
        float sq = v.LengthSquared();
        return sq > maxLength * maxLength ? v / MathF.Sqrt(sq) * maxLength : v;
    }

    /// <summary>Linear interpolation with t clamped to [0, 1].</summary>
    public static Vector3 Lerp(this Vector3 a, Vector3 b, float t) => a + (b - a) * MathX.Clamp01(t);

    public static Vector3 LerpFree(this Vector3 a, Vector3 b, float t) => a + (b - a) * t;

    /// <summary>v with its component along the plane's normal removed; v itself for a zero normal.</summary>
    public static Vector3 ProjectOnPlane(this Vector3 v, Vector3 planeNormal)
    {
        float sq = planeNormal.LengthSquared();
        if (sq < PlaneEpsilon) return v;
        return v - planeNormal * (Vector3.Dot(v, planeNormal) / sq);
    }

    /// <summary>The part of v along onNormal (which need not be unit length); zero for a zero onNormal.</summary>
    public static Vector3 Project(this Vector3 v, Vector3 onNormal)
    {
        float sq = onNormal.LengthSquared();
        if (sq < PlaneEpsilon) return Vector3.Zero;
        return onNormal * (Vector3.Dot(v, onNormal) / sq);
    }

    /// <summary>Mirrors direction off a surface; normal is expected to be unit length.</summary>
    public static Vector3 Reflect(this Vector3 direction, Vector3 normal) => direction - 2f * Vector3.Dot(direction, normal) * normal;

    public static float Distance(this Vector3 a, Vector3 b) => Vector3.Distance(a, b);

    /// <summary>Component-wise product.</summary>
    public static Vector3 Scale(this Vector3 a, Vector3 b) => a * b;
}

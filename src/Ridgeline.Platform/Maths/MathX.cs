using System.Numerics;

namespace Ridgeline.Platform.Maths;

/// <summary>
/// Scalar helpers with the edge rules game code relies on: angles in degrees,
/// interpolation factors clamped to [0, 1], rounding half to even.
/// </summary>
public static class MathX
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    // Smoothing with a zero time would divide by zero; game code passes 0 on purpose.
    const float MinSmoothTime = 0.0001f;

    /// <summary>Clamps; unlike Math.Clamp it never throws, even when min &gt; max.</summary>
    public static float Clamp(float value, float min, float max)
    {
        if (value < min) return min;
        if (value > max) return max;
        return value;
    }

    /// <summary>Clamps; unlike Math.Clamp it never throws, even when min &gt; max.</summary>
    public static int Clamp(int value, int min, int max)
    {
        if (value < min) return min;
        if (value > max) return max;
        return value;
    }

    public static float Clamp01(float value) => value < 0f ? 0f : value > 1f ? 1f : value;

    /// <summary>Linear interpolation with t clamped to [0, 1].</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    public static float LerpFree(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Interpolates angles the shortest way round; t clamped to [0, 1]. The result is not wrapped.</summary>
    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Clamp01(t);

    /// <summary>Where <paramref name="value"/> lies between a and b, clamped to [0, 1]; 0 when a == b.</summary>
    public static float InverseLerp(float a, float b, float value)
    {
        if (a == b) return 0f;
        return Clamp01((value - a) / (b - a));
    }

    /// <summary>Steps toward the target by at most maxDelta, never past it.</summary>
    public static float MoveTowards(float current, float target, float maxDelta)
    {
        float d = target - current;
        if (MathF.Abs(d) <= maxDelta) return target;
        return current + Sign(d) * maxDelta;
    }

    /// <summary>Like <see cref="MoveTowards(float, float, float)"/> but the shortest way round; may return target unwrapped.</summary>
    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        float d = DeltaAngle(current, target);
        if (-maxDelta < d && d < maxDelta) return target;
        return MoveTowards(current, current + d, maxDelta);
    }

    /// <summary>The shortest signed difference from current to target, in (-180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        float d = Repeat(target - current, 360f);
        if (d > 180f) d -= 360f;
        return d;
    }

    /// <summary>Wraps t into [0, length), also for negative t; a length &lt;= 0 gives 0.</summary>
    public static float Repeat(float t, float length)
    {
        if (!(length > 0f)) return 0f;
        float r = t - MathF.Floor(t / length) * length;
        // Rounding can land exactly on length (tiny negative t) or just below 0.
        if (r >= length || r < 0f) r = 0f;
        return r;
    }

    /// <summary>Goes 0 → length → 0 as t grows.</summary>
    public static float Bounce(float t, float length)
    {
        t = Repeat(t, length * 2f);
        return length - MathF.Abs(t - length);
    }

    /// <summary>Hermite ease between from and to; t clamped to [0, 1].</summary>
    public static float SmoothStep(float from, float to, float t)
    {
        t = Clamp01(t);
        t = t * t * (3f - 2f * t);
        return from + (to - from) * t;
    }

    /// <summary>Equal within a relative tolerance of 1e-6 (or a few denormal steps near 0).</summary>
    public static bool NearlyEqual(float a, float b)
        => MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    /// <summary>1 for zero and positive values, -1 for negative ones.</summary>
    public static float Sign(float value) => value >= 0f ? 1f : -1f;

    public static float RoundHalfEven(float value) => MathF.Round(value, MidpointRounding.ToEven);

    /// <summary>Rounds half to even; out-of-range values saturate.</summary>
    public static int RoundInt(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    public static int CeilInt(float value) => (int)MathF.Ceiling(value);

    public static int FloorInt(float value) => (int)MathF.Floor(value);

    /// <summary>
    /// Critically damped spring toward target. The velocity belongs to the caller and must be kept between calls.
    /// Never overshoots; deltaTime &lt;= 0 changes nothing.
    /// </summary>
    public static float Damp(float current, float target, ref float velocity, float smoothTime, float deltaTime,
        float maxSpeed = float.PositiveInfinity)
    {
        if (!(deltaTime > 0f)) return current;
        smoothTime = MathF.Max(MinSmoothTime, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);

        float goal = target;
        float maxChange = MathF.Max(0f, maxSpeed) * smoothTime;
        float change = Clamp(current - target, -maxChange, maxChange);
        target = current - change;

        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * decay;
        float result = target + (change + temp) * decay;

        // Stop on the goal rather than pass it.
        if (goal - current > 0f == result > goal)
        {
            result = goal;
            velocity = 0f;
        }
        return result;
    }

    /// <summary><see cref="Damp(float, float, ref float, float, float, float)"/> for angles, the shortest way round. The result is not wrapped.</summary>
    public static float DampAngle(float current, float target, ref float velocity, float smoothTime, float deltaTime,
        float maxSpeed = float.PositiveInfinity)
    {
        target = current + DeltaAngle(current, target);
        return Damp(current, target, ref velocity, smoothTime, deltaTime, maxSpeed);
    }

    /// <summary>Vector form of the critically damped spring; maxSpeed limits the length of the step.</summary>
    public static Vector3 Damp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime,
        float maxSpeed = float.PositiveInfinity)
    {
        if (!(deltaTime > 0f)) return current;
        smoothTime = MathF.Max(MinSmoothTime, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);

        Vector3 goal = target;
        Vector3 change = current - target;
        float maxChange = MathF.Max(0f, maxSpeed) * smoothTime;
        float sq = change.LengthSquared();
        if (sq > maxChange * maxChange)
            change = change / MathF.Sqrt(sq) * maxChange;
        target = current - change;

        Vector3 temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * decay;
        Vector3 result = target + (change + temp) * decay;

        if (Vector3.Dot(goal - current, result - goal) > 0f)
        {
            result = goal;
            velocity = Vector3.Zero;
        }
        return result;
    }
}

using System.Numerics;

namespace Ridgeline.Platform.Maths;

/// <summary>
/// A small seedable generator (xoshiro128**). The same seed gives the same draws on every machine,
/// and every draw uses a fixed number of steps, so replays and tests stay in step. Not thread-safe.
/// </summary>
public sealed class RandomSource
{
    uint _s0, _s1, _s2, _s3;

    public RandomSource(int seed) => Seed(seed);

    /// <summary>Restarts the sequence from a seed.</summary>
    public void Seed(int seed)
    {
        // SplitMix64 spreads a small seed over the whole state and never yields the all-zero state.
        ulong x = (ulong)(uint)seed;
        _s0 = (uint)SplitMix(ref x);
        _s1 = (uint)SplitMix(ref x);
        _s2 = (uint)SplitMix(ref x);
        _s3 = (uint)SplitMix(ref x);
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;
    }

    static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>32 random bits.</summary>
    public uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    /// <summary>Uniform in [0, 1], both ends included.</summary>
    public float Value => UnitFromBits(NextUInt());

    /// <summary>Uniform between a and b, both included; the order of a and b does not matter.</summary>
    public float Range(float a, float b) => RangeAt(a, b, Value);

    // The top 24 bits over 2^24 - 1: both 0 and 1 come out exactly.
    internal static float UnitFromBits(uint bits) => (bits >> 8) / 16777215f;

    // a at t = 0, b at t = 1, and never outside [a, b] through rounding.
    internal static float RangeAt(float a, float b, float t)
    {
        float r = (float)(a + ((double)b - a) * t);
        float lo = MathF.Min(a, b), hi = MathF.Max(a, b);
        return r < lo ? lo : r > hi ? hi : r;
    }

    /// <summary>Uniform in [min, max); min itself when max &lt;= min.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        uint span = (uint)(max - min);
        // Multiply-shift with rejection (Lemire): unbiased, and rarely draws twice.
        ulong m = (ulong)NextUInt() * span;
        uint low = (uint)m;
        if (low < span)
        {
            uint threshold = (0u - span) % span;
            while (low < threshold)
            {
                m = (ulong)NextUInt() * span;
                low = (uint)m;
            }
        }
        return min + (int)(m >> 32);
    }

    /// <summary>A uniform point on the unit circle's disc (length &lt;= 1).</summary>
    public Vector2 InDisc
    {
        get
        {
            float angle = Value * (2f * MathF.PI);
            float r = MathF.Sqrt(Value);
            return new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
        }
    }

    /// <summary>A uniform unit-length direction.</summary>
    public Vector3 OnSphere
    {
        get
        {
            float z = Value * 2f - 1f;
            float angle = Value * (2f * MathF.PI);
            float ring = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            return new Vector3(MathF.Cos(angle) * ring, MathF.Sin(angle) * ring, z);
        }
    }

    /// <summary>A uniform point in the unit ball (length &lt;= 1).</summary>
    public Vector3 InBall => OnSphere * MathF.Cbrt(Value);

    /// <summary>A uniformly distributed rotation.</summary>
    public Quaternion AnyRotation
    {
        get
        {
            // Shoemake's method: three uniform numbers map evenly onto the unit quaternions.
            float u1 = Value;
            float a = Value * (2f * MathF.PI);
            float b = Value * (2f * MathF.PI);
            float s1 = MathF.Sqrt(1f - u1), s2 = MathF.Sqrt(u1);
            return Quaternion.Normalize(new Quaternion(s1 * MathF.Sin(a), s1 * MathF.Cos(a), s2 * MathF.Sin(b), s2 * MathF.Cos(b)));
        }
    }
}

/// <summary>
/// Static access to the current world's random source. The world installs a freshly seeded
/// <see cref="Source"/>; tests seed their own. Main thread only.
/// </summary>
public static class Rand
{
    static RandomSource _source = new(Environment.TickCount);

    /// <summary>The source every static member draws from (time-seeded until a world sets one).</summary>
    public static RandomSource Source
    {
        get => _source;
        set => _source = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Reseeds the current source.</summary>
    public static void Seed(int seed) => _source.Seed(seed);

    /// <inheritdoc cref="RandomSource.Value"/>
    public static float Value => _source.Value;

    /// <inheritdoc cref="RandomSource.Range(float, float)"/>
    public static float Range(float a, float b) => _source.Range(a, b);

    /// <inheritdoc cref="RandomSource.Range(int, int)"/>
    public static int Range(int min, int max) => _source.Range(min, max);

    /// <inheritdoc cref="RandomSource.InDisc"/>
    public static Vector2 InDisc => _source.InDisc;

    /// <inheritdoc cref="RandomSource.OnSphere"/>
    public static Vector3 OnSphere => _source.OnSphere;

    /// <inheritdoc cref="RandomSource.InBall"/>
    public static Vector3 InBall => _source.InBall;

    /// <inheritdoc cref="RandomSource.AnyRotation"/>
    public static Quaternion AnyRotation => _source.AnyRotation;
}

/*
 * Tests RandomSource, a seeded generator, and Rand, the static front that forwards to an installed
 * source. Range and shape tests draw many values from fixed seeds and check bounds and rough
 * evenness, so a run is repeatable. The static helpers UnitFromBits and RangeAt are tested
 * directly, because random draws would rarely hit the exact ends. The Rand tests swap shared state
 * and so run in a collection of their own.
 */
using System.Numerics;
using Ridgeline.Platform.Maths;

namespace Ridgeline.Platform.Tests.Maths;

public class RandomSourceTests
{
    /// <summary>
    /// Enough draws for the 15 percent margin to hold even with 140 possible values, about 714
    /// draws for each.
    /// </summary>
    const int Draws = 100_000;

    [Fact]
    public void Same_seed_same_sequence_and_reseeding_restarts_it()
    {
        var a = new RandomSource(1234);
        var b = new RandomSource(1234);
        var c = new RandomSource(1235);
        var first = new float[16];
        bool differs = false;
        for (int i = 0; i < first.Length; i++)
        {
            first[i] = a.Value;
            Assert.Equal(first[i], b.Value);
            // Single draws from different seeds may coincide, so one difference among the 16 is
            // enough.
            differs |= first[i] != c.Value;
        }
        Assert.True(differs);
        a.Seed(1234);
        for (int i = 0; i < first.Length; i++) Assert.Equal(first[i], a.Value);
    }

    /// <summary>
    /// An empty or reversed range gives min and does not throw. The last pair guards the size
    /// calculation: int.MinValue - int.MaxValue wraps round to 1 in 32 bits, which would look like
    /// a valid range.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 1)]
    [InlineData(5, 3)]
    [InlineData(-2, -2)]
    [InlineData(7, -7)]
    [InlineData(int.MaxValue, int.MinValue)]
    public void Range_int_with_an_empty_or_single_range_gives_min(int min, int max)
    {
        var r = new RandomSource(7);
        for (int i = 0; i < 1000; i++) Assert.Equal(min, r.Range(min, max));
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(0, 3)]
    [InlineData(-50, 50)]
    [InlineData(-70, 70)]
    [InlineData(1, 6)]
    public void Range_int_excludes_max_and_reaches_every_value_evenly(int min, int max)
    {
        var r = new RandomSource(42);
        var counts = new int[max - min];
        for (int i = 0; i < Draws; i++)
        {
            int v = r.Range(min, max);
            Assert.InRange(v, min, max - 1);
            counts[v - min]++;
        }
        // For the range 0 to 3 this is about 33,333, so the accepted counts run from roughly
        // 28,333 to 38,333.
        float expected = (float)Draws / counts.Length;
        foreach (int n in counts) Assert.InRange(n, expected * 0.85f, expected * 1.15f);
    }

    [Fact]
    public void Range_int_over_the_whole_int_span_does_not_overflow()
    {
        var r = new RandomSource(3);
        bool neg = false, pos = false;
        for (int i = 0; i < 1000; i++)
        {
            // The span is 2^32 - 1, which does not fit in an int. Seeing both signs shows that the
            // result is not stuck in one half.
            int v = r.Range(int.MinValue, int.MaxValue);
            Assert.NotEqual(int.MaxValue, v);
            neg |= v < 0;
            pos |= v > 0;
        }
        Assert.True(neg && pos);
    }

    [Fact]
    public void Value_maps_the_extreme_bits_onto_both_ends_exactly()
    {
        Assert.Equal(0f, RandomSource.UnitFromBits(0u));
        Assert.Equal(0f, RandomSource.UnitFromBits(0xFFu)); // low bits are dropped
        Assert.Equal(1f, RandomSource.UnitFromBits(uint.MaxValue));
        // This input differs from the maximum only in the lowest bit that is kept, so 1 is
        // reserved for the very top.
        Assert.True(RandomSource.UnitFromBits(0xFFFFFEFFu) < 1f);
    }

    [Theory]
    [InlineData(3f, 0.7f)] // pairs where a + (b - a) * 1 misses b in float
    [InlineData(-2f, 0.3f)]
    [InlineData(123.456f, 7.3f)]
    [InlineData(0.7f, 3f)]
    [InlineData(2f, 2f)]
    [InlineData(-5f, 7.3f)]
    public void Range_float_includes_both_ends_and_never_leaves_them(float a, float b)
    {
        // The ends are compared without tolerance, since a rounding miss here would let a result
        // fall outside the range.
        Assert.Equal(a, RandomSource.RangeAt(a, b, 0f));
        Assert.Equal(b, RandomSource.RangeAt(a, b, 1f));
        // The arguments may come in either order, so the bounds are sorted before checking.
        float lo = MathF.Min(a, b), hi = MathF.Max(a, b);
        for (int i = 0; i <= 1000; i++)
            Assert.InRange(RandomSource.RangeAt(a, b, i / 1000f), lo, hi);

        var r = new RandomSource(9);
        for (int i = 0; i < 10_000; i++) Assert.InRange(r.Range(a, b), lo, hi);
    }

    [Fact]
    public void Value_is_uniform_in_zero_to_one()
    {
        var r = new RandomSource(11);
        double sum = 0;
        var buckets = new int[10];
        for (int i = 0; i < Draws; i++)
        {
            float v = r.Value;
            Assert.InRange(v, 0f, 1f);
            sum += v;
            // Value can be exactly 1, which would give index 10; the clamp puts it in the last
            // bucket.
            buckets[Math.Min(9, (int)(v * 10))]++;
        }
        Assert.InRange(sum / Draws, 0.49, 0.51);
        foreach (int n in buckets) Assert.InRange(n, Draws / 10 * 0.9, Draws / 10 * 1.1);
    }

    [Fact]
    public void Shapes_stay_inside_and_cover_every_side()
    {
        var r = new RandomSource(5);
        Vector3 sumIn = default, sumOn = default;
        Vector2 sumCircle = default;
        for (int i = 0; i < 20_000; i++)
        {
            var p = r.InBall;
            Assert.True(p.Length() <= 1f + 1e-6f);
            sumIn += p;
            var d = r.OnSphere;
            // Directions must have unit length, whereas points in the ball and disc need only stay
            // within it.
            Assert.Equal(1f, d.Length(), 1e-5f);
            sumOn += d;
            var c = r.InDisc;
            Assert.True(c.Length() <= 1f + 1e-6f);
            sumCircle += c;
            Assert.Equal(1f, r.AnyRotation.Length(), 1e-5f);
        }
        // Means near the centre: no side or octant is favoured.
        Assert.True((sumIn / 20_000f).Length() < 0.03f);
        Assert.True((sumOn / 20_000f).Length() < 0.03f);
        Assert.True((sumCircle / 20_000f).Length() < 0.03f);
    }
}

// Rand.Source is process-wide: run these alone so no other test swaps it mid-way.
[CollectionDefinition(nameof(RandFacadeTests), DisableParallelization = true)]
public sealed class RandFacadeCollection;

/// <summary>
/// Joins the collection defined above by name; without this the ban on running in parallel would
/// not apply to the class.
/// </summary>
[Collection(nameof(RandFacadeTests))]
public class RandFacadeTests
{
    [Fact]
    public void Static_members_draw_from_the_installed_source()
    {
        var saved = Rand.Source;
        try
        {
            Rand.Source = new RandomSource(77);
            // The twin mirrors the installed source, so both must be drawn from in the same order:
            // one extra draw on either side would break the comparisons after it.
            var twin = new RandomSource(77);
            Assert.Equal(twin.Value, Rand.Value);
            Assert.Equal(twin.Range(0, 100), Rand.Range(0, 100));
            Assert.Equal(twin.Range(-1f, 1f), Rand.Range(-1f, 1f));
            Assert.Equal(twin.OnSphere, Rand.OnSphere);

            // Reseeding both after several draws shows that Rand.Seed reaches the installed source
            // and restarts its sequence.
            Rand.Seed(77);
            twin.Seed(77);
            Assert.Equal(twin.Value, Rand.Value);
            Assert.Throws<ArgumentNullException>(() => Rand.Source = null!);
        }
        finally
        {
            // Restores the shared source even when an assertion fails, so later tests do not
            // inherit the seeded one.
            Rand.Source = saved;
        }
    }
}

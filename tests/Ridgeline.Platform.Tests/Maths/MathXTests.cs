/*
 * Pins the numeric behaviour of MathX: angle wrapping, interpolation, rounding, comparison and
 * damped movement. Most tests are tables of inputs and expected values checked within a small
 * tolerance. The damping tests instead run many steps, feeding the returned position and the ref
 * velocity back in, and check on each step that the motion is well behaved before checking where
 * it settles. Edge cases such as zero lengths, zero time and half-way values are part of the
 * contract.
 */
using System.Numerics;
using Ridgeline.Platform.Maths;

namespace Ridgeline.Platform.Tests.Maths;

public class MathXTests
{
    /// <summary>
    /// Wide enough for float error on angles in the hundreds, so boundaries that must be exact get
    /// their own range checks.
    /// </summary>
    const float Tol = 1e-4f;

    [Theory]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, -180f, 180f)] // the half-open end: -180 never comes out
    [InlineData(180f, 0f, 180f)]
    [InlineData(0f, 540f, 180f)]
    [InlineData(0f, 181f, -179f)]
    [InlineData(0f, -179.5f, -179.5f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 720f, 0f)]
    [InlineData(-725f, 0f, 5f)]
    [InlineData(0f, -1e-8f, 0f)]
    public void DeltaAngle_is_shortest_and_in_half_open_range(float current, float target, float expected)
    {
        float d = MathX.DeltaAngle(current, target);
        Assert.Equal(expected, d, Tol);
        // The lower bound rounds to the float just above -180, so -180 itself fails while +180
        // passes.
        Assert.InRange(d, -179.99999f, 180f);
    }

    /// <summary>
    /// Negative input wraps upwards: -361 over 360 gives 359, where the % operator would give -1. A
    /// length of zero or less has no range to wrap into and gives 0.
    /// </summary>
    [Theory]
    [InlineData(-1f, 360f, 359f)]
    [InlineData(-360f, 360f, 0f)]
    [InlineData(-361f, 360f, 359f)]
    [InlineData(725f, 360f, 5f)]
    [InlineData(-0.25f, 1f, 0.75f)]
    [InlineData(3f, 3f, 0f)]
    [InlineData(-1e-8f, 360f, 0f)] // rounds onto 360; must wrap to 0, not stay at length
    [InlineData(5f, 0f, 0f)]
    [InlineData(5f, -2f, 0f)]
    public void Repeat_wraps_into_zero_to_length(float t, float length, float expected)
    {
        float r = MathX.Repeat(t, length);
        Assert.Equal(expected, r, Tol);
        // The tolerance above would accept a result slightly below zero, so the half-open range is
        // checked exactly.
        if (length > 0f) Assert.True(r >= 0f && r < length);
    }

    /// <summary>
    /// The value runs up and back over twice the length. For length 2, 3 is one past the top and
    /// gives 1, and 5 is one into the next cycle and also gives 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, 0f)]
    [InlineData(1.5f, 2f, 1.5f)]
    [InlineData(3f, 2f, 1f)]
    [InlineData(5f, 2f, 1f)]
    [InlineData(-1f, 2f, 1f)]
    public void PingPong_bounces_between_zero_and_length(float t, float length, float expected)
        => Assert.Equal(expected, MathX.Bounce(t, length), Tol);

    /// <summary>
    /// The middle value is computed as the table is built; the text only labels the case. Angle
    /// results are not wrapped: halfway from 350 to 10 is 350 + 10 = 360, and 15 degrees down from
    /// 10 is -5. On arrival, though, MoveTowardsAngle returns the target as given, 10 and not 370.
    /// InverseLerp works on a reversed range: (2.5 - 10) / (0 - 10) = 0.75.
    /// </summary>
    public static TheoryData<string, float, float> Interpolation => new()
    {
        { "Lerp above 1", MathX.Lerp(0f, 10f, 1.5f), 10f },
        { "Lerp below 0", MathX.Lerp(0f, 10f, -1f), 0f },
        { "LerpFree", MathX.LerpFree(0f, 10f, 1.5f), 15f },
        { "LerpAngle across 0", MathX.LerpAngle(350f, 10f, 0.5f), 360f },
        { "LerpAngle back across 0", MathX.LerpAngle(10f, 350f, 0.5f), 0f },
        { "LerpAngle clamped", MathX.LerpAngle(0f, 90f, 2f), 90f },
        { "InverseLerp clamped", MathX.InverseLerp(0f, 10f, 20f), 1f },
        { "InverseLerp reversed", MathX.InverseLerp(10f, 0f, 2.5f), 0.75f },
        { "InverseLerp empty range", MathX.InverseLerp(3f, 3f, 3f), 0f },
        { "MoveTowards steps", MathX.MoveTowards(0f, 10f, 3f), 3f },
        { "MoveTowards stops on target", MathX.MoveTowards(0f, 2f, 3f), 2f },
        { "MoveTowards downwards", MathX.MoveTowards(5f, 0f, 2f), 3f },
        { "MoveTowardsAngle across 0", MathX.MoveTowardsAngle(350f, 10f, 5f), 355f },
        { "MoveTowardsAngle back across 0", MathX.MoveTowardsAngle(10f, 350f, 15f), -5f },
        { "MoveTowardsAngle arrives", MathX.MoveTowardsAngle(350f, 10f, 30f), 10f },
        { "SmoothStep clamped", MathX.SmoothStep(2f, 4f, 3f), 4f },
        { "SmoothStep middle", MathX.SmoothStep(2f, 4f, 0.5f), 3f },
    };

    [Theory, MemberData(nameof(Interpolation))]
    public void Interpolation_clamps_and_goes_the_short_way(string _, float actual, float expected)
        => Assert.Equal(expected, actual, Tol);

    /// <summary>
    /// Differs from MathF.Sign, which gives 0 for zero; callers can multiply by this result without
    /// losing the value.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(3f, 1f)]
    [InlineData(-0.001f, -1f)]
    public void Sign_of_zero_is_positive(float v, float expected) => Assert.Equal(expected, MathX.Sign(v));

    /// <summary>
    /// Exact halves go to the even neighbour, so 1.5 and 2.5 both give 2. Anything past the half
    /// rounds normally, as 2.5001 does to 3.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(-0.5f, 0)]
    [InlineData(-1.5f, -2)]
    [InlineData(2.5001f, 3)]
    [InlineData(-2.6f, -3)]
    public void RoundToInt_is_half_to_even(float v, int expected)
    {
        Assert.Equal(expected, MathX.RoundInt(v));
        Assert.Equal(expected, MathX.RoundHalfEven(v));
    }

    /// <summary>
    /// The negative case separates these from a plain cast, which would give -1 for both.
    /// </summary>
    [Theory]
    [InlineData(1.0001f, 2, 1)]
    [InlineData(-1.5f, -1, -2)]
    [InlineData(3f, 3, 3)]
    public void Ceil_and_floor(float v, int ceil, int floor)
    {
        Assert.Equal(ceil, MathX.CeilInt(v));
        Assert.Equal(floor, MathX.FloorInt(v));
    }

    /// <summary>
    /// A gap of about 0.0001 is accepted at 1000 but refused at 1, because the allowance grows with
    /// the operands. Near zero it shrinks as well, so even 1e-30 is not equal to 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0000001f, true)]
    [InlineData(1000f, 1000.0001f, true)]
    [InlineData(1f, 1.0001f, false)]
    [InlineData(0f, 1e-30f, false)]
    [InlineData(0f, 0f, true)]
    public void Approximately_is_relative(float a, float b, bool expected) => Assert.Equal(expected, MathX.NearlyEqual(a, b));

    // current, target, start velocity, smooth time, dt, max speed
    public static TheoryData<float, float, float, float, float, float> DampCases => new()
    {
        { 0f, 10f, 0f, 0.3f, 0.016f, float.PositiveInfinity },
        { 10f, -4f, 0f, 0.3f, 0.016f, float.PositiveInfinity },
        { 0f, 10f, 0f, 0f, 0.016f, float.PositiveInfinity },   // zero smooth time is clamped, not a division by zero
        { 0f, 10f, 0f, 0.1f, 1f, float.PositiveInfinity },     // a dt spike much longer than the smooth time
        { 0f, 10f, 500f, 0.3f, 0.05f, float.PositiveInfinity }, // already racing toward the target
        { 0f, 100f, 0f, 0.3f, 0.02f, 2f },
    };

    [Theory, MemberData(nameof(DampCases))]
    public void SmoothDamp_never_passes_the_target_and_settles(float current, float target, float velocity, float smoothTime, float dt, float maxSpeed)
    {
        // Multiplying by the direction lets the same checks serve rising and falling cases.
        float dir = MathF.Sign(target - current);
        float x = current;
        // The capped case needs this many steps: at 2 * 0.02 = 0.04 per step, covering 100 takes
        // at least 2500.
        for (int i = 0; i < 5000; i++)
        {
            // Velocity is carried from step to step through the ref; resetting it would restart
            // the motion each time. In the case starting at 500, one step of 0.05 s would cover 25
            // units unchecked, well past the target 10 away.
            float next = MathX.Damp(x, target, ref velocity, smoothTime, dt, maxSpeed);
            Assert.True(float.IsFinite(next) && float.IsFinite(velocity));
            Assert.True((target - next) * dir >= 0f, $"passed the target at step {i}: {next}");
            // The small slack absorbs rounding once the value has all but settled.
            Assert.True((next - x) * dir >= -1e-6f, $"moved away at step {i}");
            if (!float.IsPositiveInfinity(maxSpeed))
                Assert.True(MathF.Abs(next - x) <= maxSpeed * dt * 1.001f, $"faster than max speed at step {i}");
            x = next;
        }
        Assert.Equal(target, x, 1e-3f);
    }

    [Fact]
    public void SmoothDamp_with_zero_smooth_time_snaps_within_a_frame_or_two()
    {
        float v = 0f, x = 0f;
        x = MathX.Damp(x, 10f, ref v, 0f, 0.016f);
        x = MathX.Damp(x, 10f, ref v, 0f, 0.016f);
        Assert.Equal(10f, x, 1e-4f);
    }

    /// <summary>
    /// Exact equality is intended: a frame with no elapsed time must return the same position and
    /// leave the velocity as it was, in the float, angle and vector forms.
    /// </summary>
    [Theory]
    [InlineData(5f, 5f, 0f)] // on target: the overshoot guard must not divide 0 by 0
    [InlineData(5f, 5f, 3f)] // a paused frame keeps the velocity
    [InlineData(0f, 10f, 3f)]
    [InlineData(0f, 10f, 0f)]
    public void SmoothDamp_with_zero_dt_changes_nothing(float current, float target, float velocity)
    {
        float v = velocity;
        Assert.Equal(current, MathX.Damp(current, target, ref v, 0.2f, 0f));
        Assert.Equal(velocity, v);
        Assert.Equal(current, MathX.DampAngle(current, target, ref v, 0.2f, 0f));
        Assert.Equal(velocity, v);

        var vv = new Vector3(velocity, 0f, 0f);
        var c = new Vector3(current, 1f, 2f);
        Assert.Equal(c, MathX.Damp(c, new Vector3(target, 1f, 2f), ref vv, 0.2f, 0f));
        Assert.Equal(new Vector3(velocity, 0f, 0f), vv);
    }

    [Theory]
    [InlineData(350f, 10f, 1f)]
    [InlineData(10f, 350f, -1f)]
    [InlineData(-170f, 170f, -1f)]
    [InlineData(0f, 90f, 1f)]
    public void SmoothDampAngle_goes_the_short_way_across_360(float current, float target, float expectedDir)
    {
        float v = 0f, a = current;
        // The goal is left unwrapped so it can be compared directly: from 350 to 10 it is 370, and
        // from -170 to 170 it is -190.
        float goal = current + MathX.DeltaAngle(current, target);
        for (int i = 0; i < 600; i++)
        {
            float next = MathX.DampAngle(a, target, ref v, 0.2f, 0.016f);
            Assert.True((next - a) * expectedDir >= 0f, $"turned the long way at step {i}");
            Assert.True((goal - next) * expectedDir >= 0f, $"passed the target at step {i}");
            a = next;
        }
        // The angle may end near 370 when the target is 10, so the distance is measured by
        // DeltaAngle and not by subtraction.
        Assert.Equal(0f, MathX.DeltaAngle(a, target), 1e-3f);
    }

    [Fact]
    public void SmoothDamp_vector_does_not_pass_the_target_even_when_thrown_at_it()
    {
        var target = new Vector3(3f, -1f, 2f);
        var start = Vector3.Zero;
        // At this speed one 0.05 s step would cover five times the distance to the target.
        var velocity = (target - start) * 100f;
        var x = start;
        for (int i = 0; i < 2000; i++)
        {
            x = MathX.Damp(x, target, ref velocity, 0.3f, 0.05f);
            // The dot product turns negative once x lies beyond the plane through the target at
            // right angles to the path, which is what passing means in three dimensions.
            Assert.True(Vector3.Dot(target - start, target - x) >= -1e-5f, $"passed the target at step {i}");
        }
        Assert.True(Vector3.Distance(x, target) < 1e-3f);
    }

    [Fact]
    public void SmoothDamp_vector_respects_max_speed()
    {
        var velocity = Vector3.Zero;
        var x = Vector3.Zero;
        // The target is 100 units away, so the cap stays in force: at most 0.1 per step and 20
        // over the run. The final check for 15 leaves room for speeding up from rest.
        var target = new Vector3(60f, 0f, 80f);
        for (int i = 0; i < 200; i++)
        {
            var next = MathX.Damp(x, target, ref velocity, 0.3f, 0.02f, 5f);
            Assert.True(Vector3.Distance(next, x) <= 5f * 0.02f * 1.001f);
            x = next;
        }
        Assert.True(x.Length() > 15f); // it did move, at the capped speed
    }
}

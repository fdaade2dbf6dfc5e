/*
 * Checks the vector helpers against hand-worked values: normalising, plain and signed angles,
 * stepping towards a point, projections, reflection, clamps and lerps. Inputs come from inline
 * rows or from TheoryData properties. In Projections the helpers already run while the table is
 * built, so its test method only compares two finished vectors. Results are compared within a
 * tolerance, except where MoveTowards has to return its target exactly.
 */
using System.Numerics;
using Ridgeline.Platform.Maths;

namespace Ridgeline.Platform.Tests.Maths;

public class VectorXTests
{
    const float Tol = 1e-4f;

    /// <summary>
    /// A NaN component makes the distance NaN and the comparison false, so a NaN result fails here
    /// too.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < Tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// The rows bracket the cutoff: a length of 8.7e-6 gives zero, while 2e-5 already gives a full
    /// unit vector.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(1e-6f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(5e-6f, -5e-6f, 5e-6f, 0f, 0f, 0f)] // length ~8.7e-6: still "no direction"
    [InlineData(2e-5f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData(3f, 4f, 0f, 0.6f, 0.8f, 0f)]
    public void SafeNormalize_gives_zero_for_tiny_vectors(float x, float y, float z, float ex, float ey, float ez)
    {
        var n = new Vector3(x, y, z).SafeNormalize();
        Near(new Vector3(ex, ey, ez), n);
        Assert.False(float.IsNaN(n.X));
        // Dropping z is fair here: the only row with a z has a 2D length of about 7.1e-6, still
        // below the cutoff, and expects zero.
        Assert.Equal(new Vector2(ex, ey), new Vector2(x, y).SafeNormalize(), new Vector2Comparer());
    }

    sealed class Vector2Comparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < Tol;
        /// <summary>
        /// Vectors that are equal within Tol must share a hash code, and a constant is a simple way
        /// to keep that rule.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }

    public static TheoryData<Vector3, Vector3, float> Angles => new()
    {
        { Vector3.Zero, new Vector3(1, 0, 0), 0f },
        { new Vector3(0, 2, 0), Vector3.Zero, 0f },
        { Vector3.Zero, Vector3.Zero, 0f },
        { new Vector3(1e-9f, 0, 0), new Vector3(0, 1e-9f, 0), 0f }, // |a||b| = 1e-18
        { new Vector3(1, 0, 0), new Vector3(0, 5, 0), 90f },
        { new Vector3(1, 0, 0), new Vector3(-3, 0, 0), 180f },
        { new Vector3(2, 2, 0), new Vector3(1, 1, 0), 0f },
        { new Vector3(1, 0, 0), new Vector3(1, 1e-3f, 0), 0.0572958f }, // small angles keep their precision
    };

    /// <summary>
    /// The tolerance is tight on purpose. The arccosine of a float dot product could be some 0.003
    /// degrees off in the 1e-3 row, and near 180 floats lie about 1.5e-5 apart, so that row has to
    /// be exact.
    /// </summary>
    [Theory, MemberData(nameof(Angles))]
    public void Angle_is_in_degrees_and_zero_for_a_zero_vector(Vector3 a, Vector3 b, float expected)
        => Assert.Equal(expected, a.Angle(b), 1e-5f);

    // Game space is left-handed, Y up: a positive turn about Up takes forward to right,
    // a positive turn about Right tilts forward down.
    public static TheoryData<Vector3, Vector3, Vector3, float> SignedAngles => new()
    {
        { VectorX.Forward, VectorX.Right, VectorX.Up, 90f },
        { VectorX.Forward, VectorX.Left, VectorX.Up, -90f },
        { VectorX.Right, VectorX.Forward, VectorX.Up, -90f },
        { VectorX.Forward, VectorX.Down, VectorX.Right, 90f },
        { VectorX.Forward, VectorX.Up, VectorX.Right, -90f },
        { VectorX.Forward, new Vector3(1, 0, 1), VectorX.Down, -45f },
        { VectorX.Forward, VectorX.Forward, VectorX.Up, 0f },
    };

    /// <summary>
    /// The sign belongs to the axis: (1, 0, 1) lies 45 degrees to the right of forward, which is
    /// +45 about Up and so -45 about Down.
    /// </summary>
    [Theory, MemberData(nameof(SignedAngles))]
    public void SignedAngle_follows_the_game_space_handedness(Vector3 a, Vector3 b, Vector3 axis, float expected)
        => Assert.Equal(expected, a.SignedAngle(b, axis), Tol);

    [Fact]
    public void MoveTowards_steps_and_stops_on_the_target()
    {
        var target = new Vector3(3, 0, 4);
        // The target is 5 m away, so a 1 m step covers a fifth of (3, 0, 4).
        Near(new Vector3(0.6f, 0, 0.8f), VectorX.MoveTowards(Vector3.Zero, target, 1f));
        Assert.Equal(target, VectorX.MoveTowards(Vector3.Zero, target, 5f));
        Assert.Equal(target, VectorX.MoveTowards(Vector3.Zero, target, 50f));
        // With no distance left there is no direction to divide out, and the result must still be
        // the target, not NaN.
        Assert.Equal(target, VectorX.MoveTowards(target, target, 0f));
    }

    public static TheoryData<string, Vector3, Vector3> Projections => new()
    {
        { "on plane, unit normal", new Vector3(1, 2, 3).ProjectOnPlane(VectorX.Up), new Vector3(1, 0, 3) },
        { "on plane, long normal", new Vector3(1, 2, 3).ProjectOnPlane(new Vector3(0, 10, 0)), new Vector3(1, 0, 3) },
        { "on plane, zero normal", new Vector3(1, 2, 3).ProjectOnPlane(Vector3.Zero), new Vector3(1, 2, 3) },
        { "onto long axis", new Vector3(1, 2, 3).Project(new Vector3(0, 0, 7)), new Vector3(0, 0, 3) },
        { "onto zero", new Vector3(1, 2, 3).Project(Vector3.Zero), Vector3.Zero },
        { "reflect off floor", new Vector3(1, -1, 0).Reflect(VectorX.Up), new Vector3(1, 1, 0) },
        { "clamp long", new Vector3(0, 6, 8).ClampMagnitude(5f), new Vector3(0, 3, 4) },
        { "clamp short", new Vector3(0, 0.3f, 0.4f).ClampMagnitude(5f), new Vector3(0, 0.3f, 0.4f) },
        { "clamp to nothing", new Vector3(1, 1, 1).ClampMagnitude(-1f), Vector3.Zero },
        { "lerp clamped", new Vector3(0, 0, 0).Lerp(new Vector3(2, 4, 6), 3f), new Vector3(2, 4, 6) },
        { "lerp below 0", new Vector3(1, 1, 1).Lerp(new Vector3(2, 4, 6), -1f), new Vector3(1, 1, 1) },
        { "scale", new Vector3(1, 2, 3).Scale(new Vector3(2, -1, 0)), new Vector3(2, -2, 0) },
    };

    /// <summary>
    /// The first argument only labels the row in the test output. A long axis must not scale the
    /// result: projecting (1, 2, 3) onto (0, 0, 7) gives 21 / 49 x 7 = 3 along z.
    /// </summary>
    [Theory, MemberData(nameof(Projections))]
    public void Projections_and_clamps(string _, Vector3 actual, Vector3 expected) => Near(expected, actual);
}

/*
 * Checks the conversions between the game's left-handed space and the renderer's right-handed one.
 * Mirroring flips the Z axis, with an overload each for vectors, rotations and matrices, and the
 * tests check that these agree with one another. Matrices keep the row-vector layout of
 * System.Numerics until ToRendererLayout transposes them.
 */
using System.Numerics;
using Ridgeline.Platform.Maths;
using Ridgeline.Platform.Rendering;

namespace Ridgeline.Platform.Tests.Rendering;

public class HandednessTests
{
    public static TheoryData<Vector3, Vector3, Vector3, Vector3> Poses => new()
    {
        // translation, euler, scale, local point
        { new Vector3(1f, 2f, 3f), new Vector3(0f, 90f, 0f), Vector3.One, new Vector3(0f, 0f, 1f) },
        { new Vector3(-4f, 0.5f, 9f), new Vector3(30f, -45f, 10f), new Vector3(2f, 1f, 0.5f), new Vector3(1f, -2f, 3f) },
        { Vector3.Zero, new Vector3(85f, 200f, -60f), new Vector3(1f, 3f, 1f), new Vector3(-0.5f, 0.5f, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void A_mirrored_transform_moves_mirrored_points_to_the_mirrored_place(Vector3 t, Vector3 euler, Vector3 scale, Vector3 local)
    {
        var q = Rotation.FromEuler(euler);
        // With row vectors the leftmost matrix applies first: scale, then rotation, then
        // translation.
        var game = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(t);

        var expected = Handedness.Mirror(Vector3.Transform(local, game));
        // Mirroring a matrix flips Z on both its input and its output side. The input flip cancels
        // the one on the local point, which leaves the mirrored result.
        var actual = Vector3.Transform(Handedness.Mirror(local), Handedness.Mirror(game));
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{expected} vs {actual}");

        // The rotation alone agrees with the matrix form, and keeps its sense (no reflection left over).
        var fromQuat = Matrix4x4.CreateFromQuaternion(Handedness.Mirror(q));
        var fromMatrix = Handedness.Mirror(Matrix4x4.CreateFromQuaternion(q));
        for (int i = 0; i < 4; i++)
            for (int j = 0; j < 4; j++)
                Assert.Equal(fromMatrix[i, j], fromQuat[i, j], 4);
        // Two flips multiply the determinant by -1 twice, so its sign is kept. The scales in Poses
        // are all positive, and a new row must keep to that or this check fails.
        Assert.True(Handedness.Mirror(game).GetDeterminant() > 0f);

        var dir = Handedness.Mirror(Vector3.Transform(Vector3.UnitZ, q));
        // Game forward, +Z, becomes the renderer's forward, -Z.
        Assert.True(Vector3.Distance(dir, Vector3.Transform(-Vector3.UnitZ, Handedness.Mirror(q))) < 1e-5f);
    }

    [Fact]
    public void Renderer_layout_is_the_transposed_mirror_with_translation_in_the_last_column()
    {
        var game = Matrix4x4.CreateFromQuaternion(Rotation.FromEuler(10f, 20f, 30f)) * Matrix4x4.CreateTranslation(1f, 2f, 3f);
        var r = Handedness.ToRendererLayout(game);
        // Row-vector matrices hold the translation in M41 to M43. Transposing moves it to M14, M24
        // and M34, and the mirror turns the 3 into -3.
        Assert.Equal(1f, r.M14);
        Assert.Equal(2f, r.M24);
        Assert.Equal(-3f, r.M34);
        Assert.Equal(0f, r.M41);
        Assert.Equal(Matrix4x4.Transpose(Handedness.Mirror(game)), r);
    }

    [Fact]
    public void Game_right_stays_right_of_forward_when_seen_in_the_renderers_space()
    {
        // Left-handed: right = up x forward. After the mirror the renderer's right-handed rule gives the same right.
        var q = Rotation.FromEuler(0f, 37f, 0f);
        var f = Handedness.Mirror(Vector3.Transform(Vector3.UnitZ, q));
        var up = Handedness.Mirror(Vector3.Transform(VectorX.Up, q));
        var right = Handedness.Mirror(Vector3.Transform(Vector3.UnitX, q));
        // The order of the operands matters: without yaw, (0, 0, -1) x (0, 1, 0) = (1, 0, 0), and
        // swapping them would give left.
        var rhRight = Vector3.Cross(f, up);
        Assert.True(Vector3.Distance(right, rhRight) < 1e-5f);
    }
}

using System.Numerics;

namespace Ridgeline.Platform.Rendering;

/// <summary>
/// The one place where game space (left-handed: X right, Y up, Z forward) meets the renderer's right-handed space.
/// The conversion mirrors Z: positions, directions, rotations and whole transforms go through the same reflection,
/// so a mirrored mesh drawn with a mirrored transform lands on the mirrored world point.
/// </summary>
public static class Handedness
{
    /// <summary>Mirrors a point or direction through the XY plane.</summary>
    public static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>The same turn seen in the mirrored space (the reflection reverses the angle about X and Y).</summary>
    public static Quaternion Mirror(Quaternion q) => new(-q.X, -q.Y, q.Z, q.W);

    /// <summary>
    /// S * m * S with S = diag(1, 1, -1, 1): every term that mixes Z with another axis changes sign.
    /// Works on any affine matrix, in either layout.
    /// </summary>
    public static Matrix4x4 Mirror(Matrix4x4 m)
    {
        m.M13 = -m.M13;
        m.M23 = -m.M23;
        m.M43 = -m.M43;
        m.M31 = -m.M31;
        m.M32 = -m.M32;
        m.M34 = -m.M34;
        return m;
    }

    /// <summary>
    /// A game world matrix (System.Numerics, row vectors) as the renderer wants it: mirrored, then transposed
    /// into its column-vector layout (translation in the fourth column).
    /// </summary>
    public static Matrix4x4 ToRendererLayout(Matrix4x4 gameWorld) => Matrix4x4.Transpose(Mirror(gameWorld));
}

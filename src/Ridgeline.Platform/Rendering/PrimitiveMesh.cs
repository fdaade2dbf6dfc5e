namespace Ridgeline.Platform.Rendering;

/// <summary>
/// The built-in shapes, all centred on the object's origin in local space:
/// Box 1 x 1 x 1; Sphere 1 across; Capsule and Cylinder 1 across and 2 tall along Y;
/// Plane 10 x 10 on XZ facing +Y; Quad 1 x 1 on XY facing -Z (toward a camera looking along +Z);
/// Cone 1 across its base and 1 tall along Y, tip up.
/// </summary>
public enum PrimitiveMesh { Box, Sphere, Capsule, Cylinder, Plane, Quad, Cone }

using System.Numerics;

namespace Ridgeline.Platform.Rendering;

/// <summary>A ray out of a camera: where it starts and its unit direction.</summary>
public readonly record struct ViewRay(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/*
 * Lets assertions accept small rounding errors; the constant hash keeps vectors judged equal from
 * ever getting different hash codes.
 */
using System.Numerics;

namespace Ridgeline.Platform.Tests.Physics;

/// <summary>Vector equality within a distance.</summary>
internal sealed class Near : IEqualityComparer<Vector3>
{
    readonly float _tolerance;
    public Near(float tolerance) { _tolerance = tolerance; }
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= _tolerance;
    public int GetHashCode(Vector3 v) => 0;
}

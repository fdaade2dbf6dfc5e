using System.Numerics;

namespace Ridgeline.Platform.Rendering;

/// <summary>
/// One live particle, in world space. <see cref="Colour"/> is its colour at birth; the colour it is drawn
/// with comes from <see cref="ParticleEmitter.ColourOf"/>, which fades it toward the end colour with age.
/// </summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Size;
    public Colour Colour;
    /// <summary>Seconds since it was emitted.</summary>
    public float Age;
    /// <summary>Seconds it lives in all.</summary>
    public float Lifetime;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float LifeFraction => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

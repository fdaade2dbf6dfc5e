using System.Numerics;
using Ridgeline.Game.Common;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Rendering;

namespace Ridgeline.Game.Player;

/// <summary>
/// Optional, on the player: once the player has gone further than <see cref="threshold"/> from the world origin
/// across the ground, the whole scene is moved back under them, so positions stay precise in a very large level.
/// Layer 14 (the screen overlays) stays put. Soldiers' walkable ground moves with the scene; points that components
/// remember on their own (a soldier's last sight of its target, a flying arrow's last position) do not, so this suits
/// open levels, and no level of the game is large enough to need it.
/// </summary>
public class WorldRecenter : Behaviour
{
    /// <summary>Scratch list of the scene's root objects.</summary>
    public List<SceneObject> objects = new();
    public float threshold = 700f;
    public bool refreshTerrain = true;
    /// <summary>Scaled time of the last recentring (long ago until the first).</summary>
    public float worldRecenterTime = -10f;
    public Particle[] particles = Array.Empty<Particle>();
    public int numParticlesAlive;

    FPSRigidBodyWalker? _walker;

    protected override void OnCreate() => _walker = Object.Get<FPSRigidBodyWalker>();

    protected override void OnLateUpdate()
    {
        // Late, in scene order: the player has moved for this frame and the camera, further down, has not placed itself yet.
        // Nothing moves while time stands still; the check comes again on the first running frame.
        if (!(Time.Scale > 0f)) return;
        var pos = Transform.Position;
        if (!(MathF.Sqrt(pos.X * pos.X + pos.Z * pos.Z) > threshold)) return;
        worldRecenterTime = (float)Time.Now;
        var by = new Vector3(-pos.X, 0f, -pos.Z);

        objects.Clear();
        foreach (var o in World.Objects)
            // Persistent objects belong to no scene.
            if (o.Transform.Parent == null && !o.IsDestroyed && !o.IsPersistent && o.Layer != GameLayers.Overlay) objects.Add(o);
        foreach (var o in objects) o.Transform.Position += by;
        objects.Clear();
        // Otherwise the walker would take the ground's jump for a platform carrying the player off.
        if (_walker.IsPresent()) _walker.WorldMoved(by);

        foreach (var emitter in World.RenderRegistry.Particles) MoveParticles(emitter, by);

        // The walkable ground was baked where the scenery stood; it goes along so soldiers stay on it.
        World.Navigation.Offset(by);
        // Bodies and colliders follow their moved objects now, so queries later in this frame see where things are.
        World.Physics.SyncTransforms();
        // refreshTerrain: there is no terrain in this engine, so nothing to refresh.
    }

    void MoveParticles(ParticleEmitter emitter, Vector3 by)
    {
        int live = emitter.ParticleCount;
        if (live == 0) return;
        if (particles.Length < live) particles = new Particle[Math.Max(live, particles.Length * 2)];
        numParticlesAlive = emitter.ReadParticles(particles);
        for (int i = 0; i < numParticlesAlive; i++) particles[i].Position += by;
        emitter.WriteParticles(particles.AsSpan(0, numParticlesAlive));
    }
}

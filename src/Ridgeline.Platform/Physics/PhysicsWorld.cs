using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Ridgeline.Platform.Core;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;
using World = Ridgeline.Platform.Core.World;

namespace Ridgeline.Platform.Physics;

/// <summary>
/// The world's physics: bodies, colliders, queries and contact events, on a single-threaded, deterministic solver.
/// <para>
/// Each fixed step: transforms that were written since the last step teleport their bodies and colliders,
/// the solver steps, moving bodies write their poses back to their transforms, then contact events go out:
/// trigger enters, stays and exits (in collider order), then collision enters.
/// </para>
/// <para>
/// Trigger rule: a trigger and another collider (solid or trigger) pair while their shapes overlap, unless both are
/// static and neither has been moved by its transform since it was enabled; colliders of one rigid body, and static
/// colliders on one object, never pair. Each side gets the event with the other collider.
/// </para>
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    static bool _warmedUp;

    readonly JWorld _jitter;
    readonly List<Collider> _colliders = new();        // enabled colliders, by id
    readonly List<BodyHost> _bodies = new();           // rigid-body hosts
    readonly Dictionary<ulong, Collider> _shapeOwners = new();
    readonly List<Collider> _scratch = new();
    readonly List<Collider> _scratch2 = new();
    readonly List<IDynamicTreeProxy> _wakeScratch = new();
    bool _disposed;

    static PhysicsWorld()
    {
        // The solver's own chatter stays out of the game log; real errors still get through.
        Logger.Listener = static (level, message) =>
        {
            if (level == Logger.LogLevel.Error) Log.Warning($"physics: {message}");
        };
    }

    internal PhysicsWorld(World world)
    {
        World = world;
        _jitter = new JWorld
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = new JVector(0f, -9.81f, 0f),
            BroadPhaseFilter = new PairFilter(this),
            NarrowPhaseFilter = new TriangleEdgeCollisionFilter(),
        };
        // Two static bodies never push each other: such pairs stay out of the broad phase's pair set, which the
        // narrow phase walks every step (a scene's walls and floors overlap by the hundred).
        var treeFilter = _jitter.DynamicTree.Filter;
        _jitter.DynamicTree.Filter = (a, b) => !(IsStatic(a) && IsStatic(b)) && treeFilter(a, b);
        BindQueries();
        WarmUp();
        _jitter.ForceSleepIsland(_jitter.NullBody.Island);
        _jitter.Step(Time.FixedStep, false);
    }

    public World World { get; }

    static bool IsStatic(IDynamicTreeProxy proxy) => proxy is RigidBodyShape { RigidBody.MotionType: MotionType.Static };

    /// <summary>Gravity in metres per second squared; (0, -9.81, 0) by default.</summary>
    public Vector3 Gravity
    {
        get => _jitter.Gravity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z)) return;
            _jitter.Gravity = value;
            foreach (var h in _bodies) h.Body.SetActivationState(true);
        }
    }

    /// <summary>Friction of a collider that sets none of its own (0.6).</summary>
    public float DefaultFriction { get; set; } = 0.6f;

    /// <summary>Enabled colliders in the world.</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Rigid bodies in the world.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Solver bodies the next step integrates and sweeps (rigid bodies that are awake, static colliders just moved).</summary>
    internal int AwakeCount => _jitter.RigidBodies.Active.Length;

    /// <summary>Candidate pairs the broad phase hands to the narrow phase each step.</summary>
    internal int CandidatePairCount => _jitter.DynamicTree.HashSetInfo.Item2;

    /// <summary>One fixed step: follow written transforms, integrate, write poses back, then deliver contact events.</summary>
    internal void Step(float dt)
    {
        if (_disposed || !(dt > 0f)) return;
        SyncTransforms();
        for (int i = 0; i < _bodies.Count; i++) PrepareBody(_bodies[i], dt);
        _pending.Clear();
        _begun.Clear();
        _jitter.Step(dt, false);
        AfterStep();
        RaiseTriggerEvents();
        RaiseCollisionEvents();
    }

    /// <summary>
    /// Brings bodies and colliders up to date with transforms written since the last step (the step does this itself;
    /// call it before a query that must see a transform moved in the same frame).
    /// </summary>
    public void SyncTransforms()
    {
        if (_disposed) return;
        for (int i = 0; i < _bodies.Count; i++) SyncBody(_bodies[i]);

        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            int v = c.Transform.Version;
            if (v == c.SeenVersion) continue;
            c.SeenVersion = v;
            c.Moved = true;
            var host = c.Host!;
            var want = FindBody(c)?.Host;
            var have = host.Owner != null ? host : null;
            if (want != have)
            {
                // Reparented under (or away from) a rigid body.
                Detach(c);
                Attach(c, want?.Owner);
                continue;
            }
            if (host.Owner == null)
            {
                var t = c.Transform;
                var j = host.Body;
                var p = t.Position;
                var r = t.Rotation;
                if ((Vector3)j.Position != p) j.Position = p;
                if ((Quaternion)j.Orientation != r) j.Orientation = r;
            }
            RefreshShape(c);
        }
    }

    /// <summary>Teleports a body whose transform was written since the physics last looked.</summary>
    internal static void SyncBody(BodyHost host)
    {
        var t = host.Owner!.Transform;
        if (t.Version == host.SeenVersion) return;
        host.SeenVersion = t.Version;
        var j = host.Body;
        var p = t.Position;
        var r = t.Rotation;
        if ((Vector3)j.Position != p) j.Position = p;
        if ((Quaternion)j.Orientation != r) j.Orientation = r;
        host.WrittenPosition = p;
        host.WrittenRotation = r;
    }

    /// <summary>Drag for this step length, kinematic moves as velocities, the spin limit.</summary>
    static void PrepareBody(BodyHost host, float dt)
    {
        var rb = host.Owner!;
        var j = host.Body;
        if (host.DampingStep != dt || host.DampingDrag != rb.Drag || host.DampingAngular != rb.AngularDrag)
        {
            host.DampingStep = dt;
            host.DampingDrag = rb.Drag;
            host.DampingAngular = rb.AngularDrag;
            float lin = rb.Drag * dt / (1f + rb.Drag * dt);
            float ang = rb.AngularDrag * dt / (1f + rb.AngularDrag * dt);
            j.Damping = (Math.Clamp(lin, 0f, 1f), Math.Clamp(ang, 0f, 1f));
        }
        if (j.MotionType == MotionType.Kinematic)
        {
            if (rb.HasMoveTarget)
            {
                j.Velocity = ((Vector3)rb.MoveTarget - (Vector3)j.Position) / dt;
            }
            if (rb.HasTurnTarget)
            {
                var delta = Quaternion.Normalize(rb.TurnTarget * Quaternion.Conjugate(j.Orientation));
                if (delta.W < 0f) delta = -delta;
                float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
                float s = MathF.Sqrt(MathF.Max(0f, 1f - delta.W * delta.W));
                var axis = s < 1e-6f ? Vector3.Zero : new Vector3(delta.X, delta.Y, delta.Z) / s;
                j.AngularVelocity = axis * (angle / dt);
            }
        }
        else if (j.IsActive)
        {
            var w = (Vector3)j.AngularVelocity;
            float max = rb.MaxAngularVelocity;
            if (w.LengthSquared() > max * max) j.AngularVelocity = RigidBody.Clamp(w, max);
        }
    }

    void AfterStep()
    {
        // Parents write before children so a child body's pose is not dragged by its parent's write.
        for (int i = 0; i < _bodies.Count; i++)
        {
            var h = _bodies[i];
            int depth = 0;
            for (var t = h.Owner!.Transform.Parent; t != null; t = t.Parent) depth++;
            h.Depth = depth;
        }
        for (int i = 1; i < _bodies.Count; i++)
        {
            var h = _bodies[i];
            int k = i - 1;
            while (k >= 0 && _bodies[k].Depth > h.Depth)
            {
                _bodies[k + 1] = _bodies[k];
                k--;
            }
            _bodies[k + 1] = h;
        }

        for (int i = 0; i < _bodies.Count; i++)
        {
            var host = _bodies[i];
            var rb = host.Owner!;
            var j = host.Body;
            if (j.MotionType == MotionType.Kinematic)
            {
                if (rb.HasMoveTarget)
                {
                    rb.HasMoveTarget = false;
                    j.Velocity = JVector.Zero;
                }
                if (rb.HasTurnTarget)
                {
                    rb.HasTurnTarget = false;
                    j.AngularVelocity = JVector.Zero;
                }
            }
            else if (j.IsActive)
            {
                var w = (Vector3)j.AngularVelocity;
                float max = rb.MaxAngularVelocity;
                if (w.LengthSquared() > max * max) j.AngularVelocity = RigidBody.Clamp(w, max);
            }

            var p = (Vector3)j.Position;
            var r = (Quaternion)j.Orientation;
            var tr = rb.Transform;
            if (p != host.WrittenPosition || r != host.WrittenRotation)
            {
                host.WrittenPosition = p;
                host.WrittenRotation = r;
                tr.Position = p;
                tr.Rotation = r;
                NoteWritten(host);
            }
        }
    }

    /// <summary>Records a pose the physics wrote itself, so the next step does not read it as a teleport.</summary>
    internal void NoteWritten(BodyHost host)
    {
        host.SeenVersion = host.Owner!.Transform.Version;
        host.WrittenPosition = host.Body.Position;
        host.WrittenRotation = host.Body.Orientation;
        var list = host.Colliders;
        for (int i = 0; i < list.Count; i++) list[i].SeenVersion = list[i].Transform.Version;
    }

    // ---- colliders ----

    internal void AddCollider(Collider c)
    {
        if (c.Registered || _disposed) return;
        c.Registered = true;
        c.SeenVersion = c.Transform.Version;
        c.Moved = false;
        InsertById(c);
        c.LayerHandler ??= _ => c.World.Physics.LayerChangedOf(c);
        c.Object.LayerChanged += c.LayerHandler;
        Attach(c, FindBody(c));
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c.Registered) return;
        if (c.LayerHandler != null) c.Object.LayerChanged -= c.LayerHandler;
        Detach(c);
        _colliders.Remove(c);
        c.Registered = false;
    }

    void InsertById(Collider c)
    {
        int lo = 0, hi = _colliders.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_colliders[mid].Id < c.Id) lo = mid + 1;
            else hi = mid;
        }
        _colliders.Insert(lo, c);
    }

    /// <summary>The nearest enabled rigid body at or above the collider's object.</summary>
    static RigidBody? FindBody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var list = t.Object.ComponentList;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is RigidBody { Host: not null } rb) return rb;
        }
        return null;
    }

    void Attach(Collider c, RigidBody? body)
    {
        BodyHost host;
        if (body?.Host is { } bh)
        {
            host = bh;
        }
        else
        {
            var t = c.Transform;
            var j = _jitter.CreateRigidBody();
            j.MotionType = MotionType.Static;
            j.Position = t.Position;
            j.Orientation = t.Rotation;
            host = new BodyHost(j, null);
            j.Tag = host;
        }
        c.Host = host;
        host.Colliders.Add(c);
        BuildShapes(c, host);
        if (host.Owner != null)
        {
            UpdateMass(host);
            host.Body.SetActivationState(true);
        }
        else
        {
            // A new solver body starts awake and would be swept every step for its first second; a static one
            // never moves by itself, so it sleeps from the start. What sleeps where it appears is woken instead.
            _jitter.ForceSleepIsland(host.Body.Island);
            WakeOverlapping(c);
        }
    }

    void WakeOverlapping(Collider c)
    {
        if (_bodies.Count == 0) return;
        for (int i = 0; i < c.Shapes.Count; i++)
        {
            _wakeScratch.Clear();
            var sink = new ProxySink(_wakeScratch);
            _jitter.DynamicTree.Query(ref sink, c.Shapes[i].WorldBoundingBox);
            foreach (var proxy in _wakeScratch)
                if (proxy is RigidBodyShape { RigidBody: { MotionType: not MotionType.Static, IsActive: false } body })
                    body.SetActivationState(true);
        }
        _wakeScratch.Clear();
    }

    void Detach(Collider c)
    {
        var host = c.Host;
        if (host == null) return;
        RemoveShapes(c, host);
        host.Colliders.Remove(c);
        c.Host = null;
        if (host.Owner == null)
        {
            WakeConnections(host.Body);
            _jitter.Remove(host.Body);
        }
        else
        {
            UpdateMass(host);
            host.Body.SetActivationState(true);
        }
    }

    void BuildShapes(Collider c, BodyHost host)
    {
        var p = Place(c, host);
        if (c is MeshCollider m)
        {
            m.BuildShapes(p, host.Owner != null, c.Shapes);
        }
        else
        {
            var s = new ColliderShape(c);
            c.Describe(p, out var kind, out var half, out var radius, out var halfLength, out var offset, out var turn);
            s.Set(kind, half, radius, halfLength, offset, turn);
            c.Shapes.Add(s);
        }
        for (int i = 0; i < c.Shapes.Count; i++)
        {
            var s = c.Shapes[i];
            host.Body.AddShape(s, MassInertiaUpdateMode.Preserve);
            _shapeOwners[s.ShapeId] = c;
        }
    }

    void RemoveShapes(Collider c, BodyHost host)
    {
        for (int i = 0; i < c.Shapes.Count; i++)
        {
            var s = c.Shapes[i];
            _shapeOwners.Remove(s.ShapeId);
            if (s.RigidBody == host.Body) host.Body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
        c.Shapes.Clear();
    }

    /// <summary>Follows a changed size, centre or placement at once.</summary>
    internal void RefreshShape(Collider c)
    {
        var host = c.Host;
        if (host == null) return;
        var p = Place(c, host);
        if (c is MeshCollider m)
        {
            if (!m.NeedsRebuild(p, host.Owner != null)) return;
            RemoveShapes(c, host);
            BuildShapes(c, host);
        }
        else
        {
            if (c.Shapes.Count == 0 || c.Shapes[0] is not ColliderShape s) return;
            c.Describe(p, out var kind, out var half, out var radius, out var halfLength, out var offset, out var turn);
            if (!s.Set(kind, half, radius, halfLength, offset, turn)) return;
            _jitter.DynamicTree.Update(s);
        }
        if (host.Owner != null)
        {
            UpdateMass(host);
            host.Body.SetActivationState(true);
        }
        else
        {
            WakeConnections(host.Body);
        }
    }

    static void WakeConnections(JBody body)
    {
        foreach (var other in body.Connections) other.SetActivationState(true);
    }

    /// <summary>Where the collider's object sits in its host body's space.</summary>
    static Placement Place(Collider c, BodyHost host)
    {
        var t = c.Transform;
        var ls = t.LossyScale;
        var scale = new Vector3(MathF.Abs(ls.X), MathF.Abs(ls.Y), MathF.Abs(ls.Z));
        if (host.Owner == null || host.Owner.Transform == t) return new Placement(Vector3.Zero, Quaternion.Identity, scale);
        var bt = host.Owner.Transform;
        var inv = Quaternion.Conjugate(bt.Rotation);
        return new Placement(Vector3.Transform(t.Position - bt.Position, inv), Quaternion.Normalize(inv * t.Rotation), scale);
    }

    /// <summary>Sets the body's mass and an inertia from its solid shapes (triggers weigh nothing).</summary>
    internal void UpdateMass(BodyHost host)
    {
        var rb = host.Owner;
        if (rb == null) return;
        float mass = rb.Mass;
        JSymmetricMatrix sum = default;
        float volume = 0f;
        foreach (var c in host.Colliders)
        {
            if (c.IsTrigger) continue;
            foreach (var s in c.Shapes)
            {
                if (s is not ColliderShape cs) continue;
                cs.CalculateMassInertia(out var inertia, out _, out var m);
                if (!(m > 0f) || !float.IsFinite(m)) continue;
                volume += m;
                sum.M11 += inertia.M11;
                sum.M12 += inertia.M12;
                sum.M13 += inertia.M13;
                sum.M22 += inertia.M22;
                sum.M23 += inertia.M23;
                sum.M33 += inertia.M33;
            }
        }
        JSymmetricMatrix result;
        if (volume > 1e-12f)
        {
            float k = mass / volume;
            result = new JSymmetricMatrix
            {
                M11 = sum.M11 * k, M12 = sum.M12 * k, M13 = sum.M13 * k,
                M22 = sum.M22 * k, M23 = sum.M23 * k, M33 = sum.M33 * k,
            };
        }
        else
        {
            // No solid shape: a unit cube's spread.
            float i = mass / 6f;
            result = new JSymmetricMatrix { M11 = i, M22 = i, M33 = i };
        }
        try
        {
            host.Body.SetMassInertia(result, mass, false);
        }
        catch (ArgumentException)
        {
            float i = mass / 6f;
            var fallback = new JSymmetricMatrix { M11 = i, M22 = i, M33 = i };
            host.Body.SetMassInertia(fallback, mass, false);
        }
    }

    // ---- bodies ----

    internal void AddBody(RigidBody rb)
    {
        if (rb.Host != null || _disposed) return;
        var t = rb.Transform;
        var j = _jitter.CreateRigidBody();
        var host = new BodyHost(j, rb);
        j.Tag = host;
        j.Position = t.Position;
        j.Orientation = t.Rotation;
        rb.ApplyTo(j);
        j.BeginCollide += arbiter => OnBeginCollide(host, arbiter);
        rb.Host = host;
        host.SeenVersion = t.Version;
        host.WrittenPosition = t.Position;
        host.WrittenRotation = t.Rotation;
        _bodies.Add(host);

        // Take over the colliders at and beneath the object that had another host.
        _scratch.Clear();
        rb.Object.GetAllInChildren(false, _scratch);
        foreach (var c in _scratch)
        {
            if (!c.Registered || c.Host == host || FindBody(c) != rb) continue;
            Detach(c);
            Attach(c, rb);
        }
        _scratch.Clear();
        UpdateMass(host);
    }

    internal void RemoveBody(RigidBody rb)
    {
        var host = rb.Host;
        if (host == null) return;
        rb.CaptureFrom(host.Body);
        _scratch2.Clear();
        _scratch2.AddRange(host.Colliders);
        foreach (var c in _scratch2)
        {
            RemoveShapes(c, host);
            c.Host = null;
        }
        host.Colliders.Clear();
        WakeConnections(host.Body);
        _jitter.Remove(host.Body);
        _bodies.Remove(host);
        rb.Host = null;
        rb.HasMoveTarget = rb.HasTurnTarget = false;
        // What it carried falls back to an outer body, or becomes static.
        foreach (var c in _scratch2)
            if (c.Registered) Attach(c, FindBody(c));
        _scratch2.Clear();
    }

    // ---- start-up ----

    /// <summary>
    /// Runs the solver's hot paths once per process on a throwaway world (shapes of every kind colliding, rays,
    /// sweeps, overlaps), so the first frame of play does not pay for compiling them.
    /// </summary>
    static void WarmUp()
    {
        if (_warmedUp) return;
        _warmedUp = true;
        var owner = new BoxCollider(); // never attached to an object: it only labels the shapes
        using var w = new JWorld
        {
            SolveMode = SolveMode.Deterministic,
            NarrowPhaseFilter = new TriangleEdgeCollisionFilter(),
        };
        ColliderShape Shape(ShapeKind kind, JVector half, float radius, float halfLength)
        {
            var s = new ColliderShape(owner);
            s.Set(kind, half, radius, halfLength, JVector.Zero, JQuaternion.Identity);
            return s;
        }
        JBody Add(RigidBodyShape shape, JVector at, bool dynamic)
        {
            var b = w.CreateRigidBody();
            if (!dynamic) b.MotionType = MotionType.Static;
            b.Position = at;
            b.AddShape(shape, MassInertiaUpdateMode.Preserve);
            if (dynamic)
            {
                shape.CalculateMassInertia(out var inertia, out _, out var volume);
                b.SetMassInertia(inertia, volume, false);
                b.BeginCollide += a =>
                {
                    ref var d = ref a.Handle.Data;
                    d.Friction = 0.5f;
                    _ = d.Contact0.Normal;
                };
            }
            return b;
        }

        Add(Shape(ShapeKind.Box, new JVector(10f, 0.5f, 10f), 0f, 0f), new JVector(0f, -0.5f, 0f), false);
        var mesh = new TriangleMesh(new JVector[] { new(-5f, 0f, 20f), new(5f, 0f, 20f), new(5f, 0f, 30f), new(-5f, 0f, 30f) }.AsSpan(),
            new[] { 0, 2, 1, 0, 3, 2 }.AsSpan(), true);
        for (int i = 0; i < mesh.Indices.Length; i++) Add(new MeshTriangleShape(owner, mesh, i), JVector.Zero, false);
        Add(Shape(ShapeKind.Box, new JVector(0.5f), 0f, 0f), new JVector(0f, 0.6f, 0f), true);
        Add(Shape(ShapeKind.Sphere, default, 0.5f, 0f), new JVector(2f, 0.6f, 0f), true);
        Add(Shape(ShapeKind.Capsule, default, 0.4f, 0.5f), new JVector(-2f, 1f, 0f), true);
        var hull = new ColliderShape(owner);
        hull.SetHull(new JVector[] { new(-0.5f), new(0.5f, -0.5f, -0.5f), new(-0.5f, 0.5f, -0.5f), new(-0.5f, -0.5f, 0.5f), new(0.5f) });
        Add(hull, new JVector(0f, 0.6f, 3f), true);
        Add(Shape(ShapeKind.Box, new JVector(0.5f), 0f, 0f), new JVector(0f, 0.6f, 25f), true);
        for (int i = 0; i < 4; i++) w.Step(0.02f, false);

        DynamicTree.RayCastFilterPre rayPre = static _ => true;
        DynamicTree.RayCastFilterPost rayPost = static r => r.Lambda >= 0f;
        DynamicTree.SweepCastFilterPre sweepPre = static _ => true;
        DynamicTree.SweepCastFilterPost sweepPost = static r => r.Lambda >= 0f;
        JVector origin = new(0f, 5f, 0f), down = new(0f, -1f, 0f);
        w.DynamicTree.RayCast(origin, down, 10f, rayPre, rayPost, out _, out _, out _);
        w.DynamicTree.SweepCastSphere(0.3f, origin, down, 10f, sweepPre, sweepPost, out _, out _, out _, out _, out _);
        JQuaternion q = JQuaternion.Identity;
        w.DynamicTree.SweepCastCapsule(0.3f, 0.5f, q, origin, down, 10f, sweepPre, sweepPost, out _, out _, out _, out _, out _);
        var found = new List<IDynamicTreeProxy>();
        var sink = new ProxySink(found);
        var box = new JBoundingBox(new JVector(-30f), new JVector(30f));
        w.DynamicTree.Query(ref sink, box);
        w.DynamicTree.Query(ref sink, origin, down);
        var sphere = SupportPrimitives.CreateSphere(1f);
        var capsule = SupportPrimitives.CreateCapsule(0.4f, 0.5f);
        foreach (var proxy in found)
        {
            if (proxy is not RigidBodyShape shape) continue;
            JQuaternion o = shape.RigidBody.Orientation;
            JVector p = shape.RigidBody.Position;
            NarrowPhase.Overlap(sphere, shape, q, o, origin, p);
            NarrowPhase.Overlap(capsule, shape, q, o, origin, p);
            NarrowPhase.Overlap(hull, shape, q, o, origin, p);
            shape.RayCast(origin, down, out _, out _);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var c in _colliders.ToArray())
        {
            c.Registered = false;
            c.Host = null;
            c.Shapes.Clear();
        }
        foreach (var h in _bodies) h.Owner!.Host = null;
        _colliders.Clear();
        _bodies.Clear();
        _shapeOwners.Clear();
        _current.Clear();
        _previous.Clear();
        _pending.Clear();
        _jitter.Dispose();
    }
}

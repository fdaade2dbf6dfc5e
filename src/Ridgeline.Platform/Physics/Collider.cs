using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Ridgeline.Platform.Core;

namespace Ridgeline.Platform.Physics;

/// <summary>
/// Base of every collider shape. A collider takes part in physics while it is enabled on an active object.
/// The rigid body on its object or the nearest ancestor owns it; with no body it is static.
/// Sizes are in the object's local units and follow its scale.
/// </summary>
public abstract class Collider : Component
{
    static int _nextId;

    bool _isTrigger;
    float? _friction;

    internal readonly int Id = Interlocked.Increment(ref _nextId);
    internal readonly List<RigidBodyShape> Shapes = new(1);
    internal BodyHost? Host;
    internal bool Registered;
    internal int SeenVersion;
    /// <summary>Moved by its transform since it joined; such a static collider counts as moving for triggers.</summary>
    internal bool Moved;
    internal List<Collider>? IgnoredWith;
    internal Action<SceneObject>? LayerHandler;

    /// <summary>A trigger reports overlaps and never makes solid contacts.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            if (Registered) World.Physics.TriggerFlagChanged(this);
        }
    }

    /// <summary>
    /// Friction of this collider; null uses <see cref="PhysicsWorld.DefaultFriction"/>. A touching pair uses the geometric
    /// mean of its two (so 0.01 on a 0.6 floor slides, 1 grips); a change applies to contacts that already exist.
    /// </summary>
    public float? Friction
    {
        get => _friction;
        set
        {
            if (value is { } f && (float.IsNaN(f) || f < 0f)) value = 0f;
            if (_friction == value) return;
            _friction = value;
            if (Registered) World.Physics.FrictionChanged(this);
        }
    }

    /// <summary>The collider's layer: its object's.</summary>
    public int Layer => Object.Layer;

    /// <summary>The rigid body on this object or the nearest ancestor; null for a static collider.</summary>
    public RigidBody? AttachedBody => Registered ? Host?.Owner : Object?.GetInParent<RigidBody>();

    /// <summary>The world-space box around the collider (a point at its object when it is not in the world).</summary>
    public AxisBox Bounds
    {
        get
        {
            if (!Registered || Shapes.Count == 0)
            {
                var p = Object?.Transform.Position ?? Vector3.Zero;
                return new AxisBox(p, p);
            }
            var box = Shapes[0].WorldBoundingBox;
            for (int i = 1; i < Shapes.Count; i++)
            {
                var b = Shapes[i].WorldBoundingBox;
                box = JBoundingBox.CreateMerged(box, b);
            }
            return new AxisBox(box.Min, box.Max);
        }
    }

    protected sealed override void OnEnable() => World.Physics.AddCollider(this);
    protected sealed override void OnDisable() => World.Physics.RemoveCollider(this);
    protected sealed override void OnDestroyed() => World.Physics.ForgetCollider(this);

    /// <summary>Subclasses call this when a size or centre changes; the shape follows at once.</summary>
    protected void ShapeChanged()
    {
        if (Registered) World.Physics.RefreshShape(this);
    }

    /// <summary>A convex primitive in host space (box, sphere, capsule). Mesh colliders build their own shapes.</summary>
    internal virtual void Describe(in Placement p, out ShapeKind kind, out JVector half, out float radius, out float halfLength, out JVector offset, out JQuaternion turn)
    {
        kind = ShapeKind.Sphere;
        half = default;
        radius = 0.5f;
        halfLength = 0f;
        offset = p.Position;
        turn = p.Rotation;
    }

    internal static float Positive(float v) => float.IsFinite(v) ? MathF.Max(MathF.Abs(v), 1e-4f) : 1e-4f;

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}

/// <summary>Where a collider's object sits in its host body's space, with its scale.</summary>
internal readonly struct Placement
{
    public Placement(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Position = position;
        Rotation = rotation;
        Scale = scale;
    }

    public Vector3 Position { get; }
    public Quaternion Rotation { get; }
    public Vector3 Scale { get; }

    /// <summary>A point of the object's local space in host space.</summary>
    public Vector3 Point(Vector3 local) => Position + Vector3.Transform(local * Scale, Rotation);

    public bool SameAs(in Placement o) => Position == o.Position && Rotation == o.Rotation && Scale == o.Scale;
}

using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Ridgeline.Platform.Core;
using JBody = Jitter2.Dynamics.RigidBody;
using Ridgeline.Platform.Maths;

namespace Ridgeline.Platform.Physics;

/// <summary>
/// A simulated body. It owns the colliders on its object and beneath it (down to the next rigid body).
/// Writing the object's transform teleports it; after each fixed step a moving body writes its pose back.
/// Angular quantities are in radians per second (the solver's unit); forces in newtons, masses in kilograms.
/// </summary>
public sealed class RigidBody : Component
{
    float _mass = 1f;
    bool _useGravity = true;
    bool _kinematic;
    bool _ccd;
    Vector3 _velocity;
    Vector3 _angularVelocity;
    float _maxAngularVelocity = 7f;
    Axes _frozen;
    float _drag;
    float _angularDrag = 0.05f;

    internal BodyHost? Host;
    internal bool HasMoveTarget;
    internal Vector3 MoveTarget;
    internal bool HasTurnTarget;
    internal Quaternion TurnTarget;

    JBody? J => Host?.Body;

    // The solver body with any transform written since the last step already applied (a pooled shell placed
    // by its transform and spun at once must turn about its new axes).
    JBody? Fresh
    {
        get
        {
            var h = Host;
            if (h == null) return null;
            PhysicsWorld.SyncBody(h);
            return h.Body;
        }
    }

    protected override void OnEnable() => World.Physics.AddBody(this);
    protected override void OnDisable() => World.Physics.RemoveBody(this);

    /// <summary>Mass in kilograms (at least 1e-6).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value)) return;
            value = MathF.Max(value, 1e-6f);
            if (_mass == value) return;
            _mass = value;
            if (Host != null) World.Physics.UpdateMass(Host);
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (J is { } j)
            {
                j.AffectedByGravity = value;
                if (value) j.SetActivationState(true);
            }
        }
    }

    /// <summary>A kinematic body is moved only by its transform, <see cref="MoveTo"/> or its velocity; forces do nothing.</summary>
    public bool IsKinematic
    {
        get => _kinematic;
        set
        {
            if (_kinematic == value) return;
            _kinematic = value;
            if (J is { } j)
            {
                j.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                World.Physics.UpdateMass(Host!);
                j.SetActivationState(true);
            }
        }
    }

    /// <summary>Linear velocity in metres per second. Setting it wakes the body.</summary>
    public Vector3 Velocity
    {
        get => J?.Velocity ?? _velocity;
        set
        {
            if (!Finite(value)) return;
            _velocity = value;
            if (J is { } j)
            {
                j.Velocity = value;
                if (value != Vector3.Zero) j.SetActivationState(true);
            }
        }
    }

    /// <summary>Angular velocity in radians per second, world axes; held to <see cref="MaxAngularVelocity"/>.</summary>
    public Vector3 AngularVelocity
    {
        get => J?.AngularVelocity ?? _angularVelocity;
        set
        {
            if (!Finite(value)) return;
            value = Clamp(value, _maxAngularVelocity);
            _angularVelocity = value;
            if (J is { } j)
            {
                j.AngularVelocity = value;
                if (value != Vector3.Zero) j.SetActivationState(true);
            }
        }
    }

    /// <summary>Largest spin in radians per second (7 by default).</summary>
    public float MaxAngularVelocity
    {
        get => _maxAngularVelocity;
        set
        {
            if (float.IsNaN(value)) return;
            _maxAngularVelocity = MathF.Max(0f, value);
            if (J is { } j) j.AngularVelocity = Clamp(j.AngularVelocity, _maxAngularVelocity);
        }
    }

    /// <summary>True when rotation about every axis is frozen.</summary>
    public bool FreezeRotation
    {
        get => _frozen == Axes.All;
        set => FrozenRotation = value ? Axes.All : Axes.None;
    }

    /// <summary>World axes the body may not turn about.</summary>
    public Axes FrozenRotation
    {
        get => _frozen;
        set
        {
            value &= Axes.All;
            if (_frozen == value) return;
            _frozen = value;
            if (J is { } j) j.AllowedMotion = AllowedMotion();
        }
    }

    /// <summary>Sweeps the body between steps so a small fast body does not pass through thin walls.</summary>
    public bool ContinuousCollision
    {
        get => _ccd;
        set
        {
            _ccd = value;
            if (J is { } j) j.EnableCcd = value;
        }
    }

    /// <summary>Linear drag per second (0 by default): velocity is divided by 1 + drag x step each step.</summary>
    public float Drag
    {
        get => _drag;
        set { if (float.IsFinite(value)) _drag = MathF.Max(0f, value); }
    }

    /// <summary>Angular drag per second (0.05 by default).</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set { if (float.IsFinite(value)) _angularDrag = MathF.Max(0f, value); }
    }

    /// <summary>The body's position (a transform written since the last step counts); setting it teleports body and transform.</summary>
    public Vector3 Position
    {
        get => Fresh?.Position ?? Transform.Position;
        set
        {
            if (!Finite(value)) return;
            if (Fresh is { } j)
            {
                j.Position = value;
                j.SetActivationState(true);
            }
            Transform.Position = value;
            if (Host != null) World.Physics.NoteWritten(Host);
        }
    }

    /// <summary>The body's rotation (a transform written since the last step counts); setting it teleports body and transform.</summary>
    public Quaternion Rotation
    {
        get => Fresh?.Orientation ?? Transform.Rotation;
        set
        {
            value = Quaternion.Normalize(value);
            if (!float.IsFinite(value.W)) return;
            if (Fresh is { } j)
            {
                j.Orientation = value;
                j.SetActivationState(true);
            }
            Transform.Rotation = value;
            if (Host != null) World.Physics.NoteWritten(Host);
        }
    }

    /// <summary>True while the solver has put the body to sleep (it wakes when touched, pushed or given a velocity).</summary>
    public bool IsSleeping => J is { } j && !j.IsActive;

    /// <summary>Puts the body to sleep at the next step.</summary>
    public void Sleep() => J?.SetActivationState(false);

    /// <summary>Wakes the body at the next step.</summary>
    public void WakeUp() => J?.SetActivationState(true);

    /// <summary>
    /// Moves a kinematic body to a position over the next fixed step, pushing what it meets;
    /// a dynamic body is teleported.
    /// </summary>
    public void MoveTo(Vector3 position)
    {
        if (!Finite(position)) return;
        if (J is { MotionType: MotionType.Kinematic })
        {
            HasMoveTarget = true;
            MoveTarget = position;
            return;
        }
        Position = position;
    }

    /// <summary>Turns a kinematic body to a rotation over the next fixed step; a dynamic body is turned at once.</summary>
    public void TurnTo(Quaternion rotation)
    {
        rotation = Quaternion.Normalize(rotation);
        if (!float.IsFinite(rotation.W)) return;
        if (J is { MotionType: MotionType.Kinematic })
        {
            HasTurnTarget = true;
            TurnTarget = rotation;
            return;
        }
        Rotation = rotation;
    }

    /// <summary>Pushes the body through its centre. Kinematic and inactive bodies ignore forces.</summary>
    public void Push(Vector3 force, PushMode mode = PushMode.Force)
    {
        if (J is not { MotionType: MotionType.Dynamic } j || !Finite(force)) return;
        switch (mode)
        {
            case PushMode.Force:
            {
                JVector impulse = force * Time.FixedStep;
                j.ApplyImpulse(impulse, true);
                break;
            }
            case PushMode.Impulse:
            {
                JVector impulse = force;
                j.ApplyImpulse(impulse, true);
                break;
            }
            case PushMode.SpeedChange:
                j.Velocity = j.Velocity + force;
                j.SetActivationState(true);
                break;
            case PushMode.Acceleration:
                j.Velocity = j.Velocity + force * Time.FixedStep;
                j.SetActivationState(true);
                break;
        }
    }

    /// <summary>Pushes the body at a world point, so it also turns.</summary>
    public void PushAt(Vector3 force, Vector3 position, PushMode mode = PushMode.Force)
    {
        if (Fresh is not { MotionType: MotionType.Dynamic } j || !Finite(force) || !Finite(position)) return;
        JVector impulse = mode switch
        {
            PushMode.Force => force * Time.FixedStep,
            PushMode.Impulse => force,
            PushMode.SpeedChange => force * _mass,
            _ => force * (Time.FixedStep * _mass),
        };
        JVector at = position;
        j.ApplyImpulse(impulse, at, true);
        j.AngularVelocity = Clamp(j.AngularVelocity, _maxAngularVelocity);
    }

    /// <summary>Turns the body about a world axis (torque in newton-metres, or its impulse or velocity forms).</summary>
    public void Twist(Vector3 torque, PushMode mode = PushMode.Force)
    {
        if (Fresh is not { MotionType: MotionType.Dynamic } j || !Finite(torque)) return;
        Vector3 dw;
        switch (mode)
        {
            case PushMode.SpeedChange:
                dw = torque;
                break;
            case PushMode.Acceleration:
                dw = torque * Time.FixedStep;
                break;
            default:
            {
                JVector angular = mode == PushMode.Force ? torque * Time.FixedStep : torque;
                dw = JVector.Transform(angular, j.Data.InverseInertiaWorld);
                break;
            }
        }
        j.AngularVelocity = Clamp((Vector3)j.AngularVelocity + dw, _maxAngularVelocity);
        j.SetActivationState(true);
    }

    /// <summary>Like <see cref="Twist"/> with the axis in the body's own space.</summary>
    public void TwistLocal(Vector3 torque, PushMode mode = PushMode.Force) =>
        Twist(Vector3.Transform(torque, Rotation), mode);

    /// <summary>
    /// A blast at <paramref name="centre"/>: pushes along (body − (centre − up × <paramref name="upwardsModifier"/>)),
    /// scaled down linearly from full at the centre to nothing at <paramref name="radius"/> (a radius of 0 or less
    /// means no fall-off). Bodies farther than the radius are untouched.
    /// </summary>
    public void PushFromBlast(float force, Vector3 centre, float radius, float upwardsModifier = 0f, PushMode mode = PushMode.Force)
    {
        if (Fresh is not { MotionType: MotionType.Dynamic } j || !float.IsFinite(force) || !Finite(centre)) return;
        Vector3 at = j.Position;
        float distance = Vector3.Distance(at, centre);
        float scale = 1f;
        if (radius > 0f)
        {
            if (distance > radius) return;
            scale = 1f - distance / radius;
        }
        var from = centre - VectorX.Up * (float.IsFinite(upwardsModifier) ? upwardsModifier : 0f);
        var dir = at - from;
        float len = dir.Length();
        dir = len < 1e-5f ? VectorX.Up : dir / len;
        Push(dir * (force * scale), mode);
    }

    // ---- physics side ----

    internal MotionAxes AllowedMotion()
    {
        var m = MotionAxes.Linear;
        if ((_frozen & Axes.X) == 0) m |= MotionAxes.AngularX;
        if ((_frozen & Axes.Y) == 0) m |= MotionAxes.AngularY;
        if ((_frozen & Axes.Z) == 0) m |= MotionAxes.AngularZ;
        return m;
    }

    /// <summary>Copies the settings onto a new solver body.</summary>
    internal void ApplyTo(JBody j)
    {
        j.MotionType = _kinematic ? MotionType.Kinematic : MotionType.Dynamic;
        j.AffectedByGravity = _useGravity;
        j.EnableCcd = _ccd;
        j.AllowedMotion = AllowedMotion();
        j.Velocity = _velocity;
        j.AngularVelocity = Clamp(_angularVelocity, _maxAngularVelocity);
    }

    /// <summary>Keeps the motion when the solver body goes away, so re-enabling carries on.</summary>
    internal void CaptureFrom(JBody j)
    {
        _velocity = j.Velocity;
        _angularVelocity = j.AngularVelocity;
    }

    internal static Vector3 Clamp(Vector3 w, float max)
    {
        float len2 = w.LengthSquared();
        if (len2 <= max * max) return w;
        return w * (max / MathF.Sqrt(len2));
    }

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}

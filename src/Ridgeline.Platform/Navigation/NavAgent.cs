using Ridgeline.Platform.Maths;
using System.Numerics;
using Ridgeline.Platform.Core;

namespace Ridgeline.Platform.Navigation;

/// <summary>
/// Walks its object over the world's walkable area: a destination gives a path at once, the agent speeds up to its
/// speed, turns toward where it goes, keeps to the ground and makes room for other agents. Calls made while the agent
/// is off the area (or switched off) are ignored.
/// </summary>
public sealed class NavAgent : Component, IFrameTicked
{
    /// <summary>How far from the area an agent that is switched on is put onto it.</summary>
    public const float SnapDistance = 2f;

    const float CornerReached = 0.05f;
    const float SameDestination = 1f;

    readonly List<Vector3> _corners = new();
    int _nextCorner;
    NavPathStatus _status;
    bool _stopped;
    bool _sent; // has been given a destination since it last warped or was switched on

    /// <summary>Top speed in metres per second.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>Metres per second gained or lost each second.</summary>
    public float Acceleration { get; set; } = 8f;

    /// <summary>Degrees per second the agent turns toward where it is going.</summary>
    public float AngularSpeed { get; set; } = 120f;

    /// <summary>The agent stops this far short of its destination.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>Other agents keep this far from the agent's centre.</summary>
    public float Radius { get; set; } = 0.4f;

    /// <summary>How far the object's origin sits above the ground it walks on (a body whose origin is its centre).</summary>
    public float HeightAboveGround { get; set; }

    Vector3 Foot => Transform.Position - VectorX.Up * HeightAboveGround;

    /// <summary>The last destination given.</summary>
    public Vector3 Destination
    {
        get => _destination;
        set => SetDestination(value);
    }
    Vector3 _destination;

    /// <summary>Where the agent moves now, in metres per second.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>The corners of the path, from the start; empty without a path.</summary>
    public IReadOnlyList<Vector3> Corners => _corners;

    /// <summary>The path is worked out when the destination is set, so it is never waited for.</summary>
    public bool IsPathPending => false;

    /// <summary>The agent has a path it has not finished.</summary>
    public bool HasPath => _status != NavPathStatus.None;

    public NavPathStatus PathStatus => _status;

    /// <summary>Whether the agent holds still on its path (it keeps the path).</summary>
    public bool IsStopped
    {
        get => _stopped;
        set
        {
            if (!IsOnArea) return;
            _stopped = value;
            if (value) Velocity = Vector3.Zero;
        }
    }

    /// <summary>Switched on and standing on the world's walkable area.</summary>
    public bool IsOnArea => IsActiveAndEnabled && World.Navigation.Area.Contains(Foot);

    /// <summary>Distance left along the path; 0 without one.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath) return 0f;
            var p = Transform.Position;
            float d = 0f;
            for (int i = _nextCorner; i < _corners.Count; i++)
            {
                d += Flat(_corners[i] - p).Length();
                p = _corners[i];
            }
            return d;
        }
    }

    /// <summary>Sends the agent to a point; the path is ready when this returns. False (and ignored) off the area.</summary>
    public bool SetDestination(Vector3 point)
    {
        if (!IsOnArea) return false;
        _destination = point;
        _sent = true;
        _status = World.Navigation.Area.FindPath(Foot, point, _corners);
        _nextCorner = _corners.Count > 1 ? 1 : _corners.Count;
        return _status != NavPathStatus.None;
    }

    public void Stop() => IsStopped = true;

    public void Resume() => IsStopped = false;

    /// <summary>Drops the path; the agent slows to a halt.</summary>
    public void ResetPath()
    {
        if (!IsOnArea) return;
        ClearPath();
    }

    /// <summary>Puts the agent at the area's point nearest to <paramref name="point"/> (within <see cref="SnapDistance"/>), dropping its path.</summary>
    public bool Warp(Vector3 point)
    {
        if (!IsActiveAndEnabled || !World.Navigation.TryNearestPoint(point, SnapDistance, out var onArea)) return false;
        Transform.Position = onArea + VectorX.Up * HeightAboveGround;
        ClearPath();
        _sent = false;
        Velocity = Vector3.Zero;
        return true;
    }

    protected override void OnEnable()
    {
        World.Navigation.Add(this);
        PlaceOnArea();
    }

    /// <summary>Puts the agent onto the area when it stands within <see cref="SnapDistance"/> of it.</summary>
    internal void PlaceOnArea()
    {
        if (World.Navigation.TryNearestPoint(Foot, SnapDistance, out var onArea)) Transform.Position = onArea + VectorX.Up * HeightAboveGround;
    }

    protected override void OnDisable()
    {
        World.Navigation.Remove(this);
        ClearPath();
        _sent = false;
        Velocity = Vector3.Zero;
    }

    internal void Offset(Vector3 by)
    {
        _destination += by;
        for (int i = 0; i < _corners.Count; i++) _corners[i] += by;
    }

    void ClearPath()
    {
        _corners.Clear();
        _nextCorner = 0;
        _status = NavPathStatus.None;
    }

    void IFrameTicked.FrameTick()
    {
        float dt = Time.Delta;
        if (!(dt > 0f)) return;
        var area = World.Navigation.Area;
        var pos = Foot;
        if (!area.Contains(pos))
        {
            Velocity = Vector3.Zero;
            return;
        }

        var desired = Vector3.Zero;
        if (HasPath)
        {
            while (_nextCorner < _corners.Count - 1 && Flat(_corners[_nextCorner] - pos).Length() < CornerReached) _nextCorner++;
            float left = RemainingDistance;
            if (left <= StoppingDistance + CornerReached || ReachedCrowd())
                ClearPath();
            else if (!_stopped)
            {
                var dir = Flat(_corners[_nextCorner] - pos);
                float len = dir.Length();
                float braking = MathF.Sqrt(2f * MathF.Max(Acceleration, 0.01f) * (left - StoppingDistance));
                if (len > 1e-5f) desired = dir / len * MathF.Min(MathF.Max(Speed, 0f), braking);
            }
        }

        if (_stopped) Velocity = Vector3.Zero;
        else
        {
            var change = desired - Velocity;
            float maxChange = MathF.Max(Acceleration, 0f) * dt;
            Velocity = change.Length() <= maxChange ? desired : Velocity + Vector3.Normalize(change) * maxChange;
        }

        var step = Velocity * dt;
        if (HasPath && _nextCorner == _corners.Count - 1)
        {
            // Do not run past the end of the path.
            float toEnd = Flat(_corners[_nextCorner] - pos).Length();
            if (step.Length() > toEnd) step = step.Length() > 1e-6f ? step * (toEnd / step.Length()) : Vector3.Zero;
        }
        var next = MoveOnArea(area, pos, pos + step + MakeRoom(pos));
        Transform.Position = next + VectorX.Up * HeightAboveGround;
        TurnToward(Flat(Velocity), dt);
    }

    /// <summary>Pushes away from agents that overlap this one (each of a pair takes half).</summary>
    Vector3 MakeRoom(Vector3 pos)
    {
        var push = Vector3.Zero;
        var agents = World.Navigation.Agents;
        for (int i = 0; i < agents.Count; i++)
        {
            var other = agents[i];
            if (other == this) continue;
            var away = Flat(pos - other.Transform.Position);
            float d = away.Length(), reach = Radius + other.Radius;
            if (d >= reach) continue;
            if (d < 1e-4f)
            {
                // Exactly on top of each other: part along a direction fixed by their order.
                float a = (i + 1) * 2.39996f;
                away = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                d = 1f;
            }
            push += away / d * ((reach - MathF.Min(d, reach)) * 0.5f);
        }
        return push;
    }

    /// <summary>
    /// Arrived among agents sent to the same point: touching one that has already stopped there counts as there,
    /// so a squad gathers round the point instead of pushing for it.
    /// </summary>
    bool ReachedCrowd()
    {
        var pos = Transform.Position;
        var agents = World.Navigation.Agents;
        for (int i = 0; i < agents.Count; i++)
        {
            var other = agents[i];
            if (other == this || !other._sent || other.HasPath || Vector3.Distance(other._destination, _destination) > SameDestination) continue;
            if (Flat(pos - other.Transform.Position).Length() < Radius + other.Radius + 0.1f) return true;
        }
        return false;
    }

    /// <summary>The step from <paramref name="origin"/> toward <paramref name="to"/> that stays on the area, on the ground (sliding along edges).</summary>
    static Vector3 MoveOnArea(WalkableArea area, Vector3 origin, Vector3 to)
    {
        foreach (var candidate in (ReadOnlySpan<Vector3>)[to, new Vector3(to.X, origin.Y, origin.Z), new Vector3(origin.X, origin.Y, to.Z)])
        {
            var p = candidate with { Y = origin.Y };
            if (area.CanWalkStraight(origin, p) && area.TryGroundHeight(p, out float h)) return p with { Y = h };
        }
        return area.TryGroundHeight(origin, out float here) ? origin with { Y = here } : origin;
    }

    void TurnToward(Vector3 heading, float dt)
    {
        if (heading.LengthSquared() < 0.01f || AngularSpeed <= 0f) return;
        float target = MathF.Atan2(heading.X, heading.Z) * 180f / MathF.PI;
        float yaw = Maths.MathX.MoveTowardsAngle(Transform.Euler.Y, target, AngularSpeed * dt);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(VectorX.Up, yaw * MathF.PI / 180f);
    }

    static Vector3 Flat(Vector3 v) => v with { Y = 0f };
}

using System.Numerics;
using Ridgeline.Game.Common;
using Ridgeline.Game.Player;
using Ridgeline.Platform.Animation;
using Ridgeline.Platform.Audio;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Maths;
using Ridgeline.Platform.Navigation;
using Ridgeline.Platform.Physics;

namespace Ridgeline.Game.Characters;

/// <summary>
/// A wandering chaser with no soldier brain: it roams the walkable area on its own agent, runs after the player who
/// comes within <see cref="ChaseRange"/>, plays its attack and lights its off-screen marker within
/// <see cref="AttackRange"/>, and dies when its hit points run out.
/// </summary>
public class Enemies : Behaviour
{
    public const float ChaseRange = 10f, AttackRange = 5f, ArriveDistance = 2f, RoamTimeout = 35f;
    public const float RoamSpeed = 1f, ChaseSpeed = 2.5f;
    /// <summary>What a touch by a "Player"-tagged collider takes off.</summary>
    public const int TouchDamage = 20;

    /// <summary>The first chaser made.</summary>
    public static Enemies? instance { get => SessionState.InstanceOf<Enemies>(); set => SessionState.SetInstance(value); }

    public FPSPlayer? player;
    public Animator? animator;
    public bool FollowPlayer;
    public bool Isplaying = true;
    public NavAgent? agent;
    public Vector3 runawayDestination;
    public float runawayDistance;
    public float lookingSpeed;
    public float time;
    public int maxHealth = 100;
    public int currentHealth;
    public SceneObject? deathEffect;
    /// <summary>Its off-screen marker, switched on when it attacks.</summary>
    public NavigationMarker? target;

    bool _dead;

    protected override void OnCreate()
    {
        if (!instance.IsPresent()) instance = this;
    }

    protected override void OnStart()
    {
        animator = Get<Animator>();
        player = World.FindFirst<FPSPlayer>();
        agent = Get<NavAgent>();
        if (agent.IsPresent()) agent.Speed = RoamSpeed;
        MovingtheObjectRandomly();
    }

    protected override void OnDisable() => runawayDestination = Transform.Position;

    protected override void OnUpdate()
    {
        if (!Isplaying) return;
        time += Time.Delta;
        if (FollowPlayer)
        {
            StartFollowPlayer();
            return;
        }
        if (Vector3.Distance(Transform.Position, runawayDestination) < ArriveDistance || time >= RoamTimeout)
        {
            time = 0f;
            MovingtheObjectRandomly();
        }
        if (PlayerDistance() < ChaseRange) FollowPlayer = true;
    }

    /// <summary>Distance to the player; infinite without one, so a level with no player is never chased in.</summary>
    float PlayerDistance() => player.IsPresent() ? Vector3.Distance(Transform.Position, player.Transform.Position) : float.PositiveInfinity;

    public void MovingtheObjectRandomly()
    {
        if (!Object.ActiveInScene) return;
        runawayDestination = RandomNavmeshPoints();
        if (!agent.IsPresent()) return;
        agent.IsStopped = false;
        if (agent.Enabled) agent.SetDestination(runawayDestination);
        agent.Speed = RoamSpeed;
    }

    /// <summary>
    /// A point of the walkable area near a random spot within <see cref="runawayDistance"/>. When the area has none
    /// there, the chaser keeps its own position as the target rather than walking off to an unchecked spot.
    /// </summary>
    public Vector3 RandomNavmeshPoints()
    {
        var here = Transform.Position;
        var spot = World.Random.InBall * runawayDistance + here;
        return World.Navigation.TryNearestPoint(spot, runawayDistance, out var point) ? point : here;
    }

    public void StartFollowPlayer()
    {
        LookPlayer(2f);
        if (PlayerDistance() > ChaseRange) StopFollowPlayer();
        if (PlayerDistance() < AttackRange)
        {
            AttackPlayer();
            return;
        }
        if (agent.IsPresent() && agent.Enabled && player.IsPresent())
        {
            agent.Speed = ChaseSpeed;
            agent.SetDestination(player.Transform.Position);
        }
    }

    public void StopFollowPlayer()
    {
        if (animator.IsPresent()) animator.SetBool("Idle", true);
        FollowPlayer = false;
        time = 0f;
        MovingtheObjectRandomly();
    }

    public void AttackPlayer()
    {
        if (animator.IsPresent()) animator.FireTrigger("Happy");
        if (target.IsPresent()) target.Enabled = true;
    }

    public void LookPlayer(float speed)
    {
        if (player.IsPresent()) TurnTowards(player.Transform.Position, speed);
    }

    public void Direction_Manager(Vector3 whereTolook) => TurnTowards(whereTolook, lookingSpeed);

    void TurnTowards(Vector3 point, float speed)
    {
        var flat = point - Transform.Position;
        flat.Y = 0f;
        if (flat.LengthSquared() < 1e-8f) return;
        Transform.Rotation = Rotation.Slerp(Transform.Rotation, Rotation.LookAlong(Vector3.Normalize(flat)), Time.Delta * speed);
    }

    /// <summary>Bound in scenes; the argument is not used.</summary>
    public void Follow(bool special)
    {
        if (!agent.IsPresent() || agent.IsStopped) return;
        agent.IsStopped = true;
        CallLater(nameof(StartFollow), 1f);
    }

    public void StartFollow()
    {
        if (agent.IsPresent())
        {
            agent.Speed = ChaseSpeed;
            agent.IsStopped = false;
        }
        FollowPlayer = true;
    }

    public void SetChaserState(bool en)
    {
        if (!agent.IsPresent()) return;
        agent.Enabled = en;
        if (en) MovingtheObjectRandomly();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.IsPresent() && other.Object.HasTag("Player")) TakeDamage(TouchDamage);
    }

    public void TakeDamage(int damage)
    {
        if (_dead) return;
        currentHealth -= damage;
        if (currentHealth <= 0) Die();
    }

    public void Die()
    {
        if (_dead) return;
        _dead = true;
        if (animator.IsPresent()) animator.FireTrigger("Die");
        if (Get<SoundSource>() is { } sound && sound.IsPresent()) sound.Play();
        if (agent.IsPresent()) agent.Enabled = false;
        Enabled = false;
        World.Destroy(Object, 3f);
    }
}

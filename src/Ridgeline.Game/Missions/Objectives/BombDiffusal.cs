using Ridgeline.Game.Player;
using Ridgeline.Platform.Animation;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Physics;
using Ridgeline.Platform.Scenes;

namespace Ridgeline.Game.Missions;

/// <summary>
/// A bomb or a hostage, on its trigger object (the whole bomb is the trigger's parent). Walking into it holds the
/// player still for the defusal or the rescue; then the player walks again, the level's tally goes up, and the bomb
/// is gone or the freed civilians react. Acts once.
/// The tally is found above the trigger and the walker is the entering player's when the scene sets neither.
/// </summary>
public class BombDiffusal : Behaviour
{
    public Template? BombDiffusePrefab;
    public Template? RescueHostagePrefab;
    public bool flag;
    public CountOfBombs? BombScr;
    public FPSRigidBodyWalker? PlayerWalkingScr;
    public Template? DiffusedVoice;
    public bool isHostage;
    public bool isAirportMode;
    public Animator? CivilianAnimator;
    public Animator? CivilianAnimator2;
    public SceneObject? Rope;
    public SceneObject? Path;
    public SceneObject? Particles;
    public BoxCollider? Collider;
    public bool flagCheck = true;

    /// <summary>How long the player is held for a defusal or a rescue, in scaled seconds.</summary>
    public const float HoldTime = 10f;
    /// <summary>The speeds the player walks and sprints at after a defusal, whatever they were before.</summary>
    public const float FreedWalkSpeed = 7f, FreedSprintSpeed = 9f;

    protected override void OnCreate()
    {
        // A bomb placed from its template finds the level's tally above it; the walker is the player's who walks in.
        if (!BombScr.IsPresent()) BombScr = Object.GetInParent<CountOfBombs>();
    }

    protected override void OnStart()
    {
        flag = true;
        if (Rope.IsPresent()) Rope.SetActive(true);
        if (Collider.IsPresent()) Collider.Enabled = false;
    }

    /// <summary>Arms a trigger whose box waits for the level's go-ahead; only the first call acts.</summary>
    public void EnableCollider()
    {
        if (!flagCheck) return;
        if (Collider.IsPresent()) Collider.Enabled = true;
        if (Particles.IsPresent()) Particles.SetActive(true);
        flagCheck = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!flag || !other.IsPresent() || !other.Object.HasTag("Player")) return;
        var marker = Object.Get<NavigationMarker>();
        if (marker.IsPresent()) World.Destroy(marker);
        var scene = isHostage ? RescueHostagePrefab : BombDiffusePrefab;
        scene?.Instantiate(World);
        flag = false;
        CallLater(nameof(DestroyBomb), HoldTime);
        if (!PlayerWalkingScr.IsPresent()) PlayerWalkingScr = other.Object.Get<FPSRigidBodyWalker>();
        if (!PlayerWalkingScr.IsPresent()) return;
        PlayerWalkingScr.walkSpeed = 0f;
        PlayerWalkingScr.sprintSpeed = 0f;
    }

    public void DestroyBomb()
    {
        if (BombScr.IsPresent()) BombScr.DiffusedBombs++;
        if (PlayerWalkingScr.IsPresent())
        {
            PlayerWalkingScr.walkSpeed = FreedWalkSpeed;
            PlayerWalkingScr.sprintSpeed = FreedSprintSpeed;
        }

        if (isHostage)
        {
            if (isAirportMode)
            {
                Run(CivilianAnimator);
                Run(CivilianAnimator2);
                if (Rope.IsPresent()) Rope.SetActive(false);
                if (Path.IsPresent()) Path.SetActive(true);
            }
            else if (CivilianAnimator.IsPresent()) CivilianAnimator.SetBool("Idle", true);
            CallLater(nameof(DestroyCivilian), 4f);
            return;
        }

        DiffusedVoice?.Instantiate(World);
        // A bomb placed at the top of the scene is its own whole: it goes itself rather than nothing going.
        var parent = Transform.Parent;
        World.Destroy(parent != null ? parent.Object : Object);
    }

    static void Run(Animator? civilian)
    {
        if (civilian.IsPresent()) civilian.SetBool("Run", true);
    }

    public void DestroyCivilian() { }
}

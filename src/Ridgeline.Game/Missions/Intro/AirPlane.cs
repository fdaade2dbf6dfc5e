using System.Numerics;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Physics;

namespace Ridgeline.Game.Missions.Intro;

/// <summary>
/// The plane of the parachute intro: ten seconds into the flight it shows the jump button; the jump puts the
/// falling figure at the door, opens the door and shows the parachute button.
/// </summary>
public class AirPlane : Behaviour
{
    public SceneObject? plane, planecam;
    public SceneObject? player;
    public SceneObject? playerCam;
    public SceneObject? playerSpawnPos;
    public Transform? backDoor;
    public SceneObject? AllLevel;
    public SceneObject? jumpBtn;
    public SceneObject? parashuteBtn;
    public SceneObject? cutScene;

    public const float JumpDelay = 10f;

    protected override void OnEnable() => CallLater(nameof(EnableJump), JumpDelay);

    protected override void OnDisable() => CancelAllCalls();

    public void EnableJump() => GameStat.Show(jumpBtn, true);

    /// <summary>Acts once: the button it tests is hidden as it acts, so a second press or an early contact does nothing.</summary>
    public void Jump()
    {
        if (!jumpBtn.IsPresent() || !jumpBtn.ActiveInScene) return;
        jumpBtn.SetActive(false);
        Log.Info("Jump");
        if (player.IsPresent() && playerSpawnPos.IsPresent())
            player.Transform.Position = playerSpawnPos.Transform.Position;
        if (backDoor.IsPresent()) backDoor.LocalEuler = new Vector3(-30f, 0f, 0f);
        GameStat.Show(player, true);
        GameStat.Show(playerCam, true);
        GameStat.Show(parashuteBtn, true);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.IsPresent() && other.Object.HasTag("PlayerJump")) Jump();
    }
}

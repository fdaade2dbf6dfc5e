using Ridgeline.Game.Player;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Rendering;

namespace Ridgeline.Game.Level;

/// <summary>How the level components find the player: through the main camera's <see cref="CameraControl"/>.</summary>
static class LevelPlayer
{
    public static SceneObject? Find() => Camera.Main?.Object.Get<CameraControl>()?.playerObj;

    /// <summary>The walker of a "Player"-tagged collider's object, else the one found at start.</summary>
    public static FPSRigidBodyWalker? WalkerOf(SceneObject other, SceneObject? playerObj) =>
        other.Get<FPSRigidBodyWalker>() ?? other.GetInParent<FPSRigidBodyWalker>() ?? playerObj?.Get<FPSRigidBodyWalker>();

    /// <summary>Past any invulnerability the caller cleared, one more than the maximum kills.</summary>
    public static void Kill(FPSPlayer player) => player.ApplyDamage(player.maximumHitPoints + 1f, null, false);
}

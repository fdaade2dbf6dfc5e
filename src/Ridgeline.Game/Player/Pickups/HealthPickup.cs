/*
 * Heals the player who uses the item, or plays the "full" sound when the healing is refused.
 * OnStart finds a player through the main camera's control, and PickUpItem falls back on that one
 * when its caller supplies none.
 */
using Ridgeline.Platform.Audio;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Player;

/// <summary>A health item taken with the use action.</summary>
public class HealthPickup : Behaviour
{
    public Transform? myTransform;
    public FPSPlayer? FPSPlayerComponent;
    public float healthToAdd = 25f;
    public bool removeOnUse = true;
    public SoundClip? pickupSound;
    public SoundClip? fullSound;
    public Sprite? healthPickupReticle;

    protected override void OnStart()
    {
        myTransform = Transform;
        var control = UseItems.Control;
        FPSPlayerComponent = control?.playerObj?.Get<FPSPlayer>();
        UseItems.IgnoreWalker(Object, control?.playerObj);
    }

    public void PickUpItem(SceneObject user)
    {
        // A user with an FPSPlayer replaces the stored player, so later calls fall back on the
        // latest user found. With neither, the item stays and no sound plays.
        FPSPlayerComponent = user?.Get<FPSPlayer>() ?? FPSPlayerComponent;
        var player = FPSPlayerComponent;
        if (player == null) return;
        // A dead player cannot be healed, so the item is not spent on one.
        if (player.hitPoints >= 1f && player.hitPoints < player.maximumHitPoints)
        {
            player.HealPlayer(healthToAdd, false);
            UseItems.Play(pickupSound, Transform);
            if (removeOnUse) UseItems.Remove(Object);
        }
        else UseItems.Play(fullSound, Transform);
    }

    public void FreePooledObjects() => UseItems.FreePooledObjects(Object);
}

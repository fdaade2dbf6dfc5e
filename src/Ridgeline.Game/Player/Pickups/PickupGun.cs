using Ridgeline.Platform.Core;
using Ridgeline.Platform.Physics;

namespace Ridgeline.Game.Player;

/// <summary>
/// A gun the player dropped, lying in the world: walking into it takes the gun back with the cartridges it had.
/// It goes by itself after <see cref="RemoveTime"/> seconds.
/// </summary>
public class PickupGun : Behaviour
{
    public int GunNumber;
    public float RemoveTime = 30f;

    /// <summary>The gun leaves the player's hands inside its own trigger: an entry this soon is that, not a pickup.</summary>
    public const float ArmDelay = 1f;
    double _armedAt;

    protected override void OnCreate() => _armedAt = Time.Now + ArmDelay;

    protected override void OnStart()
    {
        if (Transform.Parent != null) Transform.SetParent(null, keepWorldPose: true);
        CallLater(nameof(RemoveItem), RemoveTime);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (Time.Now < _armedAt || !PickupRules.IsPlayer(other)) return;
        var inventory = PickupRules.Inventory(World);
        if (inventory.IsPresent() && inventory.BehaviourOf(GunNumber) is { } gun && !PickupRules.Held(inventory, GunNumber))
        {
            gun.haveWeapon = true;
            inventory.StartSelect(GunNumber);
        }
        RemoveItem();
    }

    public void RemoveItem()
    {
        if (Object.IsPresent()) World.Destroy(Object);
    }
}

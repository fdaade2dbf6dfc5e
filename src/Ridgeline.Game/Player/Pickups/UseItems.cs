using Ridgeline.Platform.Audio;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Physics;
using Ridgeline.Platform.Rendering;

namespace Ridgeline.Game.Player;

/// <summary>What every item taken with the use action shares: finding the player, its sounds and its removal.</summary>
static class UseItems
{
    public static CameraControl? Control => Camera.Main?.Object.Get<CameraControl>();

    /// <summary>The item's collider never pushes the player's walker around.</summary>
    public static void IgnoreWalker(SceneObject item, SceneObject? playerObj)
    {
        if (!playerObj.IsPresent() || !playerObj.ActiveInScene) return;
        var own = item.Get<Collider>();
        var capsule = playerObj.Get<FPSRigidBodyWalker>()?.capsule ?? (Collider?)playerObj.Get<CapsuleCollider>();
        if (own.IsPresent() && capsule.IsPresent()) item.World.Physics.IgnoreContacts(own, capsule);
    }

    public static void Play(SoundClip? clip, Transform at)
    {
        if (clip != null) PlayAudioAtPos.PlayClipAt(clip, at.Position, 0.75f);
    }

    /// <summary>Lets go of what is stuck to the item (bullet marks back to the pool) before it goes.</summary>
    public static void FreePooledObjects(SceneObject item) => StuckObjects.Release(item);

    public static void Remove(SceneObject item)
    {
        FreePooledObjects(item);
        item.World.Destroy(item);
    }

    public static WeaponBehavior? WeaponOfSlot(PlayerWeapons? inventory, int weaponNumber)
    {
        if (inventory == null) return null;
        foreach (var slot in inventory.weaponOrder)
        {
            var wb = slot?.Get<WeaponBehavior>();
            if (wb != null && wb.weaponNumber == weaponNumber) return wb;
        }
        return null;
    }

    /// <summary>Food or drink: lowers hunger (or thirst) and heals a little, up to the maximum; false when not needed.</summary>
    public static bool Relieve(FPSPlayer p, bool thirst, int toRemove, int healthToRestore)
    {
        bool on = thirst ? p.usePlayerThirst : p.usePlayerHunger;
        float need = thirst ? p.thirstPoints : p.hungerPoints;
        if (!(need > 0f && on)) return false;
        float change = need - toRemove > 0f ? -toRemove : -need;
        if (thirst) p.UpdateThirst(change);
        else p.UpdateHunger(change);
        p.HealPlayer(p.hitPoints + healthToRestore < p.maximumHitPoints ? healthToRestore : p.maximumHitPoints - p.hitPoints, false);
        return true;
    }
}

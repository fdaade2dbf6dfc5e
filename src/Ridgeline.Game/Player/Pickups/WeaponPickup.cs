/*
 * Gives the player a weapon, or a clip of ammunition when that weapon is already owned. OnStart
 * resolves weaponNumber to the inventory's own weapon object, and PickUpItem changes the state of
 * that object, not of the item lying in the level. When the inventory is full, GiveUpAPlace must
 * free a slot before the new weapon is marked as owned. A successful take ends in RemovePickup.
 */
using Ridgeline.Platform.Audio;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Player;

/// <summary>A weapon lying in the level, taken with the use action.</summary>
public class WeaponPickup : Behaviour
{
    public SceneObject? weaponObj;
    public Transform? myTransform;
    public int weaponNumber;
    /// <summary>Slot that gives up its place when the inventory is full.</summary>
    public int weaponToDrop;
    public bool removeOnUse = true;
    public float removeTime;
    public float startTime;
    public SoundClip? pickupSound;
    public SoundClip? fullSound;
    public Sprite? weaponPickupReticle;

    protected override void OnStart()
    {
        myTransform = Transform;
        var control = UseItems.Control;
        weaponObj = UseItems.WeaponOfSlot(control?.weaponObj?.Get<PlayerWeapons>(), weaponNumber)?.Object;
        UseItems.IgnoreWalker(Object, control?.playerObj);
    }

    public void PickUpItem()
    {
        var inv = UseItems.Control?.weaponObj?.Get<PlayerWeapons>();
        var w = weaponObj?.Get<WeaponBehavior>();
        if (inv == null || w == null) return;

        if (w.haveWeapon)
        {
            // A non-zero meleeSwingDelay, or an item that stays after use, gives no ammunition.
            // Otherwise one clip is added up to the maximum: 50 rounds plus a clip of 30 with a
            // maximum of 60 gives 60.
            if (w.ammo < w.maxAmmo && removeOnUse && w.meleeSwingDelay == 0f)
            {
                w.ammo = Math.Min(w.ammo + w.bulletsPerClip, w.maxAmmo);
                RemovePickup();
            }
            else UseItems.Play(fullSound, Transform);
            return;
        }

        // The order of the tests matters: GiveUpAPlace drops or disowns a weapon, so it may run
        // only when the inventory is full and this weapon counts towards the total.
        if (inv.totalWeapons == inv.maxWeapons && w.addsToTotalWeaps && !GiveUpAPlace(inv, w))
        {
            // Nothing owned may be dropped: taking this weapon would overfill the inventory.
            UseItems.Play(fullSound, Transform);
            return;
        }

        w.haveWeapon = true;
        // An item that stays can be taken again, so its weapon is marked here and GiveUpAPlace can
        // disown it instead of dropping it.
        w.dropWillDupe = !removeOnUse;
        inv.StartSelect(w.weaponNumber);
        inv.UpdateTotalWeapons();
        RemovePickup();
    }

    /// <summary>
    /// Frees one place, trying the weapon in hand first; returns false, with nothing changed, when
    /// no owned weapon is droppable.
    /// </summary>
    bool GiveUpAPlace(PlayerWeapons inv, WeaponBehavior w)
    {
        var current = inv.CurrentWeaponBehaviorComponent;
        if (current != null && current.droppable)
        {
            if (removeOnUse && !w.dropWillDupe && !current.dropWillDupe) inv.DropWeapon(inv.currentWeapon);
            else Disown(current);
            return true;
        }

        // Searches from the current slot to the end, then from the start: with slot 3 current of
        // 10, slots 3 to 9 come first, then 0 to 9.
        int found = FindDroppable(inv, inv.currentWeapon, inv.SlotCount);
        if (found < 0) found = FindDroppable(inv, 0, inv.SlotCount);
        if (found < 0) return false;
        weaponToDrop = found;
        if (removeOnUse && !w.dropWillDupe) inv.DropWeapon(weaponToDrop);
        else Disown(inv.weaponOrder[weaponToDrop].Get<WeaponBehavior>());
        return true;
    }

    static int FindDroppable(PlayerWeapons inv, int from, int to)
    {
        for (int i = Math.Max(0, from); i < to; i++)
        {
            var wb = inv.weaponOrder[i]?.Get<WeaponBehavior>();
            if (wb != null && wb.haveWeapon && wb.droppable) return i;
        }
        return -1;
    }

    static void Disown(WeaponBehavior? wb)
    {
        if (wb == null) return;
        wb.haveWeapon = false;
        wb.dropWillDupe = false;
    }

    public void RemovePickup()
    {
        UseItems.Play(pickupSound, Transform);
        if (removeOnUse) UseItems.Remove(Object);
    }

    public void FreePooledObjects() => UseItems.FreePooledObjects(Object);
}

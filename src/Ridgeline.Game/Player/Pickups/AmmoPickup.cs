using Ridgeline.Platform.Audio;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Player;

/// <summary>Ammunition for one weapon slot, taken with the use action (also what a stuck arrow carries).</summary>
public class AmmoPickup : Behaviour
{
    public SceneObject? weaponObj;
    public WeaponBehavior? WeaponBehaviorComponent;
    public PlayerWeapons? PlayerWeaponsComponent;
    public Transform? myTransform;
    public int weaponNumber;
    /// <summary>Pool entry the item goes back to when taken; 0 destroys it instead.</summary>
    public int objectPoolIndex;
    public bool removeOnUse = true;
    public SoundClip? pickupSound;
    public SoundClip? fullSound;
    public int ammoToAdd = 1;
    public Sprite? ammoPickupReticle;

    protected override void OnStart()
    {
        myTransform = Transform;
        var control = UseItems.Control;
        // What the arrow's weapon handed over stays; else the camera names the weapons.
        PlayerWeaponsComponent ??= control?.weaponObj?.Get<PlayerWeapons>();
        WeaponBehaviorComponent ??= UseItems.WeaponOfSlot(PlayerWeaponsComponent, weaponNumber);
        weaponObj ??= WeaponBehaviorComponent?.Object;
        UseItems.IgnoreWalker(Object, control?.playerObj);
    }

    public void PickUpItem()
    {
        // An arrow's ammunition is switched on only while the arrow is stuck.
        if (!Enabled) return;
        var wb = WeaponBehaviorComponent;
        if (wb == null) return;
        if (wb.ammo < wb.maxAmmo)
        {
            wb.ammo = Math.Min(wb.ammo + ammoToAdd, wb.maxAmmo);
            UseItems.Play(pickupSound, Transform);
            if (!wb.doReload && !wb.nonReloadWeapon && !wb.haveWeapon)
            {
                wb.haveWeapon = true;
                PlayerWeaponsComponent?.StartSelect(weaponNumber);
            }
            if (removeOnUse) Remove();
        }
        else UseItems.Play(fullSound, Transform);
    }

    void Remove()
    {
        if (Object.Get<ArrowObject>() is { } arrow) arrow.DeleteEmptyObj();
        var pool = PelmarObjectPool.instance;
        if (objectPoolIndex != 0 && pool.IsPresent())
        {
            FreePooledObjects();
            pool.RecyclePooledObj(objectPoolIndex, Object);
        }
        else UseItems.Remove(Object);
    }

    public void FreePooledObjects() => UseItems.FreePooledObjects(Object);
}

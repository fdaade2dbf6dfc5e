using Ridgeline.Platform.Audio;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Player;

/// <summary>
/// Ammunition taken with the use action (a stuck arrow carries one): fills the reserve of weapon slot
/// <see cref="weaponNumber"/> by <see cref="ammoToAdd"/>; with a full reserve only the full sound plays and it stays.
/// </summary>
public class AmmoPickup : Behaviour
{
    public SceneObject? weaponObj;
    public WeaponBehavior? WeaponBehaviorComponent;
    public PlayerWeapons? PlayerWeaponsComponent;
    public Transform? myTransform;
    public int weaponNumber;
    public int objectPoolIndex;
    public bool removeOnUse = true;
    public SoundClip? pickupSound;
    public SoundClip? fullSound;
    public int ammoToAdd = 1;
    public Sprite? ammoPickupReticle;

    protected override void OnStart()
    {
        myTransform = Transform;
        PlayerWeaponsComponent ??= World.FindFirst<PlayerWeapons>();
        if (PlayerWeaponsComponent == null) return;
        foreach (var slot in PlayerWeaponsComponent.weaponOrder)
        {
            var w = slot.IsPresent() ? slot.Get<WeaponBehavior>() : null;
            if (w == null || w.weaponNumber != weaponNumber) continue;
            weaponObj = slot;
            WeaponBehaviorComponent = w;
            break;
        }
    }

    public void PickUpItem()
    {
        if (!Enabled) return;
        var w = WeaponBehaviorComponent;
        if (w == null) return;
        if (w.ammo >= w.maxAmmo)
        {
            if (fullSound != null) PlayAudioAtPos.PlayClipAt(fullSound, Transform.Position, 0.75f);
            return;
        }
        w.ammo = Math.Min(w.ammo + ammoToAdd, w.maxAmmo);
        if (pickupSound != null) PlayAudioAtPos.PlayClipAt(pickupSound, Transform.Position, 0.75f);
        if (!removeOnUse) return;
        if (Object.Get<ArrowObject>() is { } arrow) arrow.DeleteEmptyObj();
        if (objectPoolIndex != 0) PelmarObjectPool.instance?.RecyclePooledObj(objectPoolIndex, Object);
        else World.Destroy(Object);
    }
}

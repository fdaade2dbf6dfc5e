using Ridgeline.Game.Missions;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Physics;
using Ridgeline.Platform.Maths;
using Ridgeline.Platform.Scenes;

namespace Ridgeline.Game.Player;

/// <summary>
/// A drop left by a killed enemy or an item placed in the level, taken by walking into it: ammunition, a coin,
/// a gun, health, or a gun with ammunition or health. Hides <see cref="Droppage"/> once taken.
/// </summary>
public class Pickup : Behaviour
{
    public SceneObject? Droppage;
    public Template? PickupSoundPrefab;
    public string PickupName = "";
    public SceneObject[] Weapons = Array.Empty<SceneObject>();
    public SceneObject[] Weapons2 = Array.Empty<SceneObject>();
    public int[] arr = { 13, 6, 4, 5 };
    public int[] arr2 = { 24, 19 };
    public bool InEnvironmentWeapon;
    public int Val;
    public int Val2;

    public const float HealthAmount = 15f;
    public const int AmmoAmount = 10;

    protected override void OnStart()
    {
        if (InEnvironmentWeapon)
        {
            Val2 = Rand.Range(0, 2);
            ShowModel(Weapons2, Val2);
        }
        else if (Weapons.Length > 0)
        {
            Val = Rand.Range(0, 4);
            ShowModel(Weapons, arr[Val] - 1);
        }
    }

    // A scene with fewer models than the variant asks for shows none rather than failing at start.
    static void ShowModel(SceneObject[] models, int index)
    {
        if ((uint)index < (uint)models.Length && models[index].IsPresent()) models[index].SetActive(true);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!PickupRules.IsPlayer(other)) return;
        PickupRules.RemoveMarker(Object);
        PickupWork();
        if (Droppage.IsPresent()) Droppage.SetActive(false);
    }

    public void PickupWork()
    {
        PickupRules.PlaySound(World, PickupSoundPrefab, Transform.Position);
        switch (PickupName)
        {
            case "Ammo":
                var weapon = PickupRules.Inventory(World)?.CurrentWeaponBehaviorComponent;
                if (weapon.IsPresent()) weapon.bulletsLeft += AmmoAmount;
                break;
            case "Coin":
                var stat = PickupRules.Stat(World);
                if (stat.IsPresent()) stat.TotalNumberOfCoinsPickedUp += 1;
                break;
            case "Gun":
                PickupRules.Grant(World, InEnvironmentWeapon ? At(arr2, Val2) : Val switch { 0 => 8, 1 => 4, 2 => 2, _ => 3 });
                break;
            case "Health":
                PickupRules.Heal(World, HealthAmount);
                break;
            case "Combo_Ammo":
                PickupRules.Grant(World, ComboSlot);
                break;
            case "Combo_Health":
                PickupRules.Grant(World, ComboSlot);
                PickupRules.Heal(World, HealthAmount);
                break;
        }
    }

    int ComboSlot => InEnvironmentWeapon ? At(arr2, Val2) : At(arr, Val);

    static int At(int[] slots, int i) => (uint)i < (uint)slots.Length ? slots[i] : -1;
}

/// <summary>What every walk-in item shares: who may take it, where the player's parts are, and the grants.</summary>
public static class PickupRules
{
    public const float HealthCap = 100f;

    /// <summary>Only the player's own object takes an item; a soldier or a thrown body walks through it.</summary>
    public static bool IsPlayer(Collider other) => other.IsPresent() && other.Object.HasTag("Player");

    public static void RemoveMarker(SceneObject item)
    {
        var marker = item.Get<NavigationMarker>();
        if (marker.IsPresent()) item.World.Destroy(marker);
    }

    public static void PlaySound(World world, Template? sound, System.Numerics.Vector3 at)
    {
        if (sound != null) sound.Instantiate(world, at);
    }

    public static FPSPlayer? Player(World world)
    {
        var o = world.Find("FPS Player");
        var p = o.IsPresent() ? o.Get<FPSPlayer>() : null;
        return p.IsPresent() ? p : world.FindFirst<FPSPlayer>();
    }

    public static PlayerWeapons? Inventory(World world)
    {
        var o = world.Find("FPS Weapons");
        var w = o.IsPresent() ? o.Get<PlayerWeapons>() : null;
        return w.IsPresent() ? w : world.FindFirst<PlayerWeapons>();
    }

    public static GameStat? Stat(World world)
    {
        var scripts = world.Find("Scripts");
        var stat = scripts.IsPresent() ? scripts.Get<GameStat>() : null;
        return stat.IsPresent() ? stat : GameStat.instance;
    }

    /// <summary>The slot's gun object is active: the player holds it out now.</summary>
    public static bool Held(PlayerWeapons inventory, int slot)
    {
        var order = inventory.weaponOrder;
        return (uint)slot < (uint)order.Length && order[slot].IsPresent() && order[slot].ActiveInScene;
    }

    /// <summary>Gives the slot's gun for this mission unless it is already out; a slot the inventory lacks gives nothing.</summary>
    public static void Grant(World world, int slot)
    {
        var inventory = Inventory(world);
        if (!inventory.IsPresent() || inventory.BehaviourOf(slot) == null || Held(inventory, slot)) return;
        inventory.PickupGunWork(slot);
    }

    /// <summary>The health effect: the particle, then the amount onto the player's hit points, kept within 0..100.</summary>
    public static void Heal(World world, float amount)
    {
        var player = Player(world);
        // A dead player stays dead: health lying under the body must not bring it back.
        if (!player.IsPresent() || !player.IsAlive) return;
        var stat = Stat(world);
        if (stat.IsPresent()) stat.HealthParticleOn();
        player.hitPoints = Math.Clamp(player.hitPoints + amount, 0f, HealthCap);
        player.RefreshHealthTexts();
    }
}

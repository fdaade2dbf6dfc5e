/*
 * Checks the weapon inventory from the stored preferences to the screen: which slots are owned,
 * which gun is drawn first, and how grants, keys, wheel, on-screen button and grenade controls
 * change the current slot. Most tests fill the store through a callback before the rig is built,
 * act through the inventory or the controls, and step long enough for the switch to finish before
 * they read slots, store or HUD. Time.Scale is global and is changed only once a rig exists. The
 * last test loads the game's own weapons template instead of the rig.
 */
using Ridgeline.Game.Common;
using Ridgeline.Game.Player;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Scenes;
using Ridgeline.Platform.Storage;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Tests.Player.Weapons;

public class InventoryTests
{
    /// <summary>
    /// Makes a store callback that replaces the rig's default of everything bought, so a gun not
    /// listed here counts as not bought. The selected number is written as it is, even if no such
    /// gun is owned.
    /// </summary>
    static Action<PreferenceStore> Owned(int selected, params int[] guns) => s =>
    {
        foreach (var g in guns) s.SetInt(PrefKeys.GunBought(g), 1);
        s.SetInt(PrefKeys.SelectedWeapon, selected);
    };

    [Fact]
    public void Ownership_comes_from_the_store_for_every_slot_but_the_last()
    {
        // Flags and store disagree on purpose. Slots 2 and 4 are flagged as owned but not bought
        // and end up unowned, while slot 5 is bought but flagged as unowned and stays so.
        using var rig = FiringFixture.Create(slots: 6, store: Owned(1, 0, 1, 3, 5), tune: (i, w) => w.haveWeapon = i == 5 ? false : true);
        bool[] owned = Enumerable.Range(0, 6).Select(i => rig.Weapon(i).haveWeapon).ToArray();
        // Slot 4 is not bought; slot 5, the last, keeps the scene's flag whatever the store says.
        Assert.Equal(new[] { true, true, false, true, false, false }, owned);
    }

    /// <summary>
    /// The scene name can overrule the stored choice: with 3 stored, "Sniper" draws 11 and
    /// "CoverFire" draws 1, and both leave the 3 in the store. A choice that cannot be used is
    /// replaced by 1, which is also written back.
    /// </summary>
    [Theory]
    [InlineData("Dockyard_NewEnv", 0, 1, 1)]    // 0 turns into 1, and the store keeps the 1
    [InlineData("Dockyard_NewEnv", 2, 2, 2)]
    [InlineData("Sniper", 3, 11, 3)]
    [InlineData("CoverFire", 3, 1, 3)]
    [InlineData("Dockyard_NewEnv", 40, 1, 1)]   // a stored gun with no slot is taken as the stored 0
    [InlineData("Dockyard_NewEnv", -2, 1, 1)]
    public void The_first_weapon_follows_the_scene_and_the_store(string scene, int stored, int drawn, int storedAfter)
    {
        // Twelve slots make 11 a valid index for the "Sniper" row, while 40 and -2 fall outside
        // the row on either side.
        using var rig = FiringFixture.Create(slots: 12, scene: scene, store: Owned(stored, 1, 2, 3, 11));
        Assert.Equal(drawn, rig.Inventory.currentWeapon);
        Assert.Equal(drawn, rig.Inventory.Prev);
        Assert.Same(rig.Weapon(drawn), rig.Current);
        Assert.Equal(storedAfter, rig.Store.GetInt(PrefKeys.SelectedWeapon));
        // Exactly one slot may be active, and the next line makes sure it is the drawn one.
        Assert.Single(rig.Slots, s => s.ActiveSelf);
        Assert.True(rig.Slots[drawn].ActiveSelf);
    }

    public enum Grant { Pickup, Revival, Trial }

    /// <summary>
    /// A pickup keeps the normal magazine of 30 and comes without reserve. The other two grants
    /// enlarge the magazine itself to 60, fill it and add a reserve of 999.
    /// </summary>
    [Theory]
    [InlineData(Grant.Pickup, 30, 0, 30)]
    [InlineData(Grant.Revival, 60, 999, 60)]
    [InlineData(Grant.Trial, 60, 999, 60)]
    public void A_grant_owns_selects_and_arms_the_slot(Grant grant, int left, int reserve, int perClip)
    {
        using var rig = FiringFixture.Create(slots: 6, store: Owned(1, 1));
        Assert.False(rig.Weapon(4).haveWeapon);
        var inv = rig.Inventory;
        switch (grant)
        {
            case Grant.Pickup: inv.PickupGunWork(4); break;
            case Grant.Revival: inv.RevivalGun(4); break;
            default: inv.PickupGunWorkTryWeapon(4); break;
        }
        // A grant finishes over several frames, so ownership, selection and rounds are read only
        // after a little more than half a second.
        rig.StepSeconds(0.55f);
        var wb = rig.Weapon(4);
        Assert.True(wb.haveWeapon);
        Assert.Same(wb, rig.Current);
        Assert.Equal((left, reserve, perClip), (wb.bulletsLeft, wb.ammo, wb.bulletsPerClip));
        // The trial gun raises the damage of every slot, owned or not.
        Assert.Equal(grant == Grant.Trial, rig.Slots.All(s => s.Get<WeaponBehavior>()!.damage == 1000));
    }

    /// <summary>
    /// The rows are the indices just outside a row of six, one on each side.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(6)]
    public void A_grant_outside_the_slots_changes_nothing(int slot)
    {
        using var rig = FiringFixture.Create(slots: 6, store: Owned(1, 1));
        var inv = rig.Inventory;
        inv.PickupGunWork(slot);
        inv.RevivalGun(slot);
        inv.PickupGunWorkTryWeapon(slot);
        // A full second, so that a delayed part of a refused grant would also have shown itself by
        // now.
        rig.StepSeconds(1f);
        Assert.Equal(1, inv.currentWeapon);
        Assert.Equal((30, 90), (rig.Current.bulletsLeft, rig.Current.ammo));
        Assert.All(rig.Slots, s => Assert.Equal(10, s.Get<WeaponBehavior>()!.damage));
    }

    /// <summary>
    /// The second selection comes 0.3 seconds into the grant, before it has finished. The granted
    /// 30/0 must still land on slot 4 and not on slot 2, which is in hand by then and keeps its
    /// 30/90.
    /// </summary>
    [Fact]
    public void A_second_selection_inside_half_a_second_keeps_the_rounds_on_the_granted_gun()
    {
        using var rig = FiringFixture.Create(slots: 6, store: Owned(1, 1, 2));
        rig.Inventory.PickupGunWork(4);
        rig.StepSeconds(0.3f);
        rig.Inventory.StartSelect(2);
        rig.StepSeconds(0.4f);
        Assert.Equal(2, rig.Inventory.currentWeapon);
        Assert.Equal((30, 0), (rig.Weapon(4).bulletsLeft, rig.Weapon(4).ammo));
        Assert.Equal((30, 90), (rig.Weapon(2).bulletsLeft, rig.Weapon(2).ammo));
    }

    /// <summary>
    /// With 1, 2 and 4 owned the current slot goes 1, 2, 4, 1, 4, 2. Each change gets a full
    /// second, so that the next request does not meet a switch still under way.
    /// </summary>
    [Fact]
    public void Switching_by_wheel_number_key_and_the_switch_control()
    {
        using var rig = FiringFixture.Create(slots: 6, store: Owned(1, 1, 2, 4));
        var inv = rig.Inventory;
        rig.World.Controls.SetAxisOverride("Mouse Scroll Wheel", 1f);
        rig.Step();
        // The override would otherwise stay in force and turn the wheel again on each later frame.
        rig.World.Controls.Release("Mouse Scroll Wheel");
        rig.StepSeconds(1f);
        Assert.Equal(2, inv.currentWeapon);

        rig.Tap("Select Next Weapon");                        // the on-screen switch button holds this control
        rig.StepSeconds(1f);
        Assert.Equal(4, inv.currentWeapon);                   // slot 3 is not owned

        rig.Tap("Select Next Weapon");
        rig.StepSeconds(1f);
        Assert.Equal(1, inv.currentWeapon);                   // wraps past the unowned 5 and the unowned 0

        rig.Tap("Select Previous Weapon");
        rig.StepSeconds(1f);
        Assert.Equal(4, inv.currentWeapon);

        rig.Tap("Select Weapon 2");
        rig.StepSeconds(1f);
        Assert.Equal(2, inv.currentWeapon);
        Assert.Single(rig.Slots, s => s.ActiveSelf);
    }

    /// <summary>
    /// A refused key must leave the first gun both current and active, so the rows that expect 1
    /// check that nothing was put away either.
    /// </summary>
    [Theory]
    [InlineData("Select Weapon 2", 2)]
    [InlineData("Select Weapon 4", 4)]
    [InlineData("Select Weapon 3", 1)]   // not owned: the key does nothing
    [InlineData("Select Weapon 5", 1)]
    [InlineData("Select Weapon 9", 1)]   // no such slot
    public void A_number_key_selects_only_a_gun_the_player_owns(string key, int expected)
    {
        using var rig = FiringFixture.Create(slots: 6, store: Owned(1, 1, 2, 4));
        rig.Tap(key);
        rig.StepSeconds(1f);
        Assert.Equal(expected, rig.Inventory.currentWeapon);
        Assert.Single(rig.Slots, s => s.ActiveSelf);
    }

    [Fact]
    public void A_click_on_the_on_screen_switch_button_selects_the_next_gun()
    {
        using var rig = FiringFixture.Create(slots: 6, store: Owned(1, 1, 2, 4));
        var w = rig.World;
        // Made after the player's input, as in the shipped HUD: the UI counts the button after the input has latched.
        var hud = w.CreateObject("SwitchHud");
        hud.Add<Canvas>();
        var button = w.CreateObject("SwitchButton", hud.Transform);
        var rect = button.Add<UIRect>();
        rect.Size = new System.Numerics.Vector2(300f, 200f);
        button.Add<Image>();
        button.Add<ControlButton>().Control = "Select Next Weapon";
        // A frame runs before the first click, so the new button has been through an update before
        // its screen rectangle is read.
        rig.Step();

        // Places the pointer on the button and taps, then runs two frames because the control
        // pressed by the button reaches the game a frame late. The cursor is freed before each of
        // them, and the last second lets the switch finish.
        void Click()
        {
            w.Controls.SetPointer(rect.ScreenRect.Centre);
            w.Controls.TapPointer();
            w.Controls.CursorLocked = false;              // a free cursor: the look locks it again every frame
            rig.Step();
            w.Controls.CursorLocked = false;
            rig.Step();
            rig.StepSeconds(1f);
        }

        Click();
        Assert.Equal(2, rig.Inventory.currentWeapon);
        Click();
        Assert.Equal(4, rig.Inventory.currentWeapon);     // slot 3 is not owned
        Assert.Single(rig.Slots, s => s.ActiveSelf);
    }

    /// <summary>
    /// Neither direction finds another gun to draw, so both searches have to come to an end and
    /// leave slot 1 in hand.
    /// </summary>
    [Fact]
    public void Cycling_with_nothing_else_owned_keeps_the_current_gun()
    {
        using var rig = FiringFixture.Create(slots: 5, store: Owned(1, 1));
        rig.Inventory.CycleWeapon(+1, false);
        rig.Inventory.CycleWeapon(-1, false);
        rig.StepSeconds(1f);
        Assert.Equal(1, rig.Inventory.currentWeapon);
    }

    [Fact]
    public void The_hud_shows_the_guns_name_picture_and_ammunition()
    {
        using var rig = FiringFixture.Create(slots: 4, store: Owned(2, 1, 2));
        var wb = rig.Current;
        rig.Step();
        Assert.Equal("Gun 2", rig.Name.String);
        Assert.Same(wb.GunImage, rig.Picture.Sprite);
        Assert.Equal("30/90", rig.Ammo.String);
        rig.Hold("Fire", 0.05f);
        // Compared with the weapon's own count, so the check does not depend on how many shots fit
        // into the short hold.
        Assert.Equal($"{wb.bulletsLeft}/90", rig.Ammo.String);
        rig.StepSeconds(0.3f);                               // no switch while the gun is still shooting
        rig.Tap("Select Weapon 1");
        rig.StepSeconds(1f);
        Assert.Equal("Gun 1", rig.Name.String);
        Assert.Equal("30/90", rig.Ammo.String);
    }

    [Fact]
    public void Both_ammunition_displays_follow_shots_reloads_and_grants()
    {
        using var rig = FiringFixture.Create(slots: 4, store: Owned(1, 1, 2));
        var counters = new[] { "Counter", "CounterShadow" }.Select(n => rig.World.CreateObject(n).Add<AmmoText>()).ToArray();
        // The counters must be on the player before the selection below, because that switch is
        // what links the weapons to them.
        rig.Player.ammoUiObj = counters[0].Object;
        rig.Player.ammoUiObjShadow = counters[1].Object;
        rig.Inventory.StartSelect(2);                        // the switch finds the counters
        rig.StepSeconds(1f);
        var wb = rig.Current;
        // Reads the weapon panel and both counters together, so a display that lags behind the
        // others fails here.
        void Shows(int left, int reserve)
        {
            Assert.Equal($"{left}/{reserve}", rig.Ammo.String);
            Assert.All(counters, c => Assert.Equal((left, reserve), (c.ammoGui, c.ammoGui2)));
        }

        Shows(30, 90);
        rig.Hold("Fire", 0.15f);
        // Measured and not assumed. If two shots were fired the displays read 28/90, and the
        // reload takes those two from the reserve, giving 30/88.
        int fired = 30 - wb.bulletsLeft;
        Assert.True(fired > 0);
        Shows(30 - fired, 90);
        rig.StepSeconds(0.3f);
        rig.Tap("Reload");
        rig.StepSeconds(2f);
        Shows(30, 90 - fired);

        // Paused, a grant shows on the weapon panel at once and on the counters once time runs again.
        Time.Scale = 0f;
        // Granted while time stands still: the panel shows the new reserve after one frame, while
        // the counters keep the old one until the scale is 1 again.
        rig.Inventory.GiveAllWeaponsAndAmmo();
        rig.Step();
        Assert.Equal("30/999", rig.Ammo.String);
        Assert.All(counters, c => Assert.Equal(90 - fired, c.ammoGui2));
        Time.Scale = 1f;
        rig.Step();
        Shows(30, 999);
    }

    /// <summary>
    /// The displayed text and the slot's ammo must agree, so a stored -5 has to become 0 in both.
    /// </summary>
    [Theory]
    [InlineData(3, "3")]
    [InlineData(-5, "0")]          // a damaged store never shows a negative count
    public void The_grenade_slot_shows_the_stored_grenade_count(int stored, string shown)
    {
        using var rig = FiringFixture.Create(slots: 5, grenadeLast: true, store: s =>
        {
            s.SetInt(PrefKeys.GunBought(1), 1);
            s.SetInt(PrefKeys.SelectedWeapon, 1);
            s.SetInt(PrefKeys.TotalGrenades, stored);
        });
        rig.Inventory.StartSelect(4);
        rig.StepSeconds(0.5f);
        Assert.Equal(shown, rig.GrenadeCount.String);
        Assert.Equal(int.Parse(shown), rig.Weapon(4).ammo);

        // Every enable reads the store again.
        rig.Store.SetInt(PrefKeys.TotalGrenades, 7);
        rig.Inventory.StartSelect(1);
        rig.StepSeconds(0.5f);
        rig.Inventory.StartSelect(4);
        rig.StepSeconds(0.5f);
        Assert.Equal("7", rig.GrenadeCount.String);
    }

    /// <summary>
    /// The slot's own count is tuned to 0 and the store holds 2, so the 2 found at the end can only
    /// have come from the store.
    /// </summary>
    [Theory]
    [InlineData("Throw Grenade")]
    [InlineData("Select Next Grenade")]
    public void The_grenade_count_comes_from_the_store_before_the_grenade_slot_was_ever_active(string control)
    {
        // As shipped: the grenade slot's own count is 0 until the slot is first drawn.
        using var rig = FiringFixture.Create(slots: 5, grenadeLast: true, tune: (i, w) => { if (w.isGrenade) w.ammo = 0; },
            store: s => { s.SetInt(PrefKeys.GunBought(1), 1); s.SetInt(PrefKeys.SelectedWeapon, 1); s.SetInt(PrefKeys.TotalGrenades, 2); });
        Assert.False(rig.Slots[4].ActiveSelf);
        bool quick = control == "Throw Grenade";
        // The quick throw is a held control and the grenade selection is a tap. Both draw slot 4,
        // and the two flags checked at the end tell them apart.
        if (quick) rig.World.Controls.Press(control);    // held
        else rig.World.Controls.Tap(control);
        rig.StepSeconds(0.5f);
        Assert.Equal(4, rig.Inventory.currentWeapon);
        Assert.Equal(2, rig.Weapon(4).ammo);
        Assert.Equal(quick, rig.Inventory.offhandThrowActive);
        Assert.Equal(!quick, rig.Inventory.displayingGrenade);
    }

    /// <summary>
    /// The lowered state lives on the walker, not on the grenade, so it outlasts the slot that set
    /// it. Drawing the gun has to clear it, and the shot at the end shows that the gun really works
    /// again.
    /// </summary>
    [Fact]
    public void The_gun_drawn_after_an_empty_grenade_comes_up_and_fires()
    {
        using var rig = FiringFixture.Create(slots: 5, grenadeLast: true,
            store: s => { s.SetInt(PrefKeys.GunBought(1), 1); s.SetInt(PrefKeys.SelectedWeapon, 1); s.SetInt(PrefKeys.TotalGrenades, 0); });
        rig.Inventory.StartSelect(4);
        rig.StepSeconds(0.5f);
        Assert.True(rig.Walker.hideWeapon);                  // an empty throwable is lowered
        rig.Inventory.StartSelect(1);
        rig.StepSeconds(1f);
        Assert.False(rig.Walker.hideWeapon);
        Assert.True(rig.Current.canShoot);
        rig.Hold("Fire", 0.2f);
        Assert.True(rig.Current.bulletsLeft < 30);
    }

    /// <summary>
    /// A player with no hit points and a time scale of 0.01 stand for the countdown. The scale must
    /// survive the press, since a throw that began anyway could end the slow motion.
    /// </summary>
    [Fact]
    public void The_quick_grenade_does_not_start_in_the_slowed_revive_countdown()
    {
        using var rig = FiringFixture.Create(slots: 5, grenadeLast: true,
            store: s => { s.SetInt(PrefKeys.GunBought(1), 1); s.SetInt(PrefKeys.SelectedWeapon, 1); s.SetInt(PrefKeys.TotalGrenades, 2); });
        rig.Player.hitPoints = 0f;
        Time.Scale = 0.01f;
        rig.World.Controls.Press("Throw Grenade");
        rig.Step(3);
        Assert.Equal(0.01f, Time.Scale);
        Assert.False(rig.Inventory.offhandThrowActive);
    }

    /// <summary>
    /// The slot itself holds three grenades but the store holds none, and the store decides: the
    /// throw does not start and slot 1 stays in hand.
    /// </summary>
    [Fact]
    public void The_quick_grenade_needs_grenades_in_the_store()
    {
        using var rig = FiringFixture.Create(slots: 5, grenadeLast: true, tune: (i, w) => { if (w.isGrenade) w.maxAmmo = 10; },
            store: s => { s.SetInt(PrefKeys.GunBought(1), 1); s.SetInt(PrefKeys.SelectedWeapon, 1); s.SetInt(PrefKeys.TotalGrenades, 0); });
        rig.Weapon(4).ammo = 3;
        rig.World.Controls.Press("Throw Grenade");
        rig.StepSeconds(0.5f);
        Assert.Equal(1, rig.Inventory.currentWeapon);
        Assert.False(rig.Inventory.offhandThrowActive);
    }

    /// <summary>
    /// Game code picks guns by fixed index, so reordering the template would hand out the wrong
    /// weapon. Each check ties an index to a trait of the gun expected there: 11 must be
    /// semi-automatic with a narrow zoom, and 25 must be the grenade and also head the grenade
    /// order.
    /// </summary>
    [Fact]
    public void The_weapons_template_holds_every_gun_index_the_game_addresses()
    {
        using var world = TestWorld.Create(scenes: TestWorld.GameScenes(), strict: false);
        var weapons = Templates.Get("FPSWeapons")!.Instantiate(world);
        var inv = weapons.Get<PlayerWeapons>()!;
        Assert.Equal(26, inv.SlotCount);
        var wb = Enumerable.Range(0, inv.SlotCount).Select(i => inv.BehaviourOf(i)!).ToArray();
        Assert.True(wb[0].unarmed);
        Assert.True(wb[1].PistolSprintAnim);
        Assert.True(wb[3].LoadsSingly && wb[3].projectileCount > 1);
        Assert.True(wb[11].semiAuto && wb[11].zoomFOV < 30f);
        Assert.True(wb[16].isFlamer);
        Assert.True(wb[25].isGrenade);
        Assert.Same(inv.weaponOrder[25], inv.grenadeOrder[0]);
        Assert.All(wb, w => Assert.True(w.weaponMesh.IsPresent()));
        // Tuning differs gun to gun.
        Assert.True(wb.Skip(1).Take(24).Select(w => (w.fireRate, w.damage)).Distinct().Count() > 20);
    }
}

using Ridgeline.Game.Common;
using Ridgeline.Game.Player;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Storage;

namespace Ridgeline.Game.Tests.Player.Weapons;

/// <summary>Reloads of the shipped guns in the shipped TestRange, driven through the controls as a player would.</summary>
public class RangeReloadTests
{
    [Fact]
    public void The_AK_and_the_pump_shotgun_reload_in_the_test_range()
    {
        TestSession.Reset();
        var store = PreferenceStore.InMemory();
        store.SetInt(PrefKeys.FirstInstall, 1);
        foreach (var g in new[] { 0, 1, 3, 5 }) store.SetInt(PrefKeys.GunBought(g), 1);
        store.SetInt(PrefKeys.SelectedWeapon, 5);
        using var world = TestWorld.Create(store, TestWorld.GameScenes(), strict: false);
        world.LoadSceneNow("TestRange");
        var c = world.Controls;
        void Run(float s) => world.RunFor(s);
        var inv = world.FindFirst<PlayerWeapons>()!;
        Run(3f);
        var ak = inv.CurrentWeaponBehaviorComponent!;
        Assert.Equal((5, 30, 150), (inv.currentWeapon, ak.bulletsLeft, ak.ammo));

        // Magazine reload: the gap comes out of the reserve after the reload time.
        c.Press("Fire"); Run(0.3f); c.Release("Fire"); Run(1f);
        int fired = 30 - ak.bulletsLeft;
        Assert.True(fired > 0);
        c.Tap("Reload");
        Run(ak.reloadTime + 0.2f);
        Assert.Equal((30, 150 - fired), (ak.bulletsLeft, ak.ammo));

        // Holding fire through the magazine: the empty magazine reloads by itself.
        c.Press("Fire"); Run(4f); c.Release("Fire");
        Run(ak.reloadTime + 0.5f);
        Assert.Equal((30, 120 - fired), (ak.bulletsLeft, ak.ammo));

        c.Tap("Select Weapon 3"); Run(1.5f);
        var pump = inv.CurrentWeaponBehaviorComponent!;
        Assert.Equal((3, 8, 40), (inv.currentWeapon, pump.bulletsLeft, pump.ammo));
        for (int k = 0; k < 2; k++) { c.Tap("Fire"); Run(pump.fireRate + 0.35f); }
        Assert.Equal((6, 40), (pump.bulletsLeft, pump.ammo));
        c.Tap("Reload");
        Run(0.1f);
        Assert.Equal((7, 39), (pump.bulletsLeft, pump.ammo));   // the first cartridge at once
        Run(pump.reloadTime * 3f);
        Assert.Equal((8, 38), (pump.bulletsLeft, pump.ammo));
    }
}

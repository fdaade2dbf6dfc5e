/*
 * Checks the shipped FPSWeapons template against the layout and tuning expected of it. Slots
 * builds a fresh world from the real game scenes, instantiates the template and returns the weapon
 * behaviours in slot order, so an array index is a slot number. One test projects the corners of
 * the gun's meshes into hip-pose camera space and checks where they lie; the other compares a slot
 * with its row of expected values. Each caller owns the returned world and disposes it with a
 * using block.
 */
using System.Numerics;
using Ridgeline.Game.Player;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Rendering;
using Ridgeline.Platform.Scenes;

namespace Ridgeline.Game.Tests.Player.Weapons;

/// <summary>The shipped weapon slots: where each gun sits in view and the tuning that tells them apart.</summary>
public class WeaponsTemplateTests
{
    /// <summary>
    /// The array is built from index 0 to SlotCount - 1, so its order is the inventory's own. The
    /// world comes back with it because the behaviours live in that world: dispose it only after
    /// the last read.
    /// </summary>
    static (World world, WeaponBehavior[] slots) Slots()
    {
        var source = TestWorld.GameScenes();
        var world = TestWorld.Create(scenes: source, strict: false);
        var inv = source.GetTemplate("FPSWeapons").Instantiate(world).Get<PlayerWeapons>()!;
        return (world, Enumerable.Range(0, inv.SlotCount).Select(i => inv.BehaviourOf(i)!).ToArray());
    }

    // Corners of the built-in shapes in their own space (the cylinder is 2 tall).
    static IEnumerable<Vector3> Corners(MeshRenderer r)
    {
        // Half extents per axis. A cylinder is treated as its bounding box, so its corners lie
        // slightly outside the round surface and the distance check errs on the strict side.
        var half = r.Mesh == PrimitiveMesh.Cylinder ? new Vector3(0.5f, 1f, 0.5f) : new Vector3(0.5f);
        // Bits 0, 1 and 2 of the counter choose the sign of X, Y and Z. For example, i = 5 (binary
        // 101) gives +X, -Y, +Z.
        for (int i = 0; i < 8; i++)
            yield return new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
    }

    [Fact]
    public void Every_weapon_at_the_hip_sits_ahead_of_the_eye_below_and_right_of_the_crosshair()
    {
        var (world, slots) = Slots();
        using (world)
        {
            foreach (var w in slots.Where(w => !w.unarmed))
            {
                // The slot's local space is camera space at the hip, offset by the hip pose.
                var hip = new Vector3(w.unzoomXPosition, w.unzoomYPosition, w.unzoomZPosition);
                // Each corner goes from mesh space to world space, then into the slot's space, and
                // the hip offset is added last. The muzzle flash is left out because it is not
                // part of the gun's body; with no flash the comparison is against null and filters
                // nothing.
                var points = w.weaponMesh!.GetAllInChildren<MeshRenderer>(true)
                    .Where(r => !ReferenceEquals(r.Object, w.muzzleFlash?.Object))
                    .SelectMany(r => Corners(r).Select(c => w.Transform.InverseTransformPoint(r.Transform.TransformPoint(c)) + hip))
                    .ToList();
                // Must come before the minimum and the average: Min throws on an empty list, and
                // the average would divide by zero.
                Assert.NotEmpty(points);
                float nearest = points.Min(p => p.Z);
                // A gun closer than this swamps the view (a rifle stock at the eye fills a quarter of the screen).
                Assert.True(nearest >= 0.25f, $"{w.GunName}: a part sits {nearest:0.00} m ahead of the eye at the hip");
                // A plain mean of corners, so a small part weighs as much as a large one.
                var centre = points.Aggregate(Vector3.Zero, (a, p) => a + p) / points.Count;
                Assert.True(centre.X > 0f && centre.Y < 0f, $"{w.GunName}: the gun's middle {centre} is not right of and below the eye");
            }
        }
    }

    // Slot, name, seconds a shot, damage, magazine, rounds a reload step, reserve, shot sound, muzzle distance ahead of the slot.
    [Theory]
    [InlineData(0, "Hands", 0.097f, 10, 30, 50, 0, "", 0f)]
    [InlineData(1, "M-9 Pistol", 0.18f, 18, 15, 15, 90, "shot_pistol", 0.41f)]
    [InlineData(2, "MP-5 SMG", 0.08f, 12, 30, 30, 180, "shot_pistol", 0.43f)]
    [InlineData(3, "Pump Shotgun", 0.85f, 14, 8, 1, 40, "shot_shotgun", 0.72f)]
    [InlineData(4, "Burst Carbine", 0.075f, 20, 30, 30, 150, "shot_rifle", 0.76f)]
    [InlineData(5, "AK Rifle", 0.1f, 26, 30, 30, 150, "shot_rifle", 0.84f)]
    [InlineData(6, "Battle Rifle", 0.12f, 32, 20, 20, 120, "shot_rifle", 0.88f)]
    [InlineData(7, "M-4 Rifle", 0.085f, 24, 30, 30, 180, "shot_rifle", 0.84f)]
    [InlineData(8, "Revolver", 0.45f, 45, 6, 1, 36, "shot_pistol", 0.48f)]
    [InlineData(9, "Machine Pistol", 0.06f, 10, 20, 20, 160, "shot_pistol", 0.55f)]
    [InlineData(10, "Light Machine Gun", 0.09f, 24, 100, 100, 300, "shot_mg", 0.85f)]
    [InlineData(11, "Sniper Rifle", 1.2f, 120, 5, 5, 30, "shot_sniper", 1.01f)]
    [InlineData(12, "Heavy Pistol", 0.3f, 34, 7, 7, 42, "shot_pistol", 0.429f)]
    [InlineData(13, "Auto Shotgun", 0.28f, 12, 10, 10, 50, "shot_shotgun", 0.72f)]
    [InlineData(14, "Gold Assault Rifle", 0.07f, 40, 40, 40, 240, "shot_rifle", 0.84f)]
    [InlineData(15, "Marksman DMR", 0.25f, 55, 10, 10, 60, "shot_sniper", 0.94f)]
    [InlineData(16, "Flamethrower", 0.1f, 20, 100, 100, 200, "flame_burst", 0.69f)]
    [InlineData(17, "Double Barrel", 0.35f, 16, 2, 2, 30, "shot_shotgun", 0.72f)]
    [InlineData(18, "Compact SMG", 0.07f, 11, 25, 25, 175, "shot_pistol", 0.43f)]
    [InlineData(19, "Hunting Rifle", 0.9f, 90, 5, 1, 30, "shot_sniper", 0.96f)]
    [InlineData(20, "Bullpup Rifle", 0.08f, 23, 30, 30, 180, "shot_rifle", 0.72f)]
    [InlineData(21, "Heavy Machine Gun", 0.11f, 34, 150, 150, 300, "shot_mg", 0.85f)]
    [InlineData(22, "Anti-Materiel Rifle", 1.6f, 250, 5, 5, 20, "shot_sniper", 1.16f)]
    [InlineData(23, "PDW Carbine", 0.075f, 14, 40, 40, 200, "shot_pistol", 0.43f)]
    [InlineData(24, "Golden AK", 0.095f, 36, 35, 35, 210, "shot_rifle", 0.84f)]
    [InlineData(25, "Hand Grenade", 1.0f, 0, 1, 1, 0, "", 0f)]
    public void Every_slot_keeps_its_own_tuning(int slot, string name, float fireRate, int damage, int magazine, int perReload, int reserve, string shot, float muzzleAhead)
    {
        var (world, slots) = Slots();
        using (world)
        {
            var w = slots[slot];
            Assert.Equal(name, w.GunName);
            Assert.Equal((fireRate, damage, magazine, perReload, reserve), (w.fireRate, w.damage, w.bulletsPerClip, w.bulletsToReload, w.ammo));
            // A slot without a shot sound counts as an empty name, which is how the Hands and Hand
            // Grenade rows state it.
            Assert.Equal(shot, w.fireSnd?.Name ?? "");
            // Measured along the slot's own Z axis, so the slot's place in the world does not
            // matter. A slot without a flash reads as 0.
            float ahead = w.muzzleFlash == null ? 0f : w.Transform.InverseTransformPoint(w.muzzleFlash.Position).Z;
            Assert.Equal(muzzleAhead, ahead, 3);
            // The rows cover slots 0 to 25; a slot added to the template fails here until it has a
            // row and this count is raised.
            Assert.Equal(26, slots.Length);
        }
    }
}

using System.Numerics;
using Ridgeline.Game.Player;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Rendering;
using Ridgeline.Platform.Scenes;
using Ridgeline.Platform.Storage;

namespace Ridgeline.Game.Tests.Weapons;

/// <summary>The shipped weapon slots: where each gun sits in view and the tuning that tells them apart.</summary>
public class WeaponsTemplateTests
{
    static (World world, WeaponBehavior[] slots) Slots()
    {
        var source = new YamlSceneSource(ContentPaths.Root, typeof(GameAssembly).Assembly);
        var world = new World(new WorldSettings { Scenes = source, Store = PreferenceStore.InMemory() });
        var inv = source.GetTemplate("FPSWeapons").Instantiate(world).Get<PlayerWeapons>()!;
        return (world, Enumerable.Range(0, inv.SlotCount).Select(i => inv.BehaviourOf(i)!).ToArray());
    }

    // Corners of the built-in shapes in their own space (the cylinder is 2 tall).
    static IEnumerable<Vector3> Corners(MeshRenderer r)
    {
        var half = r.Mesh == PrimitiveMesh.Cylinder ? new Vector3(0.5f, 1f, 0.5f) : new Vector3(0.5f);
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
                var points = w.weaponMesh!.GetAllInChildren<MeshRenderer>(true)
                    .Where(r => !ReferenceEquals(r.Object, w.muzzleFlash?.Object))
                    .SelectMany(r => Corners(r).Select(c => w.Transform.InverseTransformPoint(r.Transform.TransformPoint(c)) + hip))
                    .ToList();
                Assert.NotEmpty(points);
                float nearest = points.Min(p => p.Z);
                // A gun closer than this swamps the view (a rifle stock at the eye fills a quarter of the screen).
                Assert.True(nearest >= 0.25f, $"{w.GunName}: a part sits {nearest:0.00} m ahead of the eye at the hip");
                var centre = points.Aggregate(Vector3.Zero, (a, p) => a + p) / points.Count;
                Assert.True(centre.X > 0f && centre.Y < 0f, $"{w.GunName}: the gun's middle {centre} is not right of and below the eye");
            }
        }
    }
}

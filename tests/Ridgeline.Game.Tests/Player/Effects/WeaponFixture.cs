using System.Numerics;
using Ridgeline.Game.Player;
using Ridgeline.Platform.Audio;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Rendering;

namespace Ridgeline.Game.Tests.Player.Effects;

/// <summary>A weapon controller under "FPS Weapons" (its loop switched off so only the routines under test run) and player parts.</summary>
static class WeaponFixture
{
    /// <summary>A weapon with a muzzle flash (renderer off), a muzzle light (off), an eject point on its model and a camera.</summary>
    public static WeaponBehavior Weapon(EffectsFixture fx, WeaponEffects? effects = null)
    {
        var world = fx.World;
        if (Camera.Main == null)
        {
            var cam = world.CreateObject("Main Camera", new Vector3(0, 1.6f, 0), Quaternion.Identity);
            cam.Add<Camera>().IsMain = true;
        }
        var weapons = world.Find("FPS Weapons") ?? world.CreateObject("FPS Weapons");
        if (weapons.GetAll<SoundSource>().Count < 3)
            for (int i = 0; i < 3; i++) weapons.Add<SoundSource>();

        var slot = world.CreateObject("Rifle", weapons.Transform);
        var model = world.CreateObject("Model", new Vector3(0.2f, 1.4f, 0.5f), Quaternion.Identity, slot.Transform);
        var flash = world.CreateObject("Flash", new Vector3(0.2f, 1.4f, 1f), Quaternion.Identity, model.Transform);
        var flashRenderer = flash.Add<MeshRenderer>();
        flashRenderer.Mesh = PrimitiveMesh.Quad;
        var light = world.CreateObject("MuzzleLight", flash.Transform);
        light.Add<Light>();
        var sparks = world.CreateObject("Sparks", flash.Transform);
        sparks.SetActive(false);
        var eject = world.CreateObject("Eject", new Vector3(0.25f, 1.45f, 0.6f), Quaternion.Identity, model.Transform);

        WeaponBehavior weapon;
        using (world.Build())
        {
            weapon = slot.Add<WeaponBehavior>();
            weapon.weaponMesh = model;
            weapon.muzzleFlash = flash.Transform;
            weapon.muzzleLightObj = light;
            weapon.MuzzleParticle = sparks;
            weapon.shellEjectPosition = eject.Transform;
            weapon.shellRBPoolIndex = EffectsFixture.Shells;
            weapon.spawnShell = true;
        }
        weapon.Enabled = false;
        weapon.muzzleRendererComponent = flashRenderer;
        weapon.muzzleLightComponent = light.Get<Light>();
        weapon.mainCamTransform = Camera.Main!.Transform;
        weapon.weaponLookDirection = Vector3.UnitZ;
        if (effects != null) weapon.WeaponEffectsComponent = effects;
        return weapon;
    }

    /// <summary>A walker on an inactive object: plain data for the effects to read.</summary>
    public static FPSRigidBodyWalker Walker(EffectsFixture fx, bool holdingBreath = false)
    {
        var o = fx.World.CreateObject("Walker");
        o.SetActive(false);
        var walker = o.Add<FPSRigidBodyWalker>();
        walker.holdingBreath = holdingBreath;
        return walker;
    }
}

/*
 * Readies a weapon for play: it finds the camera, player and weapon-holder components the rest of
 * the class works through, brings ammunition into range and resets firing state. OnCreate does the
 * full set-up, including the mesh and shading lists, and InitializeWeapon repeats the lookups at a
 * switch and may start the ready sequence. FindCompanions has to run before FindAmmoTexts and
 * FindAudioSources, which read the player and holder it stores. OnEnable and OnDisable swap the
 * on-screen buttons of flamers and grenades, and grenades take their count from saved progress.
 */
using System.Numerics;
using Ridgeline.Game.Common;
using Ridgeline.Platform.Animation;
using Ridgeline.Platform.Audio;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Maths;
using Ridgeline.Platform.Physics;
using Ridgeline.Platform.Rendering;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Player;

public partial class WeaponBehavior
{
    /// <summary>Layer the second ray through water leaves out.</summary>
    public const int LiquidLayer = 18;

    protected override void OnCreate()
    {
        BulletHitPoint = World.FindWithTag("BulletHitPoint");
        if (isGrenade)
        {
            ammo = StoredGrenades();
            ShowGrenadeCount();
        }

        FindCompanions();
        if (weaponMesh.IsPresent())
        {
            weaponMeshInitalPos = weaponMesh.Transform.LocalPosition;
            initialWeaponMeshScale = weaponMesh.Transform.LocalScale;
        }
        FindAmmoTexts();
        FindAudioSources();
        if (firefx != null) firefx.Clip = fireSnd;

        if (PlayerWeaponsComponent != null)
        {
            shadeColor = PlayerWeaponsComponent.shadeColor;
            sunLightObj = PlayerWeaponsComponent.sunLightObj;
        }

        // The three lists are emptied together so that another run cannot leave old renderers or
        // colours beside the new ones.
        meshRenderers.Clear();
        materialList.Clear();
        _basePaint.Clear();
        if (weaponMesh.IsPresent())
        {
            meshRenderers.AddRange(weaponMesh.GetAllInChildren<MeshRenderer>(true));
            foreach (var r in meshRenderers)
                if (!ReferenceEquals(r, ignoreMeshShading) && !IsFlashRenderer(r))
                {
                    materialList.Add(r);
                    _basePaint.Add(r.Colour);
                }
        }

        capsule = playerObj.IsPresent() ? playerObj.Get<CapsuleCollider>() : null;

        // A set shotOrigin wins. Otherwise the origin lies shotOriginDist ahead of the muzzle
        // flash, worked out before the flash's rotation is reset, because the reset would change
        // the Forward it uses.
        if (shotOrigin.IsPresent()) origin = shotOrigin.Position;
        else if (muzzleFlash.IsPresent())
        {
            origin = muzzleFlash.Position + muzzleFlash.Forward * shotOriginDist;
            muzzleFlash.LocalRotation = Quaternion.Identity;
        }
        if (muzzleFlash.IsPresent())
        {
            FPmuzzleRenderer = muzzleFlash.Object.Get<MeshRenderer>();
            if (muzzleLightObj.IsPresent()) muzzleLightComponent = muzzleLightObj.Get<Light>();
        }
        if (muzzleSmokeParticles.IsPresent()) muzzleSmokeComponent = muzzleSmokeParticles.Object.Get<MeshRenderer>();

        if (!unarmed)
        {
            // Melee counts as a full magazine, so CheckForReload turns it down at bulletsLeft >=
            // bulletsPerClip.
            if (IsMelee) bulletsLeft = bulletsPerClip;
            else
            {
                if (muzzleFlash.IsPresent())
                {
                    if (FPmuzzleRenderer != null)
                    {
                        FPmuzzleRenderer.Enabled = false;
                        muzzleFlashColor = FPmuzzleRenderer.GetColour(MeshRenderer.TintColourName);
                    }
                    if (TPmuzzleRenderer.IsPresent()) TPmuzzleRenderer.Enabled = false;
                    if (muzzleLightComponent.IsPresent()) muzzleLightComponent.Enabled = false;
                }
                // Math.Clamp throws when its upper bound is below its lower one, so the inner Max
                // keeps that bound at 0 or more. With a magazine of 30, 45 loaded rounds become
                // 30; with a magazine of -1 the result is 0.
                bulletsLeft = Math.Clamp(bulletsLeft, 0, Math.Max(bulletsPerClip, 0));
            }

            // The projectile count is tested first, so a semi-automatic weapon with two or more
            // projectiles gets 2, not 3.5.
            muzzleFlashReduction = projectileCount >= 2 ? 2f : semiAuto ? 3.5f : 6.5f;
            // Clears bit 18 and leaves the other layers of bulletMask as they are.
            liquidMask = bulletMask & ~(1 << LiquidLayer);
            // Starting at -1 lets the fire-rate test in CheckForReload pass at once for short
            // rates: at time 0 with a rate of 0.1, 0 - (-1) = 1 is greater than 0.1.
            shootStartTime = -1f;
            shotSpreadAmt = shotSpread;
            gunAngles = gunAnglesTarget;
            if (weaponMesh.IsPresent()) initialRollAngle = weaponMesh.Transform.LocalEuler.Z;
            Transform.LocalEuler = gunAngles;
            initialSilentShots = silentShots;
            ammo = Math.Clamp(ammo, 0, Math.Max(maxAmmo, 0));
            // Zero stays allowed, since Reload then refills by magazine. A group larger than the
            // magazine is cut to it: 8 with a magazine of 6 becomes 6.
            bulletsToReload = Math.Clamp(bulletsToReload, 0, Math.Max(bulletsPerClip, 0));
            recoveryTimeAmt = PistolSprintAnim ? 0.2f : 0.4f;
        }
    }

    /// <summary>
    /// Compares the owning objects, so a renderer on the flash object itself is kept out of the
    /// shading lists, while one on a child of it is not.
    /// </summary>
    bool IsFlashRenderer(MeshRenderer r) =>
        muzzleFlash.IsPresent() && ReferenceEquals(r.Object, muzzleFlash.Object);

    /// <summary>
    /// Reads the saved total without changing it: 12 saved with a maxAmmo of 5 gives 5.
    /// </summary>
    int StoredGrenades() => Math.Clamp(Progress.Current.TotalGrenades, 0, Math.Max(maxAmmo, 0));

    void ShowGrenadeCount()
    {
        if (GrenadeCount.IsPresent()) GrenadeCount.String = NumberText.Int(ammo);
    }

    /// <summary>
    /// The camera comes first because its CameraControl names the player and the weapon holder. The
    /// fallbacks, by name for the player and through the parents for the holder, apply when it
    /// gives none. CamAndWeapAnimsComponent is read last, as it hangs on the Ironsights found here.
    /// </summary>
    void FindCompanions()
    {
        myTransform = Transform;
        var cam = Camera.Main;
        mainCamTransform = cam?.Transform;
        CameraControlComponent = cam?.Object.Get<CameraControl>();
        playerObj = CameraControlComponent?.playerObj;
        weaponObj = CameraControlComponent?.weaponObj;
        if (!playerObj.IsPresent()) playerObj = World.Find("FPS Player");
        if (!weaponObj.IsPresent()) weaponObj = Object.GetInParent<PlayerWeapons>()?.Object ?? Transform.Parent?.Object;
        AnimatorComponent = Object.Get<Animator>();
        CameraAnimatorComponent = cam?.Object.Get<Animator>();
        WeaponAnimatorComponent = weaponMesh.IsPresent() ? weaponMesh.Get<Animator>() : null;
        FPSPlayerComponent = playerObj.IsPresent() ? playerObj.Get<FPSPlayer>() : null;
        if (playerObj.IsPresent())
        {
            FPSWalkerComponent = playerObj.Get<FPSRigidBodyWalker>();
            IronsightsComponent = playerObj.Get<Ironsights>();
            InputComponent = playerObj.Get<InputControl>();
        }
        PlayerWeaponsComponent = weaponObj.IsPresent() ? weaponObj.Get<PlayerWeapons>() : null;
        WeaponEffectsComponent = weaponObj.IsPresent() ? weaponObj.Get<WeaponEffects>() : null;
        WeaponPivotComponent = weaponObj.IsPresent() ? weaponObj.GetInChildren<WeaponPivot>(true) : null;
        MouseLookComponent = cam?.Transform.Parent?.Object.Get<SmoothMouseLook>();
        CamAndWeapAnimsComponent = IronsightsComponent?.CamAndWeapAnimsComponent;
    }

    void FindAmmoTexts()
    {
        var p = FPSPlayerComponent;
        AmmoText1 = p != null && p.ammoUiObj.IsPresent() ? p.ammoUiObj.Get<AmmoText>() : null;
        AmmoText2 = p != null && p.ammoUiObjShadow.IsPresent() ? p.ammoUiObjShadow.Get<AmmoText>() : null;
    }

    void FindAudioSources()
    {
        // Roles go by position in this list, so sources from an earlier lookup must not stay at
        // the front.
        aSources.Clear();
        if (weaponObj.IsPresent()) aSources.AddRange(weaponObj.GetAll<SoundSource>());
        if (aSources.Count < 3)
            Log.Once(LogLevel.Error, "weapons:audio-sources",
                $"'{weaponObj?.Path ?? "FPS Weapons"}' needs three SoundSource components (fire, other, second fire); it has {aSources.Count}. Weapon sounds are missing.");
        firefx = aSources.Count > 0 ? aSources[0] : null;
        otherfx = aSources.Count > 1 ? aSources[1] : null;
        // This is the same source as firefx, so a clip or volume set through one shows on the
        // other.
        autoFireAsource1 = firefx;
        autoFireAsource2 = aSources.Count > 2 ? aSources[2] : null;
    }

    /// <summary>Readies this weapon when the inventory switches to it.</summary>
    public void InitializeWeapon()
    {
        FindCompanions();
        FindAudioSources();
        if (firefx != null)
        {
            firefx.Clip = fireSnd;
            firefx.PositionalBlend = 0f;
            firefx.Pan = 0f;
        }
        if (autoFireAsource2 != null) autoFireAsource2.Clip = fireSnd;

        firingPauseMinimumTime = fireRate;
        // Comes ahead of the ready sound, because it stops otherfx, which plays that sound.
        // Passing false keeps a Neutral trigger from being fired just before Ready.
        CancelWeaponPull(false);
        capsule = playerObj.IsPresent() ? playerObj.Get<CapsuleCollider>() : null;
        muzzActive = true;
        FindAmmoTexts();
        if (FPSPlayerComponent != null && FPSPlayerComponent.canvasObj.IsPresent()) FPSPlayerComponent.canvasObj.SetActive(true);

        // Tests the reserve, not the loaded rounds. While hideWeapon is set, Reload also ends
        // early.
        if (!unarmed && !doReload && !nonReloadWeapon && ammo <= 0 && FPSWalkerComponent != null)
            FPSWalkerComponent.hideWeapon = true;

        if (useLight)
        {
            if (lightConeMesh.IsPresent()) lightConeMesh.Enabled = lightOn;
            if (spot.IsPresent()) spot.Enabled = lightOn;
            if (point.IsPresent()) point.Enabled = lightOn;
        }

        bool inventorySwitching = PlayerWeaponsComponent != null && PlayerWeaponsComponent.switching;
        // Within two seconds of scene load, or with no switch in progress, the references and
        // lights are set but the ready sequence is skipped.
        if (!unarmed && (ammo > 0 || doReload || meleeSwingDelay > 0f) && Time.SinceSceneLoad > 2.0 && inventorySwitching)
        {
            // Stopping the routine midway skips its own clearing of reloading, so the flag is
            // cleared next; left set, it would make CheckForReload refuse.
            StopRoutine("Reload");
            if (IronsightsComponent != null) IronsightsComponent.reloading = false;
            startTime = (float)Time.Now;
            gunAngles = gunAnglesTarget;
            Transform.LocalEuler = gunAngles;
            // The flag serves one switch and is cleared as it is used. The ready time is scaled,
            // for example 0.6 times 0.5 gives 0.3, and no ready sound or animation plays.
            if (isOffhandThrow)
            {
                isOffhandThrow = false;
                readyTimeAmt = readyTime * offhandThrowReadyMod;
            }
            else
            {
                readyTimeAmt = readyTime;
                if (otherfx != null && readySnd != null) otherfx.PlayOnce(readySnd, 1f);
                WeaponAnimatorComponent?.FireTrigger("Ready");
            }
        }
    }

    protected override void OnEnable()
    {
        _shownOn = null;
        // OnDisable repeats this test to hide the button, so a change to the condition belongs in
        // both places.
        if (isFlamer && Progress.Current.GetGunBought(16) == 1 && FlamerButton.IsPresent())
            FlamerButton.SetActive(true);
        if (isGrenade)
        {
            if (SwitchButton.IsPresent()) SwitchButton.SetActive(false);
            if (FireButton.IsPresent())
            {
                FireButton.SetActive(true);
                var b = FireButton.Get<Button>();
                if (b != null) b.Interactable = true;
            }
            // Replaces ammo with the saved total at each enable, so a count that was not saved is
            // lost here.
            ammo = StoredGrenades();
            ShowGrenadeCount();
        }
    }

    protected override void OnDisable()
    {
        // Put away with the button held, its release never arrives.
        if (isFlamer) FlameFlagFalse();
        if (isFlamer && Progress.Current.GetGunBought(16) == 1 && FlamerButton.IsPresent())
            FlamerButton.SetActive(false);
        if (isGrenade)
        {
            if (FireButton.IsPresent()) FireButton.SetActive(false);
            if (SwitchButton.IsPresent()) SwitchButton.SetActive(true);
        }
    }

    /// <summary>Ends a pull of a bow or thrown weapon.</summary>
    public void CancelWeaponPull(bool neutralAnim)
    {
        // The flags and both hold values are cleared together, so the next pull starts from zero.
        fireOnReleaseState = false;
        pullAnimState = false;
        releaseAnimState = false;
        fireHoldTimer = 0f;
        fireHoldMult = 0f;
        otherfx?.Stop();
        if (neutralAnim && weaponNumber != 0) WeaponAnimatorComponent?.FireTrigger("Neutral");
    }

    /// <summary>
    /// Entry i is the colour that materialList[i] had in OnCreate, so the two lists must be filled
    /// and cleared in step.
    /// </summary>
    readonly List<Colour> _basePaint = new();

    /// <summary>The weapon's part of the HUD: name, picture and the ammunition.</summary>
    void UpdateWeaponHud()
    {
        // Compares references, not text, so the label is written when GunName is a different
        // string object. A null name is written as empty text.
        if (GunNameOnCanvas.IsPresent() && !ReferenceEquals(GunNameOnCanvas.String, GunName)) GunNameOnCanvas.String = GunName ?? "";
        if (GunImageOnCanvas.IsPresent() && !ReferenceEquals(GunImageOnCanvas.Sprite, GunImage)) GunImageOnCanvas.Sprite = GunImage;
        RefreshAmmoDisplays();
    }
}

using System.Collections;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Maths;

namespace Ridgeline.Game.Player;

public partial class WeaponBehavior
{
    /// <summary>The walker's sprint reload: starts a reload when one may start. True when it did.</summary>
    public bool CheckForReload()
    {
        if (IronsightsComponent != null && IronsightsComponent.reloading) return false;
        if (ammo <= 0 || !doReload || bulletsLeft >= bulletsPerClip) return false;
        if (!(Time.Now - shootStartTime > fireRate)) return false;
        if (InputComponent != null && InputComponent.fireHold) return false;
        sprintReloadState = true;
        StartRoutine("Reload");
        return true;
    }

    public void ReloadOff() => isReloading = false;

    /// <summary>The inventory puts this weapon away: the reload stops, and one loading cartridge by cartridge starts over.</summary>
    public void PutAway(bool reloading)
    {
        if (LoadsSingly && reloading)
        {
            WeaponAnimatorComponent?.FireTrigger("Neutral");
            bulletsReloaded = 0;
        }
        StopRoutine("Reload");
    }

    bool SprintingFast()
    {
        var w = FPSWalkerComponent;
        if (w == null || !w.sprintActive) return false;
        if (!(MathF.Abs(horizontal) > 0.75f || MathF.Abs(vertical) > 0.75f)) return false;
        return !w.cancelSprint && !w.sprintReload;
    }

    /// <summary>
    /// The reload routine. A magazine weapon waits once and refills; a weapon that loads cartridge by cartridge
    /// inserts one group per run and starts itself again for the next.
    /// </summary>
    public IEnumerator Reload()
    {
        isReloading = true;
        CallLater(nameof(ReloadOff), 1.5f);

        if (meleeActive || (FPSWalkerComponent != null && FPSWalkerComponent.hideWeapon)
            || Time.SinceSceneLoad <= 2.0 || ammo < 1 || SprintingFast())
            yield break;

        if (FPSPlayerComponent != null) FPSPlayerComponent.zoomed = false;
        // Loading by zero cartridges would never fill the magazine: such a weapon reloads by magazine.
        bool singly = LoadsSingly && bulletsToReload >= 1;

        if (!singly)
        {
            if (otherfx != null)
            {
                otherfx.Volume = 1f;
                otherfx.Clip = reloadSnd;
                otherfx.Play();
            }
            if (CameraAnimatorComponent != null)
            {
                CameraAnimatorComponent.Speed = 1f;
                CameraAnimatorComponent.FireTrigger(PistolSprintAnim ? "CamReloadPistol"
                    : weaponNumber is 5 or 6 or 7 ? "CamReloadAK47" : "CamReloadMP5");
            }
            WeaponAnimatorComponent?.FireTrigger("Reload");
        }

        if (IronsightsComponent != null) IronsightsComponent.reloading = true;
        reloadStartTime = (float)Time.Now;
        burstState = false;
        burstShotsFired = 0;

        if (!singly || bulletsReloaded >= 1) yield return new WaitSeconds(reloadTime);

        bulletsNeeded = bulletsPerClip - bulletsLeft;
        if (!singly)
        {
            if (IronsightsComponent != null) IronsightsComponent.reloading = false;
            LoadFromReserve(bulletsNeeded);
            yield break;
        }

        InsertCartridges();
    }

    void InsertCartridges()
    {
        int n = bulletsToReload;
        int before = bulletsLeft;
        if (LoadFromReserve(Math.Min(bulletsNeeded, n))) bulletsReloaded += n;

        // A full magazine ends the reload; so does an insert that moved nothing (no reserve left to move).
        if (bulletsNeeded < 1 || bulletsLeft == before)
        {
            if (IronsightsComponent != null) IronsightsComponent.reloading = false;
            bulletsReloaded = 0;
            return;
        }

        StartRoutine("Reload");
        WeaponAnimatorComponent?.FireTrigger("Reload");
        if (CameraAnimatorComponent != null) CameraAnimatorComponent.FireTrigger("CamReloadSingle");
        bool prone = FPSWalkerComponent != null && FPSWalkerComponent.prone;
        if (bulletsToReload < bulletsNeeded && ammo > 0)
        {
            if (otherfx != null) otherfx.Clip = reloadSnd;
            if (!prone) PlayerModelAnim?.FireTrigger("ReloadSingle");
        }
        else
        {
            if (otherfx != null) otherfx.Clip = reloadLastSnd;
            WeaponAnimatorComponent?.FireTrigger("Neutral");
            if (!prone)
            {
                PlayerModelAnim?.FireTrigger("ReloadLast");
                if (tpUseShotgunAnims) tpShotgunAnim?.FireTrigger("Pump");
            }
            reloadLastStartTime = (float)Time.Now;
            if (IronsightsComponent != null) IronsightsComponent.reloading = false;
        }
        if (otherfx != null)
        {
            otherfx.Volume = 1f;
            otherfx.Pitch = Rand.Range(0.95f * Time.Scale, Time.Scale);
            otherfx.PlayOnce(otherfx.Clip, 1f);
        }
        reloadEndTime = (float)Time.Now;
    }
}

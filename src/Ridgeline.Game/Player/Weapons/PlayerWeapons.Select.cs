/*
 * Sets up the player's weapon slots when the level starts, switches between them, and hands out
 * guns, ammunition and the offhand grenade. OnCreate settles ownership and the first slot,
 * collects the companion components, then starts the first selection. Grants and grenade methods
 * also go through StartSelect, whose routine puts the outgoing weapon away, may wait briefly, then
 * walks the slots to activate one and switch the others off. That routine writes currentWeapon
 * partway through, so callers that need the old slot must save it first. Grants queue their slot
 * number for an ammunition setter that runs half a second later.
 */
using System.Collections;
using System.Numerics;
using Ridgeline.Game.Common;
using Ridgeline.Platform.Animation;
using Ridgeline.Platform.Audio;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Rendering;

namespace Ridgeline.Game.Player;

public partial class PlayerWeapons
{
    protected override void OnCreate()
    {
        var progress = Progress.Current;
        int slots = SlotCount;

        // Ownership: every slot but the last comes from the store; the last keeps its scene flag.
        for (int i = 0; i < slots - 1; i++)
        {
            var wb = BehaviourOf(i);
            if (wb != null) wb.haveWeapon = progress.GetGunBought(i) == 1;
        }

        // First weapon. A stored slot that does not exist counts as the stored 0 would.
        string scene = World.Scene?.Name ?? "";
        // These two scenes force their own weapon and leave the stored selection untouched.
        if (scene == "Sniper") firstWeapon = 11;
        else if (scene == "CoverFire") firstWeapon = 1;
        else
        {
            int stored = progress.SelectedWeapon;
            // With 12 slots, a stored 12 or -1 is logged and replaced by 1, while a stored 0
            // becomes 1 without a warning.
            if (stored == 0 || stored < 0 || stored >= slots)
            {
                if (stored != 0)
                    Log.Warning($"stored {PrefKeys.SelectedWeapon} {stored} names no weapon slot; slot 1 is drawn");
                progress.SelectedWeapon = 1;
                stored = 1;
            }
            firstWeapon = stored;
        }
        // The chosen slot may still be empty or, for a forced 11, beyond the array. The fallback
        // changes only firstWeapon, not the store.
        if (!ValidSlot(firstWeapon)) firstWeapon = FirstValidSlot();

        // Must run before StartSelect, because the selection routine works on the components
        // cached here.
        FindCompanions();
        CurrentWeaponBehaviorComponent = BehaviourOf(firstWeapon);
        weaponBehaviors.Clear();
        weaponBehaviors.AddRange(Object.GetAllInChildren<WeaponBehavior>(true));
        // Gathered before the player's own source is added below, so that new source is not in the
        // list.
        aSources.Clear();
        aSources.AddRange(Object.GetAll<SoundSource>());
        if (playerObj.IsPresent())
        {
            aSource = playerObj.Add<SoundSource>();
            aSource.PositionalBlend = 0f;
            aSource.PlayOnEnable = false;
        }

        // Numbering comes before the grenade lookup, since grenadeWeapon is copied from the
        // weaponNumber assigned here.
        for (int i = 0; i < slots; i++)
        {
            var wb = BehaviourOf(i);
            if (wb != null) wb.weaponNumber = i;
        }
        currentGrenade = 0;
        GrenadeWeaponBehaviorComponent = grenadeOrder is { Length: > 0 } && grenadeOrder[0].IsPresent()
            ? grenadeOrder[0].Get<WeaponBehavior>() : null;
        if (GrenadeWeaponBehaviorComponent != null) grenadeWeapon = GrenadeWeaponBehaviorComponent.weaponNumber;

        if (slots > 0) StartSelect(firstWeapon);
        var backup = BehaviourOf(backupWeapon);
        // The backup weapon is taken out of the total before UpdateTotalWeapons counts; in the
        // other order it would be included if owned.
        if (backup != null)
        {
            backup.droppable = false;
            backup.addsToTotalWeaps = false;
        }
        UpdateTotalWeapons();

        // A light already assigned is kept; otherwise the first active directional light is taken,
        // and with none the field stays unset.
        if (!sunLightObj.IsPresent())
        {
            foreach (var l in World.FindAll<Light>())
                if (l.Kind == LightKind.Directional && l.IsActiveAndEnabled) { sunLightObj = l.Transform; break; }
        }
        Prev = firstWeapon;
    }

    /// <summary>
    /// Returns 0 both when slot 0 is usable and when no slot is, so the result alone does not prove
    /// a weapon exists.
    /// </summary>
    int FirstValidSlot()
    {
        for (int i = 0; i < SlotCount; i++) if (BehaviourOf(i) != null) return i;
        return 0;
    }

    /// <summary>
    /// Prefers the player named by the camera's control and falls back to a lookup by name. Without
    /// a camera or player some components stay null, which is why their users test for it.
    /// </summary>
    void FindCompanions()
    {
        myTransform = Transform;
        var cam = Camera.Main;
        mainCamTransform = cam?.Transform;
        CameraControlComponent = cam?.Object.Get<CameraControl>();
        playerObj = CameraControlComponent?.playerObj;
        if (!playerObj.IsPresent()) playerObj = World.Find("FPS Player");
        cameraObj = mainCamTransform?.Parent?.Object;
        if (playerObj.IsPresent())
        {
            InputComponent = playerObj.Get<InputControl>();
            FPSWalkerComponent = playerObj.Get<FPSRigidBodyWalker>();
            FPSPlayerComponent = playerObj.Get<FPSPlayer>();
            IronsightsComponent = playerObj.Get<Ironsights>();
        }
        CameraAnimatorComponent = cam?.Object.Get<Animator>();
    }

    /// <summary>Starts the selection routine on this inventory, whoever asks, so it outlives the caller.</summary>
    public Routine? StartSelect(int index, bool isOffhandThrow = false, bool endOffhandThrow = false)
    {
        // Checks only the range, not whether the slot holds a weapon, so the grants make that
        // check themselves.
        if (index < 0 || index >= SlotCount) return null;
        return StartRoutine(SelectWeapon(index, isOffhandThrow, endOffhandThrow));
    }

    /// <summary>The selection routine: puts the outgoing weapon away and readies the slot <paramref name="index"/>.</summary>
    public IEnumerator SelectWeapon(int index, bool isOffhandThrow = false, bool endOffhandThrow = false)
    {
        // Read before any wait, while currentWeapon still names the weapon being put away.
        var outgoing = BehaviourOf(currentWeapon);
        CameraAnimatorComponent = Camera.Main?.Object.Get<Animator>();
        CurWeaponObjAnimatorComponent = outgoing?.Object.Get<Animator>();
        if (FPSPlayerComponent != null) FPSPlayerComponent.zoomed = false;
        dropWeapon = false;

        if (outgoing != null)
        {
            if (outgoing.useLight)
            {
                if (outgoing.lightConeMesh.IsPresent()) outgoing.lightConeMesh.Enabled = false;
                if (outgoing.spot.IsPresent()) outgoing.spot.Enabled = false;
                if (outgoing.point.IsPresent()) outgoing.point.Enabled = false;
            }
            // The reloading flag is passed on before the next line clears it; swapped, PutAway
            // would be told false even when a reload was interrupted.
            outgoing.PutAway(IronsightsComponent != null && IronsightsComponent.reloading);
            if (IronsightsComponent != null) IronsightsComponent.reloading = false;
        }

        switchTime = (float)Time.Now;
        double sinceLoad = Time.SinceSceneLoad;
        // During the first second after loading, the switch plays no sound and no outgoing
        // animation.
        if (sinceLoad > 1.0)
        {
            if (!offhandThrowActive && !displayingGrenade && aSource != null && changesnd != null)
                aSource.PlayOnce(changesnd, 1f);
            if (CameraAnimatorComponent != null)
            {
                CameraAnimatorComponent.Speed = 1f;
                CameraAnimatorComponent.FireTrigger("CamSwitch");
            }
            if (outgoing != null && outgoing.Object.ActiveSelf && CurWeaponObjAnimatorComponent != null)
            {
                if (WalkerRunsOrCrawls())
                {
                    CurWeaponObjAnimatorComponent.FireTrigger("SprintBack");
                    outgoing.sprintAnimState = true;
                }
                else CurWeaponObjAnimatorComponent.FireTrigger("Switch");
            }
        }

        // Up to two seconds after loading there is no wait, so the opening draw completes in one
        // pass. Later switches set switchMove to -1.2 for a vertical weapon outside a throw,
        // otherwise -0.4, and hold it for 0.2 seconds.
        if (sinceLoad > 2.0)
        {
            if (IronsightsComponent != null)
                IronsightsComponent.switchMove = outgoing != null && outgoing.verticalWeapon && !isOffhandThrow ? -1.2f : -0.4f;
            yield return new WaitSeconds(0.2f);
        }

        // A selection that waited is past two seconds here, so it takes the branch that returns
        // switchMove to 0.
        bool late = Time.SinceSceneLoad > 2.0;
        for (int i = 0; i < SlotCount; i++)
        {
            var slotObj = weaponOrder[i];
            if (!slotObj.IsPresent()) continue;
            var wb = slotObj.Get<WeaponBehavior>();
            var anim = slotObj.Get<Animator>();
            if (i == index)
            {
                if (wb == null) continue;
                // Done before activation, so whatever runs when the object switches on already
                // finds the companions pointing at the new weapon.
                PointCompanionsAt(wb);
                slotObj.SetActive(true);
                // Ending a throw backdates the switch by half a second: at time 10.0, switchTime
                // becomes 9.5, so code measuring from it sees that much already elapsed.
                if (endOffhandThrow)
                {
                    wb.isOffhandThrow = true;
                    switchTime = (float)Time.Now - 0.5f;
                }
                CurrentWeaponBehaviorComponent = wb;
                currentWeapon = index;
                wb.InitializeWeapon();
                // Read after InitializeWeapon, so the 0.3 drop is relative to wherever that call
                // leaves the weapon.
                var p = slotObj.Transform.LocalPosition;
                slotObj.Transform.LocalPosition = new Vector3(p.X, p.Y - 0.3f, p.Z);
                WeaponObjAnimatorComponent = anim;
                if (late)
                {
                    if (IronsightsComponent != null) IronsightsComponent.switchMove = 0f;
                    if (WalkerRunsOrCrawls())
                    {
                        anim?.FireTrigger("SprintBack");
                        wb.sprintAnimState = true;
                    }
                    else anim?.FireTrigger("SwitchReverse");
                }
                else anim?.FireTrigger("IdleForward");
            }
            else
            {
                slotObj.Transform.Position = Transform.Position;
                // The trigger is sent before the object is deactivated, and only to one that is
                // still active.
                if (slotObj.ActiveSelf) anim?.FireTrigger("SprintBack");
                if (wb != null) wb.sprintState = true;
                slotObj.SetActive(false);
            }
        }
    }

    /// <summary>
    /// Prone counts only while moving: lying still with canRun false gives false, and so does a
    /// missing walker.
    /// </summary>
    bool WalkerRunsOrCrawls()
    {
        var w = FPSWalkerComponent;
        return w != null && (w.canRun || (w.prone && w.moving));
    }

    void PointCompanionsAt(WeaponBehavior wb)
    {
        if (IronsightsComponent != null)
        {
            IronsightsComponent.gun = wb.Transform;
            IronsightsComponent.gunObj = wb.Object;
            IronsightsComponent.WeaponBehaviorComponent = wb;
        }
        if (FPSPlayerComponent != null) FPSPlayerComponent.WeaponBehaviorComponent = wb;
        if (CameraControlComponent != null)
        {
            CameraControlComponent.gun = wb.Object;
            CameraControlComponent.CurrentWeaponBehaviorComponent = wb;
        }
    }

    // ---- grants ----

    public void PickupGunWork(int a)
    {
        if (BehaviourOf(a) is not { } granted) return;
        granted.haveWeapon = true;
        StartSelect(a);
        // Each grant adds one entry and one delayed call with the same delay, so they pair up in
        // order: slots 3 and 5 granted 0.2 seconds apart are supplied as 3, then 5.
        _pendingAmmo.Enqueue(a);
        CallLater(nameof(SetAmmo), 0.5f);
    }

    /// <summary>
    /// Like PickupGunWork, but with its own queue, because its setter gives the larger supply.
    /// </summary>
    public void RevivalGun(int a)
    {
        if (BehaviourOf(a) is not { } granted) return;
        granted.haveWeapon = true;
        StartSelect(a);
        _pendingTryAmmo.Enqueue(a);
        CallLater(nameof(SetAmmoTryWeapon), 0.5f);
    }

    public void PickupGunWorkTryWeapon(int a)
    {
        if (BehaviourOf(a) is not { } granted) return;
        granted.haveWeapon = true;
        // The damage is raised on all filled slots, not just the granted one, so switching to
        // another gun keeps 1000.
        for (int i = 0; i < SlotCount; i++)
        {
            var wb = BehaviourOf(i);
            if (wb != null) wb.damage = 1000;
        }
        StartSelect(a);
        _pendingTryAmmo.Enqueue(a);
        CallLater(nameof(SetAmmoTryWeapon), 0.5f);
    }

    /// <summary>The selected gun is empty for good: it is no longer owned in this mission.</summary>
    public void OffEmptyGun()
    {
        // Only ownership is dropped; the weapon stays selected until another selection runs.
        var wb = BehaviourOf(currentWeapon);
        if (wb != null) wb.haveWeapon = false;
    }

    /// <summary>
    /// Selects without granting: ownership and ammunition stay as they are.
    /// </summary>
    public void PickupGunWork2(int a)
    {
        if (!ValidSlot(a)) return;
        StartSelect(a);
    }

    public void SetAmmo()
    {
        // An empty queue means no grant is waiting, so a direct call supplies the current weapon.
        int slot = _pendingAmmo.Count > 0 ? _pendingAmmo.Dequeue() : currentWeapon;
        var wb = BehaviourOf(slot);
        wb?.SetSupply(magazine: 30, magazineSize: 30, perReload: 0, reserve: 0, maxReserve: 30);
    }

    public void SetAmmoTryWeapon()
    {
        int slot = _pendingTryAmmo.Count > 0 ? _pendingTryAmmo.Dequeue() : currentWeapon;
        var wb = BehaviourOf(slot);
        // Gives 60 loaded rounds, 60 per reload step and a full reserve of 999, where SetAmmo
        // gives 30 loaded and no reserve.
        wb?.SetSupply(magazine: 60, magazineSize: 60, perReload: 60, reserve: 999, maxReserve: 999);
    }

    /// <summary>
    /// Works on the behaviours collected in OnCreate rather than on the slots. Only reserves are
    /// filled; magazines keep their contents.
    /// </summary>
    public void GiveAllWeaponsAndAmmo()
    {
        foreach (var wb in weaponBehaviors)
        {
            if (!wb.IsPresent()) continue;
            wb.haveWeapon = true;
            wb.FillReserve();
        }
    }

    public void UpdateTotalWeapons()
    {
        int n = 0;
        // Slot 0 is never counted. With slots 0 to 3 owned and slot 1 as the backup, the total is
        // 2.
        for (int i = 1; i < SlotCount; i++)
        {
            var wb = BehaviourOf(i);
            if (wb != null && wb.haveWeapon && wb.addsToTotalWeaps) n++;
        }
        totalWeapons = n;
    }

    // ---- grenades ----

    public void OnGrenade()
    {
        CurrentWeaponBehaviorComponent?.CancelWeaponPull(false);
        // Set before the selection starts, so the routine leaves out the weapon-change sound.
        offhandThrowActive = true;
        // Saved before StartSelect, whose routine overwrites currentWeapon with the grenade slot.
        prevWepToGrenIndex = currentWeapon;
        StartSelect(grenadeWeapon, true, false);
        pullGrenadeState = true;
        grenadeThrownState = false;
    }

    /// <summary>
    /// Returns as part of the throw, so even a vertical weapon gets the smaller -0.4 move.
    /// </summary>
    public void OffGrenade() => StartSelect(prevWepToGrenIndex, true, false);

    public IEnumerator DisplayGrenadeSwitch()
    {
        yield return new WaitSeconds(1f);
        // Passes endOffhandThrow, which marks the returning weapon and backdates switchTime.
        StartSelect(prevWepToGrenIndex, false, true);
    }
}

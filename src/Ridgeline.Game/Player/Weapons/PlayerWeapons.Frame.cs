/*
 * Turns each frame's input into weapon switches, grenade throws and drops. OnUpdate works in a
 * fixed order, grenades first, then dropping, then cycling and direct choice, and afterwards
 * refreshes the timers, one of which closes the input gate. While guns remain, DropWeapon leaves
 * the replacement to the cycling step of the same frame by setting dropWeapon, which sends
 * CycleWeapon looking for the next gun. The grenade steps share prevWepToGrenIndex, the slot to
 * return to after a quick throw.
 */
using System.Numerics;
using Ridgeline.Game.Common;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Maths;
using Ridgeline.Platform.Physics;
using Ridgeline.Platform.Rendering;

namespace Ridgeline.Game.Player;

public partial class PlayerWeapons
{
    protected override void OnUpdate()
    {
        float now = (float)Time.Now;
        var input = InputComponent;
        var walker = FPSWalkerComponent;
        var player = FPSPlayerComponent;
        var current = CurrentWeaponBehaviorComponent;
        bool dead = player != null && player.hitPoints < 1f;

        // Closed for 2 s after the scene loads, at time scale 0, during a switch, while an object
        // is held and while sprinting in the air. A shot in progress closes it too, except for a
        // dead player, whose gun must still drop.
        bool handle = Time.SinceSceneLoad > 2.0 && Time.Scale > 0f && !switching
            && (current == null || !current.shooting || dead)
            && !(walker != null && walker.holdingObject)
            && !(walker != null && !walker.grounded && walker.sprintActive);

        if (handle && input != null)
        {
            // Grenade type.
            if (input.selectGrenPress && grenadeOrder is { Length: > 0 })
            {
                // Tries just the one type that comes next, wrapping from the last to the first: of
                // three types, 2 leads to 0. If that type is not owned or has no rounds, nothing
                // changes.
                int next = (currentGrenade + 1) % grenadeOrder.Length;
                var g = grenadeOrder[next].IsPresent() ? grenadeOrder[next].Get<WeaponBehavior>() : null;
                if (g != null && g.haveWeapon && g.Rounds >= 1)
                {
                    currentGrenade = next;
                    GrenadeWeaponBehaviorComponent = g;
                    grenadeWeapon = g.weaponNumber;
                    displayingGrenade = true;
                    grenDisplayTime = now;
                    prevWepToGrenIndex = currentWeapon;
                    StartSelect(grenadeWeapon);
                    StartRoutine(DisplayGrenadeSwitch());
                }
            }

            // Quick grenade: only with grenades in store, and not from the revive countdown, whose slow time it would end.
            var gren = GrenadeWeaponBehaviorComponent;
            if (gren != null && !dead && currentWeapon != grenadeWeapon && gren.Rounds >= 1 && !displayingGrenade
                && input.grenadeHold && !pullGrenadeState && Progress.Current.TotalGrenades >= 1)
            {
                current?.CancelWeaponPull(false);
                offhandThrowActive = true;
                prevWepToGrenIndex = currentWeapon;
                StartSelect(grenadeWeapon, true, false);
                pullGrenadeState = true;
                // Cleared before the test below, or a true value left from an earlier throw would
                // end this one in the same frame.
                grenadeThrownState = false;
                Time.Scale = 1f;
            }
            if (offhandThrowActive && grenadeThrownState)
            {
                StartSelect(prevWepToGrenIndex, false, true);
                offhandThrowActive = false;
                pullGrenadeState = false;
                grenadeThrownState = false;
            }

            // Drop.
            if (current != null)
            {
                if ((input.dropPress || input.xboxDpadDownPress) && current.droppable && currentWeapon != 0
                    && !current.pullAnimState && !(walker != null && walker.sprintActive))
                    DropWeapon(currentWeapon);
                else if (dead && !deadDropped)
                {
                    current.droppable = true;
                    if (current.FPmuzzleRenderer.IsPresent()) current.FPmuzzleRenderer.Enabled = false;
                    // Set before the call, since DropWeapon reads it for the throw force and the
                    // choice of slot 0; it also stops the death drop from repeating next frame.
                    deadDropped = true;
                    DropWeapon(currentWeapon);
                }
            }

            // Cycling and direct selection.
            float wheel = input.mouseWheel;
            bool orbit = CameraControlComponent != null && CameraControlComponent.rotating;
            bool up = input.selectNextPress || input.xboxDpadRightPress || (!orbit && wheel > 0f);
            bool down = input.selectPrevPress || input.xboxDpadLeftPress || (!orbit && wheel < 0f);
            // A drop made above gets its replacement here in the same frame, even without a key
            // press, and the search passes over the backup slot.
            if (up || dropWeapon) CycleWeapon(+1, dropWeapon);
            else if (down) CycleWeapon(-1, false);
            else if (input.holsterPress && currentWeapon != 0 && ValidSlot(0)) StartSelect(0);
            else
            {
                // The number keys are on every keyboard, so they reach only guns the player owns.
                int direct = DirectSelectPress(input);
                if (direct > 0 && direct != currentWeapon && BehaviourOf(direct) is { haveWeapon: true }) StartSelect(direct);
            }
        }

        // True for 0.87 s after switchTime; the gate above reads it next frame.
        switching = now < switchTime + 0.87f;
        if (displayingGrenade && now > grenDisplayTime + 2f) displayingGrenade = false;
        sprintSwitching = now < sprintSwitchTime + 0.44f;

        var second = aSources.Count > 1 ? aSources[1] : null;
        if (second != null)
        {
            // Kept outside the input gate, which is shut at time scale 0. audioPaused makes Pause
            // and ResumePlay run once per change, not each frame.
            if (Time.Scale <= 0f && !audioPaused) { second.Pause(); audioPaused = true; }
            else if (Time.Scale > 0f && audioPaused) { second.ResumePlay(); audioPaused = false; }
        }
    }

    protected override void OnLateUpdate()
    {
        var cam = Camera.Main;
        if (cam != null) Transform.Position = cam.Transform.Position;
    }

    /// <summary>
    /// With several keys down the lowest number wins. 0 stands for no press, which is why the
    /// caller tests for more than 0.
    /// </summary>
    static int DirectSelectPress(InputControl input)
    {
        if (input.selectWeap1Press) return 1;
        if (input.selectWeap2Press) return 2;
        if (input.selectWeap3Press) return 3;
        if (input.selectWeap4Press) return 4;
        if (input.selectWeap5Press) return 5;
        if (input.selectWeap6Press) return 6;
        if (input.selectWeap7Press) return 7;
        if (input.selectWeap8Press) return 8;
        if (input.selectWeap9Press) return 9;
        return 0;
    }

    /// <summary>
    /// Selects the next owned, cyclable slot in the given direction, wrapping. The search visits each slot
    /// at most once, so it ends even when no slot qualifies.
    /// </summary>
    public void CycleWeapon(int step, bool skipBackup)
    {
        int n = SlotCount;
        if (n == 0) return;
        int i = currentWeapon;
        for (int k = 0; k < n; k++)
        {
            // Adding n before the second modulo keeps a step back from going negative: with 5
            // slots, slot 0 and step -1 give (-1 + 5) % 5 = 4.
            i = ((i + step) % n + n) % n;
            if (i == currentWeapon) break;
            var wb = BehaviourOf(i);
            if (wb == null || !wb.haveWeapon || !wb.cycleSelect) continue;
            if (skipBackup && i == backupWeapon) continue;
            StartSelect(i);
            return;
        }
        if (skipBackup)
        {
            // Nothing left to take the dropped gun's place.
            dropWeapon = false;
            if (currentWeapon != 0 && ValidSlot(0)) StartSelect(0);
        }
    }

    public void DropWeapon(int weapon)
    {
        var wb = BehaviourOf(weapon);
        if (wb == null || !wb.haveWeapon) return;
        // With this cleared, another call for the same slot returns above, so one owned gun yields
        // one dropped copy.
        wb.haveWeapon = false;
        if (aSources.Count > 1) aSources[1].Stop();

        float inputY = FPSWalkerComponent?.inputY ?? 0f;
        // While alive, an inputY above 0 throws with 8, exactly 0 with 4 and below 0 with 2; after
        // death, above 0 gives 4 and the rest 2.
        float throwForce = deadDropped ? (inputY > 0f ? 4f : 2f) : inputY > 0f ? 8f : inputY < 0f ? 2f : 4f;

        // Slot 0 never asks for a replacement, and the backup slot does so only after death.
        if (!(currentWeapon == 0 || (currentWeapon == backupWeapon && !deadDropped))) dropWeapon = true;
        UpdateTotalWeapons();

        if (wb.weaponDropObj != null && mainCamTransform.IsPresent())
        {
            var fwd = playerObj.IsPresent() ? playerObj.Transform.Forward : mainCamTransform.Forward;
            var pos = mainCamTransform.Position + fwd * 0.25f - VectorX.Up * 0.25f;
            var copy = wb.weaponDropObj.Instantiate(World, pos, mainCamTransform.Rotation);
            // One drop template serves every gun: the copy gives back the slot it fell from.
            var pickup = copy?.Get<PickupGun>();
            if (pickup != null) pickup.GunNumber = weapon;
            var body = copy?.Get<RigidBody>();
            if (body != null)
            {
                body.Push(fwd * throwForce, PushMode.Impulse);
                float s1 = World.Random.Value > 0.5f ? 7f : -7f;
                float s2 = World.Random.Value > 0.5f ? 7f : -7f;
                body.TwistLocal(VectorX.Up * s1, PushMode.Impulse);
                body.TwistLocal(Vector3.UnitX * s2, PushMode.Impulse);
            }
        }

        bool hpOk = FPSPlayerComponent == null || FPSPlayerComponent.hitPoints > 1f;
        // After death the player is left with slot 0, when valid. If a living player's last gun is
        // gone, the backup is chosen when it is owned and health is above 1, else slot 0. Both
        // paths clear dropWeapon, or CycleWeapon would choose again right after; with guns left, a
        // request made above stays set.
        if (deadDropped) { if (ValidSlot(0)) StartSelect(0); dropWeapon = false; }
        else if (totalWeapons == 0 && currentWeapon != 0 && currentWeapon != backupWeapon)
        {
            var backup = BehaviourOf(backupWeapon);
            StartSelect(backup != null && backup.haveWeapon && hpOk ? backupWeapon : 0);
            dropWeapon = false;
        }
    }
}

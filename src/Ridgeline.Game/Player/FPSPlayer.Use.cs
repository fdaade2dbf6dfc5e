/*
 * Turns the use button into one of three actions, tried in order along a single look direction:
 * use a "Usable" object in reach, command a friendly soldier in reach, or, if neither was found,
 * order the squad to a ground point. UseStep runs once per frame and keeps the button's last state
 * in pickUpBtnState, while crosshairTextureState tells it and the crosshair code that a pick-up
 * reticle is showing.
 */
using System.Numerics;
using Ridgeline.Game.Characters;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Physics;

namespace Ridgeline.Game.Player;

public partial class FPSPlayer
{
    const float SquadOrderRange = 500f;

    /// <summary>
    /// The use ray: pick up or activate "Usable" objects in reach, command friendly soldiers, and send the following
    /// squad to a point on the ground.
    /// </summary>
    void UseStep(float now, InputControl input, FPSRigidBodyWalker? walker, WeaponBehavior? weapon)
    {
        if (mainCamTransform == null) return;
        bool reloading = IronsightsComponent.IsPresent() && IronsightsComponent.reloading;
        bool switching = PlayerWeaponsComponent.IsPresent() && PlayerWeaponsComponent.switching;
        bool climbing = walker.IsPresent() && walker.climbing;
        bool thirdPerson = CameraControlComponent.IsPresent() && CameraControlComponent.thirdPersonActive;
        var look = weapon.IsPresent() && weapon.weaponLookDirection.LengthSquared() > 1e-6f && !thirdPerson
            ? Vector3.Normalize(weapon.weaponLookDirection)
            : mainCamTransform.Forward;

        bool found = false;
        if (!reloading && !switching && !climbing)
        {
            float reach = reachDistance + (walker.IsPresent() ? walker.playerHeightMod : 0f);
            if (World.Physics.CastRay(mainCamTransform.Position, look, reach, out hit, rayMask))
            {
                var target = hit.Object;
                if (target.HasTag("Usable"))
                {
                    found = true;
                    objToPickup = hit.Collider;
                    if (crosshairUiImage.IsPresent())
                    {
                        var reticle = useSwapReticle && IsWeaponPickup(target) ? swapReticle : pickupReticle;
                        if (reticle != null) crosshairUiImage.Sprite = reticle;
                        crosshairTextureState = true;
                    }
                    if (input.usePress) usePressTime = now;
                    if (input.usePressUp)
                    {
                        useReleaseTime = now;
                        target.MessageUpward("PickUpItem", Object);
                        // The pick-up message may have destroyed the object, so the second message
                        // is sent only if it still exists.
                        if (!target.IsDestroyed) target.MessageUpward("ActivateObject");
                    }
                }
                else
                {
                    var ai = target.GetInParent<AI>();
                    if (ai.IsPresent() && !ai.isEnemy && ai.factionNum == 1)
                    {
                        // Counts as found even without a press, so holding use on a friendly
                        // soldier does not also send the squad.
                        found = true;
                        if (input.usePress) ai.CommandNPC();
                    }
                }
            }
        }

        if (!found)
        {
            objToPickup = null;
            canBackstab = false;
            // The flag limits the switch back to the first frame after looking away.
            if (crosshairTextureState) UpdateReticle(true);
            if (input.useHold && pickUpBtnState && now - moveCommandedTime > 0.5f)
            {
                if (World.Physics.CastRay(mainCamTransform.Position, look, SquadOrderRange, out var ground, rayMask)
                    && ground.Object.Layer == 0 && NPCRegistryComponent.IsPresent())
                {
                    NPCRegistryComponent.MoveFolowingNpcs(ground.Point);
                    pickUpBtnState = false;
                    moveCommandedTime = now;
                }
            }
        }
        // Must come last, since the squad order above needs the previous frame's state. One hold
        // gives at most one order, and a hold begun on an object gives none after looking away.
        pickUpBtnState = !input.useHold;
    }

    static bool IsWeaponPickup(SceneObject obj)
    {
        // Goes by component type names, case-sensitively, so renaming a component class can change
        // which reticle appears.
        foreach (var c in obj.Components)
            if (c.GetType().Name.Contains("Weapon", StringComparison.Ordinal)) return true;
        return false;
    }
}

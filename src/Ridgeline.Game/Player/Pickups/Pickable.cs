/*
 * Heals the player who walks into the item by an amount fixed by its kind, then destroys it.
 */
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Physics;
using Ridgeline.Platform.Scenes;

namespace Ridgeline.Game.Player;

public enum PickupType { Big_Health, Small_Health, Bandages, Injection, Energy_Drink, Pain_Killers, Fruits }

/// <summary>A health item of one of several sizes, taken by walking into it; its root goes with it.</summary>
public class Pickable : Behaviour
{
    public Template? PickupSound;
    public SceneObject? ParentObject;
    public new PickupType Name;

    /// <summary>
    /// PickupRules.Heal adds this to the hit points and caps the sum at 100: at 70, Small_Health
    /// makes 130, kept as 100. An undefined kind maps to 0.
    /// </summary>
    public static float HitPointsOf(PickupType kind) => kind switch
    {
        PickupType.Big_Health => 100f,
        PickupType.Small_Health => 60f,
        PickupType.Bandages => 40f,
        PickupType.Injection => 30f,
        PickupType.Energy_Drink or PickupType.Pain_Killers => 20f,
        PickupType.Fruits => 10f,
        _ => 0f,
    };

    protected override void OnTriggerEnter(Collider other)
    {
        if (!PickupRules.IsPlayer(other)) return;
        PickupRules.RemoveMarker(Object);
        PickupWork();
        PickupRules.PlaySound(World, PickupSound, Transform.Position);
    }

    public void PickupWork()
    {
        if (Enum.IsDefined(Name)) PickupRules.Heal(World, HitPointsOf(Name));
        // Runs whether or not the healing took effect, so a player already at 100 uses the item up
        // too.
        World.Destroy(ParentObject.IsPresent() ? ParentObject : Object);
    }
}

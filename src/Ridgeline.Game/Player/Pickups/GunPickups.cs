using Ridgeline.Platform.Core;
using Ridgeline.Platform.Physics;
using Ridgeline.Platform.Scenes;

namespace Ridgeline.Game.Player;

/// <summary>A gun that stays where it lies and hands its slot over whenever the player walks in without it out.</summary>
public class GunPickups : Behaviour
{
    public Template? PickupSoundPrefab;
    public int GunNum;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!PickupRules.IsPlayer(other)) return;
        PickupRules.RemoveMarker(Object);
        PickupWork();
    }

    public void PickupWork()
    {
        PickupRules.PlaySound(World, PickupSoundPrefab, Transform.Position);
        PickupRules.Grant(World, GunNum);
    }
}

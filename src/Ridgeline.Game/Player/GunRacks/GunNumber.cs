using Ridgeline.Platform.Core;
using Ridgeline.Platform.Physics;

namespace Ridgeline.Game.Player;

/// <summary>The trigger at one gun on a stand: shows the pick-up button while the player stands there.</summary>
public class GunNumber : Behaviour
{
    public int value;
    public SceneObject? PickUpButton;
    public SceneObject? Model;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Object.HasTag("Player")) return;
        var stand = GunTestingPickupUp.Instance;
        if (stand != null)
        {
            stand.GunNumber = value;
            stand.Model = Model;
        }
        PickUpButton?.SetActive(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.Object.HasTag("Player")) return;
        // The gun stays chosen, so a press arriving after the player stepped away still takes it.
        if (GunTestingPickupUp.Instance is { } stand) stand.GunNumber = value;
        PickUpButton?.SetActive(false);
    }
}

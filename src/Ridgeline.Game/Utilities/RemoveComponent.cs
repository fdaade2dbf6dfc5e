using Ridgeline.Platform.Core;
using Ridgeline.Platform.Physics;

namespace Ridgeline.Game.Utilities;

/// <summary>Takes an object's rigid body and/or box collider away after a delay.</summary>
public class RemoveComponent : Behaviour
{
    public float TimeToRemoveComponent;
    public bool RigidBodyToRemove;
    public bool BoxColliderToRemove;

    protected override void OnStart() => CallLater(nameof(RemoveNow), TimeToRemoveComponent);

    public void RemoveNow()
    {
        var body = Object.Get<RigidBody>();
        if (RigidBodyToRemove && body.IsPresent()) World.Destroy(body);
        if (!BoxColliderToRemove) return;
        var box = Object.Get<BoxCollider>();
        if (box.IsPresent()) World.Destroy(box);
        // Without a body there is nothing to make kinematic.
        if (body.IsPresent()) body.IsKinematic = true;
    }
}

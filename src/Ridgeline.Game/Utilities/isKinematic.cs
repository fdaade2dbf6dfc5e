using Ridgeline.Platform.Core;
using Ridgeline.Platform.Physics;

namespace Ridgeline.Game.Utilities;

/// <summary>Pins every rigid body of its object and its active children in place.</summary>
public class isKinematic : Behaviour
{
    public List<RigidBody> rigidbodies = new();

    protected override void OnStart()
    {
        Object.GetAllInChildren(false, rigidbodies);
        foreach (var body in rigidbodies) body.IsKinematic = true;
    }
}

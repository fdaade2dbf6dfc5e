using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Utilities;

/// <summary>Keeps its object's forward axis on a target.</summary>
public class LookAt : Behaviour
{
    public Transform? obj;

    protected override void OnUpdate()
    {
        if (obj != null && !obj.Object.IsDestroyed) Transform.LookAt(obj.Position);
    }
}

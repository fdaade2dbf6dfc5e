using Ridgeline.Game.Common;
using Ridgeline.Game.Player;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Physics;

namespace Ridgeline.Game.Level;

/// <summary>What both carriers share: ejected shells that land on them go back to the pool.</summary>
public abstract class Carrier : Behaviour
{
    protected override void OnCollisionEnter(Contact contact)
    {
        var obj = contact.OtherObject;
        if (obj.Layer != GameLayers.Shell || obj.Get<ShellEjection>() is not { } shell) return;
        PelmarObjectPool.instance?.RecyclePooledObj(shell.RBPoolIndex, obj);
    }
}

using Ridgeline.Game.Player;
using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Characters;

public partial class NPCAttack
{
    // A soldier's bullet on layer 0: a hanging object falls, then the first of a breakable, an explosive or a mine takes it.
    partial void DamageWorldObject(SceneObject hitObject)
    {
        if (hitObject.Get<AppleFall>() is { } apple && apple.IsPresent()) apple.ApplyDamage(damageAmt);
        if (hitObject.Get<BreakableObject>() is { } breakable && breakable.IsPresent()) breakable.ApplyDamage(damageAmt);
        else if (hitObject.Get<ExplosiveObject>() is { } explosive && explosive.IsPresent()) explosive.ApplyDamage(damageAmt);
        else if (hitObject.Get<MineExplosion>() is { } mine && mine.IsPresent()) mine.ApplyDamage(damageAmt);
    }
}

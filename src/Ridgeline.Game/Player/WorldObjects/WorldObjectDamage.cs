using Ridgeline.Game.Characters;
using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Player;

/// <summary>How a bullet damages a world object on the scenery layer, for the player's shots and the soldiers' alike.</summary>
public static class WorldObjectDamage
{
    /// <summary>A hanging object falls; returns whether there was one.</summary>
    public static bool Fall(SceneObject o, float damage)
    {
        if (o.Get<AppleFall>() is not { } apple || !apple.IsPresent()) return false;
        apple.ApplyDamage(damage);
        return true;
    }

    /// <summary>The first of a breakable, an explosive or a mine takes the damage; returns whether one did.</summary>
    public static bool Strike(SceneObject o, float damage)
    {
        if (o.Get<BreakableObject>() is { } breakable && breakable.IsPresent()) breakable.ApplyDamage(damage);
        else if (o.Get<ExplosiveObject>() is { } explosive && explosive.IsPresent()) explosive.ApplyDamage(damage);
        else if (o.Get<MineExplosion>() is { } mine && mine.IsPresent()) mine.ApplyDamage(damage);
        else if (o.GetInParent<Enemies>() is { } chaser && chaser.IsPresent() && chaser.Enabled) chaser.TakeDamage((int)MathF.Round(damage));
        else return false;
        return true;
    }
}

using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Player;

/// <summary>A thrown grenade: an explosive with a fuse that sets itself off once the fuse has burnt down.</summary>
public class GrenadeObject : Behaviour
{
    public float fuseTimeAmt = 2f;
    public float startTime;
    public ExplosiveObject? ExplosiveObjectComponent;
    public WeaponBehavior? WeaponBehaviorComponent;

    protected override void OnCreate() => ExplosiveObjectComponent ??= Object.Get<ExplosiveObject>();

    protected override void OnEnable() => startTime = (float)Time.Now;

    protected override void OnUpdate()
    {
        var explosive = ExplosiveObjectComponent;
        if (!explosive.IsPresent() || explosive.detonated) return;
        if ((float)Time.Now > startTime + fuseTimeAmt) explosive.ApplyDamage(explosive.hitPoints + 1f);
    }
}

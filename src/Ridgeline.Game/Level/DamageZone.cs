/*
 * Applies trigger contact as damage under two separate rules: the tagged player is hit only when
 * the clock has passed damageTime, while a character's body part is hit on every call.
 */
using System.Numerics;
using Ridgeline.Game.Characters;
using Ridgeline.Game.Common;
using Ridgeline.Game.Player;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Physics;

namespace Ridgeline.Game.Level;

/// <summary>A trigger that hurts the player in ticks and a character's body parts on every physics step.</summary>
public class DamageZone : Behaviour
{
    public float damage = 1f;
    public float NpcDamage;
    public float delay = 1.75f;
    public float damageTime;
    public FPSPlayer? FPSPlayerComponent;

    protected override void OnStart() => FPSPlayerComponent = LevelPlayer.Find()?.Get<FPSPlayer>();

    protected override void OnTriggerStay(Collider other)
    {
        var obj = other.Object;
        float now = (float)Time.Now;
        // With the default delay, a hit at 10 s sets damageTime to 11.75, and contact before then
        // does nothing. The time belongs to the zone, so several player colliders inside it share
        // one wait.
        if (obj.HasTag("Player") && now > damageTime)
        {
            // A tagged collider whose object has no FPSPlayer still hurts the player found at
            // start.
            var player = obj.Get<FPSPlayer>() ?? FPSPlayerComponent;
            if (player.IsPresent())
            {
                player.ApplyDamage(damage, null, false);
                damageTime = now + delay;
            }
        }
        if (obj.Layer == GameLayers.Character && obj.Get<LocationDamage>() is { } part)
            part.ApplyDamage(NpcDamage, Vector3.Zero, Transform.Position, null, false, false);
    }
}

using System.Numerics;
using Ridgeline.Game.Characters;
using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Player;

/// <summary>What a blast does to a character's collider: its health, then the body part, both as an explosion.</summary>
static class BlastDamage
{
    public static void HurtCharacter(SceneObject o, float amount, Vector3 centre, Transform? attacker)
    {
        var character = o.Get<CharacterDamage>();
        if (character.IsPresent()) character.ApplyDamage(amount, Vector3.Zero, centre, attacker, false, true, null, 0f);
        var part = o.Get<LocationDamage>();
        if (part.IsPresent()) part.ApplyDamage(amount, Vector3.Zero, centre, attacker, false, true);
    }
}

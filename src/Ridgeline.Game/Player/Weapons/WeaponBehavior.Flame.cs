/*
 * Sets enemies alight with a ray from the camera. The two flag methods switch the state and the
 * jet, and OnLateUpdate calls in here while the flag is up. A Flesh hit leads to an AI through
 * LocationDamage or CharacterDamage; Burnable filters it, damage is applied, and Burn then marks
 * the soldier and counts the kill at once.
 */
using System.Numerics;
using Ridgeline.Game.Characters;
using Ridgeline.Game.Missions;
using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Player;

// The flamethrower: while its button is held one ray a frame sets the first enemy it meets on fire.
public partial class WeaponBehavior
{
    /// <summary>Burning is marked by this animator state, which also keeps the flame from counting the soldier twice.</summary>
    public const int BurningAnimState = 100;

    const int FlameIgnoredLayer = 22;
    // Pass-through volumes, an enemy's auto-assist box among them: the flame goes on to the body behind.
    const int PassThroughLayer = 2;
    const float FlameReach = 200f;

    public void FlameFlagTrue()
    {
        FlameFlag = true;
        if (FlameJet.IsPresent()) FlameJet.Play();
    }

    public void FlameFlagFalse()
    {
        FlameFlag = false;
        if (FlameJet.IsPresent()) FlameJet.Stop();
    }

    partial void RunFlameThrower() => FlameThrowerFunction();

    public void FlameThrowerFunction()
    {
        var cam = mainCamTransform;
        if (!cam.IsPresent()) return;
        Vector3 camPos = cam.Position;
        // The inverted mask lets the ray meet every layer except the two named ones.
        if (!World.Physics.CastRay(camPos, cam.Forward, FlameReach, out hit2, ~((1 << FlameIgnoredLayer) | (1 << PassThroughLayer)))) return;
        var o = hit2.Collider.Object;
        if (!o.IsPresent() || o.Tag != "Flesh") return;

        if (o.Get<LocationDamage>() is { } part && part.IsPresent() && Burnable(part.AIComponent))
        {
            part.ApplyDamage(damageAmt, camPos, camPos, myTransform, true, false);
            Burn(part.AIComponent!);
        }
        // An object may carry both components. Once the branch above has set the burning state on
        // the animator, Burnable fails here and the soldier is not handled again.
        if (o.Get<CharacterDamage>() is { } character && character.IsPresent())
        {
            var ai = character.AIComponent.IsPresent() ? character.AIComponent : o.Get<AI>();
            if (!Burnable(ai)) return;
            character.ApplyDamage(damageAmt, camPos, camPos, myTransform, true, false, null, 0f);
            Burn(ai!);
        }
    }

    /// <summary>
    /// Accepts a living reference to an enemy that is not burning yet. With no animator there is no
    /// mark to read, so such an enemy passes.
    /// </summary>
    static bool Burnable(AI? ai)
    {
        if (!ai.IsPresent() || !ai.isEnemy) return false;
        var anims = ai.Anims;
        return !anims.IsPresent() || anims.GetInt("AnimState") != BurningAnimState;
    }

    /// <summary>
    /// Marks the animator first, as later rays test that state, then stops the AI's routines,
    /// updates the kill count and asks for another enemy.
    /// </summary>
    void Burn(AI ai)
    {
        var anims = ai.Anims;
        if (anims.IsPresent())
        {
            anims.SetBool("Burn", true);
            anims.SetInt("AnimState", BurningAnimState);
        }
        if (ai.BurnFire.IsPresent()) ai.BurnFire.SetActive(true);
        ai.StopAllRoutines();

        var scripts = World.Find("Scripts");
        var counter = scripts.IsPresent() ? scripts.Get<EnemyCounter>() : null;
        if (counter.IsPresent()) counter.KilledEnemies += 1;
        AIManager.Instance?.SpawnEnemy();

        var body = ai.Object;
        if (body.Get<NavigationMarker>() is { } marker && marker.IsPresent()) World.Destroy(marker);
        // The removal component sits disabled on the body until burning enables it.
        if (body.Get<DestroyAfterSomeTime2>() is { } removal && removal.IsPresent()) removal.Enabled = true;
    }
}

using System.Collections;
using Ridgeline.Platform.Animation;
using Ridgeline.Platform.Core;
using Ridgeline.Game.Utilities;

namespace Ridgeline.Game.Characters;

/// <summary>
/// The health of a tactical agent (teammates and some enemies), fed by its hit boxes. At 0 it runs its kill routine
/// once: the agent's death script, the "Death" pose, the animator switch-off, and its aim, gun and health stop.
/// </summary>
public class AgentHealth : Behaviour
{
    public float health = 100f;
    public DieScript? dieScript;
    public Animator? animator;
    /// <summary>Switched on at the death so the pose stays as it fell.</summary>
    public AnimatorOff? animatorOff;
    /// <summary>The agent's aim and gun, switched off at the death.</summary>
    public List<Behaviour> stopOnDeath = new();
    public bool dead;

    protected override void OnCreate()
    {
        dieScript ??= Object.Get<DieScript>();
        animator ??= Object.Get<Animator>() ?? Object.GetInChildren<Animator>(true);
        animatorOff ??= Object.Get<AnimatorOff>() ?? Object.GetInChildren<AnimatorOff>(true);
    }

    /// <summary>Also reached by the message "Damage".</summary>
    public void Damage(float damage)
    {
        if (dead || !Enabled) return;
        health -= damage;
        if (health <= 0f)
        {
            dead = true;
            StartRoutine(Kill());
        }
    }

    IEnumerator Kill()
    {
        if (dieScript.IsPresent()) dieScript.DieFunction();
        if (animator.IsPresent()) animator.SetBool("Death", true);
        if (animatorOff.IsPresent()) animatorOff.Enabled = true;
        foreach (var b in stopOnDeath) if (b.IsPresent()) b.Enabled = false;
        Enabled = false;
        yield break;
    }
}

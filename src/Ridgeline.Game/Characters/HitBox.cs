using System.Collections;
using System.Numerics;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Physics;
using Ridgeline.Platform.Scenes;

namespace Ridgeline.Game.Characters;

/// <summary>A body box of a tactical agent: scales every damage by its factor and routes it to the agent's health.</summary>
public class HitBox : Behaviour
{
    public float damageMultiplyer = 1f;
    public Vector3 addForceVector;
    public RigidBody? myRigidBody;
    public AgentHealth? myScript;
    public bool canDoSingleHealthBoxDamage;
    /// <summary>The damage of this frame's hits on this box, cleared the frame after.</summary>
    public float damageTakenThisFrame;
    /// <summary>The head box; the player's hit code clears it on the first head hit.</summary>
    public bool isHeadshot;
    public Template? HeadshotPrefab;

    protected override void OnCreate() => myRigidBody = Object.Get<RigidBody>();

    /// <summary>Also reached by the message "Damage" from the agents' own bullets and blasts.</summary>
    public void Damage(float damage)
    {
        if (!myScript.IsPresent()) return;
        float d = damageMultiplyer * damage;
        StartRoutine("StoreDamageTakenRecently", d);
        if (myScript.IsPresent()) myScript.Damage(d);
    }

    public IEnumerator StoreDamageTakenRecently(float damage)
    {
        damageTakenThisFrame += damage;
        yield return null;
        damageTakenThisFrame = 0f;
    }
}

/*
 * Wires a health script, a death script and a child hit box on one agent, then sends damage to the
 * box to check how it reaches the agent. The box doubles each hit, passes it to the health and
 * keeps the sum only briefly; the lethal hit has to set off the death effects a single time.
 */
using System.Numerics;
using Ridgeline.Game.Characters;
using Ridgeline.Game.Utilities;
using Ridgeline.Platform.Animation;
using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Tests.Characters;

public class TacticalAgentTests
{
    [Fact]
    public void Box_damage_is_scaled_kept_for_a_frame_and_kills_the_agent_once_through_its_death_script()
    {
        TestSession.Reset();
        using var world = TestWorld.Create();
        var agent = world.CreateObject("Agent", Vector3.Zero, Quaternion.Identity);
        var box = world.CreateObject("HeadBox", agent.Transform);
        AgentHealth health;
        HitBox hitBox;
        Animator anims;
        AnimatorOff off;
        int deaths = 0;
        using (world.Build())
        {
            anims = agent.Add<Animator>();
            var die = agent.Add<DieScript>();
            die.onDie.AddListener(() => deaths++);
            off = agent.Add<AnimatorOff>();
            // Starts switched off, so the final check passes only if the death itself enabled it.
            off.Enabled = false;
            health = agent.Add<AgentHealth>();
            health.health = 50f;
            hitBox = box.Add<HitBox>();
            hitBox.damageMultiplyer = 2f;
            hitBox.myScript = health;
        }
        world.StepFrames(1);

        // 10 times the factor 2 is 20, which takes the health from 50 to 30.
        box.Message("Damage", 10f);
        Assert.Equal((20f, 30f), (hitBox.damageTakenThisFrame, health.health));
        world.StepFrames(2);
        Assert.Equal(0f, hitBox.damageTakenThisFrame);

        // Each hit is worth 40 against the 30 left, so the first kills and the second must not
        // raise the death event again.
        hitBox.Damage(20f);
        hitBox.Damage(20f);
        Assert.Equal(1, deaths);
        Assert.True(anims.GetBool("Death"));
        Assert.True(off.Enabled);
        Assert.False(health.Enabled);
    }
}

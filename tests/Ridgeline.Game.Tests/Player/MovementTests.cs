/*
 * Drives the player's walker through simulated frames and checks falling, stances, jumping,
 * swimming, walking, sprinting, leaning and turning. Each test builds its own MovementFixture,
 * presses named controls on the rig's world, steps that world by frames or seconds, and then reads
 * the walker's fields or the body's position and velocity. Input takes effect in the frames
 * stepped after it, so the order of press, step and check matters. The using declaration disposes
 * the rig when a test ends, even when an assertion throws.
 */
using System.Numerics;
using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Tests.Player;

public class MovementTests
{
    static void AddWater(World w, float top)
    {
        var o = w.CreateObject("Water");
        o.Tag = "Water";
        o.Layer = 4;
        // Centred at half its height, the box stands on y = 0 and its surface lies at top: with
        // top 1.5 the centre is 0.75 and the water spans 0 to 1.5.
        o.Transform.Position = new Vector3(0f, top / 2f, 0f);
        o.Transform.LocalScale = new Vector3(20f, top, 20f);
        o.Add<Ridgeline.Platform.Physics.BoxCollider>().IsTrigger = true;
    }

    /// <summary>
    /// The whole drop is charged once it passes the threshold, not just the excess: 8 m costs 8 x 2
    /// = 16, leaving 84.
    /// </summary>
    [Theory]
    [InlineData(5f, false, 0f)]     // below the 5.5 threshold
    [InlineData(8f, false, 16f)]    // multiplier 2 times the drop
    [InlineData(8f, true, 0f)]      // into water: no damage
    public void A_fall_costs_twice_the_drop_past_the_threshold(float drop, bool water, float damage)
    {
        using var rig = new MovementFixture(new Vector3(0f, drop, 0f), water ? w => AddWater(w, 1.5f) : null);
        // Long enough for the highest drop to land; the check below needs the fall to be over.
        rig.StepSeconds(3f);
        Assert.Equal(100f - damage, rig.Player.hitPoints, 0.3f);
    }

    [Fact]
    public void Falling_damage_goes_through_the_player_and_a_zero_multiplier_spares_it()
    {
        using var rig = new MovementFixture(Vector3.Zero);
        // Called directly, without a fall: 6 x 2 = 12 points leave 88. The same call with a
        // multiplier of 0 must then leave 88 untouched.
        rig.Walker.CalculateFallingDamage(6f);
        Assert.Equal(88f, rig.Player.hitPoints, 0.01f);
        rig.Walker.fallDamageMultiplier = 0f;
        rig.Walker.CalculateFallingDamage(6f);
        Assert.Equal(88f, rig.Player.hitPoints, 0.01f);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Standing_up_from_a_crouch_needs_head_room(bool lowCeiling, bool staysCrouched)
    {
        using var rig = new MovementFixture(Vector3.Zero);
        rig.World.Controls.Tap("Crouch");
        rig.StepSeconds(0.8f);
        Assert.True(rig.Walker.crouched);
        if (lowCeiling)
        {
            // Low enough to stop standing, high enough for the crouched capsule.
            var c = rig.World.CreateObject("Ceiling");
            // With a thickness of 0.4 the slab spans y 1.4 to 1.8. It is added after the crouch,
            // so the player is already low when it appears.
            c.Transform.Position = new Vector3(0f, 1.6f, 0f);
            c.Transform.LocalScale = new Vector3(6f, 0.4f, 6f);
            c.Add<Ridgeline.Platform.Physics.BoxCollider>();
        }
        Assert.Equal(rig.Walker.crouchingCamHeight, rig.Walker.midPos);
        // The control toggles, so this second tap asks to stand; under the ceiling the request
        // must be refused.
        rig.World.Controls.Tap("Crouch");
        rig.StepSeconds(0.8f);
        Assert.Equal(staysCrouched, rig.Walker.crouched);
        // Checked in both cases, because a change of stance must not sink the feet into the ground
        // or lift them off it.
        Assert.InRange(rig.FootY, -0.1f, 0.1f);
    }

    [Fact]
    public void Prone_lowers_the_eye_and_a_second_press_stands_up()
    {
        using var rig = new MovementFixture(Vector3.Zero);
        rig.World.Controls.Tap("Prone");
        rig.StepSeconds(1f);
        Assert.True(rig.Walker.prone);
        Assert.Equal(rig.Walker.proneCamHeight, rig.Walker.midPos);
        rig.World.Controls.Tap("Prone");
        rig.StepSeconds(1f);
        Assert.False(rig.Walker.prone);
        Assert.Equal(rig.Walker.standingCamHeight, rig.Walker.midPos);
    }

    [Fact]
    public void Jumping_works_only_from_the_ground_and_not_right_after_landing()
    {
        using var rig = new MovementFixture(Vector3.Zero, tune: r => r.Walker.jumpSpeed = 1f);
        // The player has to be settled on the ground before the first press, or the jump would be
        // refused.
        rig.StepSeconds(1f);
        rig.World.Controls.Tap("Jump");
        rig.Step(10);
        Assert.True(rig.Walker.jumping);
        // Kept as the reference for the second press: an accepted air jump would raise the speed,
        // while plain flight lowers it.
        float vy = rig.Body.Velocity.Y;
        Assert.True(vy > 1f);
        // A second press in the air does nothing.
        rig.World.Controls.Tap("Jump");
        rig.Step(2);
        Assert.True(rig.Body.Velocity.Y < vy);
        // Land, then press again at once: the anti-bunny-hop window refuses it.
        for (int i = 0; i < 120 && rig.Walker.jumping; i++) rig.Step();
        Assert.False(rig.Walker.jumping);
        rig.World.Controls.Tap("Jump");
        rig.Step(3);
        Assert.False(rig.Walker.jumping);
    }

    [Fact]
    public void Deep_water_switches_to_swimming_and_leaving_it_switches_back()
    {
        using var rig = new MovementFixture(Vector3.Zero, w => AddWater(w, 3f));
        rig.StepSeconds(1f);
        Assert.True(rig.Walker.inWater);
        Assert.True(rig.Walker.swimming);
        Assert.False(rig.Body.UseGravity);
        // Floating: the eyes settle just above the surface, so the player breathes.
        rig.StepSeconds(4f);
        Assert.False(rig.Walker.holdingBreath);
        // Switching the water off stands in for leaving it, so the walker must notice that the
        // volume is gone without having moved out of it.
        rig.World.Find("Water")!.SetActive(false);
        rig.StepSeconds(2f);
        Assert.False(rig.Walker.swimming);
        Assert.True(rig.Body.UseGravity);
    }

    [Fact]
    public void Walking_moves_the_player_and_zero_speeds_hold_it_still()
    {
        using var rig = new MovementFixture(Vector3.Zero);
        rig.World.Controls.Press("Forward");
        rig.StepSeconds(1f);
        Assert.True(rig.PlayerObj.Transform.Position.Z > 2f);
        rig.Walker.walkSpeed = 0f;
        rig.Walker.sprintSpeed = 0f;
        // Forward is still held; this second lets the remaining motion die out before the
        // reference position is read.
        rig.StepSeconds(1f);
        float z = rig.PlayerObj.Transform.Position.Z;
        rig.StepSeconds(3f);   // long enough for the automatic sprint to start
        Assert.Equal(z, rig.PlayerObj.Transform.Position.Z, 0.05f);
    }

    [Fact]
    public void The_stick_held_forward_starts_the_sprint_two_seconds_later()
    {
        using var rig = new MovementFixture(Vector3.Zero);
        rig.World.Controls.Press("Forward");
        // 1.5 s is short of the two seconds and the further 1 s makes 2.5, so the two checks
        // bracket the moment the sprint starts.
        rig.StepSeconds(1.5f);
        Assert.False(rig.Input.sprintHold);
        rig.StepSeconds(1f);
        Assert.True(rig.Input.sprintHold);
        Assert.True(rig.Walker.canRun);
        rig.World.Controls.Release("Forward");
        rig.Step(3);
        Assert.False(rig.Input.sprintHold);
    }

    [Fact]
    public void Leaning_needs_room_and_one_lean_control()
    {
        using var rig = new MovementFixture(Vector3.Zero);
        rig.StepSeconds(1f);
        rig.World.Controls.Press("Lean Right");
        rig.StepSeconds(0.5f);
        Assert.Equal(0.75f, rig.Walker.leanAmt, 0.01f);
        // Lean Right is still held, so both controls are down and the lean must return to exactly
        // 0.
        rig.World.Controls.Press("Lean Left");
        rig.Step(3);
        Assert.Equal(0f, rig.Walker.leanAmt);
    }

    [Fact]
    public void After_turning_right_the_player_walks_where_it_looks()
    {
        // The camera is laid out after the player (as in the template), so it is not yet live when the walker is created.
        using var rig = new MovementFixture(Vector3.Zero);
        rig.World.Controls.SetAxisOverride("Mouse X", 0.5f);
        rig.Step(45); // 2 degrees a frame: a quarter turn to the right
        rig.World.Controls.ClearOverrides();
        rig.Step(10);
        var start = rig.PlayerObj.Transform.Position;
        rig.World.Controls.Press("Forward");
        rig.StepSeconds(1f);
        var moved = rig.PlayerObj.Transform.Position - start;
        // Facing +Z at the start, a quarter turn to the right points along +X; movement still
        // along Z would mean the walker ignores the new view.
        Assert.True(moved.X > 2f, $"moved {moved}");
        Assert.True(MathF.Abs(moved.Z) < 0.5f, $"moved {moved}");
    }
}

/*
 * Checks the player's health and what follows from it: damage, heals, thirst, the death message,
 * the health display, the screen fades, bullet time and the hit marker. Each test starts from a
 * PlayerCoreFixture already stepped by one frame, changes the FPSPlayer directly or calls its
 * methods, and reads the result at once or after more frames. Death is observed in three places: a
 * DieCounter added to the player object, the DamageIndicatorReceiver, and the static PlayerDeath
 * event. Time.Scale is shared, so the bullet time test depends on the order of its steps.
 */
using Ridgeline.Game.Common;
using Ridgeline.Game.Player;
using Ridgeline.Platform.Audio;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Rendering;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Tests.Player;

/// <summary>Counts the "Die" messages one component of the player object receives.</summary>
public class DieCounter : Behaviour
{
    public int count;
    /// <summary>
    /// Nothing in the player refers to this component, so a count here proves that the message goes
    /// out by name to whatever sits on the object.
    /// </summary>
    public void Die() => count++;
}

public class PlayerCoreHealthTests
{
    /// <summary>
    /// The scene's name matters: health is shown against 500 in "Multiplayer" and against 100 in
    /// "Range".
    /// </summary>
    static PlayerCoreFixture Fixture(string scene = "Range")
    {
        var f = new PlayerCoreFixture(sceneName: scene);
        f.Step();
        return f;
    }

    /// <summary>
    /// Either condition is enough for the big sound: 31 points at full health, or 10 points at 35.
    /// The same 10 points at 80 meet neither.
    /// </summary>
    [Theory]
    [InlineData(100f, 31f, true)]   // a big hit plays the big sound even at full health
    [InlineData(35f, 10f, true)]    // a small hit on low health too
    [InlineData(80f, 10f, false)]
    public void The_pain_sound_follows_the_hit_and_the_health_left(float hp, float damage, bool big)
    {
        using var f = Fixture();
        var p = f.Player;
        // Two different clips are assigned, since the check compares references and one shared
        // clip would pass in both cases.
        p.painBig = SoundClips.Get("impact_metal");
        p.painLittle = SoundClips.Get("impact_dirt");
        p.hitPoints = hp;
        p.ApplyDamage(damage);
        Assert.Same(big ? p.painBig : p.painLittle, p.LastPainSound);
        Assert.Equal(hp - damage, p.hitPoints, 3);
    }

    /// <summary>
    /// The limits are inclusive: 25 is already red and 40 already yellow, while 41 keeps the text's
    /// own colour.
    /// </summary>
    [Theory]
    [InlineData(25f, "red")]
    [InlineData(40f, "yellow")]
    [InlineData(41f, "own")]
    public void The_health_text_warns_at_40_and_25(float left, string colour)
    {
        using var f = Fixture();
        var p = f.Player;
        // Read before the hit, because a warning colour would replace it.
        var own = p.healthUiText!.Colour;
        p.ApplyDamage(100f - left);
        var c = p.healthUiText.Colour;
        var expected = colour switch
        {
            "red" => new Colour(1f, 0f, 0f, 1f),
            "yellow" => new Colour(1f, 235f / 255f, 4f / 255f, 1f),
            _ => own,
        };
        Assert.Equal(expected, c);
        Assert.Equal(MathF.Round(left), p.HealthText!.healthGui);
    }

    [Fact]
    public void A_hit_below_one_sends_the_death_message_to_every_component_once()
    {
        using var f = Fixture();
        var counter = f.PlayerObject.Add<DieCounter>();
        int events = 0;
        DamageIndicator.PlayerDeath += () => events++;
        var p = f.Player;
        // Leaves 0.5: the player dies below 1, not at 0.
        p.ApplyDamage(99.5f);
        Assert.Equal(0.5f, p.hitPoints, 3);
        Assert.Equal(1, counter.count);
        Assert.Equal(1, f.PlayerObject.Get<DamageIndicatorReceiver>()!.deaths);
        Assert.Equal(1, events);

        // Dead: a second hit, starvation and heals change nothing.
        p.ApplyDamage(50f);
        p.HealPlayer(50f);
        p.UpdateHunger(10f);
        f.Step(3);
        Assert.Equal(0.5f, p.hitPoints, 3);
        Assert.Equal(1, counter.count);
        Assert.Equal(1, events);

        // With this flag off, a hit on the dead player sets health to exactly 0, yet no second
        // death message is sent.
        p.showHpUnderZero = false;
        p.ApplyDamage(1f);
        Assert.Equal(0f, p.hitPoints);
        Assert.Equal(1, counter.count);
    }

    [Fact]
    public void Heals_stop_at_the_maximum_and_never_hurt_unless_from_hunger()
    {
        using var f = Fixture();
        var p = f.Player;
        p.HealPlayer(500f);
        Assert.Equal(p.maximumHitPoints, p.hitPoints);
        // A negative heal is ignored by default; with isHungryThirsty set, the same -30 is taken
        // off.
        p.HealPlayer(-30f);
        Assert.Equal(p.maximumHitPoints, p.hitPoints);
        p.HealPlayer(-30f, isHungryThirsty: true);
        Assert.Equal(p.maximumHitPoints - 30f, p.hitPoints);
        // NaN must be refused, because adding it would make the health NaN and comparisons with it
        // would be false from then on.
        p.HealPlayer(float.NaN);
        Assert.Equal(p.maximumHitPoints - 30f, p.hitPoints);
    }

    /// <summary>
    /// The fill is the health over the scene's maximum, limited at 0: 250 / 500 gives 0.5 and 50%,
    /// and 62.5% rounds to the even 62.
    /// </summary>
    [Theory]
    [InlineData("Range", 100f, "100%", 1f)]
    [InlineData("Range", 62.5f, "62%", 0.625f)]     // halves to even
    [InlineData("Range", -20f, "0%", 0f)]           // overkill shows 0, not a negative figure
    [InlineData("Multiplayer", 500f, "100%", 1f)]
    [InlineData("Multiplayer", 250f, "50%", 0.5f)]
    public void The_health_hud_reads_percent_of_100_or_of_500_in_the_match(string scene, float hp, string text, float fill)
    {
        using var f = Fixture(scene);
        f.Player.hitPoints = hp;
        f.Step();
        Assert.Equal(text, f.Player.TextOfHealth!.String);
        Assert.Equal(fill, f.Player.HealthImage!.Get<Image>()!.Fill, 3);

        // The text is only rewritten when it changes, yet still follows a new figure and a text written over it.
        f.Player.TextOfHealth.String = "overwritten";
        f.Step();
        Assert.Equal(text, f.Player.TextOfHealth.String);
        f.Player.hitPoints = 1f;
        f.Step();
        // 1 of 500 is 0.2%, which rounds to 0%, while 1 of 100 is 1%.
        Assert.Equal(scene == "Multiplayer" ? "0%" : "1%", f.Player.TextOfHealth.String);
    }

    [Fact]
    public void Thirst_kills_through_the_death_message_so_the_revive_flow_hears_it()
    {
        using var f = Fixture();
        int events = 0;
        DamageIndicator.PlayerDeath += () => events++;
        var p = f.Player;
        p.usePlayerThirst = true;
        p.thirstPoints = p.maxThirstPoints;
        // Two losses of 60 take 100 to 40 and then below 1. At one every half second, the 3 s run
        // has room for both.
        p.thirstDmgAmt = -60f;
        p.thirstDmgInterval = 0.5f;
        f.Run(3f);
        Assert.True(p.hitPoints < 1f);
        // Thirst goes on after the death, so a count of one also shows that later ticks do not
        // repeat the event.
        Assert.Equal(1, events);
        Assert.True(f.PlayerObject.Get<DamageIndicatorReceiver>()!.deaths == 1);
    }

    [Fact]
    public void A_death_during_the_level_fade_takes_the_black_overlay_away()
    {
        using var f = Fixture();
        var fade = f.Player.levelLoadFadeObj!;
        Assert.True(fade.ActiveSelf); // still black in the first 0.8 s
        f.Player.ApplyDamage(500f);
        Assert.False(fade.ActiveSelf);
        // Runs past the time the fade would have ended by itself, to show that it does not bring
        // the overlay back.
        f.Run(3f);
        Assert.False(fade.ActiveSelf);
    }

    [Fact]
    public void The_level_fade_holds_black_then_clears_and_switches_off()
    {
        using var f = Fixture();
        var fade = f.Player.levelLoadFadeObj!;
        var image = fade.Get<Image>()!;
        f.Run(0.6f);
        Assert.Equal(1f, image.Colour.A, 3);
        // 0.75 s of 1.5 s is half way, so the alpha should be near 0.5; the range allows for frame
        // steps.
        f.Run(0.95f); // 1.55 s: 0.75 s into the 1.5 s clear
        Assert.InRange(image.Colour.A, 0.4f, 0.6f);
        // 2.55 s in total, past the end of the clear at 0.8 + 1.5 = 2.3 s.
        f.Run(1f);
        Assert.False(fade.ActiveSelf);
    }

    [Fact]
    public void A_zero_screen_kick_setting_leaves_the_camera_rotation_valid()
    {
        using var f = Fixture();
        f.Player.painScreenKickAmt = 0f;
        // No damage combined with no kick is the extreme case: a calculation that divides by
        // either would leave NaN in the rotation.
        f.Player.ApplyDamage(0f);
        f.Player.ApplyDamage(10f);
        var q = f.Player.mainCamTransform!.LocalRotation;
        Assert.False(float.IsNaN(q.X) || float.IsNaN(q.W));
        Assert.Equal(90f, f.Player.hitPoints);
    }

    [Fact]
    public void A_hit_starts_the_pain_flash_which_fades_out()
    {
        using var f = Fixture();
        var pain = f.Player.painFadeObj!;
        var image = pain.Get<Image>()!;
        Assert.False(pain.ActiveSelf);
        f.Player.ApplyDamage(10f);
        Assert.True(pain.ActiveSelf);
        f.Step();
        Assert.True(image.Colour.A > 0.3f);
        f.Run(1f);
        Assert.Equal(0f, image.Colour.A, 3);
    }

    [Fact]
    public void Bullet_time_eases_down_ignores_a_second_request_and_the_fixed_step_follows()
    {
        using var f = Fixture();
        var p = f.Player;
        float fixedAtStart = p.initialFixedTime;
        p.ActivateBulletTime(2f);
        Assert.True(p.bulletTimeActive);
        // The running routines are compared before and after the second request, so a second timer
        // started beside the first would be noticed.
        var routines = p.RunningRoutines();
        p.ActivateBulletTime(5f);
        Assert.Equal(routines, p.RunningRoutines());

        float previous = Time.Scale;
        for (int i = 0; i < 30; i++)
        {
            f.Step();
            // The ease works in scaled time, so the allowed drop shrinks with the scale: from 1 it
            // is 3 / 60 = 0.05 in a frame, from 0.5 it is 0.025.
            Assert.True(previous - Time.Scale <= 3f * previous / 60f + 1e-4f, "eased by at most 3 x frame time");
            previous = Time.Scale;
        }
        Assert.Equal(0.35f, Time.Scale, 3);
        // The physics step is scaled along with time, always from its starting value.
        Assert.Equal(fixedAtStart * 0.35f, Time.FixedStep, 4);

        // Ends after 2 s of scaled time; a scale left at 0.35 stays (far from 1).
        f.Run(2.5f / 0.35f);
        Assert.False(p.bulletTimeActive);
        Assert.Equal(0.35f, Time.Scale, 3);
        // Close to 1, the scale is snapped to exactly 1 on the next frame.
        Time.Scale = 0.96f;
        f.Step();
        Assert.Equal(1f, Time.Scale);
    }

    [Fact]
    public void The_hit_marker_shows_for_a_third_of_a_second_per_confirmed_hit()
    {
        using var f = Fixture();
        var marker = f.Player.hitmarkerUiImage!;
        Assert.False(marker.Enabled);
        f.Player.UpdateHitTime();
        f.Step();
        Assert.True(marker.Enabled);
        Assert.True(f.Player.hitMarkerState);
        // 0.35 s is just over a third of a second, so the marker must have gone.
        f.Run(0.35f);
        Assert.False(marker.Enabled);
    }

    [Fact]
    public void Die_marks_the_tutorial_keys_and_stops_the_walker()
    {
        using var f = Fixture();
        var walker = f.PlayerObject.Get<FPSRigidBodyWalker>()!;
        // The walker and bullet time are put in motion by hand, so the death has something to
        // stop.
        walker.inputY = 1f;
        f.Player.bulletTimeActive = true;
        f.Player.ApplyDamage(200f);
        Assert.Equal(1, f.Store.GetInt(PrefKeys.GrenadeTutorial));
        Assert.Equal(1, f.Store.GetInt(PrefKeys.MedkitTutorial));
        Assert.False(f.Player.bulletTimeActive);
        Assert.Equal(0f, walker.inputY);
        Assert.True(walker.cancelSprint);
    }
}

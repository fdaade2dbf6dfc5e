/*
 * Checks how the HUD text components turn numbers into strings, when they rewrite them, and how
 * the pain flash and level fade run over time. In FrameworkTextTests, Counter puts a component
 * beside a Text in a bare world, a test sets its public fields, and a world step carries them into
 * the string that Shown reads. PlayerHudTextTests does the same through the real player, whose own
 * calls supply the values. A value set on a component reaches the screen text only after a step,
 * so each check of a string follows one.
 */
using Ridgeline.Game.Common;
using Ridgeline.Game.Player;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Rendering;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Tests.Player.Hud;

/// <summary>The small HUD texts (ammunition, health, hunger, thirst, wave, warm-up) and the pain flash.</summary>
public sealed class FrameworkTextTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no text or routine carries
    /// over from one case to the next.
    /// </summary>
    readonly World _world = TestWorld.Create();

    public void Dispose() => _world.Dispose();

    T Counter<T>(string name = "Counter") where T : Behaviour, new()
    {
        var obj = _world.CreateObject(name);
        // The Text goes on first, so it is already there when the component that writes to it is
        // added.
        obj.Add<Text>();
        return obj.Add<T>();
    }

    static string Shown(Component c) => c.Object.Get<Text>()!.String;

    [Theory]
    [InlineData("ammo", 30, 90, false, "Ammo : 30 / 90")]
    [InlineData("ammo-nomags", 0, 12, false, "Ammo : 12")]        // a weapon that does not reload by magazine
    [InlineData("health", 100, 0, false, "Health : 100")]
    [InlineData("health", 37.5f, 0, false, "Health : 37.5")]
    [InlineData("health", -5, 0, false, "Health : 0")]
    [InlineData("health", -5, 0, true, "Health : -5")]
    [InlineData("health", -0f, 0, true, "Health : 0")]            // a rounded -0.3 is not shown as "-0"
    [InlineData("hunger", 12.25f, 0, false, "Hunger : 12.25")]
    [InlineData("thirst", 0, 0, false, "Thirst : 0")]
    [InlineData("wave", 3, 7, false, "Wave 3 - Remaining : 7")]
    [InlineData("warmup", 2.5f, 0, false, "Warmup Time : 2")]     // halves go to the even neighbour
    [InlineData("warmup", 3.5f, 0, false, "Warmup Time : 4")]
    [InlineData("warmup", 9.7f, 0, false, "Warmup Time : 10")]
    [InlineData("warmup", -0.3f, 0, false, "Warmup Time : 0")]
    [InlineData("warmup-begins", 4, 0, false, "INCOMING WAVE")]
    [InlineData("warmup-complete", 4, 0, false, "WAVE COMPLETE")]  // complete wins over begins
    public void Each_text_shows_its_value_in_its_own_format(string kind, float a, int b, bool flag, string expected)
    {
        // The switch gives back the component itself, so the step and the assertion below are
        // shared by all kinds. Kinds without an arm of their own, the three warm-up ones, fall to
        // the last arm.
        Component c = kind switch
        {
            "ammo" or "ammo-nomags" => Set(Counter<AmmoText>(), t => { t.ammoGui = (int)a; t.ammoGui2 = b; t.showMags = kind == "ammo"; }),
            "health" => Set(Counter<HealthText>(), t => { t.healthGui = a; t.showNegativeHP = flag; }),
            "hunger" => Set(Counter<HungerText>(), t => t.hungerGui = a),
            "thirst" => Set(Counter<ThirstText>(), t => t.thirstGui = a),
            "wave" => Set(Counter<WaveText>(), t => { t.waveGui = (int)a; t.waveGui2 = b; }),
            _ => Set(Counter<WarmupText>(), t =>
            {
                t.warmupGui = a;
                // For "warmup-complete" both flags are true, which is what makes that case a test
                // of which one wins.
                t.waveBegins = kind != "warmup";
                t.waveComplete = kind == "warmup-complete";
            }),
        };
        _world.Step(1f / 60f);
        Assert.Equal(expected, Shown(c));
    }

    /// <summary>
    /// Runs the setter and hands the object back, so that each switch arm stays a single
    /// expression.
    /// </summary>
    static T Set<T>(T t, Action<T> set) { set(t); return t; }

    [Fact]
    public void A_zero_value_is_shown_on_the_first_frame()
    {
        // No field is set here. A writer that compared against a remembered 0 would see no change
        // and leave the text empty, so the first write must not depend on a change.
        var health = Counter<HealthText>("H");
        var wave = Counter<WaveText>("W");
        var ammo = Counter<AmmoText>("A");
        _world.Step(1f / 60f);
        Assert.Equal(("Health : 0", "Wave 0 - Remaining : 0", "Ammo : 0 / 0"), (Shown(health), Shown(wave), Shown(ammo)));
    }

    [Fact]
    public void An_unchanged_value_rewrites_nothing_so_an_outside_edit_stays_until_the_value_moves()
    {
        var ammo = Counter<AmmoText>("A");
        var health = Counter<HealthText>("H");
        var warmup = Counter<WarmupText>("W");
        (ammo.ammoGui, ammo.ammoGui2, health.healthGui, warmup.warmupGui) = (30, 90, 100f, 10f);
        _world.Step(1f / 60f);
        var first = Shown(health);
        _world.StepFrames(30);
        // Same compares references: an equal string built anew would fail here.
        Assert.Same(first, Shown(health));                    // not rebuilt in steady frames

        foreach (var c in new Component[] { ammo, health, warmup }) c.Object.Get<Text>()!.String = "edited";
        warmup.waveBegins = true;                             // only the seconds are compared
        // The numbers have not moved, so the edits survive, and so does the warm-up text although
        // its flag has just changed.
        _world.StepFrames(5);
        Assert.All(new Component[] { ammo, health, warmup }, c => Assert.Equal("edited", Shown(c)));

        ammo.ammoGui2 = 89;                                   // either of two values moves the text
        health.healthGui = 99f;
        // The change from 10 to 9 triggers the rewrite, and only then does the waveBegins flag set
        // earlier show, as INCOMING WAVE.
        warmup.warmupGui = 9f;
        _world.Step(1f / 60f);
        Assert.Equal(("Ammo : 30 / 89", "Health : 99", "INCOMING WAVE"), (Shown(ammo), Shown(health), Shown(warmup)));
    }

    [Fact]
    public void Switching_a_text_off_and_on_writes_it_again_and_recolours_it()
    {
        var wave = Counter<WaveText>();
        wave.textColor = new Colour(1f, 0.5f, 0f, 1f);
        (wave.waveGui, wave.waveGui2) = (2, 5);
        _world.Step(1f / 60f);
        var text = wave.Object.Get<Text>()!;
        // The edits to string and colour stand in for outside changes; with the wave numbers
        // unmoved, only the off and on switch can undo them.
        text.String = "edited";
        text.Colour = Colour.White;
        wave.Object.SetActive(false);
        // No frame runs between off and on, so the rewrite has to come from the switching itself
        // and not from a frame spent inactive.
        wave.Object.SetActive(true);
        _world.Step(1f / 60f);
        Assert.Equal("Wave 2 - Remaining : 5", text.String);
        Assert.Equal(wave.textColor, text.Colour);
    }

    [Fact]
    public void The_ammunition_text_leaves_its_colour_to_the_scene_and_the_others_apply_theirs()
    {
        var orange = new Colour(1f, 0.5f, 0f, 1f);
        var ammo = Counter<AmmoText>("A");
        var health = Counter<HealthText>("H");
        var hunger = Counter<HungerText>("U");
        var thirst = Counter<ThirstText>("T");
        var warmup = Counter<WarmupText>("W");
        ammo.textColor = health.textColor = hunger.textColor = thirst.textColor = orange;
        // White is written after the components were added and before the first step, so orange
        // can only come from a component applying its textColor.
        foreach (var c in new Component[] { ammo, health, hunger, thirst }) c.Object.Get<Text>()!.Colour = Colour.White;
        warmup.textColor = orange;
        // The warm-up text is switched off and on after its colour is set, so this checks the
        // colour as applied on enabling.
        warmup.Object.SetActive(false);
        warmup.Object.SetActive(true);
        _world.Step(1f / 60f);
        Assert.Equal(Colour.White, ammo.Object.Get<Text>()!.Colour);
        Assert.All(new Component[] { health, hunger, thirst, warmup }, c => Assert.Equal(orange, c.Object.Get<Text>()!.Colour));
    }

    [Fact]
    public void Steady_frames_allocate_nothing()
    {
        var ammo = Counter<AmmoText>("A");
        var health = Counter<HealthText>("H");
        Counter<HungerText>("U").hungerGui = 40.5f;
        Counter<ThirstText>("T").thirstGui = 60f;
        Counter<WaveText>("W").waveGui = 1;
        Counter<WarmupText>("M").warmupGui = 5f;
        (ammo.ammoGui, ammo.ammoGui2, health.healthGui) = (30, 90, 100f);
        // These frames let the first strings be built and first-use costs be paid before anything
        // is measured.
        _world.StepFrames(10);
        long least = long.MaxValue;
        for (int run = 0; run < 3; run++)
        {
            // The counter covers the current thread only, so work on other threads does not
            // disturb the result.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 120; i++)
            {
                // The writers give the same values every frame.
                (ammo.ammoGui, ammo.ammoGui2, health.healthGui) = (30, 90, 100f);
                _world.Step(1f / 60f);
            }
            // The lowest of three runs is kept: a one-off allocation by the runtime may spoil one
            // run, but a text that allocates in steady frames raises all three.
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }

    PainFade Flash()
    {
        var obj = _world.CreateObject("PainFade");
        // PainFade draws through the Image on its own object, which is why that is added first.
        obj.Add<Image>();
        return obj.Add<PainFade>();
    }

    [Theory]
    [InlineData(0.6f, 0.6f)]
    [InlineData(1.7f, 1f)]     // the colour's alpha is clamped to 1
    public void The_pain_flash_starts_at_the_colour_alpha_is_gone_after_its_length_over_1_15_and_ends_at_three_times(float alpha, float start)
    {
        var fade = Flash();
        var image = fade.Object.Get<Image>()!;
        const float length = 0.75f, dt = 1f / 60f;
        // The routine is started by name with one tuple argument, so the colour and length must
        // keep this order and these types to match FadeIn.
        fade.StartRoutine(nameof(PainFade.FadeIn), (new Colour(0.8f, 0f, 0f, alpha), length));
        _world.Step(dt);
        // One frame already takes off 1.15 / 60 / 0.75, or about 0.0256 of the start: 0.6 becomes
        // about 0.585. An alpha of 1.7 counts as 1 and becomes about 0.974, so the clamp comes
        // before the fade.
        Assert.Equal(start * (1f - 1.15f * dt / length), image.Colour.A, 4);
        Assert.Equal((0.8f, 0f, 0f), (image.Colour.R, image.Colour.G, image.Colour.B));

        // The exact figure is 39.1 frames, rounded up because alpha can reach zero only on a whole
        // frame.
        int gone = (int)MathF.Ceiling(length / 1.15f / dt);   // 40 frames
        // This makes 38 frames in all, where about 3% of the starting alpha is left.
        _world.StepFrames(gone - 3);
        Assert.True(image.Colour.A > 0f);
        // Frame 40 lies past 39.1, so alpha must be exactly 0 and not below it.
        _world.StepFrames(2);
        Assert.Equal(0f, image.Colour.A);
        // The routine outlives the visible flash: alpha is already zero but it still runs.
        Assert.Equal(1, fade.RunningRoutines(nameof(PainFade.FadeIn)));
        // This brings the total to 122 frames, just past three times 39.1, which is about 117.4.
        _world.StepFrames(2 * gone + 2);
        Assert.Equal(0, fade.RunningRoutines(nameof(PainFade.FadeIn)));
    }

    [Fact]
    public void A_pain_flash_of_no_length_shows_nothing_and_ends()
    {
        var fade = Flash();
        // The fade is measured against its length, so a length of 0 needs an outcome of its own:
        // alpha 0, and no routine left after two frames.
        fade.StartRoutine(nameof(PainFade.FadeIn), (new Colour(1f, 0f, 0f, 0.5f), 0f));
        _world.StepFrames(2);
        Assert.Equal(0f, fade.Object.Get<Image>()!.Colour.A);
        Assert.Equal(0, fade.RunningRoutines(nameof(PainFade.FadeIn)));
    }
}

/// <summary>The player's HUD texts and level fade in a small range scene with the real player template.</summary>
public class PlayerHudTextTests
{
    [Theory]
    [InlineData(2, true)]
    [InlineData(0, false)]
    public void The_wave_lines_show_in_the_wave_game_type_only_and_show_what_they_are_given(int gameType, bool shown)
    {
        using var f = new PlayerCoreFixture();
        // The game type is set before the scene loads, so the player in it starts under that type.
        Progress.Current.GameType = gameType;
        f.World.LoadSceneNow("Range");
        f.Step();
        var p = f.Player;
        var lines = new[] { p.waveUiObj!, p.waveUiObjShadow!, p.warmupUiObj!, p.warmupUiObjShadow! };
        Assert.All(lines, o => Assert.Equal(shown, o.ActiveSelf));
        // Outside the wave game type the lines are inactive, so there is no text to follow.
        if (!shown) return;

        // What a wave game type would give them: a warm-up counting down, then the wave and its enemies.
        var waves = new[] { p.waveUiObj!.Get<WaveText>()!, p.waveUiObjShadow!.Get<WaveText>()! };
        var warmups = new[] { p.warmupUiObj!.Get<WarmupText>()!, p.warmupUiObjShadow!.Get<WarmupText>()! };
        // 4.6 is shown rounded, as 5.
        foreach (var w in warmups) w.warmupGui = 4.6f;
        foreach (var w in waves) (w.waveGui, w.waveGui2) = (1, 8);
        f.Step();
        Assert.All(warmups, w => Assert.Equal("Warmup Time : 5", w.Object.Get<Text>()!.String));
        Assert.All(waves, w => Assert.Equal("Wave 1 - Remaining : 8", w.Object.Get<Text>()!.String));
        // Only the remaining count changes, which is enough to rewrite the whole line.
        foreach (var w in waves) w.waveGui2 = 7;
        f.Step();
        Assert.All(waves, w => Assert.Equal("Wave 1 - Remaining : 7", w.Object.Get<Text>()!.String));
    }

    [Fact]
    public void The_player_texts_follow_health_hunger_and_thirst()
    {
        using var f = new PlayerCoreFixture();
        f.Step();
        var p = f.Player;
        // Hunger and thirst are switched on by hand so that their texts take part.
        p.usePlayerHunger = p.usePlayerThirst = true;
        p.ApplyDamage(12.5f);
        p.UpdateHunger(7f);
        p.UpdateThirst(3.5f);
        f.Step(2);
        // HealthText prints a fraction as it is, as with 37.5 above, so the whole number 88 means
        // that the player rounds health before passing it on. Thirst below arrives unrounded as
        // 3.5.
        Assert.All(new[] { p.healthUiObj!, p.healthUiObjShadow! }, o => Assert.Equal("Health : 88", o.Get<Text>()!.String));
        Assert.Equal("Hunger : 7", p.hungerUiObj!.Get<Text>()!.String);
        Assert.Equal("Thirst : 3.5", p.thirstUiObj!.Get<Text>()!.String);
    }

    [Fact]
    public void The_level_starts_behind_black_held_for_0_8_s_then_cleared_linearly_over_1_5_s()
    {
        using var f = new PlayerCoreFixture();
        var fade = f.Player.levelLoadFadeObj!;
        var image = fade.Get<Image>()!;
        Assert.Equal(14, fade.Layer);
        f.Step(47);                                           // 0.78 s: still held
        Assert.True(fade.ActiveSelf);
        Assert.Equal((0f, 0f, 0f, 1f), (image.Colour.R, image.Colour.G, image.Colour.B, image.Colour.A));
        // Counts the time after the 47 held frames. The limit of 3 s ends the loop if the fade
        // never switches itself off, and the next assertion then fails.
        float clearing = 0f;
        var alphas = new List<float>();
        while (fade.ActiveSelf && clearing < 3f)
        {
            f.Step();
            clearing += 1f / 60f;
            alphas.Add(image.Colour.A);
        }
        Assert.False(fade.ActiveSelf);
        // From the end of the hold the alpha falls by 1/90 a frame, so the whole clear takes 1.5 s (plus the hold's last frames).
        Assert.InRange(clearing, 1.5f, 1.6f);
        // Drops the last frames of the hold, where alpha is still 1, so the list begins with the
        // first real step down.
        var falling = alphas.Where(a => a < 1f).ToList();
        Assert.InRange(falling[0], 1f - 1f / 90f - 1e-3f, 1f - 1f / 90f + 1e-3f);
        // Each frame is compared with the one before it, so a curve with the right total time but
        // uneven steps fails. The floor at 0 covers a last step shorter than 1/90.
        for (int i = 1; i < falling.Count; i++) Assert.Equal(MathF.Max(0f, falling[i - 1] - 1f / 90f), falling[i], 3);
    }
}

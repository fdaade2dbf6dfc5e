/*
 * Runs small scene scripts in a simulated world and checks what they have done at chosen moments
 * of game time. Each test resets the session, creates its own world, adds and configures
 * components inside a world.Build() scope, then advances the world and asserts on the objects.
 * Delays are usually checked from both sides: one run that stops just short of the set time and a
 * second that passes it. Time.Scale, Screen.Height and RenderSettings are static, so a value set
 * by one test outlives its world unless something puts it back.
 */
using System.Numerics;
using Ridgeline.Game.Common;
using Ridgeline.Game.Utilities;
using Ridgeline.Platform.Animation;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Input;
using Ridgeline.Platform.Maths;
using Ridgeline.Platform.Physics;
using Ridgeline.Platform.Rendering;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Tests.Utilities;

public class SceneUtilityTests
{
    /// <summary>
    /// Only the key set is live; the mouse, wheel, pad and typed text report idle, so nothing but
    /// Keys can trigger a script. Tests change Keys between frames to press and release.
    /// </summary>
    sealed class Keyboard : IInputDevice
    {
        public readonly HashSet<Key> Keys = new();
        public bool IsKeyDown(Key key) => Keys.Contains(key);
        public bool IsMouseButtonDown(int button) => false;
        public Vector2 MousePosition => Vector2.Zero;
        public Vector2 MouseDelta => Vector2.Zero;
        public float WheelDelta => 0f;
        public bool IsPadConnected => false;
        public bool IsPadButtonDown(PadButton button) => false;
        public float GetPadAxis(PadAxis axis) => 0f;
        public string TypedText => "";
    }

    /// <summary>
    /// Returns the index of the first active LED, or -1 when none is lit. It does not show whether
    /// later ones are lit too, and the list must hold no null entries.
    /// </summary>
    static int Lit(List<SceneObject?> leds) => leds.FindIndex(l => l!.ActiveSelf);

    [Fact]
    public void Leds_light_one_at_a_time_in_a_cycle_of_three_starting_after_one_period()
    {
        TestSession.Reset();
        using var world = TestWorld.Create();
        var panel = world.CreateObject("Leds");
        var leds = new List<SceneObject?>();
        for (int k = 0; k < 3; k++)
        {
            var led = world.CreateObject("Led" + k, panel.Transform);
            // The LEDs start off, so the first one found lit was switched on by the script.
            led.SetActive(false);
            leds.Add(led);
        }
        using (world.Build())
        {
            var script = panel.Add<LEDScript>();
            script.TimeToChangeLED = 0.5f;
            script.LedImages = leds;
        }
        var seen = new List<int>();
        // LED 0 is expected after a single frame. The five half-second runs then give 1, 2, 0, 1,
        // 2, which includes the wrap from the last LED back to the first.
        world.StepFrames(1);
        seen.Add(Lit(leds));
        for (int step = 0; step < 5; step++)
        {
            world.RunFor(0.5f);
            seen.Add(Lit(leds));
        }
        Assert.Equal(new[] { 0, 1, 2, 0, 1, 2 }, seen);
        Assert.Single(leds, l => l!.ActiveSelf);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void Timed_switches_wait_on_scaled_time_then_switch_the_other_object_on_and_may_switch_themselves_off(bool withTarget, bool offAfter)
    {
        TestSession.Reset();
        using var world = TestWorld.Create();
        var enemy = world.CreateObject("Enemy");
        enemy.SetActive(false);
        var next = world.CreateObject("Next");
        next.SetActive(false);
        var timer = world.CreateObject("Timer");
        // The enemy switch sits on its own object because the other script may deactivate Timer,
        // and the two results must stay independent.
        var spawner = world.CreateObject("Spawner");
        using (world.Build())
        {
            var on = timer.Add<OnNextObject>();
            on._timeToOnNextObject = 1f;
            // With no target the reference stays null. The script has to get past that and still
            // obey isDeActivateThisObject.
            on._objectToOn = withTarget ? next : null;
            on.isDeActivateThisObject = offAfter;
            var e = spawner.Add<OnEnemyAfterSomeTime>();
            e.TimeToOnEnemy = 1f;
            e.EnemyObject = withTarget ? enemy : null;
        }
        world.StepFrames(1);
        // Two seconds of frames are run against a one-second delay while scaled time stands still.
        // A wait on real time would have fired by the assertion below.
        Time.Scale = 0f;
        world.RunFor(2f);
        Assert.False(next.ActiveSelf || enemy.ActiveSelf);
        Time.Scale = 1f;
        world.RunFor(1.1f);
        // Both targets come on only when they were assigned, while Timer goes off whenever
        // offAfter is set. For (false, true) the expected result is (false, false, false).
        Assert.Equal((withTarget, withTarget, !offAfter), (next.ActiveSelf, enemy.ActiveSelf, timer.ActiveSelf));
    }

    [Fact]
    public void The_animator_stops_the_set_time_after_the_switch_is_enabled_and_not_before()
    {
        TestSession.Reset();
        using var world = TestWorld.Create();
        var agent = world.CreateObject("Agent");
        Animator animator;
        AnimatorOff off;
        using (world.Build())
        {
            animator = agent.Add<Animator>();
            off = agent.Add<AnimatorOff>();
            off.TimeToOffAnimator = 1.5f;
            // Disabling the switch before the world runs keeps its delay from counting. The next
            // run lasts 3 s, twice the 1.5 s delay, and the animator must still be enabled.
            off.Enabled = false;
        }
        world.RunFor(3f);
        Assert.True(animator.Enabled);
        off.Enabled = true;
        // The delay counts from the enabling: 1.4 s is still short of 1.5 s, and the further 0.2 s
        // brings the total to 1.6 s.
        world.RunFor(1.4f);
        Assert.True(animator.Enabled);
        world.RunFor(0.2f);
        Assert.False(animator.Enabled);
    }

    [Fact]
    public void Look_at_follows_its_target_and_re_parenting_keeps_the_world_place()
    {
        TestSession.Reset();
        using var world = TestWorld.Create();
        var target = world.CreateObject("Target", new Vector3(10f, 0f, 0f), Quaternion.Identity);
        var turret = world.CreateObject("Turret", Vector3.Zero, Quaternion.Identity);
        // The new parent is both shifted and turned, so keeping the cargo's local position instead
        // of its world position would visibly move it when it changes parent.
        var newParent = world.CreateObject("Truck", new Vector3(0f, 2f, 5f), Quaternion.CreateFromAxisAngle(VectorX.Up, 1f));
        var cargo = world.CreateObject("Cargo", new Vector3(3f, 1f, 4f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f));
        using (world.Build())
        {
            turret.Add<LookAt>().obj = target.Transform;
            var change = world.CreateObject("Changer").Add<ParentChange>();
            change.Child = cargo.Transform;
            change.NewParent = newParent.Transform;
        }
        world.StepFrames(1);
        // The dot product of two unit vectors is 1 only when they point the same way, so this
        // checks the aim without comparing rotations.
        Assert.Equal(1f, Vector3.Dot(turret.Transform.Forward, Vector3.UnitX), 4);
        target.Transform.Position = new Vector3(0f, 0f, -10f);
        world.StepFrames(1);
        Assert.Equal(1f, Vector3.Dot(turret.Transform.Forward, -Vector3.UnitZ), 4);

        // No delay is set on ParentChange, so the test relies on the component's own default.
        // Together with the two single frames, the checks place the change between about 0.9 s and
        // 1.1 s.
        world.RunFor(0.9f);
        Assert.Null(cargo.Transform.Parent);
        world.RunFor(0.2f);
        Assert.Same(newParent.Transform, cargo.Transform.Parent);
        Assert.True(Vector3.Distance(new Vector3(3f, 1f, 4f), cargo.Transform.Position) < 1e-4f);
        // Moving the truck proves the link is real: one unit along X must carry the cargo from (3,
        // 1, 4) to (4, 1, 4), whatever the truck's rotation.
        newParent.Transform.Position += Vector3.UnitX;
        Assert.True(Vector3.Distance(new Vector3(4f, 1f, 4f), cargo.Transform.Position) < 1e-4f);
    }

    /// <summary>
    /// The first three columns are the set-up and the last three the expected result. Removing only
    /// the collider from a crate with a body leaves the body but makes it kinematic; removing the
    /// body alone leaves the collider.
    /// </summary>
    [Theory]
    [InlineData(true, false, true, false, true, false)]
    [InlineData(false, true, true, true, false, true)]
    [InlineData(true, true, true, false, false, false)]
    [InlineData(false, true, false, false, false, false)]   // no body to make kinematic: the collider still goes
    public void Removing_components_after_a_delay(bool removeBody, bool removeBox, bool withBody, bool bodyLeft, bool boxLeft, bool kinematic)
    {
        TestSession.Reset();
        using var world = TestWorld.Create();
        var crate = world.CreateObject("Crate", new Vector3(0f, 5f, 0f), Quaternion.Identity);
        using (world.Build())
        {
            crate.Add<BoxCollider>();
            if (withBody) crate.Add<RigidBody>();
            var remove = crate.Add<RemoveComponent>();
            remove.TimeToRemoveComponent = 0.5f;
            remove.RigidBodyToRemove = removeBody;
            remove.BoxColliderToRemove = removeBox;
        }
        // 0.3 s lies before the 0.5 s delay, so the crate must still have what it was given. The
        // second run ends at 0.7 s, after the removal.
        world.RunFor(0.3f);
        Assert.True(crate.Get<RigidBody>().IsPresent() == withBody && crate.Get<BoxCollider>().IsPresent());
        world.RunFor(0.4f);
        var body = crate.Get<RigidBody>();
        Assert.Equal((bodyLeft, boxLeft), (body.IsPresent(), crate.Get<BoxCollider>().IsPresent()));
        // Kinematic state is compared only when a body is left, so the last column has no effect
        // in the other rows.
        if (bodyLeft) Assert.Equal(kinematic, body!.IsKinematic);
    }

    [Fact]
    public void Kinematic_pins_the_bodies_of_the_object_and_its_active_children_only()
    {
        TestSession.Reset();
        using var world = TestWorld.Create();
        var root = world.CreateObject("Wreck");
        var active = world.CreateObject("Door", root.Transform);
        var inactive = world.CreateObject("Hatch", root.Transform);
        // The hatch is inactive before the pinning script runs. It still gets a collider and a
        // body, so being inactive is the only thing that sets it apart from the door.
        inactive.SetActive(false);
        RigidBody own, child, hidden;
        isKinematic pin;
        using (world.Build())
        {
            root.Add<BoxCollider>();
            own = root.Add<RigidBody>();
            active.Add<BoxCollider>();
            child = active.Add<RigidBody>();
            inactive.Add<BoxCollider>();
            hidden = inactive.Add<RigidBody>();
            pin = root.Add<isKinematic>();
        }
        world.StepFrames(1);
        Assert.Equal((true, true, false), (own.IsKinematic, child.IsKinematic, hidden.IsKinematic));
        // The list holds the root's own body and the door's; the hatch's body is not collected.
        Assert.Equal(2, pin.rigidbodies.Count);
    }

    [Fact]
    public void Coins_count_up_ten_in_steps_of_a_fraction_of_a_second_and_a_second_start_adds_none()
    {
        TestSession.Reset();
        using var world = TestWorld.Create();
        // The balance is seeded before the component exists, so the counts below start from 100.
        world.Store!.SetInt(PrefKeys.ScoreCoins, 100);
        Text text;
        IncrementInCoins coins;
        using (world.Build())
        {
            var panel = world.CreateObject("CoinsPanel");
            text = panel.Add<Text>();
            coins = panel.Add<IncrementInCoins>();
            coins.CoinsText = text;
        }
        world.StepFrames(1);
        coins.DoIncrement();
        // The first coin is paid inside DoIncrement itself, before another frame runs, and reaches
        // both the label and the store.
        Assert.Equal(("101", 101), (text.String, world.Store.GetInt(PrefKeys.ScoreCoins)));
        world.RunFor(0.3f);
        // 104 is the first coin plus three more in 0.3 s, so one arrives about every tenth of a
        // second. The next full second is more than enough for the remaining six, and the total
        // stops at 110.
        Assert.Equal(104, world.Store.GetInt(PrefKeys.ScoreCoins));
        world.RunFor(1f);
        Assert.Equal(("110", 110), (text.String, world.Store.GetInt(PrefKeys.ScoreCoins)));
        // A second start on the same component must add nothing, neither the immediate coin nor
        // the later ones.
        coins.DoIncrement();
        world.RunFor(1f);
        Assert.Equal(110, world.Store.GetInt(PrefKeys.ScoreCoins));
    }

    [Fact]
    public void Scrolled_offsets_grow_with_scaled_time_and_stand_still_at_time_scale_zero()
    {
        TestSession.Reset();
        using var world = TestWorld.Create();
        MeshRenderer renderer;
        using (world.Build())
        {
            var water = world.CreateObject("Water");
            renderer = water.Add<MeshRenderer>();
            var scroll = water.Add<ScrollTexture>();
            scroll.ScrollXMain = 0.5f;
            scroll.ScrollYSecondary = -2f;
        }
        world.RunFor(2f);
        var main = renderer.GetTextureOffset(MeshRenderer.MainTextureName);
        var detail = renderer.GetTextureOffset(ScrollTexture.DetailTextureName);
        // Offset is speed times scaled time: 0.5 * 2 s = 1 and -2 * 2 s = -4. One decimal leaves
        // room for frame rounding, while the X speed alone must leave main.Y at exactly zero.
        Assert.Equal(1f, main.X, 1);
        Assert.Equal(0f, main.Y);
        Assert.Equal(-4f, detail.Y, 1);
        Time.Scale = 0f;
        world.RunFor(1f);
        Assert.Equal(main, renderer.GetTextureOffset(MeshRenderer.MainTextureName));
        Time.Scale = 1f;
        world.RunFor(100f);
        // About 102 s of scaled time at 0.5 gives an offset near 51. It has to exceed 50, so the
        // offset is not wrapped into the 0 to 1 range.
        Assert.True(renderer.GetTextureOffset(MeshRenderer.MainTextureName).X > 50f);
    }

    [Fact]
    public void Keys_A_and_B_switch_the_scene_lighting_between_the_day_and_night_sets()
    {
        TestSession.Reset();
        using var world = TestWorld.Create();
        var keys = new Keyboard();
        world.Controls.Device = keys;
        ChangeLightMaps change;
        using (world.Build())
        {
            change = world.CreateObject("Lights").Add<ChangeLightMaps>();
            change.Day0 = new Colour(1f, 0.9f, 0.8f, 1f);
            change.Night0 = new Colour(0.1f, 0.1f, 0.3f, 1f);
        }
        world.StepFrames(1);
        // Building the sets must not apply them: the scene has no lightmaps until a key is
        // pressed.
        Assert.Empty(RenderSettings.Lightmaps);
        Assert.Equal(4, change.DayLightMap.Length);
        Assert.Equal((Colour?)change.Night0, change.NightLightMap[0]?.ColourMap);
        // Both sets have four slots, but only Day0 and Night0 were given, so the remaining day
        // slots stay null.
        Assert.All(change.DayLightMap.Skip(1), Assert.Null);

        keys.Keys.Add(Key.B);
        world.StepFrames(1);
        Assert.Same(change.NightLightMap, RenderSettings.Lightmaps);
        Assert.Equal(change.Night0, RenderSettings.LightmapTint);
        // B is released before A is pressed, so only one of the two keys is down in the next
        // frame.
        keys.Keys.Clear();
        keys.Keys.Add(Key.A);
        world.StepFrames(1);
        Assert.Same(change.DayLightMap, RenderSettings.Lightmaps);
        Assert.Equal(change.Day0, RenderSettings.LightmapTint);
    }

    [Fact]
    public void The_frame_time_readout_settles_on_a_steady_rate_and_draws_in_a_band_at_the_top_left()
    {
        TestSession.Reset();
        using var world = TestWorld.Create();
        FPSDisplay display;
        using (world.Build()) display = world.CreateObject("Fps").Add<FPSDisplay>();
        // 300 frames of 20 ms give the readout six seconds to settle, enough for d to match 0.02
        // to four decimals.
        for (int f = 0; f < 300; f++) world.Step(1f / 50f);
        Assert.Equal(0.02f, display.d, 4);
        Assert.Equal("20.0 ms (50 fps)", display.Text);
        // Two reads must return the same string instance, so the text is not formatted anew for
        // each read.
        Assert.Same(display.Text, display.Text);

        // Label sizes depend on the screen height, so it is fixed at 1080 for the expected 36 and
        // 21. The height is static and is restored in the finally block even when an assertion
        // fails.
        int h = Screen.Height;
        Screen.Height = 1080;
        try
        {
            var items = new List<UIDrawItem>();
            world.UI.CollectDrawList(items);
            var label = Assert.Single(items);
            Assert.Equal(("20.0 ms (50 fps)", 36f, 21f), (label.Text, label.FontSize, label.Rect.Height));
            Assert.Equal((0f, 0f, (float)Screen.Width), (label.Rect.X, label.Rect.Y, label.Rect.Width));
            display.Enabled = false;
            // The list still holds the label from the first call. Finding it empty shows both that
            // a disabled display draws nothing and that collecting replaces the old contents.
            world.UI.CollectDrawList(items);
            Assert.Empty(items);
        }
        finally { Screen.Height = h; }
    }
}

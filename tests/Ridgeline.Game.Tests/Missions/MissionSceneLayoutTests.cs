/*
 * Runs the shipped mission scenes in a full world and checks what a player would see and press.
 * The layout tests step a few frames, then read the UI draw list for overlap, hiding and draw
 * order, or start each level in turn and measure the camera against the spawn, the scenery and the
 * targets. The pointer tests finish a mission and click its panel through the input system. Most
 * checks gather their faults in a list and assert once, so a single run names each bad level or
 * button.
 */
using System.Numerics;
using Ridgeline.Game.Common;
using Ridgeline.Game.Menus;
using Ridgeline.Game.Missions;
using Ridgeline.Game.Missions.Intro;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Maths;
using Ridgeline.Platform.Physics;
using Ridgeline.Platform.Rendering;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Tests.Missions;

/// <summary>
/// The real mission scenes as a player meets them: the on-screen buttons do not sit on one another, hiding the
/// player controls hides every one of them, and every level starts the player facing open ground with targets in sight.
/// </summary>
public sealed class MissionSceneLayoutTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of the class for each case, so no scene or UI state
    /// passes from one case to the next.
    /// </summary>
    readonly World _world;

    public MissionSceneLayoutTests() => _world = RealMissionWorld.Create();

    public void Dispose() => _world.Dispose();

    public static TheoryData<string> MissionScenes => new() { "Dockyard_NewEnv", "GunStrike", "Sniper", "CoverFire" };

    GameStat Load(string scene)
    {
        _world.LoadSceneNow(scene);
        // A few frames let start steps and the UI layout run before anything is measured.
        for (int i = 0; i < 3; i++) _world.Step(1f / 60f);
        Assert.True(GameStat.instance.IsPresent());
        return GameStat.instance!;
    }

    /// <summary>Every pressable thing drawn on screen during play, with its window rectangle.</summary>
    List<(string Path, PixelRect Rect)> PressableOnScreen()
    {
        var items = new List<UIDrawItem>();
        _world.UI.CollectDrawList(items);
        // A button's own image is drawn over its whole rectangle.
        return items
            .Where(i => i.Source is Image && (i.Source.Object.Get<Button>() != null || i.Source.Object.Get<ControlButton>() != null))
            .Select(i => (i.Source.Object.Path, i.Rect))
            .ToList();
    }

    /// <summary>
    /// The comparisons are strict, so buttons that only share an edge do not clash: one spanning 0
    /// to 100 and one starting at 100 pass.
    /// </summary>
    static bool Overlap(PixelRect a, PixelRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [Theory]
    [MemberData(nameof(MissionScenes))]
    public void On_screen_buttons_do_not_overlap(string scene)
    {
        Load(scene);
        var buttons = PressableOnScreen();
        // These two must be in the list, or an empty or half-built HUD would pass with nothing to
        // compare.
        Assert.Contains(buttons, b => b.Path.EndsWith("/JumpButton"));
        Assert.Contains(buttons, b => b.Path.EndsWith("/HealthButton"));
        var clashes = new List<string>();
        // Starting k after i compares each pair once and never a button with itself.
        for (int i = 0; i < buttons.Count; i++)
            for (int k = i + 1; k < buttons.Count; k++)
                if (Overlap(buttons[i].Rect, buttons[k].Rect)) clashes.Add($"{buttons[i].Path} <> {buttons[k].Path}");
        Assert.True(clashes.Count == 0, string.Join("; ", clashes));
    }

    [Theory]
    [MemberData(nameof(MissionScenes))]
    public void Hiding_the_player_controls_hides_the_players_hud_and_the_mission_controls(string scene)
    {
        var gs = Load(scene);
        // Pausing is the way used here to hide the player controls.
        gs.Pause();
        _world.Step(1f / 60f); // the weapon panel follows the HUD in its late step
        var items = new List<UIDrawItem>();
        _world.UI.CollectDrawList(items);
        var paths = items.Select(i => i.Source.Object.Path).ToList();
        // A name is matched as a whole path segment, either at the end (the object itself) or
        // followed by a slash (something beneath it), so a longer name that merely begins the same
        // does not count.
        foreach (var hidden in new[] { "/FireButton", "/JumpButton", "/HealthBar", "/HealthButton", "/PauseButton", "/Fire2", "/WeaponHud" })
            Assert.DoesNotContain(paths, p => p.Contains(hidden + "/") || p.EndsWith(hidden));
        Assert.True(gs.PausePanel!.ActiveInScene);

        gs.Resume();
        _world.Step(1f / 60f);
        // Emptied so that nothing gathered during the pause can satisfy the checks below.
        items.Clear();
        _world.UI.CollectDrawList(items);
        Assert.Contains(items, i => i.Source.Object.Path.Contains("/WeaponHud/"));
        Assert.Contains(items, i => i.Source.Object.Path.EndsWith("/HealthButton"));
        Assert.Contains(items, i => i.Source.Object.Path.EndsWith("/FireButton"));
    }

    [Theory]
    [MemberData(nameof(MissionScenes))]
    public void The_level_starts_behind_black_that_covers_the_weapon_panel_and_the_mission_hud(string scene)
    {
        Load(scene);
        var items = new List<UIDrawItem>();
        _world.UI.CollectDrawList(items);
        // The draw list runs from back to front: entries before this index lie under the fade,
        // entries after it are drawn over it.
        int fade = items.FindIndex(i => i.Source.Object.Path.EndsWith("/HUD/LevelFade"));
        Assert.True(fade >= 0, "no level fade drawn");
        // Full alpha is needed as well as the order, since a half-clear fade would let the HUD
        // show through.
        Assert.Equal(1f, items[fade].Source.Colour.A);
        Assert.Contains(items.Take(fade), i => i.Source.Object.Path.Contains("/WeaponHud/"));
        Assert.Contains(items.Take(fade), i => i.Source.Object.Path.EndsWith("/HealthButton"));
        // Only the mission's panels and its loading screen may draw over it.
        Assert.All(items.Skip(fade + 1), i => Assert.True(i.Canvas.DrawOrder >= 10, i.Source.Object.Path));
    }

    /// <summary>Starts each level of the scene as the menu launches it and lets a few frames run.</summary>
    IEnumerable<(SceneObject Level, Transform Spawn, Transform Camera)> StartEachLevel(string scene)
    {
        // The levels are started lazily, one per step of the caller's loop, and the next step
        // loads the scene again. Callers must finish with the yielded objects before moving on.
        var mode = Modes.All.Single(m => m.Scene == scene);
        for (int i = 0; i < mode.LevelCount; i++)
        {
            SessionState.SelectedMode = mode.Mode;
            MenuScript.Instance = new MenuScript();
            _world.Store!.SetInt(mode.SelectedLevelKey, i);
            var gs = Load(scene);
            // Guards against a clamped or ignored index, which would test one level twice under
            // another's name.
            Assert.Equal(i, gs.SelectedLevel);
            var level = gs.Levels[i]!;
            // The intro is played out first so that the camera is measured where play begins, not
            // in the plane.
            PlayThroughIntro(level);
            var camera = Camera.Main;
            Assert.True(camera.IsPresent());
            yield return (level, level.Get<LevelManager>()!.PlayerSpawnPosition!, camera.Transform);
        }
    }

    /// <summary>A level that opens with the parachute intro starts at the landing: jump when offered, land, settle.</summary>
    void PlayThroughIntro(SceneObject level)
    {
        // Levels with no intro, or with one that is switched off, need nothing here.
        var intro = level.Transform.Find("ParachuteIntro")?.Object;
        if (intro == null || !intro.ActiveInScene) return;
        // Waits just past the delay, so that the jump is on offer when it is called.
        _world.RunFor(AirPlane.JumpDelay + 0.1f);
        intro.Transform.Find("Plane")!.Object.Get<AirPlane>()!.Jump();
        // Gives the landing at most 1800 frames, 30 seconds, so an intro that never ends fails the
        // assert below instead of hanging the run.
        for (int f = 0; f < 30 * 60 && intro.ActiveSelf; f++) _world.Step(1f / 60f);
        Assert.False(intro.ActiveSelf, $"{level.Name}: the intro never landed");
        _world.StepFrames(3);
    }

    /// <summary>
    /// Angle about the vertical axis in degrees, with +Z as 0 and +X as 90; any tilt up or down is
    /// ignored.
    /// </summary>
    static float Heading(Vector3 forward) => MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;

    [Theory]
    [MemberData(nameof(MissionScenes))]
    public void Every_level_starts_with_the_camera_on_its_spawn_heading(string scene)
    {
        var faults = new List<string>();
        foreach (var (level, spawn, camera) in StartEachLevel(scene))
        {
            // Headings jump from 180 to -180, so plain subtraction would put 179 and -179 at 358
            // degrees apart when they differ by 2.
            float off = MathX.DeltaAngle(Heading(spawn.Forward), Heading(camera.Forward));
            if (MathF.Abs(off) > 2f) faults.Add($"{level.Name}: camera {off:0.0} degrees off the spawn heading");
        }
        Assert.True(faults.Count == 0, string.Join("; ", faults));
    }

    [Theory]
    [MemberData(nameof(MissionScenes))]
    public void Every_level_starts_facing_open_ground_with_targets_in_sight(string scene)
    {
        // The player's own body and held weapons, and triggers, never block the view.
        int mask = ~((1 << 11) | (1 << 8));
        var faults = new List<string>();
        foreach (var (level, _, camera) in StartEachLevel(scene))
        {
            var eye = camera.Position;
            // The view is flattened so the 12 m ray runs level from the eye, and a camera tilted
            // down does not report the floor as an obstacle.
            var forward = Vector3.Normalize(camera.Forward with { Y = 0 });
            if (_world.Physics.CastRay(eye, forward, 12f, out var hit, mask, QueryTriggers.Ignore))
                faults.Add($"{level.Name}: '{hit.Object?.Name}' {hit.Distance:0.0} m ahead");

            var targets = level.Transform.Find("Targets")!.Children;
            // Counted separately: one target may be in clear sight while a different one is in
            // front, and the level still passes.
            int seen = 0, inView = 0;
            foreach (var t in targets)
            {
                // Aims 1.2 above the target's origin, so low cover does not hide it.
                var chest = t.Position + new Vector3(0, 1.2f, 0);
                // The line can end on the target's own collider, so a hit on the target or
                // something beneath it does not count as blocked.
                bool blocked = _world.Physics.CastLine(eye, chest, out var h, mask, QueryTriggers.Ignore)
                               && h.Transform != null && !h.Transform.Path().StartsWith(t.Object.Path);
                if (!blocked) seen++;
                var to = Vector3.Normalize((chest - eye) with { Y = 0 });
                // Both vectors are level and of unit length, so their dot product is the cosine of
                // the angle between them. Above cos 35, about 0.82, means within 35 degrees to
                // either side.
                if (Vector3.Dot(to, forward) > MathF.Cos(35f * MathF.PI / 180f)) inView++;
            }
            if (seen == 0) faults.Add($"{level.Name}: no target in line of sight");
            if (inView == 0) faults.Add($"{level.Name}: no target in front");
        }
        Assert.True(faults.Count == 0, string.Join("; ", faults));
    }
}

/// <summary>
/// Wins a mission by reporting kills, then clicks the complete panel at a button's centre, so
/// anything invisible lying over the button makes the test fail.
/// </summary>
public sealed class CompletePanelPointerTests : IDisposable
{
    readonly World _world;

    public CompletePanelPointerTests() => _world = RealMissionWorld.Create();

    public void Dispose() => _world.Dispose();

    void Step(int frames) { for (int i = 0; i < frames; i++) _world.Step(1f / 60f); }

    /// <summary>The window presses buttons with the pointer, not by calling them: the complete panel must take it.</summary>
    [Theory]
    [InlineData("Next")]
    [InlineData("Home")]
    public void Complete_panel_buttons_take_a_pointer_click(string button)
    {
        _world.LoadSceneNow("Dockyard_NewEnv");
        Step(3);
        var counter = EnemyCounter.Instance!;
        // One kill per frame lets the mission react to each before the next arrives.
        while (counter.KilledEnemies < counter.TotalEnemies) { counter.IncreaseEnemyCounter(); Step(1); }
        var gs = GameStat.instance!;
        // Waits up to 20 seconds of frames for the panel, stopping as soon as it shows.
        for (int i = 0; i < 20 * 60 && !gs.MissionAccomplishedPanel!.ActiveInScene; i++) Step(1);
        Assert.True(gs.MissionAccomplishedPanel!.ActiveInScene);
        Step(30);

        var target = gs.MissionAccomplishedPanel.Transform.Find(button)!.Object;
        var centre = target.Get<UIRect>()!.ScreenRect.Centre;
        var top = _world.UI.ElementAt(centre);
        // The topmost element may be the button or a direct child such as its label; anything else
        // would take the click instead.
        Assert.True(top == target || top?.Transform.Parent?.Object == target, $"'{top?.Path}' is over {button}");
        // The pointer is placed before the tap, and the frames that follow let the UI handle it.
        _world.Controls.SetPointer(centre);
        _world.Controls.TapPointer();
        Step(3);
        Assert.True(gs.IsLeaving, $"{button} did not start leaving the mission");
    }
}

/// <summary>
/// Lets a physics hit's transform be compared by scene path, as the line-of-sight check does.
/// </summary>
static class TransformPathExtensions
{
    public static string Path(this Transform t) => t.Object.Path;
}

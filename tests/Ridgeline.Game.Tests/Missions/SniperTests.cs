/*
 * Covers the sniper mode at two levels. SniperTests loads the real "Sniper" scene and checks how
 * the intro, briefing, scope and headshot marker are wired there; SniperIntroTests builds a bare
 * world around one Mover, so its easing can be checked in exact numbers. In the first class, Start
 * returns with the intro still running, while Playing goes on past the briefing. Time.Scale tells
 * the phases apart: it falls to 0 when the objective panel opens and is 1 again after Play.
 */
using System.Numerics;
using Ridgeline.Game.Common;
using Ridgeline.Game.Missions;
using Ridgeline.Game.Player;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Rendering;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Tests.Missions;

/// <summary>The sniper mode on its own scene: the intro and briefing, the scope and its slider, the headshot marker.</summary>
public sealed class SniperTests : IDisposable
{
    readonly World _world = RealMissionWorld.Create();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The two frames let the scene start up before its Sniper is looked up; the camera is then
    /// still in its waiting time.
    /// </summary>
    Sniper Start()
    {
        _world.LoadSceneNow("Sniper");
        _world.StepFrames(2);
        return _world.FindFirst<Sniper>()!;
    }

    /// <summary>
    /// The scope and headshot tests start here because the briefing holds time at 0 until it is
    /// played.
    /// </summary>
    Sniper Playing()
    {
        var sniper = Start();
        Briefing.Play(_world);
        return sniper;
    }

    /// <summary>
    /// Looked up through the weapon script on each call, so it gives the weapon in hand at that
    /// moment; with none in hand the test fails here.
    /// </summary>
    WeaponBehavior Rifle(Sniper s) => s.WeaponScr!.CurrentWeaponBehaviorComponent!;

    [Fact]
    public void Every_level_has_its_briefing_and_its_own_intro_camera_easing_toward_a_point()
    {
        var sniper = Start();
        var levels = GameStat.instance!.Levels;
        Assert.Equal(10, levels.Length);
        Assert.Equal(10, sniper.MissionHeadingStrings.Length);
        Assert.Equal(10, sniper.MissionObjectiveStrings.Length);
        Assert.Equal(10, sniper.LevelCameras.Length);
        for (int i = 0; i < 10; i++)
        {
            Assert.False(string.IsNullOrWhiteSpace(sniper.MissionHeadingStrings[i]));
            Assert.False(string.IsNullOrWhiteSpace(sniper.MissionObjectiveStrings[i]));
            var cam = sniper.LevelCameras[i]!;
            // Camera and level share an index, so a camera hung under another level's object fails
            // even though it exists.
            Assert.True(cam.Transform.IsChildOf(levels[i]!.Transform), $"level {i + 1}'s intro camera is not in its level");
            var mover = cam.Object.Get<Mover>()!;
            Assert.Same(sniper, mover.SniperScr);
            // The mover stands still for StillFor and stops at TimeToDeActivate, so only a later
            // stop leaves time for any movement.
            Assert.True(mover.Point.IsPresent() && mover.TimeToDeActivate > Mover.StillFor, $"level {i + 1}'s intro has no easing before its briefing");
        }
        Assert.Equal(sniper.MissionHeadingStrings[0], sniper.MissionHeadingText!.String);
        Assert.Equal(sniper.MissionObjectiveStrings[0], sniper.MissionObjectiveText!.String);
    }

    [Fact]
    public void The_intro_narrows_the_players_view_hides_the_hud_and_pauses_on_the_briefing_until_play()
    {
        var sniper = Start();
        var stat = GameStat.instance!;
        var intro = sniper.LevelCameras[0]!;
        var mover = intro.Object.Get<Mover>()!;
        // Inactive markers are included, so those in levels that are not running must follow the
        // intro too.
        var markers = _world.FindAll<NavigationMarker>(includeInactive: true);
        Assert.NotEmpty(markers);
        Assert.Equal(75f, sniper.defaultFov);
        // During the intro the sight holds 1 while the sniper keeps the player's 75; Play puts the
        // 75 back into the sight, as checked below.
        Assert.Equal(1f, sniper.SightScr!.defaultFov);
        Assert.False(stat.GamePlayCanvas!.Get<Canvas>()!.Enabled);
        Assert.All(markers, m => Assert.False(m.Enabled));
        Assert.Equal(0, Progress.Current.AutoShoot);
        Assert.True(sniper.ZoomButton!.ActiveInScene);
        Assert.False(sniper.ScopeOpen);

        var from = intro.Transform.Position;
        // The frames already run by Start count toward the 3 s, so the wait ends 0.2 s short; the
        // further 1 s then lands well past it.
        _world.RunFor(Mover.StillFor - 0.2f);
        Assert.Equal(from, intro.Transform.Position); // still for the first 3 s
        _world.RunFor(1f);
        Assert.NotEqual(from, intro.Transform.Position);

        // The loop ends as soon as the briefing stops time; the limit of 600 frames, 10 s, keeps a
        // briefing that never opens from hanging the test.
        for (int f = 0; f < 10 * 60 && Time.Scale > 0f; f++) _world.Step(1f / 60f);
        Assert.Equal(0f, Time.Scale);
        Assert.True(sniper.ObjectivePanel!.ActiveInScene);
        Assert.True(mover.flag);

        _world.Find("Play")!.Get<Button>()!.Click();
        _world.Step(1f / 60f);
        Assert.Equal(1f, Time.Scale);
        Assert.Equal(75f, sniper.SightScr.defaultFov);
        Assert.False(intro.Enabled);
        Assert.True(stat.GamePlayCanvas.Get<Canvas>()!.Enabled);
        Assert.All(markers, m => Assert.True(m.Enabled));
        // Play hides its own button but leaves the objective panel active, so the panel being
        // active does not mean that time is stopped.
        Assert.True(sniper.ObjectivePanel.ActiveInScene);
        Assert.False(sniper.PlayButton!.ActiveSelf);
        Assert.True(sniper.ZoomButton.ActiveInScene);
    }

    /// <summary>
    /// The result is the base less 25 times the slider value: 40 - 0.011 × 25 = 39.725, and 40 -
    /// 12.5 = 27.5. Values up to 0.01 leave the base as it is, and 20 - 25 = -5 is held at
    /// MinZoomFov.
    /// </summary>
    [Theory]
    [InlineData(40f, 0f, 40f)]
    [InlineData(40f, 0.01f, 40f)]
    [InlineData(40f, 0.011f, 39.725f)]
    [InlineData(40f, 0.5f, 27.5f)]
    [InlineData(40f, 1f, 15f)]
    // A base under 25 degrees would go through zero: the view stops at the narrowest a camera shows.
    [InlineData(20f, 1f, Sniper.MinZoomFov)]
    public void The_slider_narrows_the_scope_up_to_25_degrees_from_its_base(float baseFov, float value, float expected)
    {
        var sniper = Playing();
        var rifle = Rifle(sniper);
        // Set before the scope opens, because opening it keeps the rifle's zoom in DummyValue as
        // the base the slider works from.
        rifle.zoomFOV = baseFov;
        sniper.ZoomBtnListener();
        sniper.Slider!.Value = value;
        Assert.Equal(expected, rifle.zoomFOV, 3);
        Assert.Equal(baseFov, sniper.DummyValue);

        // The aimed view follows the scope's zoom.
        _world.RunFor(3f);
        // The view eases toward the zoom, hence the 3 s and a comparison rounded to whole degrees.
        // The camera has a lower limit of its own, so the expected value is raised to it.
        Assert.Equal(Math.Max(expected, Camera.MinFieldOfView), sniper.PlayerCamera!.FieldOfView, 0);
    }

    [Fact]
    public void The_scope_button_opens_and_closes_the_scope_and_closing_gives_the_zoom_back()
    {
        var sniper = Playing();
        var rifle = Rifle(sniper);
        var weaponCam = sniper.WeaponCamera!;
        float baseFov = rifle.zoomFOV;
        var zoom = _world.Find("ZoomButton")!.Get<Button>()!;

        zoom.Click();
        Assert.True(sniper.ScopeOpen && sniper.Scope!.ActiveInScene && sniper.Scroller!.ActiveInScene);
        Assert.False(weaponCam.Enabled);
        Assert.True(sniper.PlayerScr!.zoomed);

        // Several rounds show up drift: if closing left the zoom narrowed, the next opening would
        // take that as its base and DummyValue would shrink each time.
        for (int round = 0; round < 3; round++)
        {
            sniper.Slider!.Value = 1f;
            zoom.Click();
            Assert.False(sniper.ScopeOpen || sniper.Scope!.ActiveInScene || sniper.Scroller!.ActiveInScene);
            Assert.True(weaponCam.Enabled);
            Assert.False(sniper.PlayerScr.zoomed);
            Assert.Equal(baseFov, rifle.zoomFOV);
            Assert.Equal(0f, sniper.Slider.Value);
            zoom.Click();
            Assert.Equal(baseFov, sniper.DummyValue);
        }
    }

    [Fact]
    public void The_headshot_marker_stays_a_cross_until_the_missions_first_headshot()
    {
        var sniper = Playing();
        var stat = GameStat.instance!;
        _world.RunFor(0.5f);
        Assert.True(sniper.HeadshotCross!.ActiveInScene);
        Assert.False(sniper.HeadshotTick!.ActiveSelf);

        // The count is set directly, with no shot fired; one frame is enough for the marker and
        // its text to pick it up.
        stat.TotalNumberOfHeadshots = 1;
        _world.Step(1f / 60f);
        Assert.False(sniper.HeadshotCross.ActiveSelf);
        Assert.True(sniper.HeadshotTick.ActiveInScene);
        Assert.Equal("1", sniper.HeadshotCountText!.String);

        stat.TotalNumberOfHeadshots = 2;
        _world.Step(1f / 60f);
        Assert.Equal("2", sniper.HeadshotCountText.String);
    }
}

/// <summary>The intro's easing in a bare world: the share of the way per frame, and when it starts and stops.</summary>
public sealed class SniperIntroTests : IDisposable
{
    readonly World _world;
    readonly Mover _mover;
    readonly SceneObject _panel;

    /// <summary>
    /// The objects the mover needs are made first, then linked inside the build. The Sniper is
    /// there only to lead the mover to the objective panel, so it is disabled and runs no intro of
    /// its own. With the start at 0 and the point at 100 on one axis, a position reads as a
    /// percentage of the way.
    /// </summary>
    public SniperIntroTests()
    {
        TestSession.Reset();
        _world = TestWorld.Create();
        _world.LoadEmptyScene("Sniper");
        var point = _world.CreateObject("Point", new Vector3(0, 0, 100), Quaternion.Identity);
        _panel = _world.CreateObject("ObjectivePanel");
        _panel.SetActive(false);
        var scripts = _world.CreateObject("Scripts");
        var moved = _world.CreateObject("IntroCamera", Vector3.Zero, Quaternion.Identity);
        using (_world.Build())
        {
            var sniper = scripts.Add<Sniper>();
            sniper.Enabled = false;
            sniper.ObjectivePanel = _panel;
            _mover = moved.Add<Mover>();
            _mover.Point = point.Transform;
            _mover.SniperScr = sniper;
            _mover.TimeToDeActivate = 6f;
        }
    }

    public void Dispose() => _world.Dispose();

    float Z => _mover.Transform.Position.Z;

    /// <summary>
    /// Speed is the share of the remaining way covered in one frame, held between 0 and 1: 0.25
    /// gives 25 of 100, 2.5 still stops at 100, and -1 does not move backward.
    /// </summary>
    [Theory]
    [InlineData(1f, 100f)]
    [InlineData(2.5f, 100f)]
    [InlineData(0.25f, 25f)]
    [InlineData(0f, 0f)]
    [InlineData(-1f, 0f)]
    public void Each_frame_of_the_movement_covers_its_share_of_the_way(float speed, float afterOneFrame)
    {
        _mover.speed = speed;
        // The mover gets one frame before flag is read. The loop then waits until flag clears,
        // which happens before any movement, so the next step is the first that moves.
        _world.Step(1f / 60f);
        while (_mover.flag) _world.Step(1f / 60f);
        Assert.Equal(0f, Z);

        _world.Step(1f / 60f);

        Assert.Equal(afterOneFrame, Z, 3);
    }

    [Fact]
    public void The_movement_starts_after_3_s_and_stops_on_the_briefing_with_time_stopped()
    {
        _mover.speed = 0.1f;
        _world.RunFor(2.9f);
        Assert.Equal(0f, Z);
        _world.RunFor(0.2f);
        Assert.True(Z > 0f);

        // This brings the total to 6.1 s, just past the 6 s set in the constructor, so the
        // briefing is open and time stands still.
        _world.RunFor(3f);
        Assert.Equal(0f, Time.Scale);
        Assert.True(_panel.ActiveSelf);
        float stopped = Z;
        _world.StepFrames(10);
        Assert.Equal(stopped, Z);
    }

    /// <summary>
    /// The briefing stops time at 1 s, so the 3 s wait never runs out, however many frames follow.
    /// </summary>
    [Fact]
    public void A_briefing_due_before_3_s_comes_before_any_movement()
    {
        _mover.speed = 0.1f;
        _mover.TimeToDeActivate = 1f;
        _world.RunFor(1.1f);
        Assert.Equal(0f, Time.Scale);
        Assert.True(_panel.ActiveSelf);
        _world.RunFor(5f);
        Assert.Equal(0f, Z);
    }
}

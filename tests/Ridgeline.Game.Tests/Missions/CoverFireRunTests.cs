using System.Numerics;
using Ridgeline.Game.Characters;
using Ridgeline.Game.Common;
using Ridgeline.Game.Menus;
using Ridgeline.Game.Missions;
using Ridgeline.Game.Missions.CoverFire;
using Ridgeline.Game.Player;
using Ridgeline.Platform.Animation;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Navigation;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Tests.Missions;

/// <summary>
/// The cover-fire run in the shipped "CoverFire" scene: the player run by the agent from cover point to cover point,
/// wave by wave, with the HUD and fire buttons hidden on the way, and the poses the player's animator shows.
/// </summary>
public sealed class CoverFireRunTests : IDisposable
{
    readonly World _world;

    public CoverFireRunTests() => _world = RealMissionWorld.Create();

    public void Dispose()
    {
        _world.Controls.Release("Fire");
        _world.Dispose();
    }

    CoverFireController Run => CoverFireController.Instance!;
    FPSPlayer Player => Run.PlayerScr!;
    Animator Anim => Run.PlayerAnimator!;
    SceneObject Level => GameStat.instance!.Levels[GameStat.instance.SelectedLevel]!;
    SceneObject Wave(int n) => Level.Transform.Find($"Targets/Wave{n}")!.Object;
    WaveCounter Counter(int n) => Wave(n).Transform.Find("Counter")!.Object.Get<WaveCounter>()!;
    bool HudOn => GameStat.instance!.GamePlayCanvas!.Get<Canvas>()!.Enabled;
    /// <summary>Both fire buttons work and show (<paramref name="on"/>), or neither works nor shows.</summary>
    bool FireButtons(bool on) => new[] { Run.Fire1!, Run.Fire2! }.All(b =>
        b.Get<ControlButton>()!.Enabled == on && b.GetAllInChildren<Drawable>().All(d => d.Enabled == on));

    /// <summary>Loads the scene at a level as the menu launches it.</summary>
    void Launch(int level = 0)
    {
        var mode = Modes.All.Single(m => m.Scene == "CoverFire");
        SessionState.SelectedMode = mode.Mode;
        MenuScript.Instance = new MenuScript();
        _world.Store!.SetInt(mode.SelectedLevelKey, level);
        _world.LoadSceneNow("CoverFire");
        _world.StepFrames(1);
    }

    /// <summary>Steps while the player runs (at most <paramref name="maxSeconds"/>); false when still running then.</summary>
    bool UntilArrived(float maxSeconds = 40f)
    {
        for (int f = 0; Run.running && f < maxSeconds * 60f; f++) _world.StepFrames(1);
        return !Run.running;
    }

    void KillWave(int n)
    {
        foreach (var d in Wave(n).GetAllInChildren<CharacterDamage>())
            if (!d.IsDead) d.ApplyDamage(1000f, Vector3.UnitZ, d.Transform.Position, null, true, false);
    }

    [Fact]
    public void The_player_is_run_to_each_cover_point_only_after_the_wave_before_it_is_cleared()
    {
        Launch();
        var points = Run.Points;
        Assert.Equal(3, points.Length);
        Assert.All(points, p => Assert.True(p.IsChildOf(Level.Transform)));
        var start = Player.Transform.Position;

        // The first run begins 1 s in, with the HUD and the fire buttons hidden on the way; the haze is on and
        // auto-fire off from the start.
        _world.RunFor(0.9f);
        Assert.False(Run.running);
        Assert.True(Ridgeline.Platform.Rendering.RenderSettings.Fog);
        Assert.Equal(0, _world.Store!.GetInt(PrefKeys.AutoShoot));
        _world.RunFor(0.2f);
        Assert.True(Run.running);
        Assert.True(Run.agent!.Enabled);
        Assert.False(HudOn);
        Assert.True(FireButtons(false));
        Assert.True(UntilArrived(), "the player never reached the first cover point");

        // In cover: agent off, HUD and buttons back, the point used up, the next one current.
        Assert.True(Vector3.Distance(Player.Transform.Position, points[0].Position) < CoverFireController.ArrivalDistance);
        Assert.True(Vector3.Distance(start, Player.Transform.Position) > 15f);
        Assert.False(Run.agent.Enabled);
        Assert.True(HudOn);
        Assert.True(FireButtons(true));
        Assert.Equal(1, Run.i);
        _world.StepFrames(1);
        Assert.False(points[0].IsPresent());

        // The player stays in cover while the wave stands, walking keys or not, and the next wave waits.
        var inCover = Player.Transform.Position;
        _world.Controls.Press("Forward");
        _world.RunFor(5f);
        _world.Controls.Release("Forward");
        Assert.True(Vector3.Distance(inCover, Player.Transform.Position) < 0.1f, "the player walked out of cover");
        Assert.False(Run.running);
        Assert.False(Wave(2).ActiveSelf);

        // Cleared: 1.5 s later the next wave comes on and the run to the next point begins.
        KillWave(1);
        _world.RunFor(1.4f);
        Assert.False(Run.running);
        Assert.False(Wave(2).ActiveSelf);
        _world.RunFor(0.2f);
        Assert.True(Run.running);
        Assert.True(Wave(2).ActiveSelf);
        Assert.False(Wave(1).Transform.Find("Counter")!.Object.ActiveSelf);
        Assert.True(UntilArrived());
        Assert.True(Vector3.Distance(Player.Transform.Position, points[1].Position) < CoverFireController.ArrivalDistance);
        Assert.Equal(2, Run.i);
    }

    [Fact]
    public void After_the_last_wave_the_player_stays_at_the_last_point_and_the_kill_counter_completes_the_level()
    {
        Launch();
        _world.RunFor(1.1f);
        for (int wave = 1; wave <= 3; wave++)
        {
            Assert.True(UntilArrived(), $"no arrival for wave {wave}");
            KillWave(wave);
            _world.RunFor(1.6f);
        }
        // The last wave has no next one: no run, the last point kept as the current one.
        Assert.False(Run.running);
        Assert.Equal(2, Run.i);
        var panel = GameStat.instance!.MissionAccomplishedPanel!;
        // The level's reserves, if any, still count before the panel shows.
        for (int f = 0; f < 60 * 60 && !panel.ActiveInScene; f++)
        {
            foreach (var d in _world.FindAll<CharacterDamage>())
                if (d.isEnemy && !d.IsDead) d.ApplyDamage(1000f, Vector3.UnitZ, d.Transform.Position, null, true, false);
            _world.StepFrames(1);
        }
        Assert.True(panel.ActiveInScene);
        Assert.False(Run.running);
        Assert.Equal(EnemyCounter.Instance!.TotalEnemies, EnemyCounter.Instance.KilledEnemies);
    }

    /// <summary>Launches level 1 and lets the first run end at the first cover point.</summary>
    void InFirstCover()
    {
        Launch();
        _world.RunFor(1.1f);
        Assert.True(UntilArrived());
        _world.StepFrames(2);
    }

    WeaponBehavior Gun => Player.PlayerWeaponsComponent!.CurrentWeaponBehaviorComponent!;
    Ironsights Sights => Player.Object.Get<Ironsights>()!;
    CoverPose Pose => Player.Object.Get<CoverPose>()!;
    CameraControl Camera => Run.CameraScr!;
    /// <summary>The third-person body's height scale as the player template has it.</summary>
    const float BodyHeight = 1f;

    /// <summary>
    /// One frame; returns the gun's state as the run controller read it in that frame (it steps before the player's
    /// weapons, so it sees where the gun stood at the end of the frame before).
    /// </summary>
    (bool shooting, bool reloading) StepSeen()
    {
        var seen = (Gun.shooting, Gun.isReloading);
        _world.StepFrames(1);
        return seen;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // aimed down the sights: the weapon's own zoom does not change the rule
    public void Holding_fire_in_cover_shows_the_fire_pose_and_narrows_the_view_to_25_and_letting_go_returns_to_cover_at_50(bool aimed)
    {
        InFirstCover();
        Assert.Equal("Cover", Anim.CurrentStateName);
        Assert.Equal(CoverFireController.CoverFov, Sights.defaultFov);
        _world.RunFor(1f);
        Assert.True(Pose.eyeDrop > 0.3f, $"the view is not ducked in cover ({Pose.eyeDrop})");
        Assert.Equal(Pose.eyeDrop, Camera.poseDrop);
        // Seen in third person, the body is ducked too, and stands up to fire.
        var body = Pose.Body!;
        Assert.True(body.LocalScale.Y < 0.8f * BodyHeight, $"the body is not ducked in cover ({body.LocalScale.Y})");

        if (aimed) _world.Controls.Press("Zoom");
        // The trigger pulled as fast as the gun takes it.
        int firing = 0;
        for (int f = 0; f < 40; f++)
        {
            if (f % 2 == 0) _world.Controls.Press("Fire"); else _world.Controls.Release("Fire");
            var (shooting, _) = StepSeen();
            Assert.Equal(shooting ? CoverFireController.FiringFov : CoverFireController.CoverFov, Sights.defaultFov);
            if (!shooting) continue;
            firing++;
            Assert.True(Anim.GetBool("isFire"));
            Assert.False(Anim.GetBool("isCover"));
            Assert.Equal("Fire", Anim.CurrentStateName);
        }
        Assert.True(firing > 20, $"the gun was shooting in {firing} frames");
        Assert.Equal(BodyHeight, body.LocalScale.Y, 3);
        Assert.True(Pose.eyeDrop < 0.05f, $"the view did not come up to fire ({Pose.eyeDrop})");
        // The gun's own camera does not narrow with the view, or the gun would leave the picture.
        var gunCamera = Camera.Transform.Find("Weapon Camera")!.Object.Get<Ridgeline.Platform.Rendering.Camera>()!;
        if (!aimed) Assert.InRange(gunCamera.FieldOfView, 50f, 60f);

        _world.Controls.Release("Fire");
        _world.RunFor(0.3f); // the gun stops counting as shooting 0.2 s after its last shot
        Assert.False(Gun.shooting);
        Assert.Equal(CoverFireController.CoverFov, Sights.defaultFov);
        Assert.Equal("Cover", Anim.CurrentStateName);
        _world.Controls.Release("Zoom");
    }

    [Fact]
    public void Reloading_in_cover_shows_only_the_reload_pose_and_a_reload_during_a_run_never_shows_it()
    {
        InFirstCover();
        _world.Controls.Tap("Fire");
        _world.RunFor(0.5f);
        _world.Controls.Tap("Reload");
        bool seen = false;
        float lowest = 0f;
        for (int f = 0; f < 60; f++)
        {
            if (!StepSeen().reloading) continue;
            seen = true;
            Assert.Equal("Reload", Anim.CurrentStateName);
            lowest = MathF.Max(lowest, Pose.eyeDrop);
            Assert.True(Anim.GetBool("isReload"));
            Assert.False(Anim.GetBool("isCover"));
            Assert.False(Anim.GetBool("isFire"));
        }
        Assert.True(seen, "the gun never reloaded");
        Assert.True(lowest > 0.6f, $"the reload is not ducked below the cover pose ({lowest})");

        // A reload begun just before the next run goes on into it, but the body runs.
        _world.RunFor(2f);
        _world.Controls.Tap("Fire");
        _world.StepFrames(3);
        KillWave(1);
        _world.RunFor(1.2f);
        _world.Controls.Tap("Reload");
        bool reloadedOnTheWay = false;
        for (int f = 0; f < 60; f++)
        {
            var (_, reloading) = StepSeen();
            if (!Run.running) continue;
            reloadedOnTheWay |= reloading;
            Assert.False(Anim.GetBool("isReload"));
            Assert.Equal("Run", Anim.CurrentStateName);
        }
        Assert.True(reloadedOnTheWay, "no reload happened during the run");
    }

    [Fact]
    public void A_run_takes_the_camera_offset_of_its_cover_point_and_arrival_restores_the_original()
    {
        Launch();
        Assert.Null(Run.Points[0].Object.Get<ChangeCameraAngle>());
        var angle = Run.Points[1].Object.Get<ChangeCameraAngle>()!;
        var moved = new System.Numerics.Vector2(7f, 7f);
        Camera.offset = moved;

        // The first point has no angle of its own: the offset stays as it was on the way.
        _world.RunFor(1.1f);
        Assert.True(Run.running);
        Assert.Equal(moved, Camera.offset);
        Assert.True(UntilArrived());
        Assert.Equal(Run.OriginalCameraAngles, Camera.offset);

        KillWave(1);
        _world.RunFor(1.6f);
        Assert.True(Run.running);
        Assert.Equal(angle.NewCameraAngles, Camera.offset);
        Assert.True(UntilArrived());
        Assert.Equal(Run.OriginalCameraAngles, Camera.offset);
    }

    [Fact]
    public void Arrival_comes_below_1_m_from_the_point_not_at_1_m()
    {
        InFirstCover();
        var next = Run.Points[1];
        // Held still at places whose distance is exact in floats.
        var body = Player.Object.Get<Ridgeline.Platform.Physics.RigidBody>()!;
        body.IsKinematic = true;
        next.Position = new Vector3(-4.5f, 1f, -60f);
        body.Position = new Vector3(-4.5f, 1f, -61f);
        _world.StepFrames(2);
        Assert.Equal(1f, Vector3.Distance(Player.Transform.Position, next.Position));
        Assert.Equal(1, Run.i);
        Assert.True(next.IsPresent());

        body.Position = new Vector3(-4.5f, 1f, -60.96875f);
        _world.StepFrames(1);
        Assert.Equal(2, Run.i);
        Assert.False(next.IsPresent());
    }

    [Fact]
    public void A_wave_whose_count_is_taken_past_0_in_one_frame_still_hands_over_to_the_next()
    {
        InFirstCover();
        // Two deaths in the same frame against a count of 1 (one death too many for the count).
        Counter(1).countOfEnemies = 1;
        KillWave(1);
        Assert.Equal(-1, Counter(1).countOfEnemies);
        _world.RunFor(1.6f);
        Assert.True(Wave(2).ActiveSelf);
        Assert.True(Run.running);
    }

    [Fact]
    public void A_run_asked_for_after_the_last_point_leaves_the_player_in_cover_with_the_hud_and_fire_buttons()
    {
        InFirstCover();
        for (int wave = 1; wave < 3; wave++)
        {
            KillWave(wave);
            _world.RunFor(1.6f);
            Assert.True(UntilArrived());
        }
        _world.StepFrames(1);
        Assert.False(Run.Points[^1].IsPresent());

        Run.SetDestination();
        _world.StepFrames(1);
        Assert.False(Run.running);
        Assert.False(Run.agent!.Enabled);
        Assert.True(HudOn);
        Assert.True(FireButtons(true));
    }
}

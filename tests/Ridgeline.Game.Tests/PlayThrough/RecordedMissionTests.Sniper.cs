using System.Numerics;
using Ridgeline.Game.Common;
using Ridgeline.Game.Missions;
using Ridgeline.Game.Player;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Rendering;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Tests.PlayThrough;

// Sniper 3-1 as a new player plays it from the menu: the intro, the briefing's play button, the scope, the soldiers
// shot through it (heads first), and the last one killed by the slow-motion bullet.
public sealed partial class RecordedMissionTests
{
    /// <summary>A seed whose spread lets one of the first shots take a head, so the marker's tick shows in the replay.</summary>
    const int SniperSeed = 1;

    [Fact]
    public void Sniper_3_1_is_won_from_the_menu_with_the_bullet_cameras_kill()
    {
        using var world = RealMissionWorld.Create(seed: SniperSeed);
        var play = new RecordedPlay(world, SniperSeed);
        LaunchFromMenu(world, play, 3, "Level3-1");
        Assert.Equal("Sniper", world.Scene.Name);

        var sniper = world.FindFirst<Sniper>()!;
        var stat = GameStat.instance!;
        var intro = sniper.LevelCameras[0]!;
        var playerCamera = sniper.PlayerCamera!;
        var gamePlayHud = stat.GamePlayCanvas!.Get<Canvas>()!;
        var playerHud = stat.PlayerCanvas!.Get<Canvas>()!;
        Assert.Equal("MISSION 1", sniper.MissionHeadingText!.String);
        Assert.True(intro.IsActiveAndEnabled && intro.Depth > playerCamera.Depth, "the intro is not seen through the level's camera");
        Assert.False(gamePlayHud.Enabled);
        Assert.Equal(1f, sniper.SightScr!.defaultFov);
        Assert.True(playerCamera.FieldOfView < 10f, $"the player's view is not narrowed: {playerCamera.FieldOfView}");

        // The intro ends on the briefing, with time stopped until the player presses play.
        for (int f = 0; f < 12 * 60 && Time.Scale > 0f; f++) play.Step();
        Assert.Equal(0f, Time.Scale);
        Assert.True(sniper.ObjectivePanel!.ActiveInScene);
        play.Screenshot("sniper-briefing.png");
        play.Run(0.5f);
        play.Click("Play");
        play.Run(1f);
        Assert.Equal(1f, Time.Scale);
        Assert.False(intro.Enabled);
        Assert.True(gamePlayHud.Enabled);
        Assert.True(sniper.ObjectivePanel.ActiveInScene);
        Assert.True(playerCamera.FieldOfView > 60f, $"the view stays narrowed at {playerCamera.FieldOfView}");

        // The scope button, by its key (the pointer serves the look while the cursor is locked).
        play.Hold("Zoom");
        play.Step();
        play.Release("Zoom");
        play.Run(1f);
        Assert.True(sniper.ScopeOpen && sniper.Scope!.ActiveInScene);
        Assert.Equal(40f, sniper.WeaponScr!.CurrentWeaponBehaviorComponent!.zoomFOV);
        play.Screenshot("sniper-scope.png");

        var counter = EnemyCounter.Instance!;
        int total = counter.TotalEnemies;
        var bullet = world.FindFirst<BulletMover>(includeInactive: true)!;
        var panel = stat.MissionAccomplishedPanel!;
        var player = world.FindAll<FPSPlayer>().Single();
        var sight = new Marksman(world);
        bool flying = false, tickShot = false;
        var rifle = sniper.WeaponScr.CurrentWeaponBehaviorComponent!;
        for (int f = 0; f < 240 * 60 && !panel.ActiveInScene && player.hitPoints > 0f; f++)
        {
            if (bullet.Object.ActiveInScene)
            {
                if (!flying)
                {
                    flying = true;
                    // The HUD goes for the cinematic, and the view leaves the scope.
                    Assert.False(playerHud.Enabled || gamePlayHud.Enabled);
                    Assert.False(sniper.ScopeOpen);
                    Assert.True(bullet.BulletCamera!.IsActiveAndEnabled && bullet.BulletCamera.Depth > playerCamera.Depth);
                    play.AimAndFire(null);
                }
                if (f % 90 == 0 && !bullet.HasHit) play.Screenshot($"sniper-bullet-{f / 90:00}.png");
            }
            else
            {
                var camera = Camera.Main!.Transform;
                var at = sight.NearestHeadInSight(camera) ?? sight.NearestSoldierInSight(camera);
                // The shot leaves along the rifle, which the sway keeps a little off the view: aim the rifle, and at a
                // head's few hundredths of a degree wait for it to settle before the finger moves.
                var barrel = rifle.Transform.Forward;
                var aim = at is { } p ? p + (camera.Forward - barrel) * Vector3.Distance(p, camera.Position) : (Vector3?)null;
                if (play.AimAndFire(aim, 0.03f) && at is { } q
                    && Vector3.Dot(Vector3.Normalize(q - camera.Position), barrel) < MathF.Cos(0.03f * MathF.PI / 180f))
                    play.Release("Fire");
                if (!tickShot && stat.TotalNumberOfHeadshots > 0)
                {
                    tickShot = true;
                    play.Screenshot("sniper-headshot-tick.png");
                }
            }
            play.Step();
        }
        Finish(play, "sniper-3-1", "sniper-complete.png");

        Assert.True(player.hitPoints > 0f, $"the player died after {counter.KilledEnemies} of {total} kills");
        Assert.True(flying && bullet.HasHit, "the last enemy was not killed by the bullet camera");
        Assert.Equal(total, counter.KilledEnemies);
        Assert.True(panel.ActiveInScene, "no complete panel");
        Assert.Equal(total, world.Store!.GetInt(PrefKeys.TotalKills));
        Assert.Equal(1, world.Store.GetInt(PrefKeys.UnlockedLevel(3)));
        Assert.Equal(0, world.Store.GetInt(PrefKeys.AutoShoot));
        // The marker follows the mission's headshots, head or not.
        Assert.Equal(stat.TotalNumberOfHeadshots > 0, sniper.HeadshotTick!.ActiveSelf);
    }
}

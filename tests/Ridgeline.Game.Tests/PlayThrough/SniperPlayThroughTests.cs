using Ridgeline.Game.Common;
using Ridgeline.Game.Missions;
using Ridgeline.Game.Player;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Rendering;
using Ridgeline.Platform.Storage;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Tests.PlayThrough;

/// <summary>
/// Sniper 3-1 as a new player plays it from the menu: the intro, the briefing's play button, the scope and its slider,
/// the soldiers shot with the aimed fire of <see cref="Marksman"/>, and the last one killed by the slow-motion bullet.
/// </summary>
public sealed class SniperPlayThroughTests : IDisposable
{
    readonly World _world;
    readonly PreferenceStore _store;

    public SniperPlayThroughTests()
    {
        _world = RealMissionWorld.Create();
        _store = _world.Store!;
    }

    public void Dispose()
    {
        _world.Controls.Release("Fire");
        _world.Dispose();
    }

    SceneObject Shown(string name)
    {
        var o = _world.Find(name);
        Assert.True(o != null && o.ActiveInScene, $"no active object '{name}'");
        return o!;
    }

    void Click(string name) => Shown(name).Get<Button>()!.Click();

    [Fact]
    public void Sniper_3_1_is_won_from_the_menu_with_the_bullet_cameras_kill()
    {
        _world.LoadSceneNow(_world.SceneSource!.BuildList[0]);
        _world.Step(1f / 60f);
        Click("CampaignButton");
        _world.RunFor(8.1f);
        Click("Map3Button");
        Click("Level3-1");
        _world.RunFor(9.1f);
        Assert.Equal("Sniper", _world.Scene.Name);

        var sniper = _world.FindFirst<Sniper>()!;
        var intro = sniper.LevelCameras[0]!;
        var playerCamera = sniper.PlayerCamera!;
        var gamePlayHud = GameStat.instance!.GamePlayCanvas!.Get<Canvas>()!;
        Assert.Equal("MISSION 1", sniper.MissionHeadingText!.String);
        Assert.True(intro.IsActiveAndEnabled && intro.Depth > playerCamera.Depth, "the intro is not seen through the level's camera");
        Assert.False(gamePlayHud.Enabled);
        Assert.Equal(1f, sniper.SightScr!.defaultFov);
        Assert.True(playerCamera.FieldOfView < 10f, $"the player's view is not narrowed: {playerCamera.FieldOfView}");

        // The intro ends on the briefing, with time stopped until the player presses play.
        for (int f = 0; f < 12 * 60 && Time.Scale > 0f; f++) _world.Step(1f / 60f);
        Assert.Equal(0f, Time.Scale);
        Assert.True(sniper.ObjectivePanel!.ActiveInScene);
        Click("Play");
        _world.RunFor(1f);
        Assert.Equal(1f, Time.Scale);
        Assert.False(intro.Enabled);
        Assert.True(gamePlayHud.Enabled);
        Assert.True(sniper.ObjectivePanel.ActiveInScene);
        Assert.True(playerCamera.FieldOfView > 60f, $"the view stays narrowed at {playerCamera.FieldOfView}");

        // The scope, at half magnification: the rifle's 40 degrees less 12.5.
        Click("ZoomButton");
        Shown("Scroller").Get<Slider>()!.Value = 0.5f;
        var rifle = sniper.WeaponScr!.CurrentWeaponBehaviorComponent!;
        Assert.True(sniper.ScopeOpen && sniper.Scope!.ActiveInScene);
        Assert.Equal(27.5f, rifle.zoomFOV, 3);

        var counter = EnemyCounter.Instance!;
        int total = counter.TotalEnemies;
        var bullet = _world.FindFirst<BulletMover>(includeInactive: true)!;
        var gunner = new Marksman(_world);
        var panel = GameStat.instance!.MissionAccomplishedPanel!;
        var player = _world.FindAll<FPSPlayer>().Single();
        var playerHud = GameStat.instance.PlayerCanvas!.Get<Canvas>()!;
        bool flying = false;
        for (int f = 0; f < 240 * 60 && !panel.ActiveInScene && player.hitPoints > 0f; f++)
        {
            // Once the bullet flies the player watches; the trigger finger rests.
            if (bullet.Object.ActiveInScene) { gunner.Stop(); _world.Step(1f / 60f); }
            else gunner.Step();
            if (bullet.Object.ActiveInScene && !flying)
            {
                flying = true;
                // The HUD goes for the cinematic, and the view leaves the scope.
                Assert.False(playerHud.Enabled || gamePlayHud.Enabled);
                Assert.False(sniper.ScopeOpen);
                Assert.True(bullet.BulletCamera!.IsActiveAndEnabled && bullet.BulletCamera.Depth > playerCamera.Depth);
            }
        }
        gunner.Stop();

        Assert.True(player.hitPoints > 0f, $"the player died after {counter.KilledEnemies} of {total} kills");
        Assert.True(flying && bullet.HasHit, "the last enemy was not killed by the bullet camera");
        Assert.Equal(total, counter.KilledEnemies);
        Assert.True(panel.ActiveInScene, "no complete panel");
        Assert.Equal(total, _store.GetInt(PrefKeys.TotalKills));
        Assert.Equal(1, _store.GetInt(PrefKeys.UnlockedLevel(3)));
        Assert.Equal(0, _store.GetInt(PrefKeys.AutoShoot));
    }
}

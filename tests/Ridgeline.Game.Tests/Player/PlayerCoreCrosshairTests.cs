/*
 * Checks what the player's crosshair reports about the thing it rests on, and when auto-shoot asks
 * for a shot. An enemy, a teammate and a wall share one place in front of the player, and Fixture
 * leaves one of them active and steps a frame so that the sighting has run. The tests then alter
 * health, links, weapon flags or time, step again and read the text, the colours or the count of
 * requests. A change shows in the player's state after a further step, not at once.
 */
using Ridgeline.Game.Characters;
using Ridgeline.Game.Common;
using Ridgeline.Game.Player;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Rendering;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Tests.Player;

public class PlayerCoreCrosshairTests
{
    // Three things to rest the crosshair on, 5 m ahead of the player's eyes (the player looks along +Z at about 1.9 m).
    const string Targets = """
          - name: Enemy
            tag: Enemy
            layer: 13
            transform: { position: [0, 0, 5] }
            components:
              - AI: { isEnemy: true, factionNum: 2 }
              - CharacterDamage: { isEnemy: true, hitPoints: 150 }
            children:
              - name: Body
                tag: Flesh
                layer: 13
                transform: { position: [0, 1.5, 0], scale: [1, 3, 0.4] }
                components:
                  - BoxCollider: {}
                  - LocationDamage: { AIComponent: { ref: Enemy } }
          - name: Mate
            tag: Flesh
            layer: 13
            transform: { position: [0, 1.5, 5], scale: [1, 3, 0.4] }
            components:
              - AI: { isEnemy: false, factionNum: 1 }
              - CharacterDamage: { hitPoints: 150 }
              - BoxCollider: {}
          - name: Wall
            transform: { position: [0, 1.5, 5], scale: [1, 3, 0.4] }
            components:
              - BoxCollider: {}
        """;

    static PlayerCoreFixture Fixture(string show = "Enemy")
    {
        var f = new PlayerCoreFixture(Targets);
        // The three overlap at 5 m, so exactly one may stay active or the ray could meet the wrong
        // one.
        foreach (var name in new[] { "Enemy", "Mate", "Wall" }) f.World.Find(name)!.SetActive(name == show);
        f.Step();
        return f;
    }

    static Text HpText(PlayerCoreFixture f) => f.Player.HPText!.Get<Text>()!;

    [Fact]
    public void On_an_enemy_body_part_the_read_out_shows_its_health_over_the_divisor_in_red()
    {
        using var f = Fixture();
        var enemy = f.World.Find("Enemy")!.Get<CharacterDamage>()!;
        // 150 / 2 = 75, so the read-out must show the quotient and not the raw hit points.
        enemy.HealthDivisor = 2f;
        f.Step();
        Assert.True(f.Player.HPText!.ActiveSelf);
        Assert.Equal("HP: 75%", HpText(f).String);
        Assert.Equal(new Colour(1f, 0f, 0f, 1f), HpText(f).Colour);
        Assert.Equal(1f, f.Player.crosshairUiImage!.Colour.R);
        Assert.Equal(0f, f.Player.crosshairUiImage.Colour.G);
    }

    [Fact]
    public void On_a_teammate_the_read_out_is_green_and_on_a_wall_the_crosshair_is_green_and_the_text_hidden()
    {
        // Each target gets its own block, so the first world is disposed before the second is
        // created.
        using (var f = Fixture("Mate"))
        {
            Assert.Equal("HP: 100%", HpText(f).String);
            Assert.Equal(new Colour(0f, 1f, 0f, 1f), HpText(f).Colour);
        }
        using (var f = Fixture("Wall"))
        {
            Assert.False(f.Player.HPText!.ActiveSelf);
            Assert.Equal(0f, f.Player.crosshairUiImage!.Colour.R);
            Assert.Equal(1f, f.Player.crosshairUiImage.Colour.G);
        }
    }

    /// <summary>
    /// 149 / 2 = 74.5 rounds up to 75. A divisor of 0 gives 0, where a float division would yield
    /// infinity, and a negative quotient is raised to 0.
    /// </summary>
    [Theory]
    [InlineData(150f, 2f, 75)]
    [InlineData(149f, 2f, 75)]      // ceiling
    [InlineData(50f, 0f, 0)]        // a character created with no health: no division by zero
    [InlineData(-3100f, 1f, 0)]     // a backstab's overkill does not read negative
    public void The_read_out_figure_is_a_ceiling_never_below_zero(float hp, float divisor, int shown)
        => Assert.Equal(shown, FPSPlayer.ReadoutPercent(hp, divisor));

    [Fact]
    public void A_body_part_not_linked_to_its_character_is_skipped_without_error()
    {
        using var f = Fixture();
        // The body part is still there to be hit but no longer leads to a character, so the
        // sighting must cope with null while auto-shoot is on.
        f.World.Find("Enemy")!.Transform.Find("Body")!.Object.Get<LocationDamage>()!.AIComponent = null;
        f.Store.SetInt(PrefKeys.AutoShoot, 1);
        f.Step(3);
        // Errors logged by the world count as failures too, not just an exception reaching the
        // test.
        Assert.Equal(0, f.World.ErrorCount);
        Assert.Equal(0, f.Player.autoShootRequests);
    }

    /// <summary>
    /// LiveEnemyRifle is the case where firing is allowed; each other row breaks one of its
    /// conditions.
    /// </summary>
    public enum Row { LiveEnemyRifle, Flamethrower, Grenade, AutoShootOff, Teammate, DyingEnemy, TimeStopped, PlayerDead }

    [Theory]
    [InlineData(Row.LiveEnemyRifle, true)]
    [InlineData(Row.Flamethrower, false)]
    [InlineData(Row.Grenade, false)]
    [InlineData(Row.AutoShootOff, false)]
    [InlineData(Row.Teammate, false)]
    [InlineData(Row.DyingEnemy, false)]
    [InlineData(Row.TimeStopped, false)]
    [InlineData(Row.PlayerDead, false)]
    public void Auto_shoot_fires_only_at_a_live_enemy_with_a_gun_while_time_runs_and_the_player_lives(Row row, bool fires)
    {
        using var f = Fixture(row == Row.Teammate ? "Mate" : "Enemy");
        var weapon = f.Player.PlayerWeaponsComponent!.CurrentWeaponBehaviorComponent;
        Assert.NotNull(weapon);
        // Both flags are written in every row, so the weapon is an ordinary gun unless the row
        // says otherwise.
        weapon!.isFlamer = row == Row.Flamethrower;
        weapon.isGrenade = row == Row.Grenade;
        f.Store.SetInt(PrefKeys.AutoShoot, row == Row.AutoShootOff ? 0 : 1);
        // Health is set directly, so the enemy still stands in front of the crosshair with nothing
        // left, and the refusal must come from its health.
        if (row == Row.DyingEnemy) f.World.Find("Enemy")!.Get<CharacterDamage>()!.hitPoints = 0f;
        float scale = 1f;
        if (row == Row.TimeStopped) scale = 0f;           // the pause panel or the fail screen
        if (row == Row.PlayerDead)
        {
            // 100 - 99.5 leaves 0.5, and health below 1 counts as dead.
            f.Player.ApplyDamage(99.5f);
            scale = 0.01f;                                 // the revive countdown
        }
        // Set after the damage, so the scale checked at the end is the one chosen here whatever
        // the death did to time.
        Time.Scale = scale;
        f.Step(5);
        // One request per frame: five frames give five.
        if (fires) Assert.Equal(5, f.Player.autoShootRequests);
        else
        {
            Assert.Equal(0, f.Player.autoShootRequests);
            // A fire request restarts time; none was made, so a stop or the countdown's slow time stands.
            if (row is Row.TimeStopped or Row.PlayerDead) Assert.Equal(scale, Time.Scale);
        }
    }
}

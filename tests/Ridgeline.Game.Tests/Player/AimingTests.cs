using System.Numerics;
using Ridgeline.Game.Player;

namespace Ridgeline.Game.Tests.Player;

public class AimingTests
{
    [Theory]
    [InlineData(30f, 30f)]
    [InlineData(0f, 75f)]        // a zero from a scene falls back instead of an invalid view
    [InlineData(-10f, 75f)]
    [InlineData(400f, 179f)]
    public void A_field_of_view_is_always_a_usable_one(float asked, float expected)
    {
        Assert.Equal(expected, Ironsights.ValidFov(asked, 75f));
    }

    [Fact]
    public void The_default_view_eases_to_what_a_mission_sets_and_the_weapon_camera_trails_it()
    {
        using var rig = new MovementFixture(Vector3.Zero);
        rig.Sights.defaultFov = 25f;
        rig.StepSeconds(2f);
        Assert.Equal(25f, rig.MainCamera.FieldOfView, 0.5f);
        Assert.Equal(5f, rig.WeaponCamera.FieldOfView, 0.5f);
        // The sniper intro narrows to 1: the weapon camera never goes below 1.
        rig.Sights.defaultFov = 1f;
        rig.StepSeconds(2f);
        Assert.True(rig.MainCamera.FieldOfView >= 1f);
        Assert.Equal(1f, rig.WeaponCamera.FieldOfView);
    }

    [Theory]
    [InlineData(100f, true)]
    [InlineData(1f, false)]      // at 1 hit point or less the aim is refused
    public void Aiming_is_refused_to_the_nearly_dead(float hp, bool aimed)
    {
        using var rig = new MovementFixture(Vector3.Zero);
        rig.Player.hitPoints = hp;
        rig.Player.zoomed = true;
        rig.Step(1);
        rig.Player.zoomed = true;   // the player's own step may have cleared it (no aim control held)
        rig.Step(1);
        Assert.Equal(aimed, rig.Sights.IsAimed());
        Assert.Equal(aimed, rig.Walker.zoomSpeed);
    }

    [Fact]
    public void Reloading_refuses_the_aim()
    {
        using var rig = new MovementFixture(Vector3.Zero);
        rig.Player.zoomed = true;
        rig.Sights.reloading = true;
        Assert.False(rig.Sights.IsAimed());
    }
}

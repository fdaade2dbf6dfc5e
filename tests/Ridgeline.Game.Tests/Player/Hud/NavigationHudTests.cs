/*
 * Checks how world markers are shown on the HUD and on the minimap. The first theories call the
 * pure placement functions, NavigationHud.Place and Minimap.MapPoint, with plain numbers. The
 * others use the nested Yard, which builds a camera, a HUD, a minimap and two markers and steps
 * once, so icons and dots are already placed when a test reads them. A test that then changes a
 * marker or the camera must step again to see the effect. The last test repeats the check in a
 * real game scene.
 */
using Ridgeline.Platform.Maths;
using System.Numerics;
using Ridgeline.Game.Player;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Rendering;
using Ridgeline.Platform.Storage;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Tests.Player.Hud;

public class NavigationHudTests
{
    static readonly Vector2 Half = new(960f, 540f);

    [Theory]
    [InlineData(0.5f, 0.5f, 10f, 0f, 0f, true, "")]            // dead ahead: the centre
    [InlineData(0.75f, 0.25f, 10f, 480f, -270f, true, "")]     // in view: the point itself
    [InlineData(1.5f, 0.5f, 10f, 920f, 0f, false, ">")]        // off to the right: the right edge
    [InlineData(0.5f, 2f, 10f, 0f, 500f, false, "^")]          // far above: the top edge
    [InlineData(-3f, -1f, 10f, -920f, -221.8f, false, "<")]    // off low left: the left edge, low
    [InlineData(-3f, -3f, 10f, -888.9f, -500f, false, "v")]     // off the bottom-left diagonal: the wide screen puts it on the bottom
    [InlineData(0.2f, 0.9f, -10f, 920f, -131.1f, false, ">")]    // behind, left of the flipped image: turn right, low
    [InlineData(0.5f, 0.5f, -10f, 0f, -500f, false, "v")]      // right behind: the bottom
    [InlineData(0.5f, 0.5f, 0f, 0f, -500f, false, "v")]        // at the eye
    [InlineData(float.NaN, float.NaN, float.NaN, 0f, -500f, false, "v")]
    public void A_marker_in_view_sits_on_its_target_and_one_out_of_view_at_the_edge_toward_it(
        float vx, float vy, float vz, float ex, float ey, bool onScreen, string arrow)
    {
        // In view, the offset from the centre is scaled to the half size: (0.75 - 0.5) * 2 * 960 =
        // 480. Out of view, the point is pulled in along its line to the centre until it meets the
        // screen less the margin of 40, that is 920 by 500. For (-3, -1) the offset (-6720, -1620)
        // meets the side first and shrinks by 920 / 6720, giving (-920, -221.8).
        var (at, shown, glyph) = NavigationHud.Place(new Vector3(vx, vy, vz), Half, 40f);
        Assert.Equal(onScreen, shown);
        Assert.Equal(arrow, glyph);
        // A float as third argument is a tolerance, here half a unit; an int would mean decimal
        // places.
        Assert.Equal(ex, at.X, 0.5f);
        Assert.Equal(ey, at.Y, 0.5f);
    }

    [Theory]
    [InlineData(0f, 0f, 20f, 0f, 50f)]       // ahead: up
    [InlineData(0f, 10f, 0f, 25f, 0f)]       // to the right: right
    [InlineData(0f, 0f, -400f, 0f, -100f)]   // beyond the range: on the rim
    [InlineData(90f, 0f, 20f, -50f, 0f)]     // facing +x, a point at +z is on the left
    [InlineData(180f, 0f, 20f, 0f, -50f)]    // turned round, it is below
    [InlineData(0f, 0f, 0f, 0f, 0f)]         // at the player: the centre
    public void The_minimap_turns_with_the_player_and_pins_far_points_to_its_rim(float yaw, float x, float z, float ex, float ey)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(VectorX.Up, yaw * MathF.PI / 180f));
        // With range 40 and rim 100, 20 units become 50, and 400 units would become 1000 and are
        // pinned to 100. The player is at height 1.6 and the points at 0, so the centre case also
        // shows that height does not count.
        var p = Minimap.MapPoint(new Vector3(0f, 1.6f, 0f), forward, new Vector3(x, 0f, z), 40f, 100f);
        Assert.Equal(ex, p.X, 0.01f);
        Assert.Equal(ey, p.Y, 0.01f);
    }

    [Theory]
    [InlineData(0f, 0f, 100f)]   // no range: on the rim
    [InlineData(float.NaN, 0f, 100f)]
    public void A_minimap_without_a_range_pins_every_point_to_the_rim(float range, float x, float ey)
    {
        // Dividing by a range of 0 or NaN gives no usable scale, so only the direction is kept and
        // the point goes to the full rim distance.
        var p = Minimap.MapPoint(Vector3.Zero, Vector3.UnitZ, new Vector3(x, 0f, 5f), range, 100f);
        Assert.Equal(ey, p.Y, 0.01f);
        // The X of the result is checked only for being a number.
        Assert.False(float.IsNaN(p.X));
    }

    /// <summary>A camera at the origin facing +z, the HUD with two icons and a minimap with two dots, and two markers.</summary>
    sealed class Yard : IDisposable
    {
        public readonly World World;
        /// <summary>
        /// Enemy is created before Objective, and the tests rely on that order: index 0 of Icons
        /// and Dots belongs to the enemy, index 1 to the objective.
        /// </summary>
        public readonly NavigationMarker Enemy, Objective;
        public readonly SceneObject[] Icons = new SceneObject[2], Dots = new SceneObject[2];
        public readonly UIRect Screen;

        public Yard()
        {
            TestSession.Reset();
            World = TestWorld.Create(PreferenceStore.InMemory());
            using (World.Build())
            {
                var cam = World.CreateObject("Main Camera", new Vector3(0f, 1.6f, 0f), Quaternion.Identity);
                cam.Add<Camera>().IsMain = true;
                var hud = World.CreateObject("HUD");
                hud.Add<Canvas>();
                var nav = World.CreateObject("Navigation", hud.Transform);
                Screen = nav.Add<UIRect>();
                Screen.Fill();
                for (int i = 0; i < 2; i++)
                {
                    Icons[i] = World.CreateObject("Icon" + (i + 1), nav.Transform);
                    Icons[i].Add<UIRect>();
                    Icons[i].Add<Image>();
                    // The child's name matters, because the Arrow helper below finds it by that
                    // name.
                    World.CreateObject("Arrow", Icons[i].Transform).Add<Text>();
                }
                var map = World.CreateObject("Minimap", nav.Transform);
                // A side of 240 gives the rim of 120 that the dot positions are worked out from.
                map.Add<UIRect>().Size = new Vector2(240f, 240f);
                // This is the player's own mark on the map. It is the yard's only object of that
                // name, so a search for "Player" finds it.
                World.CreateObject("Player", map.Transform).Add<Image>();
                for (int i = 0; i < 2; i++)
                {
                    Dots[i] = World.CreateObject("Dot" + (i + 1), map.Transform);
                    Dots[i].Add<UIRect>();
                    Dots[i].Add<Image>();
                }
                map.Add<Minimap>();
                nav.Add<NavigationHud>();
                Enemy = World.CreateObject("Enemy", new Vector3(0f, 0f, 10f), Quaternion.Identity).Add<NavigationMarker>();
                Objective = World.CreateObject("Bomb", new Vector3(0f, 0f, -10f), Quaternion.Identity).Add<NavigationMarker>();
                // The enemy marker's kind is left as created, and the colour checks rely on that
                // being the enemy kind.
                Objective.kind = NavigationMarkerKind.Objective;
            }
            World.StepFrames(1);
        }

        public Vector2 At(SceneObject o) => o.Get<UIRect>()!.Position;
        public Colour Colour(SceneObject o) => o.Get<Image>()!.Colour;
        /// <summary>
        /// Must find the child while it is inactive too, since the tests use it to check that an
        /// arrow is hidden.
        /// </summary>
        public SceneObject Arrow(SceneObject icon) => icon.Transform.Find("Arrow")!.Object;
        public int Shown(SceneObject[] all) => all.Count(o => o.ActiveSelf);
        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void An_enemy_ahead_gets_a_red_icon_over_it_and_an_objective_behind_a_yellow_one_at_the_bottom_edge_with_an_arrow()
    {
        using var y = new Yard();
        var hud = y.World.FindFirst<NavigationHud>()!;
        // The half size is read from the laid-out rectangle, so the edge checks do not depend on a
        // fixed screen size.
        var half = y.Screen.LayoutSize / 2f;

        Assert.Equal(2, y.Shown(y.Icons));
        Assert.Equal(hud.enemyColour, y.Colour(y.Icons[0]));
        Assert.Equal(0f, y.At(y.Icons[0]).X, 0.5f);
        // The enemy object stands at height 0, below the eye at 1.6, so a place above the centre
        // shows that the icon is aimed above the object's origin.
        Assert.InRange(y.At(y.Icons[0]).Y, 1f, half.Y);   // above the eye: a little above the centre
        Assert.False(y.Arrow(y.Icons[0]).ActiveSelf);

        Assert.Equal(hud.objectiveColour, y.Colour(y.Icons[1]));
        // Straight behind has no left or right, so the icon goes to the middle of the bottom edge,
        // set in by the margin.
        Assert.Equal(new Vector2(0f, -(half.Y - hud.edgeMargin)), y.At(y.Icons[1]));
        Assert.True(y.Arrow(y.Icons[1]).ActiveSelf);
        Assert.Equal("v", y.Arrow(y.Icons[1]).Get<Text>()!.String);

        // Turning round swaps them: the enemy goes to the edge, the objective comes into view.
        y.World.Find("Main Camera")!.Transform.Rotation = Quaternion.CreateFromAxisAngle(VectorX.Up, MathF.PI);
        // The icons are placed during a step, so the turned camera shows in them only after this.
        y.World.StepFrames(1);
        Assert.True(y.Arrow(y.Icons[0]).ActiveSelf);
        Assert.False(y.Arrow(y.Icons[1]).ActiveSelf);
    }

    [Fact]
    public void The_minimap_shows_the_enemy_as_a_red_dot_ahead_and_the_objective_as_a_larger_yellow_icon_behind()
    {
        using var y = new Yard();
        var map = y.World.FindFirst<Minimap>()!;
        Assert.Equal(2, y.Shown(y.Dots));
        // Rim 120 (half the 240 side), range 40: 10 units is 30 HUD units.
        Assert.Equal(new Vector2(0f, 30f), y.At(y.Dots[0]));
        Assert.Equal(map.enemyColour, y.Colour(y.Dots[0]));
        Assert.Equal(new Vector2(0f, -30f), y.At(y.Dots[1]));
        Assert.Equal(map.objectiveColour, y.Colour(y.Dots[1]));
        // The size comes from the objective's own setting, unlike the dot of an enemy.
        Assert.Equal(map.objectiveSize, y.Dots[1].Get<UIRect>()!.Size);
        Assert.True(y.World.Find("Player")!.ActiveSelf);
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("minimap only")]
    [InlineData("on screen only")]
    public void A_marker_switched_off_removed_or_limited_leaves_the_hud_where_it_should(string how)
    {
        using var y = new Yard();
        switch (how)
        {
            case "disable": y.Objective.Enabled = false; break;
            case "deactivate": y.Objective.Object.SetActive(false); break;
            // This destroys the marker component only; the object it sat on stays in the scene.
            case "destroy": y.World.Destroy(y.Objective); break;
            case "minimap only": y.Objective.showOnMinimap = false; break;
            // The objective is behind the camera, so this takes its icon away but leaves its dot
            // on the map.
            case "on screen only": y.Objective.showOffScreen = false; break;
        }
        y.World.StepFrames(2);
        // Each limit removes the marker from one display only; the other three cases remove it
        // from both, leaving one icon and one dot for the enemy.
        bool onHud = how == "minimap only", onMap = how == "on screen only";
        Assert.Equal(onHud ? 2 : 1, y.Shown(y.Icons));
        Assert.Equal(onMap ? 2 : 1, y.Shown(y.Dots));
        // Whatever happens to the objective, the enemy keeps the first icon.
        Assert.Equal(y.World.FindFirst<NavigationHud>()!.enemyColour, y.Colour(y.Icons[0]));
    }

    [Fact]
    public void Switching_all_markers_off_hides_every_icon_and_dot_and_on_again_brings_them_back_inactive_ones_too()
    {
        using var y = new Yard();
        y.Objective.Object.SetActive(false);
        // The count of 2 includes the marker whose object was made inactive just before.
        Assert.Equal(2, NavigationMarker.SetAll(y.World, false));
        y.World.StepFrames(1);
        Assert.Equal(0, y.Shown(y.Icons));
        Assert.Equal(0, y.Shown(y.Dots));
        Assert.False(y.Objective.Enabled);

        NavigationMarker.SetAll(y.World, true);
        // The object was made inactive by hand, apart from the marker's own Enabled flag, so it is
        // made active again by hand as well.
        y.Objective.Object.SetActive(true);
        y.World.StepFrames(1);
        Assert.Equal(2, y.Shown(y.Icons));
        Assert.Equal(2, y.Shown(y.Dots));
    }

    [Fact]
    public void More_markers_than_icons_fill_the_icons_in_scene_order_and_drop_the_rest()
    {
        using var y = new Yard();
        using (y.World.Build())
            y.World.CreateObject("Third", new Vector3(3f, 0f, 10f), Quaternion.Identity).Add<NavigationMarker>();
        y.World.StepFrames(1);
        Assert.Equal(2, y.Shown(y.Icons));
        Assert.Equal(2, y.Shown(y.Dots));
        // Third stands at x = 3 and would show right of the centre, so an X of 0 means the first
        // icon still belongs to the enemy, which was created earlier.
        Assert.Equal(0f, y.At(y.Icons[0]).X, 0.5f);
    }

    [Fact]
    public void The_test_ranges_two_enemies_show_as_red_dots_ahead_on_the_players_minimap()
    {
        TestSession.Reset();
        var store = PreferenceStore.InMemory();
        // The preference is stored before the world is created, so the scene finds it when it
        // loads.
        store.SetInt(Ridgeline.Game.Common.PrefKeys.FirstInstall, 1);
        using var world = TestWorld.Create(store, TestWorld.GameScenes(), strict: false);
        world.LoadSceneNow("TestRange");
        world.RunFor(1f);
        var map = world.FindFirst<Minimap>()!;
        // Active children are picked by name prefix, which leaves out the map's other children and
        // the unused dots.
        var dots = map.Transform.Children.Where(c => c.Object.ActiveSelf && c.Object.Name.StartsWith("Dot")).ToList();
        Assert.Equal(2, dots.Count);
        Assert.All(dots, d => Assert.Equal(map.enemyColour, d.Object.Get<Image>()!.Colour));
        // Up on the map is the way the player faces, so a positive Y means ahead.
        Assert.All(dots, d => Assert.True(d.Object.Get<UIRect>()!.Position.Y > 0f, "ahead of the player"));
        Assert.Equal(2, world.FindFirst<NavigationHud>()!.Transform.Children.Count(c => c.Object.ActiveSelf && c.Object.Name.StartsWith("Icon")));
    }
}

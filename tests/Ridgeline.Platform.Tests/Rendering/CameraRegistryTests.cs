/*
 * Checks which cameras count as live, which one Camera.Main picks, and the order in which cameras
 * are drawn. Camera.Main and Camera.All are static but answer for the newest world in these tests,
 * so every test creates its own. A camera counts while it is enabled and its object and parents
 * are active. TopWorldCameraTests covers the registry's separate choice of top camera, which goes
 * by depth, layer mask and viewport rect.
 */
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Rendering;

namespace Ridgeline.Platform.Tests.Rendering;

public class CameraRegistryTests
{
    static World NewWorld() => TestWorld.Create();

    [Fact]
    public void Main_is_the_first_live_camera_marked_main_or_tagged_in_scene_order()
    {
        using var w = NewWorld();
        var plain = w.CreateObject("Plain").Add<Camera>();
        var tagged = w.CreateObject("Tagged");
        tagged.Tag = "MainCamera";
        var taggedCam = tagged.Add<Camera>();
        var marked = w.CreateObject("Marked").Add<Camera>();
        marked.IsMain = true;

        // The tag and the IsMain flag weigh the same, so scene order decides: the tagged camera
        // was created before the marked one.
        Assert.Same(taggedCam, Camera.Main);
        Assert.Equal(new[] { plain, taggedCam, marked }, Camera.All);

        taggedCam.Enabled = false;
        Assert.Same(marked, Camera.Main);

        taggedCam.Enabled = true;
        marked.Object.SetActive(false);
        Assert.Same(taggedCam, Camera.Main);

        w.DestroyImmediate(tagged);
        // The marked camera is still inactive and the plain one is neither tagged nor marked.
        // There is no fallback to just any live camera, so the result is null.
        Assert.Null(Camera.Main);
        Assert.Equal(new[] { plain }, Camera.All);
    }

    /// <summary>
    /// Stores the answer given inside OnCreate, so the test can examine what was visible at that
    /// moment and not after the build.
    /// </summary>
    public class AsksForMain : Behaviour
    {
        public Camera? Seen;
        protected override void OnCreate() => Seen = Camera.Main;
    }

    [Fact]
    public void A_camera_laid_out_later_in_the_scene_is_found_during_creation()
    {
        using var w = NewWorld();
        AsksForMain asker;
        Camera cam;
        // Within a Build block OnCreate waits until the whole layout is in place. The player is
        // created first, so without the block it would ask before the tagged camera existed.
        using (w.Build())
        {
            asker = w.CreateObject("Player").Add<AsksForMain>();
            var camObj = w.CreateObject("Main Camera");
            camObj.Tag = "MainCamera";
            cam = camObj.Add<Camera>();
            var off = w.CreateObject("Off Camera");
            off.Add<Camera>().IsMain = true;
            off.SetActive(false);
        }
        Assert.Same(cam, asker.Seen);
    }

    [Fact]
    public void A_camera_under_an_inactive_parent_is_not_live_until_the_parent_is_active()
    {
        using var w = NewWorld();
        var rig = w.CreateObject("Rig");
        rig.SetActive(false);
        var cam = w.CreateObject("Eye", rig.Transform).Add<Camera>();
        // The flag is set while the camera is not live and must still count once the rig is
        // activated.
        cam.IsMain = true;
        Assert.Null(Camera.Main);
        rig.SetActive(true);
        Assert.Same(cam, Camera.Main);
    }

    [Fact]
    public void Draw_order_is_by_depth_then_scene_order()
    {
        using var w = NewWorld();
        var weapon = w.CreateObject("Weapon").Add<Camera>();
        weapon.Depth = 1f;
        weapon.ClearMode = CameraClear.DepthOnly;
        var world = w.CreateObject("World").Add<Camera>();
        world.Depth = -1f;
        var overlayA = w.CreateObject("A").Add<Camera>();
        overlayA.Depth = 1f;

        var order = w.RenderRegistry.CamerasInDrawOrder(new List<Camera>());
        // Depth -1 goes first although it was created second. Weapon and A tie at depth 1, and
        // creation order puts Weapon ahead.
        Assert.Equal(new[] { world, weapon, overlayA }, order);
    }

    [Fact]
    public void Each_world_keeps_its_own_cameras()
    {
        // Disposed by hand at the end, so that this world and its main camera are still alive
        // while the second one is checked.
        var first = NewWorld();
        first.CreateObject("Old").Add<Camera>().IsMain = true;
        using var second = NewWorld();
        Assert.Null(Camera.Main);
        Assert.Empty(Camera.All);
        first.Dispose();
    }

    [Fact]
    public void Culling_mask_selects_layers()
    {
        using var w = NewWorld();
        var cam = w.CreateObject("Cam").Add<Camera>();
        Assert.True(cam.DrawsLayer(0) && cam.DrawsLayer(31));
        // The mask holds one bit per layer, so 1 << 8 leaves layer 8 alone. Layers run from 0 to
        // 31, and 32 is not drawn.
        cam.DrawMask = 1 << 8;
        Assert.True(cam.DrawsLayer(8));
        Assert.False(cam.DrawsLayer(0));
        Assert.False(cam.DrawsLayer(32));
    }
}

public class TopWorldCameraTests
{
    [Fact]
    public void The_top_world_camera_is_the_last_drawn_that_shows_layer_0_over_the_whole_screen()
    {
        using var w = TestWorld.Create();
        Assert.Null(w.RenderRegistry.TopWorldCamera());
        var main = w.CreateObject("Main").Add<Camera>();
        main.IsMain = true;
        var gun = w.CreateObject("Gun").Add<Camera>();
        gun.Depth = 2;
        gun.DrawMask = 1 << 8;
        var corner = w.CreateObject("Corner").Add<Camera>();
        corner.Depth = 3;
        corner.ViewportRect = new System.Numerics.Vector4(0.7f, 0.7f, 0.3f, 0.3f);
        // Corner at depth 3 covers only part of the screen, and Gun at depth 2 draws only layer 8.
        // Both are passed over although they draw later.
        Assert.Same(main, w.RenderRegistry.TopWorldCamera());

        // A camera put over the main one, as one following a bullet, takes the top until it is switched off.
        var follow = w.CreateObject("Follow").Add<Camera>();
        follow.Depth = 1;
        // Depth 1 is enough to win: it is above Main, and the two cameras above it do not qualify.
        // Follow is not marked main, so that flag plays no part here.
        Assert.Same(follow, w.RenderRegistry.TopWorldCamera());
        follow.Enabled = false;
        Assert.Same(main, w.RenderRegistry.TopWorldCamera());
    }
}

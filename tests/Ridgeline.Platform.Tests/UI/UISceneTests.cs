/*
 * Loads a menu from YAML in a temporary folder and checks that layout, component values and event
 * bindings work as written. The scene is loaded into a UIFixture world, then clicked with the fake
 * pointer at positions worked out from its rects. The names in the YAML must match the types and
 * methods they refer to.
 */
using System.Numerics;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Scenes;
using Ridgeline.Platform.UI;

namespace Ridgeline.Platform.Tests.UI;

/// <summary>The UI parts as a scene file sets them up.</summary>
public class UISceneTests
{
    /// <summary>
    /// The indentation of the closing quotes is stripped from each line, so moving them shifts the
    /// YAML.
    /// </summary>
    const string Menu = """
        scene: Menu
        objects:
          - name: Scripts
            components:
              - UiFxCounter: {}
          - name: Canvas
            components:
              - Canvas: { Mode: Overlay, DrawOrder: 3 }
            children:
              - name: PlayButton
                rect: { anchor: [1, 1], pivot: [1, 1], position: [-40, -40], size: [120, 120] }
                components:
                  - Image: { Colour: [0.2, 0.6, 1, 1], Sprite: { sprite: weapons/gun_0 } }
                  - Button:
                      Clicked: [{ target: Scripts, component: UiFxCounter, method: Add, arg: 5 }]
              - name: Volume
                rect: { anchor: [0.5, 0.5], size: [400, 40] }
                components:
                  - Slider: { Value: 30, Max: 100 }
              - name: FireButton
                rect: { anchor: [1, 0], pivot: [1, 0], size: [200, 200] }
                components:
                  - Image: {}
                  - ControlButton: { Control: Fire }
        """;

    [Fact]
    public void A_scene_file_sets_up_canvas_rects_and_bound_buttons()
    {
        // Declared before the rig, so it is disposed after it and the folder outlasts the world
        // reading from it.
        using var dir = new TestFolder("scenes");
        dir.WriteText("build.yaml", "scenes:\n  - Menu\n");
        dir.WriteText("scenes/Menu.yaml", Menu);
        using var rig = new UIFixture();
        // UiFxCounter lives in the test assembly, which is passed so the scene can name it.
        rig.World.SceneSource = new YamlSceneSource(dir.Root, typeof(UISceneTests).Assembly);
        using (new TestLog(quiet: true)) rig.World.LoadSceneNow("Menu");

        var play = rig.World.Find("PlayButton")!;
        // From the right edge: 1920 - 40 - 120 = 1760. The top offset is the 40 itself.
        Assert.Equal(new PixelRect(1760, 40, 120, 120), play.Get<UIRect>()!.ScreenRect);
        Assert.True(play.Get<Image>()!.Sprite!.Exists);
        Assert.Equal(30f, rig.World.Find("Volume")!.Get<Slider>()!.Value);   // set before its range, still kept

        rig.Click(1820, 100);
        Assert.Equal(5, rig.World.Find("Scripts")!.Get<UiFxCounter>()!.Total);
        // FireButton fills the bottom right 200 x 200, x 1720..1920 and y 880..1080, so this press
        // lands on it.
        rig.Down(1800, 1000);
        Assert.True(rig.Controls.IsHeld("Fire"));
    }
}

/// <summary>A scene-bound click target for <see cref="UISceneTests"/>.</summary>
public class UiFxCounter : Behaviour
{
    /// <summary>
    /// Starts at 0, so a total of 5 shows that Add ran once with the argument from the scene.
    /// </summary>
    public int Total;
    public void Add(int n) => Total += n;
}

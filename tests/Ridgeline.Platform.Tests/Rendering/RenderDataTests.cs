/*
 * Checks the data that drawing reads: colours and texture offsets per renderer, the lists of live
 * renderers and lights, and the scene-wide RenderSettings. RenderSettings is static and goes back
 * to its defaults when a scene loads, so tests that depend on starting values load an empty scene
 * first. SceneLighting is a component that copies its fields into RenderSettings when it is
 * created, and again on Apply.
 */
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Rendering;

namespace Ridgeline.Platform.Tests.Rendering;

public class RenderDataTests
{
    [Fact]
    public void Named_colours_map_to_the_main_colour_and_the_tint()
    {
        using var w = TestWorld.Create();
        var r = w.CreateObject("Flash").Add<MeshRenderer>();
        var orange = new Colour(1f, 0.5f, 0f, 0.8f);

        // Two names lead to properties of the renderer, _TintColor to Tint and _Color to Colour.
        // Others, such as _EmissionColor, are kept under their name.
        r.SetColour("_TintColor", orange);
        Assert.Equal(orange, r.Tint);
        Assert.Equal(orange, r.GetColour("_TintColor"));

        r.SetColour("_Color", Colour.Red);
        Assert.Equal(Colour.Red, r.Colour);

        r.SetColour("_EmissionColor", Colour.Blue);
        Assert.Equal(Colour.Blue, r.GetColour("_EmissionColor"));
        Assert.True(r.HasColour("_EmissionColor"));
        Assert.False(r.HasColour("_Nothing"));
        // A name that was never set gives Clear and does not throw, so HasColour is the way to
        // tell it from a colour set to Clear.
        Assert.Equal(Colour.Clear, r.GetColour("_Nothing"));
    }

    [Fact]
    public void A_lightmap_set_tints_the_light_through_its_first_entry_and_a_new_scene_drops_it()
    {
        using var w = TestWorld.Create();
        w.LoadEmptyScene("Day");
        var white = new Colour(1f, 1f, 1f, 1f);
        Assert.Equal(white, RenderSettings.LightmapTint);

        // Only the first entry counts, so the red one in second place has no effect and the tint
        // stays white.
        RenderSettings.Lightmaps = [null, new Lightmap { ColourMap = Colour.Red }];
        Assert.Equal(white, RenderSettings.LightmapTint); // an empty first entry lights nothing differently
        RenderSettings.Lightmaps = [new Lightmap { ColourMap = new Colour(0.25f, 0.5f, 1f, 1f) }, null];
        Assert.Equal(new Colour(0.25f, 0.5f, 1f, 1f), RenderSettings.LightmapTint);
        // Assigning null leaves an empty list, so readers of Lightmaps need no null check after
        // it.
        RenderSettings.Lightmaps = null!;
        Assert.Empty(RenderSettings.Lightmaps);

        RenderSettings.Lightmaps = [new Lightmap { ColourMap = Colour.Red }];
        w.LoadEmptyScene("Night");
        Assert.Empty(RenderSettings.Lightmaps);
    }

    [Fact]
    public void Texture_offsets_are_kept_by_name_and_mark_the_material_as_scrolled()
    {
        using var w = TestWorld.Create();
        var r = w.CreateObject("Belt").Add<MeshRenderer>();
        Assert.False(r.HasTextureOffsets);
        // An offset that was never set reads as zero, and reading it does not mark the renderer as
        // having offsets.
        Assert.Equal(System.Numerics.Vector2.Zero, r.GetTextureOffset(MeshRenderer.MainTextureName));
        r.SetTextureOffset(MeshRenderer.MainTextureName, new System.Numerics.Vector2(1.5f, -2f));
        r.SetTextureOffset("_DetailAlbedoMap", new System.Numerics.Vector2(3f, 0f));
        Assert.True(r.HasTextureOffsets);
        // Offsets come back as given, not wrapped into 0 to 1 and not clamped when negative.
        Assert.Equal(new System.Numerics.Vector2(1.5f, -2f), r.GetTextureOffset(MeshRenderer.MainTextureName));
        Assert.Equal(new System.Numerics.Vector2(3f, 0f), r.GetTextureOffset("_DetailAlbedoMap"));
    }

    [Fact]
    public void Renderers_and_lights_are_listed_while_live()
    {
        using var w = TestWorld.Create();
        var r = w.CreateObject("Box").Add<MeshRenderer>();
        var l = w.CreateObject("Sun").Add<Light>();
        var reg = w.RenderRegistry;
        Assert.Equal(new[] { r }, reg.Renderers);
        Assert.Equal(new[] { l }, reg.Lights);

        // Covers both ways of leaving the lists: disabling the component itself and deactivating
        // its object.
        r.Enabled = false;
        l.Object.SetActive(false);
        Assert.Empty(reg.Renderers);
        Assert.Empty(reg.Lights);

        r.Enabled = true;
        Assert.Equal(new[] { r }, reg.Renderers);
    }

    [Fact]
    public void Render_settings_start_from_the_defaults_in_every_scene_and_scene_lighting_sets_them()
    {
        using var w = TestWorld.Create();
        w.LoadEmptyScene("First");
        RenderSettings.Fog = true;
        RenderSettings.FogDensity = 0.05f;
        Assert.True(RenderSettings.Fog);

        w.LoadEmptyScene("Second");
        Assert.False(RenderSettings.Fog);
        // With fog off the amount is 0, even at 50 m.
        Assert.Equal(0f, RenderSettings.FogAmount(50f));

        var lighting = w.CreateObject("Lighting").Add<SceneLighting>();
        Assert.False(RenderSettings.Fog); // copied once, at creation
        lighting.Fog = true;
        lighting.FogMode = FogMode.Linear;
        lighting.FogStart = 10f;
        lighting.FogEnd = 30f;
        lighting.AmbientIntensity = 0.4f;
        // The component already made its copy at creation, so the fields changed since then reach
        // RenderSettings only through this call.
        lighting.Apply();
        Assert.True(RenderSettings.Fog);
        Assert.Equal(0.4f, RenderSettings.AmbientIntensity);
        // Linear fog grows from 0 at the start distance to 1 at the end: at 20 m it is (20 - 10) /
        // (30 - 10) = 0.5. Nearer than 10 m it stays at 0, and beyond 30 m at 1.
        Assert.Equal(0f, RenderSettings.FogAmount(5f));
        Assert.Equal(0.5f, RenderSettings.FogAmount(20f), 4);
        Assert.Equal(1f, RenderSettings.FogAmount(40f));
    }

    [Fact]
    public void Scene_lighting_built_with_its_fields_applies_them_on_creation()
    {
        using var w = TestWorld.Create();
        // Creation waits for the end of the Build block, so the fields set inside it are in place
        // when SceneLighting makes its copy, and no Apply is needed.
        using (w.Build())
        {
            var l = w.CreateObject("Lighting").Add<SceneLighting>();
            l.Fog = true;
            l.FogColour = Colour.Grey;
        }
        Assert.True(RenderSettings.Fog);
        Assert.Equal(Colour.Grey, RenderSettings.FogColour);
    }
}

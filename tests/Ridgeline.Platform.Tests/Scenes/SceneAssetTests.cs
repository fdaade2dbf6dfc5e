/*
 * Writes a one-component scene for each case and expects PrepareScene to throw a
 * SceneLoadException that names file, line, object, field and asset. The constructor lays down two
 * damaged assets, so the cases can tell a name with no file from a file that does not load. No
 * world is needed, since the fault must show while the scene is prepared.
 */
using Ridgeline.Platform.Animation;
using Ridgeline.Platform.Audio;
using Ridgeline.Platform.Scenes;

namespace Ridgeline.Platform.Tests.Scenes;

/// <summary>An asset a scene names must exist: a missing or unreadable one stops the load at its place, like a bad reference.</summary>
public sealed class SceneAssetTests : IDisposable
{
    readonly TestContent _content = new(); // also the content root the asset kinds look in

    public SceneAssetTests()
    {
        // The file exists under the name 'cracked', so the lookup succeeds and the reading fails,
        // which gives a different message from an unknown name.
        _content.Write("audio/cracked.wav", "RIFF but not a sound");
        _content.Write("animations/broken.yaml", "states: [ { name: Idle } ]");
        Directory.CreateDirectory(Path.Combine(_content.Root, "scenes"));
        _content.Write("build.yaml", "scenes: [Bad]\n");
    }

    public void Dispose()
    {
        _content.Dispose();
    }

    [Theory]
    [InlineData("SoundSource: { Clip: { clip: no_such_clip } }", "field 'SoundSource.Clip'", "no clip named 'no_such_clip'")]
    [InlineData("SoundSource: { Clip: { clip: cracked } }", "field 'SoundSource.Clip'", "clip 'cracked' cannot be loaded")]
    [InlineData("Image: { Sprite: { sprite: no_such_sprite } }", "field 'Image.Sprite'", "no sprite named 'no_such_sprite'")]
    [InlineData("Animator: { Controller: { animator: no_such_animator } }", "field 'Animator.Controller'", "no animator named 'no_such_animator'")]
    [InlineData("Animator: { Controller: { animator: broken } }", "field 'Animator.Controller'", "broken.yaml:1")]
    public void An_unknown_or_unreadable_asset_is_a_load_error_at_its_place(string component, string field, string says)
    {
        _content.Write("scenes/Bad.yaml", $"objects:\n  - name: Speaker\n    children:\n      - name: Cone\n        components:\n          - {component}\n");
        var e = Assert.Throws<SceneLoadException>(() => new YamlSceneSource(_content.Root).PrepareScene("Bad"));
        Assert.Contains("scenes/Bad.yaml line 6", e.Message);
        Assert.Contains("object 'Speaker/Cone'", e.Message);
        Assert.Contains(field, e.Message);
        Assert.Contains(says, e.Message);
    }
}

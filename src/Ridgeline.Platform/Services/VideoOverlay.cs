using System.Globalization;
using System.Numerics;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Rendering;
using Ridgeline.Platform.UI;

namespace Ridgeline.Platform.Services;

/// <summary>
/// The screen a simulated video shows: a canvas over every other one, kept across scene loads, that says what it
/// stands in for, counts down the seconds left and has a "Close" button. It catches every press, so nothing under it
/// is clicked.
/// </summary>
sealed class VideoOverlay
{
    public const string ObjectName = "RewardedVideoOverlay";
    public const string CloseName = "Close";

    readonly SceneObject _root;
    readonly Text _secondsLeft;
    int _shownSeconds = -1;

    public VideoOverlay(World world, Action close)
    {
        _root = world.CreateObject(ObjectName);
        world.MakePersistent(_root);
        _root.Add<Canvas>().DrawOrder = int.MaxValue;
        var cover = Child(_root, "Cover", Vector2.Zero, Vector2.Zero);
        cover.Get<UIRect>()!.Fill();
        cover.Add<Image>().Colour = new Colour(0.03f, 0.03f, 0.05f, 1f);
        Label(_root, "Title", new Vector2(0f, 250f), new Vector2(1600f, 120f), "Rewarded video", 84f, bold: true);
        Label(_root, "Explanation", new Vector2(0f, 110f), new Vector2(1600f, 140f),
            "This screen stands in for a rewarded video advert: no advert network runs in this game.\nWatch to the end for the reward; closing it early gives none.",
            38f, bold: false);
        _secondsLeft = Label(_root, "SecondsLeft", new Vector2(0f, -60f), new Vector2(1200f, 110f), "", 64f, bold: true);

        // In the top corner, as videos put it: never where the button that asked for the video was, so a second
        // press of that button does not close the video it opened.
        var closeObject = Child(_root, CloseName, new Vector2(760f, 440f), new Vector2(300f, 110f));
        var plate = closeObject.Add<Image>();
        plate.Colour = new Colour(0.55f, 0.12f, 0.1f, 1f);
        var button = closeObject.Add<Button>();
        button.Tinted = plate;
        button.Clicked.AddListener(close);
        Label(closeObject, "Label", Vector2.Zero, new Vector2(300f, 110f), "Close", 48f, bold: true);
    }

    public bool IsGone => _root.IsDestroyed || _root.IsDestroyRequested;

    /// <summary>Shows the whole seconds left, rounded up.</summary>
    public void ShowSecondsLeft(double seconds)
    {
        int whole = (int)Math.Ceiling(Math.Max(0.0, seconds));
        if (whole == _shownSeconds) return;
        _shownSeconds = whole;
        _secondsLeft.String = string.Create(CultureInfo.InvariantCulture, $"Reward in {whole} s");
    }

    public void Remove()
    {
        if (!_root.IsDestroyed) _root.World.Destroy(_root);
    }

    static SceneObject Child(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        var o = parent.World.CreateObject(name, parent.Transform);
        var rect = o.Add<UIRect>();
        rect.Position = position;
        rect.Size = size;
        return o;
    }

    static Text Label(SceneObject parent, string name, Vector2 position, Vector2 size, string text, float fontSize, bool bold)
    {
        var t = Child(parent, name, position, size).Add<Text>();
        t.String = text;
        t.Size = fontSize;
        t.Bold = bold;
        t.Alignment = TextAlign.MiddleCentre;
        t.Colour = Colour.White;
        return t;
    }
}

using Ridgeline.Platform.Core;
using Ridgeline.Platform.Rendering;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Utilities;

/// <summary>A frame-time readout in the top-left corner, smoothed over the last frames.</summary>
public class FPSDisplay : Behaviour, IInterfacePass
{
    public const string Format = "{0:0.0} ms ({1:0.} fps)";
    static readonly Colour White = new(1f, 1f, 1f, 1f);

    public float d;

    string _text = "";
    float _shownMs = float.NaN, _shownFps = float.NaN;

    protected override void OnEnable() => World.UI.AddInterfacePass(this);
    protected override void OnDisable() => World.UI.RemoveInterfacePass(this);

    protected override void OnUpdate() => d += (Time.UnscaledDelta - d) * 0.1f;

    /// <summary>The readout for the smoothed frame time; the text is only rebuilt when what it shows changes.</summary>
    public string Text
    {
        get
        {
            float ms = MathF.Round(d * 1000f, 1), fps = d > 0f ? MathF.Round(1f / d) : float.PositiveInfinity;
            if (ms != _shownMs || fps != _shownFps)
            {
                _shownMs = ms;
                _shownFps = fps;
                _text = string.Format(System.Globalization.CultureInfo.InvariantCulture, Format, d * 1000f, 1f / d);
            }
            return _text;
        }
    }

    public void OnInterface(UISystem ui)
    {
        int w = Screen.Width, h = Screen.Height;
        ui.DrawLabel(new PixelRect(0, 0, w, h * 2 / 100), Text, h * 2 / 60, White, TextAlign.UpperLeft);
    }
}

using Ridgeline.Platform.Rendering;

namespace Ridgeline.Platform.UI;

// The immediate-mode pass: registered drawers add texts in window pixels on top of all canvases,
// only while a draw list is being collected (a headless run never draws, so never runs them).
public sealed partial class UISystem
{
    readonly List<IInterfacePass> _interfacePasses = new();
    List<UIDrawItem>? _immediate;

    public void AddInterfacePass(IInterfacePass pass)
    {
        if (!_interfacePasses.Contains(pass)) _interfacePasses.Add(pass);
    }

    public void RemoveInterfacePass(IInterfacePass pass) => _interfacePasses.Remove(pass);

    /// <summary>Draws a text in window pixels (Y down); does nothing outside the interface pass.</summary>
    public void DrawLabel(PixelRect rect, string text, float fontSize, Colour colour, TextAlign alignment = TextAlign.UpperLeft)
    {
        _immediate?.Add(new UIDrawItem
        {
            Kind = UIDrawKind.Text,
            Space = CanvasMode.Overlay,
            Rect = rect,
            Colour = colour,
            Text = text,
            FontSize = fontSize,
            Alignment = alignment,
        });
    }

    void RunInterfacePass(List<UIDrawItem> into)
    {
        if (_interfacePasses.Count == 0) return;
        _immediate = into;
        try
        {
            for (int i = 0; i < _interfacePasses.Count; i++) _interfacePasses[i].OnInterface(this);
        }
        finally { _immediate = null; }
    }
}

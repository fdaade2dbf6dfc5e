using Ridgeline.Platform.Core;
using Ridgeline.Platform.Rendering;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Menus;

/// <summary>A cover that fades out from full each time its object is shown, so a page's content eases in.</summary>
public class TabFade : Behaviour
{
    public Image? Cover;
    public float Seconds = 0.3f;

    float _left;
    float _alpha = -1f;   // the cover's own opacity, taken once (a fade cut short must not lower it)

    protected override void OnEnable()
    {
        _left = Seconds;
        if (_alpha < 0f && Cover.IsPresent()) _alpha = Cover.Colour.A;
        Apply(1f);
    }

    protected override void OnUpdate()
    {
        if (_left <= 0f) return;
        _left -= Time.UnscaledDelta;
        Apply(Seconds > 0f ? Math.Max(0f, _left / Seconds) : 0f);
    }

    void Apply(float share)
    {
        if (!Cover.IsPresent()) return;
        Cover.Colour = Cover.Colour.WithAlpha(_alpha * share);
    }
}

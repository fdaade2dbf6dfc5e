using Ridgeline.Platform.Core;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Menus;

/// <summary>Fills the loading overlay's bar over the time the overlay is meant to show, from empty each time it opens.</summary>
public class LoadingOverlayFill : Behaviour
{
    public Image? Bar;
    public float Seconds = 8f;

    protected override void OnEnable()
    {
        if (Bar.IsPresent()) Bar.Fill = 0f;
    }

    protected override void OnUpdate()
    {
        if (Bar.IsPresent() && Seconds > 0f) Bar.Fill += Time.Delta / Seconds;
    }
}

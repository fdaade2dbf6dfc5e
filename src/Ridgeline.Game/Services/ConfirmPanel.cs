using Ridgeline.Platform.Core;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Services;

/// <summary>
/// The countdown before a rewarded video: 5 seconds shown on the panel, then the panel's button is pressed by
/// itself, and again every second for as long as the panel stays up.
/// </summary>
public class ConfirmPanel : Behaviour
{
    /// <summary>Seconds left.</summary>
    public int t = 5;
    public Text? timer;
    /// <summary>Pressed when the count ends; the placements add their listeners to its click.</summary>
    public Button? showBtn;

    protected override void OnEnable()
    {
        t = 5;
        ShowTime();
        CallRepeating(nameof(ReduceTime), 0.2f, 1f);
    }

    protected override void OnDisable() => CancelCall(nameof(ReduceTime));

    public void ReduceTime()
    {
        if (t <= 0)
        {
            if (showBtn.IsPresent()) showBtn.Click();
            else Log.Once(LogLevel.Warning, "confirm panel button", $"ConfirmPanel on '{Object.Path}' has no button to press");
            return;
        }
        t--;
        ShowTime();
    }

    void ShowTime()
    {
        if (timer.IsPresent()) timer.String = t.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

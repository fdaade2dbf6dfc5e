using System.Globalization;
using Ridgeline.Game.Common;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Menus;

/// <summary>The campaign share (maps 1 to 3 over their 50 levels) as a percentage in its own text and a filled circle.</summary>
public class SetCampaignComplete : Behaviour
{
    public const float CampaignLevels = 50f;

    public Image? FillCircle;

    protected override void OnEnable()
    {
        var progress = Progress.Current;
        float x = (progress.GetUnlockedLevel(1) + progress.GetUnlockedLevel(2) + progress.GetUnlockedLevel(3)) / CampaignLevels;
        if (Get<Text>() is { } text) text.String = Percent(x);
        if (FillCircle.IsPresent()) FillCircle.Fill = x;
    }

    /// <summary>x x 100 with at most seven significant digits, so 0.3 reads "30%" and not a float's last-digit noise.</summary>
    public static string Percent(float x) => (x * 100f).ToString("G7", CultureInfo.InvariantCulture) + "%";
}

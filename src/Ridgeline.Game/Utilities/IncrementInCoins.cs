using Ridgeline.Game.Common;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Utilities;

/// <summary>Counts ten coins into the purse one by one, showing the total as it grows.</summary>
public class IncrementInCoins : Behaviour
{
    public int i = 1;
    public Text? CoinsText;

    /// <summary>Bound in the scene; repeats itself until ten coins are in.</summary>
    public void DoIncrement()
    {
        if (i > 10) return;
        CallLater(nameof(DoIncrement), 0.08f);
        var progress = Progress.Current;
        progress.ScoreCoins += 1;
        i++;
        if (CoinsText.IsPresent()) CoinsText.String = progress.ScoreCoins.ToString();
    }
}

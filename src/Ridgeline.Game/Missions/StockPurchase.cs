using Ridgeline.Game.Common;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Missions;

/// <summary>A buy button of the in-game shop: <see cref="Amount"/> of a stock key ("Health_Box", "Total_Grenades") for coins.</summary>
public class StockPurchase : Behaviour
{
    public string Key = PrefKeys.HealthBox;
    public int Amount = 1;
    public int Price = 100;
    public Text? PriceText;

    protected override void OnStart()
    {
        if (PriceText.IsPresent()) PriceText.String = GameStat.Num(Price);
    }

    /// <summary>With too few coins nothing happens.</summary>
    public void Buy()
    {
        if (GameStat.instance.IsPresent()) GameStat.instance.BuyStock(Key, Amount, Price);
    }
}

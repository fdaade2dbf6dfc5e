using Ridgeline.Game.Common;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Physics;

namespace Ridgeline.Game.Missions.InLevel;

/// <summary>
/// A spot where a character is offered for coins. Standing in it shows the controller's purchase panel; buying
/// swaps the placeholder for the character and records the purchase, so later visits start with it bought.
/// </summary>
public class EnemyCollidersGen : Behaviour
{
    public SceneObject? EnemyDumy;
    public SceneObject? EnemyoRiginal;
    public int Price;
    public string Unlocked = "";

    Action? _buy;

    bool IsBought => Unlocked.Length > 0 && Progress.Current.Store.GetInt(Unlocked) == 1;

    protected override void OnStart()
    {
        if (IsBought) ShowBought();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.IsPresent() || !other.Object.HasTag("Player")) return;
        var stat = GameStat.instance;
        if (!stat.IsPresent()) return;
        GameStat.Show(stat.BuyEnemyPanels, true);
        GameStat.SetText(stat.BuyPriceEnemy, GameStat.Num(Price));
        if (stat.buyButton.IsPresent()) stat.buyButton.Clicked.AddListener(_buy ??= BuyEnemyOnPrice);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.IsPresent() && other.Object.HasTag("Player")) ClosePanel();
    }

    // A bought offer's trigger goes off with the player still inside, so no leaving would ever close the panel.
    static void ClosePanel()
    {
        var stat = GameStat.instance;
        if (!stat.IsPresent()) return;
        GameStat.Show(stat.BuyEnemyPanels, false);
        if (stat.buyButton.IsPresent()) stat.buyButton.Clicked.RemoveAllListeners();
    }

    /// <summary>Takes the price once; with fewer coins, or already bought, nothing happens.</summary>
    public void BuyEnemyOnPrice()
    {
        var progress = Progress.Current;
        if (IsBought || progress.ScoreCoins < Price) return;
        progress.ScoreCoins -= Price;
        if (Unlocked.Length > 0) progress.Store.SetInt(Unlocked, 1);
        else Log.Warning($"EnemyCollidersGen '{Object.Name}': no key to record the purchase; it lasts this visit only.");
        progress.Save();
        ShowBought();
        ClosePanel();
    }

    void ShowBought()
    {
        var box = Object.Get<BoxCollider>();
        if (box.IsPresent()) box.Enabled = false;
        GameStat.Show(EnemyDumy, false);
        GameStat.Show(EnemyoRiginal, true);
    }
}

using Ridgeline.Game.Common;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Missions;

/// <summary>
/// The fail screen's reward lines: what the player achieved before failing, paid into the coin balance when the
/// screen first shows. The kills counted are the enemies actually killed.
/// </summary>
public class FailReward : Behaviour
{
    public const int CoinsPerKill = 50, CoinsPerHeadshot = 25, CoinsPerCoin = 10;

    public Text? EnemiesKilledCountText, EnemiesKilledRewardText, HeadshotCountText, HeadshotRewardText,
        CoinCountText, CoinRewardText, TotalRewardText;

    /// <summary>True once this screen's reward has been added to the balance.</summary>
    public bool Paid { get; private set; }

    protected override void OnStart() => SetReward();

    /// <summary>Writes the lines and pays the total; the payment happens once however often the lines are written.</summary>
    public void SetReward()
    {
        int k = World.Current?.Find("Scripts")?.Get<EnemyCounter>() is { } counter && counter.IsPresent() ? counter.KilledEnemies : 0;
        var controller = GameStat.instance;
        int h = controller.IsPresent() ? controller.TotalNumberOfHeadshots : 0;
        int c = controller.IsPresent() ? controller.TotalNumberOfCoinsPickedUp : 0;

        int kills = k * CoinsPerKill, heads = h * CoinsPerHeadshot, coins = c * CoinsPerCoin;
        int total = kills + heads + coins;
        GameStat.SetText(EnemiesKilledCountText, "x " + GameStat.Num(k));
        GameStat.SetText(EnemiesKilledRewardText, GameStat.Num(kills));
        GameStat.SetText(HeadshotCountText, "x " + GameStat.Num(h));
        GameStat.SetText(HeadshotRewardText, GameStat.Num(heads));
        GameStat.SetText(CoinCountText, "x " + GameStat.Num(c));
        GameStat.SetText(CoinRewardText, GameStat.Num(coins));
        GameStat.SetText(TotalRewardText, GameStat.Num(total));

        if (Paid) return;
        Paid = true;
        Progress.Current.ScoreCoins += total;
    }
}

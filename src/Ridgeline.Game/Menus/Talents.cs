using Ridgeline.Game.Common;
using Ridgeline.Game.Missions;
using Ridgeline.Platform.Animation;
using Ridgeline.Platform.Audio;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Menus;

/// <summary>
/// The talents page's controller, on the menu controller object: sells six talents one after another for coins,
/// plays the purchase animation, marks the bought talents with a short glow on the newest, shows the reward panel and
/// keeps the counters (talents bought, combat level). The next mission shows its talent bar once after a purchase.
/// </summary>
public class Talents : Behaviour
{
    /// <summary>What the talent bought as the n-th costs, by the number already bought.</summary>
    public static readonly int[] Costs = { 0, 2000, 4000, 8000, 12000, 16000 };
    /// <summary>The button of the n-th talent: they are bought in this order, not left to right.</summary>
    public static readonly int[] ButtonOf = { 3, 5, 0, 2, 4, 1 };
    /// <summary>The price label once the n-th talent is marked; the last one leaves it empty.</summary>
    public static readonly string[] LabelAfter = { "500", "1000", "1500", "2000", "2500", "" };

    public const int Count = 6;
    public const int CombatLevelPerTalent = 50;
    /// <summary>The page animator's state that plays a purchase.</summary>
    public const string PurchaseState = "TalentsAnim";

    public SceneObject? TalentsPanel;
    public SceneObject? UpgradeRewardPanel;
    public List<SceneObject?> TalentsButton = new();
    public List<SceneObject?> GlowyInner = new();
    public List<SceneObject?> RewardsPanel = new();
    public Text? TalentPrice;
    public Text? TalentsCount;
    public Text? PlayerTalentsCount, StatTalentsCount;
    public Text? CombatLevelText;
    public Button? UpgradeButton;

    /// <summary>Button index of the newest talent.</summary>
    public int i;

    protected override void OnCreate()
    {
        if (Progress.Current.TalentsNumber > 0) Checking();
        Progress.Current.IsShowTalent = 0;
    }

    public void UnlocksTalent()
    {
        var progress = Progress.Current;
        int n = progress.TalentsNumber;
        if (n >= Count) return;
        // A damaged store can hold a negative count; it buys the first talent, as a fresh one would.
        int cost = Costs[Math.Max(n, 0)];
        int coins = progress.ScoreCoins;
        if (coins < cost)
        {
            Object.Get<MenuScript>()?.MenuButtonsWork("Shop");
            return;
        }
        progress.TalentsNumber = Math.Max(n, 0) + 1;
        progress.ScoreCoins = coins - cost;
        CallLater(nameof(Checking), 2.5f);
        CallLater(nameof(EnableUpgrade), 4.5f);
        SetPurchaseEffects(true);
        PanelGet<Animator>()?.Play(PurchaseState);
        if (UpgradeButton.IsPresent()) UpgradeButton.Interactable = false;
        progress.IsShowTalent = 1;
    }

    public void Checking()
    {
        int n = Progress.Current.TalentsNumber;
        GameStat.SetText(TalentsCount, "Upgraded " + n + " times");
        GameStat.SetText(PlayerTalentsCount, n.ToString());
        GameStat.SetText(StatTalentsCount, n.ToString());
        GameStat.SetText(CombatLevelText, (n * CombatLevelPerTalent).ToString());
        if (n >= 1 && n <= Count)
        {
            for (int k = 1; k <= n; k++) Mark(k);
            Show(GlowyInner, ButtonOf[n - 1], true);
        }
        UnlockedTalents();
    }

    public void UnlockTalent1() => Mark(1);
    public void UnlockTalent2() => Mark(2);
    public void UnlockTalent3() => Mark(3);
    public void UnlockTalent4() => Mark(4);
    public void UnlockTalent5() => Mark(5);
    public void UnlockTalent6() => Mark(6);

    /// <summary>Marks the k-th talent bought (1 to 6) on its button.</summary>
    void Mark(int k)
    {
        int b = ButtonOf[k - 1];
        if (b < TalentsButton.Count && TalentsButton[b].IsPresent())
        {
            var button = TalentsButton[b]!;
            if (button.Get<Button>() is { } press) press.Interactable = false;
            var t = button.Transform;
            for (int c = 0; c < 5 && c < t.ChildCount; c++) t.GetChild(c).Object.SetActive(c is 1 or 3 or 4);
        }
        GameStat.SetText(TalentPrice, LabelAfter[k - 1]);
        i = b;
        CallLater(nameof(DisableGlow), 1f);
        if (k == Count && UpgradeButton.IsPresent()) UpgradeButton.Object.SetActive(false);
    }

    public void UnlockedTalents()
    {
        SetPurchaseEffects(false);
        if (UpgradeButton.IsPresent()) UpgradeButton.Interactable = true;
        foreach (var button in TalentsButton)
            if (button.IsPresent() && button!.Transform.ChildCount > 4) button.Transform.GetChild(4).Object.SetActive(false);
    }

    public void EnableUpgrade()
    {
        if (UpgradeRewardPanel.IsPresent()) UpgradeRewardPanel.SetActive(true);
        for (int k = 0; k < RewardsPanel.Count; k++) Show(RewardsPanel, k, k == i);
    }

    public void CloseRewardPanel()
    {
        if (UpgradeRewardPanel.IsPresent()) UpgradeRewardPanel.SetActive(false);
        for (int k = 0; k < RewardsPanel.Count; k++) Show(RewardsPanel, k, false);
    }

    public void DisableGlow() => Show(GlowyInner, i, false);

    /// <summary>The page's sound and animation run only during a purchase.</summary>
    void SetPurchaseEffects(bool on)
    {
        if (PanelGet<SoundSource>() is { } sound) sound.Enabled = on;
        if (PanelGet<Animator>() is { } anim) anim.Enabled = on;
    }

    T? PanelGet<T>() where T : class => TalentsPanel.IsPresent() ? TalentsPanel.Get<T>() : null;

    static void Show(List<SceneObject?> objects, int n, bool on)
    {
        if (n >= 0 && n < objects.Count && objects[n].IsPresent()) objects[n]!.SetActive(on);
    }
}

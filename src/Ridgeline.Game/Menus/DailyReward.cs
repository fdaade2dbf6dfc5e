using Ridgeline.Game.Common;
using Ridgeline.Game.Services;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Maths;
using Ridgeline.Platform.Scenes;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Menus;

/// <summary>
/// The daily-reward page: one step of seven per claim, each claim once the wait since the last has passed; a
/// rewarded video makes the next claim ready at once. Step 6 repeats for every later claim.
/// </summary>
public class DailyReward : RewardClock
{
    public const int Steps = 7;
    public const string ReadyText = "Claim Today's Reward!";
    const int ClaimedMark = 1, ReadyMark = 2;

    public static DailyReward? instance { get => SessionState.InstanceOf<DailyReward>(); set => SessionState.SetInstance(value); }

    /// <summary>One button per step; child 1 is its claimed mark, child 2 its ready mark.</summary>
    public List<Button> rewardButton = new();
    public Text? displayText;
    public Template? NoInternetConnectionPrefab;
    /// <summary>The object shown for each step's claim.</summary>
    public List<Template> RewardPrefabs = new();

    // Whole seconds the waiting text shows; it is rebuilt only when they change.
    long _shownSeconds = -1;

    public DailyReward() { canGetReward = true; }

    protected override void OnCreate()
    {
        if (!instance.IsPresent()) instance = this;
        var progress = Progress.Current;
        if (progress.FirstDay != 0)
        {
            MarkClaimedUpTo(progress.Day - 1);
        }
        else
        {
            progress.LastRewarded = TickText.Never;
            progress.FirstDay = 1;
        }
        TakeStoredTime(progress.LastRewarded);
    }

    protected override void OnUpdate()
    {
        canGetReward = CanGetReward();
        var button = ButtonAt(Progress.Current.Day);
        if (canGetReward)
        {
            _shownSeconds = -1;
            if (displayText.IsPresent()) displayText.String = ReadyText;
            if (button != null)
            {
                button.Interactable = true;
                Mark(button, claimed: false, ready: true);
            }
            return;
        }
        if (button != null) button.Interactable = false;
        ShowWait();
    }

    /// <summary>'Reward in "05h 03m 07s"', counting whole seconds up so it reads 00s only when the claim is ready.</summary>
    void ShowWait()
    {
        long total = (long)MathF.Ceiling(secondsLeft);
        if (total == _shownSeconds || !displayText.IsPresent()) return;
        _shownSeconds = total;
        long h = total / 3600, m = total % 3600 / 60, s = total % 60;
        displayText.String = "Reward in \"" + NumberText.TwoDigits((int)h) + "h " + NumberText.TwoDigits((int)m) + "m "
            + NumberText.TwoDigits((int)s) + "s\"";
    }

    public void GetReward()
    {
        var progress = Progress.Current;
        int day = progress.Day;
        MarkClaimedUpTo(day);
        var button = ButtonAt(day);
        // One switch for both: a separate press-handling switch would keep the repeating last step unclaimable.
        if (button != null) button.Interactable = false;
        if (!CanGetReward()) return;

        if (day >= 0 && day < Steps)
        {
            if (day < RewardPrefabs.Count) RewardPrefabs[day]?.Instantiate(World);
            Grant(progress, day);
        }
        Restart(Now);
        _shownSeconds = -1;
    }

    /// <summary>Step <paramref name="day"/>'s grant; "Day" moves on to the next step, and step 6 repeats.</summary>
    static void Grant(Progress progress, int day)
    {
        switch (day)
        {
            case 0: progress.ScoreCoins += 500; break;
            case 1: progress.SetGunBought(5, true); break;
            case 2: progress.ScoreCoins += 1000; break;
            case 3: progress.SetGunBought(9, true); break;
            case 4: progress.ScoreCoins += 12000; break;
            case 5: progress.SetGunBought(0, true); break;
            case 6: progress.SetGunBought(14, true); break;
        }
        progress.Day = Math.Min(day + 1, Steps - 1);
    }

    public void WatchVideoToGetNext()
    {
        var ads = Ads_Manager.instance;
        if (ads.IsPresent() && World.Services.IsReachable)
        {
            ads.ShowRewardedVideo(HandleShowResult);
            return;
        }
        NoInternetConnectionPrefab?.Instantiate(World);
    }

    /// <summary>The video's reward: the next claim is ready at once. It may come after the page has gone.</summary>
    public void HandleShowResult()
    {
        Progress.Current.LastRewarded = TickText.Never;
        lastRewarded = 0;
    }

    protected override void StoreLastRewarded(string tickText) => Progress.Current.LastRewarded = tickText;

    /// <summary>The buttons of steps 0 to <paramref name="last"/> (at most the last step) show as claimed.</summary>
    void MarkClaimedUpTo(int last)
    {
        int end = Math.Min(last, Math.Min(Steps, rewardButton.Count) - 1);
        for (int i = 0; i <= end; i++)
        {
            var b = rewardButton[i];
            if (b.IsPresent()) Mark(b, claimed: true, ready: false);
        }
    }

    static void Mark(Button button, bool claimed, bool ready)
    {
        var t = button.Transform;
        if (t.ChildCount > ClaimedMark) t.GetChild(ClaimedMark).Object.SetActive(claimed);
        if (t.ChildCount > ReadyMark) t.GetChild(ReadyMark).Object.SetActive(ready);
    }

    Button? ButtonAt(int day) =>
        day >= 0 && day < rewardButton.Count && rewardButton[day].IsPresent() ? rewardButton[day] : null;
}

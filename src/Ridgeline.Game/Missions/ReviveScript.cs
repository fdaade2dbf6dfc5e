using Ridgeline.Game.Common;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Missions;

/// <summary>
/// The revive countdown of a mission: ten steps 0.015 s of scaled time apart (1.5 s each at the time scale of 0.01
/// the death sets), its gauge and number, and the two ways back: a stored revival or a rewarded video. When the
/// count reaches 0 the fail path runs.
/// </summary>
public class ReviveScript : Behaviour
{
    public static ReviveScript? Instance { get => SessionState.InstanceOf<ReviveScript>(); set => SessionState.SetInstance(value); }

    public const float StepDelay = 0.015f;

    public SceneObject? ReviveScreen;
    public Image? RevivalCircle;
    public Text? RevivalTimerText;
    public Text? CountText;
    public float Timer = 10f;
    public SceneObject? RevivalRewardedButton;
    public SceneObject? RevivalCountButton;
    public bool flag = true;
    public bool flag2 = true;

    /// <summary>True from a death until a revive or the count reaching 0: the only time a revive is taken.</summary>
    public bool IsCounting { get; private set; }

    /// <summary>True once the count reached 0: the fail path has begun and nothing brings the player back.</summary>
    public bool HasFailed { get; private set; }

    protected override void OnCreate()
    {
        Instance = this;
        flag = true;
        flag2 = true;
    }

    protected override void OnStart() => Timer = 10f;

    protected override void OnUpdate()
    {
        if (!flag && RevivalCircle.IsPresent())
        {
            float target = Timer / 10f;
            float rate = Math.Clamp(500f * Time.Delta, 0f, 1f);
            RevivalCircle.Fill += (target - RevivalCircle.Fill) * rate;
        }

        int count = Progress.Current.RevivalCount;
        if (count >= 1)
        {
            GameStat.Show(RevivalRewardedButton, false);
            GameStat.Show(RevivalCountButton, true);
        }
        else if (count == 0)
        {
            GameStat.Show(RevivalRewardedButton, true);
            GameStat.Show(RevivalCountButton, false);
        }
        // Built only when the count changes: a string a frame is garbage in every mission.
        if (count != _shownCount)
        {
            _shownCount = count;
            GameStat.SetText(CountText, "0" + GameStat.Num(count));
        }
    }

    int _shownCount = int.MinValue;

    /// <summary>
    /// A fresh countdown from 10 after a death. A death while one is already running, or after the fail screen,
    /// changes nothing: the player is already down and the running count stays as it is.
    /// </summary>
    public void BeginCountdown()
    {
        if (IsCounting || HasFailed) return;
        // A step left pending by the last revive would otherwise join this countdown and run it twice as fast.
        CancelCall(nameof(DecreaseTime));
        flag = true;
        flag2 = true;
        Timer = 10f;
        IsCounting = true;
        DecreaseTime();
    }

    /// <summary>One countdown step.</summary>
    public void DecreaseTime()
    {
        if (!flag2) return;
        if (flag)
        {
            flag = false;
            Timer = 10f;
            GameStat.Show(ReviveScreen, true);
            if (RevivalCircle.IsPresent()) RevivalCircle.Fill = 1f;
        }
        GameStat.SetText(RevivalTimerText, GameStat.Num((int)MathF.Round(Timer)));
        Timer -= 1f;
        if (Timer == 0f)
        {
            IsCounting = false;
            HasFailed = true;
            GameStat.Show(ReviveScreen, false);
            var controller = GameStat.instance;
            if (controller.IsPresent()) controller.FailFunction();
            else Log.Warning("ReviveScript: no mission controller to fail the mission.");
        }
        else if (Timer >= 0f)
        {
            CallLater(nameof(DecreaseTime), StepDelay);
        }
    }

    /// <summary>
    /// Brings the player back with 100 hit points. Taken only while the countdown runs: a late video reward or a
    /// second press after the revive or the fail screen gives nothing.
    /// </summary>
    public void ReviveButtonWork()
    {
        if (!IsCounting)
        {
            Log.Info("ReviveScript: no countdown running; revive ignored.");
            return;
        }
        IsCounting = false;
        flag2 = false;
        GameStat.Show(ReviveScreen, false);
        var controller = GameStat.instance;
        if (controller.IsPresent()) controller.GiveHealthOnRewardedVideo(100f);
    }

    /// <summary>Spends one stored revival; none is spent when there is none or no countdown to stop.</summary>
    public void DecreaseCounter()
    {
        var progress = Progress.Current;
        if (progress.RevivalCount <= 0 || !IsCounting) return;
        progress.RevivalCount -= 1;
    }

    /// <summary>Asks the advert manager for the revival video; its reward is the revive.</summary>
    public void WatchRevivalVideo()
    {
        if (!IsCounting) return;
        var handlers = Object.Get<Services.RewardedVideoHandlers>();
        var ads = Services.Ads_Manager.instance;
        if (handlers == null || !ads.IsPresent())
        {
            Log.Warning("ReviveScript: no advert manager or reward handler; the revival video cannot be shown.");
            return;
        }
        ads.ShowRewardedVideo(handlers.HandleShowResultRevival);
    }
}

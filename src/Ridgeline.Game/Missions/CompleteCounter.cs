using System.Collections;
using System.Globalization;
using Ridgeline.Platform.Audio;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Missions;

/// <summary>Counts the reward figures of a result panel up from 0 in steps of 5, all four at once.</summary>
public class CompleteCounter : Behaviour
{
    public Text? KillText, HeadshotText, CoinText, TotalText;
    public int KillScore, HeadshotScore, CoinScore, TotalScore;
    public int i, j, k, l;

    public const int StepSize = 5;
    public const float StepTime = 0.01f;

    protected override void OnStart()
    {
        KillScore = Read(KillText);
        HeadshotScore = Read(HeadshotText);
        CoinScore = Read(CoinText);
        TotalScore = Read(TotalText);
        StartRoutine(CountUp(KillText, KillScore, v => i = v, () => i));
        StartRoutine(CountUp(HeadshotText, HeadshotScore, v => j = v, () => j));
        StartRoutine(CountUp(CoinText, CoinScore, v => k = v, () => k));
        StartRoutine(CountUp(TotalText, TotalScore, v => l = v, () => l));
    }

    // A figure that is not a whole number counts as 0 rather than stopping the panel.
    static int Read(Text? text) =>
        text != null && int.TryParse(text.String, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;

    static IEnumerator CountUp(Text? text, int score, Action<int> set, Func<int> get)
    {
        while (get() < score)
        {
            // The last step lands on the figure itself, whatever its remainder by 5.
            int next = Math.Min(get() + StepSize, score);
            set(next);
            if (text.IsPresent()) text.String = next.ToString(CultureInfo.InvariantCulture);
            yield return new WaitSeconds(StepTime);
        }
    }

    protected override void OnUpdate()
    {
        if (l < TotalScore) return;
        var sound = Get<SoundSource>();
        if (sound != null && sound.Enabled) sound.Enabled = false;
    }
}

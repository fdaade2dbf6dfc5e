using System.Numerics;
using Ridgeline.Game.Common;
using Ridgeline.Platform.Audio;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Missions;

/// <summary>
/// The kill counter and level timer, on "Scripts" beside <see cref="GameStat"/>. Kills reaching the level's number
/// start the success path once; the timer only counts down and ends nothing.
/// </summary>
public class EnemyCounter : Behaviour
{
    /// <summary>The counter of the running mission (set at creation; test IsPresent between scenes).</summary>
    public static EnemyCounter? Instance { get => SessionState.InstanceOf<EnemyCounter>(); set => SessionState.SetInstance(value); }

    public int TotalEnemies;
    public bool CompleteFlag = true;
    public Image? EnemyProgress;
    public SceneObject? ProgressPointer;
    public int KilledEnemies;
    public SceneObject? LastEnemy;
    public bool LastEnemyFlag = true;
    public float[] TimeForLevels = Array.Empty<float>();
    public Text? TimerText;
    public float RemainingTime;
    public float minutes;
    public int seconds;
    public string min = "", sec = "";

    public const float PointerHalfRange = 189f;

    protected override void OnCreate() => Instance = this;

    GameStat? Controller => Get<GameStat>();

    protected override void OnStart()
    {
        var controller = Controller;
        int index = controller?.SelectedLevel ?? 0;
        var level = LevelAt(controller, index);
        if (level != null) TotalEnemies = level.TotalEnemies;
        else Log.Warning($"EnemyCounter: level {index} has no LevelManager; keeping {TotalEnemies} enemies.");

        var times = TimeForLevels ?? Array.Empty<float>();
        if (index >= 0 && index < times.Length) RemainingTime = times[index];
        else if (times.Length > 0) RemainingTime = times[^1];

        CallLater(nameof(DecreamentInTimer), 1f);
    }

    static LevelManager? LevelAt(GameStat? controller, int index)
    {
        var levels = controller?.Levels;
        if (levels == null || index < 0 || index >= levels.Length) return null;
        var obj = levels[index];
        return obj.IsPresent() ? obj.Get<LevelManager>() : null;
    }

    /// <summary>One timer step; runs on scaled time, so it stands still while the game is paused.</summary>
    public void DecreamentInTimer()
    {
        RemainingTime -= 1f;
        minutes = MathF.Floor(RemainingTime / 60f);
        seconds = (int)MathF.Round(RemainingTime % 60f, MidpointRounding.ToEven);
        min = minutes < 10f ? "0" + GameStat.Num((int)minutes) : GameStat.Num((int)minutes);
        sec = seconds <= 9 ? "0" + GameStat.Num(seconds) : GameStat.Num(seconds);
        if (TimerText.IsPresent()) TimerText.String = min + ":" + sec;
        CallLater(nameof(DecreamentInTimer), 1f);
    }

    /// <summary>One more kill, also counted in the lifetime total. Bind it to deaths nothing else counts.</summary>
    public void IncreaseEnemyCounter()
    {
        KilledEnemies++;
        Progress.Current.TotalKills += 1;
    }

    /// <summary>Target fill of the kill bar; a level of no enemies reads as full (never 0/0).</summary>
    public float KillFraction => TotalEnemies > 0 ? Math.Clamp(KilledEnemies / (float)TotalEnemies, 0f, 1f) : 1f;

    protected override void OnUpdate()
    {
        var controller = Controller;
        if (KilledEnemies >= TotalEnemies && CompleteFlag)
        {
            var level = LevelAt(controller, controller?.j ?? 0);
            if (level == null || !level.isBombDiffuseMission)
            {
                CompleteFlag = false;
                if (controller != null) controller.CelebrationFunction();
            }
        }

        float fill = 0f;
        if (EnemyProgress.IsPresent())
        {
            float f = EnemyProgress.Fill;
            EnemyProgress.Fill = f + (KillFraction - f) * Math.Clamp(3f * Time.Delta, 0f, 1f);
            fill = EnemyProgress.Fill;
        }

        if (ProgressPointer.IsPresent())
        {
            var rect = ProgressPointer.Get<UIRect>();
            if (rect != null) rect.Position = new Vector2(fill * 2f * PointerHalfRange - PointerHalfRange, rect.Position.Y);
        }

        if (LastEnemyFlag && TotalEnemies == KilledEnemies + 1)
        {
            LastEnemyFlag = false;
            var sound = LastEnemy.IsPresent() ? LastEnemy.Get<SoundSource>() : null;
            if (sound != null) sound.Enabled = true;
        }
    }
}

using Ridgeline.Game.Common;
using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Menus;

/// <summary>
/// A wait on the device's local clock that runs while the game is closed: the time of the last reward is kept as a
/// tick text, and the reward is ready once strictly more than <see cref="secondsToWait"/> seconds have passed since.
/// </summary>
public abstract class RewardClock : Behaviour
{
    const ulong TicksPerMillisecond = 10_000;

    /// <summary>Wait between rewards, in seconds.</summary>
    public int secondsToWait = 10;
    public bool canGetReward;
    /// <summary>Device-clock ticks of the last reward; 0 is never, always ready.</summary>
    public ulong lastRewarded;
    /// <summary>Seconds until ready; negative once ready.</summary>
    public float secondsLeft;

    /// <summary>Device-clock ticks now.</summary>
    protected ulong Now => (ulong)World.Services.Clock.LocalNow.Ticks;

    /// <summary>Writes the tick text of the last reward to its key.</summary>
    protected abstract void StoreLastRewarded(string tickText);

    /// <summary>Takes the last reward's time from its stored tick text (unreadable text reads as never).</summary>
    protected void TakeStoredTime(string tickText)
    {
        lastRewarded = TickText.Parse(tickText);
        canGetReward = CanGetReward();
    }

    /// <summary>The ready test, which also brings <see cref="secondsLeft"/> up to date.</summary>
    public bool CanGetReward()
    {
        ulong now = Now;
        if (now < lastRewarded)
        {
            // The device clock was set back past the last reward. Counting from the future would make the player
            // wait as long as the clock went back, and reading the difference as a huge wait already passed would
            // pay a reward for every move of the clock; the wait starts again from now instead.
            Log.Info($"{GetType().Name}: the device clock went back; the wait starts again from now");
            Restart(now);
        }
        ulong ms = (now - lastRewarded) / TicksPerMillisecond;
        secondsLeft = (float)(((double)secondsToWait * 1000.0 - ms) / 1000.0);
        return secondsLeft < 0f;
    }

    /// <summary>The wait starts from <paramref name="now"/>, kept in the store so it outlives the run.</summary>
    protected void Restart(ulong now)
    {
        lastRewarded = now;
        StoreLastRewarded(TickText.Format(now));
        canGetReward = false;
    }
}

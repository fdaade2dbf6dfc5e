using System.Numerics;
using Ridgeline.Platform.Audio;
using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Player;

/// <summary>Positional one-shot sounds, played by the pool's sound emitters (entry 0).</summary>
public static class PlayAudioAtPos
{
    /// <summary>The pool entry every one-shot sound comes from.</summary>
    public const int SoundEntry = 0;

    /// <summary>
    /// Plays <paramref name="clip"/> once at <paramref name="pos"/> from a pooled emitter and returns the source that plays,
    /// or null when there is no clip, no pool or no emitter (nothing is lent then).
    /// </summary>
    public static SoundSource? PlayClipAt(SoundClip? clip, Vector3 pos, float vol, float blend = 1f, float pitch = 1f, float minDist = 1f, float maxDist = 500f)
    {
        if (clip == null) return null;
        var pool = PelmarObjectPool.instance;
        if (!pool.IsPresent()) return null;

        var copy = pool.SpawnPooledObj(SoundEntry, pos, Quaternion.Identity);
        if (copy == null) return null;
        var timer = copy.Get<TempAudioTimer>();
        var source = timer?.aSource;
        if (timer == null || !source.IsPresent())
        {
            Log.Once(LogLevel.Warning, "pool-sound-entry", $"object pool entry 0 ('{copy.Name}') needs a SoundSource and a TempAudioTimer to play sounds");
            copy.SetActive(false);
            return null;
        }

        source.Clip = clip;
        source.PositionalBlend = blend;
        source.MinDistance = minDist;
        source.MaxDistance = maxDist;
        source.Volume = vol;
        source.Pitch = pitch;
        source.Play();

        // An emitter taken back while still playing keeps no earlier timer: it would cut the new clip short.
        timer.StopRoutine(nameof(TempAudioTimer.DeactivateTimer));
        timer.StartTimer();
        return source;
    }
}

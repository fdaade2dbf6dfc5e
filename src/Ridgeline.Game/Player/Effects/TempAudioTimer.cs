using System.Collections;
using Ridgeline.Platform.Audio;
using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Player;

/// <summary>On every copy of the pool's sound emitter: switches the copy off once its clip has played.</summary>
public sealed class TempAudioTimer : Behaviour
{
    /// <summary>The copy's audio source (set on the template).</summary>
    public SoundSource? aSource;

    /// <summary>The copy's own object.</summary>
    public SceneObject? obj;

    // When the running timer switches the copy off (scaled clock); NaN while none runs.
    double _offAt = double.NaN;

    protected override void OnCreate()
    {
        obj = Object;
        aSource ??= Object.Get<SoundSource>();
    }

    /// <summary>Waits the clip's length in scaled time, then deactivates the copy.</summary>
    public IEnumerator DeactivateTimer()
    {
        yield return new WaitSeconds(ClipLength);
        obj?.SetActive(false);
    }

    /// <summary>
    /// The same wait as <see cref="DeactivateTimer"/> without starting a routine, so a burst of one-shots allocates
    /// nothing. A new start replaces the running timer: a copy taken back early plays its new clip to the end.
    /// </summary>
    public void StartTimer() => _offAt = Time.Now + ClipLength;

    /// <summary>A timer is counting down.</summary>
    public bool TimerRunning => !double.IsNaN(_offAt);

    float ClipLength => aSource?.Clip?.Length ?? 0f;

    protected override void OnUpdate()
    {
        if (double.IsNaN(_offAt) || Time.Now < _offAt) return;
        _offAt = double.NaN;
        obj?.SetActive(false);
    }

    protected override void OnDisable() => _offAt = double.NaN;
}

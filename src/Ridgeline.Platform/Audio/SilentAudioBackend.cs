/*
 * Stands in for a sound device by doing no work beyond counting voices and keeping a master
 * volume, so code that loads and plays clips runs the same path with no sound.
 */
namespace Ridgeline.Platform.Audio;

/// <summary>No device: every call succeeds and nothing is heard. Used headless and in tests.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    /// <summary>
    /// One shared non-null object serves every clip, because SoundClip.HandleFor takes null as a
    /// refusal and SoundSource then skips Play.
    /// </summary>
    static readonly object Handle = new();
    int _nextVoice;
    float _master = 1f;

    /// <summary>Voices started so far (tests look at it).</summary>
    public int VoicesStarted { get; private set; }

    public object? LoadClip(string path) => Handle;
    public object? LoadClip(ReadOnlySpan<float> samples, int channels, int frequency) => Handle;
    public void UnloadClip(object handle) { }

    public int Play(object handle, float volume, float pitch, float pan, bool loop)
    {
        VoicesStarted++;
        // Ids start at 1; an increment that wraps below zero restarts there, since 0 means no
        // voice.
        if (++_nextVoice <= 0) _nextVoice = 1;
        return _nextVoice;
    }

    public void Stop(int voice) { }
    public void Pause(int voice) { }
    public void Resume(int voice) { }
    public void SetVolume(int voice, float volume) { }
    public void SetPitch(int voice, float pitch) { }
    public void SetPan(int voice, float pan) { }
    public bool IsVoicePlaying(int voice) => false;
    public void Update() { }

    public float MasterVolume
    {
        get => _master;
        // NaN keeps the old value, as Math.Clamp would let it through.
        set => _master = float.IsNaN(value) ? _master : Math.Clamp(value, 0f, 1f);
    }

    public void Dispose() { }
}

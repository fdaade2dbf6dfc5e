/*
 * Plays clips through Raylib and keeps track of each playing instance by number. LoadClip returns
 * an opaque handle, Play turns a handle into a voice id, and the other voice calls look that id up
 * in _voices, doing nothing when it is no longer there. Update has to be called regularly: it
 * restarts looping voices and frees the ones that have ended. Voices are released before the sound
 * or the device they depend on.
 */
using Raylib_cs;
using Ridgeline.Platform.Audio;
using Ridgeline.Platform.Core;

namespace Ridgeline;

/// <summary>
/// Sound through Raylib's device. Each voice is an alias of its clip's sound, so one clip plays many times at once.
/// Raylib sounds do not loop by themselves: a looping voice is restarted in <see cref="Update"/> when it ends.
/// </summary>
sealed unsafe class RaylibAudio : IAudioBackend
{
    sealed class Clip
    {
        public Sound Sound;
    }

    sealed class Voice
    {
        public Sound Alias;
        public Clip Owner = null!;
        public bool Loop;
        /// <summary>
        /// Kept here because Raylib reports a paused sound as not playing, and Update would
        /// otherwise take it for a finished one.
        /// </summary>
        public bool Paused;
    }

    readonly Dictionary<int, Voice> _voices = new();
    /// <summary>
    /// Scratch list for Update, reused between calls; ids are gathered here so that removal happens
    /// after the walk over _voices.
    /// </summary>
    readonly List<int> _finished = new();
    /// <summary>
    /// The last id handed out. Ids start at 1, because Play returns 0 for failure.
    /// </summary>
    int _nextVoice;
    float _master = 1f;

    /// <summary>Opens the device; null when there is none (the caller keeps the silent backend).</summary>
    public static RaylibAudio? TryOpen()
    {
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudio();
        Log.Warning("no sound device could be opened; the game runs silent");
        return null;
    }

    /// <summary>
    /// Returns null for a missing file or one Raylib cannot load. A handle is given back through
    /// UnloadClip.
    /// </summary>
    public object? LoadClip(string path)
    {
        if (!File.Exists(path)) return null;
        var s = Raylib.LoadSound(path);
        return Raylib.IsSoundValid(s) ? new Clip { Sound = s } : null;
    }

    public object? LoadClip(ReadOnlySpan<float> samples, int channels, int frequency)
    {
        // At least one whole frame, a sample for each channel, is needed. The division below drops
        // an incomplete last frame: 1001 stereo samples make 500 frames.
        if (channels < 1 || frequency < 1 || samples.Length < channels) return null;
        fixed (float* data = samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)(samples.Length / channels), // frames, as Raylib counts them
                SampleRate = (uint)frequency,
                SampleSize = 32,
                Channels = (uint)channels,
                Data = data,
            };
            var s = Raylib.LoadSoundFromWave(wave); // copies the samples
            return Raylib.IsSoundValid(s) ? new Clip { Sound = s } : null;
        }
    }

    /// <summary>
    /// Walks a copy of the dictionary, since Stop removes entries from it. A handle of another type
    /// is ignored.
    /// </summary>
    public void UnloadClip(object handle)
    {
        if (handle is not Clip c) return;
        // Voices of the clip go first: an alias must not outlive its sound.
        foreach (var (id, v) in _voices.ToArray())
            if (v.Owner == c) Stop(id);
        Raylib.UnloadSound(c.Sound);
    }

    public int Play(object handle, float volume, float pitch, float pan, bool loop)
    {
        if (handle is not Clip c) return 0;
        // An alias shares the clip's sample data but has its own position, volume, pitch and pan.
        var alias = Raylib.LoadSoundAlias(c.Sound);
        if (!Raylib.IsSoundValid(alias)) return 0;
        Raylib.SetSoundVolume(alias, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(alias, MathF.Max(0.01f, pitch));
        // PanOf flips the direction: -1 (left) becomes 1, 0 becomes 0.5 and 1 (right) becomes 0.
        Raylib.SetSoundPan(alias, PanOf(pan));
        Raylib.PlaySound(alias);
        // When the counter overflows to a negative number it starts again at 1, so 0 and negative
        // ids are not handed out.
        if (++_nextVoice <= 0) _nextVoice = 1;
        _voices[_nextVoice] = new Voice { Alias = alias, Owner = c, Loop = loop };
        return _nextVoice;
    }

    // Raylib's pan: 0.5 centre, 1 full left.
    static float PanOf(float pan) => float.IsNaN(pan) ? 0.5f : 0.5f - 0.5f * Math.Clamp(pan, -1f, 1f);

    public void Stop(int voice)
    {
        // Taking the entry out first means a second Stop, or one for a voice Update already freed,
        // does nothing and the alias is unloaded once.
        if (!_voices.Remove(voice, out var v)) return;
        Raylib.StopSound(v.Alias);
        Raylib.UnloadSoundAlias(v.Alias);
    }

    public void Pause(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Paused = true;
        Raylib.PauseSound(v.Alias);
    }

    public void Resume(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Paused = false;
        Raylib.ResumeSound(v.Alias);
    }

    public void SetVolume(int voice, float volume)
    {
        // NaN would pass through Math.Clamp unchanged, so it is turned into silence first.
        if (_voices.TryGetValue(voice, out var v)) Raylib.SetSoundVolume(v.Alias, float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f));
    }

    public void SetPitch(int voice, float pitch)
    {
        // NaN falls back to normal pitch, and the floor of 0.01 keeps the pitch above zero.
        if (_voices.TryGetValue(voice, out var v)) Raylib.SetSoundPitch(v.Alias, float.IsNaN(pitch) ? 1f : MathF.Max(0.01f, pitch));
    }

    public void SetPan(int voice, float pan)
    {
        if (_voices.TryGetValue(voice, out var v)) Raylib.SetSoundPan(v.Alias, PanOf(pan));
    }

    /// <summary>
    /// A looping voice that has run out reads as not playing until the next Update restarts it.
    /// </summary>
    public bool IsVoicePlaying(int voice) => _voices.TryGetValue(voice, out var v) && !v.Paused && Raylib.IsSoundPlaying(v.Alias);

    public void Update()
    {
        _finished.Clear();
        foreach (var (id, v) in _voices)
        {
            // Only voices that ran to their end get past this line; paused ones keep their entry
            // and alias.
            if (v.Paused || Raylib.IsSoundPlaying(v.Alias)) continue;
            if (v.Loop) Raylib.PlaySound(v.Alias);
            else _finished.Add(id);
        }
        foreach (var id in _finished)
            if (_voices.Remove(id, out var v)) Raylib.UnloadSoundAlias(v.Alias);
    }

    public float MasterVolume
    {
        get => _master;
        set
        {
            // NaN leaves the earlier volume in force.
            if (float.IsNaN(value)) return;
            _master = Math.Clamp(value, 0f, 1f);
            Raylib.SetMasterVolume(_master);
        }
    }

    public void Dispose()
    {
        foreach (var v in _voices.Values)
        {
            Raylib.StopSound(v.Alias);
            Raylib.UnloadSoundAlias(v.Alias);
        }
        _voices.Clear();
        Raylib.CloseAudioDevice();
    }
}

using System.Numerics;
using Ridgeline.Platform.Core;

namespace Ridgeline.Platform.Audio;

/// <summary>
/// Plays clips from an object: one main clip (play, play at an audio-clock time, pause, stop) and any
/// number of overlapping one-shots. Playback is timed by the engine on the audio clock, not by the
/// device, so <see cref="IsPlaying"/> ends at length ÷ pitch with or without a sound card.
/// </summary>
/// <remarks>
/// Pitch 0 holds every voice where it is (the game sets pitch to the time scale, so a pause of time
/// holds its sounds): nothing advances and nothing is heard, but the main clip still counts as playing,
/// so code waiting for a sound to end keeps waiting until time runs again. <see cref="Pause"/> is the
/// explicit pause: the clips are held too, and <see cref="IsPlaying"/> reads false until
/// <see cref="ResumePlay"/>.
/// </remarks>
public sealed class SoundSource : Component, IFrameTicked
{
    /// <summary>Overlapping one-shots per source; a further one replaces the oldest.</summary>
    public const int MaxOneShots = 8;

    struct Voice
    {
        public SoundClip? Clip;
        public int Id;
        public double AnchorClock; // playback clock at the last anchor
        public double AnchorPosition; // clip seconds at the last anchor
        public float Scale;
        public bool Loop;
        public bool Active;
        public float SentVolume;
        public float SentPan;
    }

    SoundClip? _clip;
    float _volume = 1f;
    float _pitch = 1f;
    float _pan;
    float _spatialBlend;
    float _minDistance = 1f;
    float _maxDistance = 500f;
    bool _mute;
    bool _paused;
    bool _devicePaused;
    double _scheduledAt = double.NaN;
    float _gain = 1f;
    float _spatialPan;
    Voice _main;
    readonly Voice[] _shots = new Voice[MaxOneShots];

    // ---- settings ----

    /// <summary>The main clip. Changing it stops the main clip and drops a pending schedule.</summary>
    public SoundClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _scheduledAt = double.NaN;
            StopVoice(ref _main);
            _clip = value;
        }
    }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            if (float.IsNaN(value)) return;
            _volume = Math.Clamp(value, 0f, 1f);
            PushLevels();
        }
    }

    /// <summary>Speed of playback; 0 holds the clips (see the remarks), a negative value counts as 0.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            if (!float.IsFinite(value)) return;
            value = Math.Max(value, 0f);
            if (value == _pitch) return;
            Reanchor();
            _pitch = value;
            if (value > 0f)
            {
                var backend = AudioSystem.Backend;
                if (_main.Active && _main.Id != 0) backend.SetPitch(_main.Id, value);
                for (int i = 0; i < _shots.Length; i++)
                    if (_shots[i].Active && _shots[i].Id != 0) backend.SetPitch(_shots[i].Id, value);
            }
            ApplyDevicePause();
        }
    }

    /// <summary>Loops the main clip; read when it starts.</summary>
    public bool Loop { get; set; }

    /// <summary>Starts the main clip whenever the source is enabled (scene start included).</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>Silences the source while its clips go on being timed.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            PushLevels();
        }
    }

    /// <summary>Stereo position -1 (left) .. 1 (right), added to the positional pan.</summary>
    public float Pan
    {
        get => _pan;
        set
        {
            if (float.IsNaN(value)) return;
            _pan = Math.Clamp(value, -1f, 1f);
            PushLevels();
        }
    }

    /// <summary>0 = heard the same everywhere, 1 = fully positional.</summary>
    public float PositionalBlend
    {
        get => _spatialBlend;
        set
        {
            if (float.IsNaN(value)) return;
            _spatialBlend = Math.Clamp(value, 0f, 1f);
        }
    }

    /// <summary>Full volume up to this distance from the listener.</summary>
    public float MinDistance
    {
        get => _minDistance;
        set
        {
            if (float.IsNaN(value)) return;
            _minDistance = Math.Max(value, 0f);
        }
    }

    /// <summary>Silent from this distance on; the volume falls linearly between the two.</summary>
    public float MaxDistance
    {
        get => _maxDistance;
        set
        {
            if (float.IsNaN(value)) return;
            _maxDistance = Math.Max(value, 0f);
        }
    }

    // ---- state ----

    /// <summary>
    /// The main clip is playing or waiting for its scheduled time: true until length ÷ pitch has gone by
    /// on the audio clock (for ever when looping), false once stopped, paused or finished.
    /// </summary>
    public bool IsPlaying
    {
        get
        {
            ResolveSchedule();
            if (!double.IsNaN(_scheduledAt)) return true;
            if (!_main.Active || _paused) return false;
            return _main.Loop || Position(in _main) < _main.Clip!.Length;
        }
    }

    /// <summary>Paused by <see cref="Pause"/>.</summary>
    public bool IsPaused => _paused;

    /// <summary>A <see cref="PlayAt"/> is waiting for its time.</summary>
    public bool IsScheduled
    {
        get
        {
            ResolveSchedule();
            return !double.IsNaN(_scheduledAt);
        }
    }

    /// <summary>The audio-clock time a pending schedule will start at, or NaN.</summary>
    public double ScheduledTime => _scheduledAt;

    /// <summary>Seconds into the main clip (within the current loop); 0 when it is not playing.</summary>
    public float Time
    {
        get
        {
            ResolveSchedule();
            if (!_main.Active) return 0f;
            double pos = Position(in _main);
            float length = _main.Clip!.Length;
            if (_main.Loop) return length > 0f ? (float)(pos % length) : 0f;
            return pos < length ? (float)pos : 0f;
        }
    }

    /// <summary>One-shots still sounding.</summary>
    public int OneShotCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _shots.Length; i++)
                if (_shots[i].Active && Position(in _shots[i]) < _shots[i].Clip!.Length) n++;
            return n;
        }
    }

    /// <summary>Volume the device is given for the main clip (after mute, distance and clamping).</summary>
    public float EffectiveVolume => EffectiveVolumeOf(1f);

    // ---- control ----

    /// <summary>Starts the main clip from its beginning (and ends a pause). Nothing happens without a clip.</summary>
    public void Play()
    {
        if (!CanPlay()) return;
        _scheduledAt = double.NaN;
        StopVoice(ref _main);
        if (_clip == null) return;
        Resume();
        StartVoice(ref _main, _clip, 1f, Loop, 0);
    }

    /// <summary>
    /// Starts the main clip at an audio-clock time. A time already past plays at once; a new schedule
    /// replaces one still pending. What is playing goes on until then.
    /// </summary>
    public void PlayAt(double audioClockTime)
    {
        if (!CanPlay()) return;
        if (double.IsNaN(audioClockTime) || audioClockTime <= AudioSystem.Clock)
        {
            Play();
            return;
        }
        _scheduledAt = audioClockTime;
    }

    /// <summary>Plays a clip once over whatever else plays here, at this source's volume × <paramref name="volumeScale"/> (the product is clamped to 1).</summary>
    public void PlayOnce(SoundClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !CanPlay()) return;
        if (!float.IsFinite(volumeScale)) volumeScale = 1f;
        int slot = 0;
        double oldest = double.MaxValue;
        for (int i = 0; i < _shots.Length; i++)
        {
            if (!_shots[i].Active || Position(in _shots[i]) >= _shots[i].Clip!.Length)
            {
                slot = i;
                break;
            }
            if (_shots[i].AnchorClock < oldest)
            {
                oldest = _shots[i].AnchorClock;
                slot = i;
            }
        }
        StopVoice(ref _shots[slot]);
        StartVoice(ref _shots[slot], clip, Math.Max(volumeScale, 0f), false, 0);
    }

    /// <summary>Stops the main clip, every one-shot and a pending schedule.</summary>
    public void Stop()
    {
        _scheduledAt = double.NaN;
        StopVoice(ref _main);
        for (int i = 0; i < _shots.Length; i++) StopVoice(ref _shots[i]);
        _paused = false;
        ApplyDevicePause();
    }

    /// <summary>Holds every clip of this source where it is.</summary>
    public void Pause()
    {
        if (_paused) return;
        Reanchor();
        _paused = true;
        ApplyDevicePause();
    }

    /// <summary>Goes on from where <see cref="Pause"/> held it.</summary>
    public void ResumePlay() => Resume();

    void Resume()
    {
        if (!_paused) return;
        Reanchor();
        _paused = false;
        ApplyDevicePause();
    }

    // ---- lifecycle ----

    protected override void OnEnable()
    {
        AudioSystem.AddSource(this);
        _devicePaused = false;
        if (PlayOnEnable && _clip != null) Play();
    }

    protected override void OnDisable()
    {
        Stop();
        AudioSystem.RemoveSource(this);
    }

    void IFrameTicked.FrameTick()
    {
        ResolveSchedule();
        UpdateSpatial();
        RetireOrPush(ref _main);
        for (int i = 0; i < _shots.Length; i++) RetireOrPush(ref _shots[i]);
        ApplyDevicePause();
    }

    // ---- inside ----

    /// <summary>Speed of the clip clock: 0 while paused or at pitch 0.</summary>
    float Rate => _paused ? 0f : _pitch;

    double Position(in Voice v) => v.AnchorPosition + (AudioSystem.PlaybackClock - v.AnchorClock) * Rate;

    bool CanPlay()
    {
        if (Live && !IsDestroyed) return true;
        if (Object != null)
            Log.Once(LogLevel.Warning, "audio-off:" + Object.Path, $"sound on '{Object.Path}' ignored: its source is disabled or its object inactive");
        return false;
    }

    void ResolveSchedule()
    {
        if (double.IsNaN(_scheduledAt)) return;
        double clock = AudioSystem.Clock;
        if (clock < _scheduledAt) return;
        // Count the lateness (at most a frame) as played, so the clip ends when it would have.
        double late = AudioSystem.Paused ? 0 : clock - _scheduledAt;
        _scheduledAt = double.NaN;
        StopVoice(ref _main);
        if (_clip == null || !Live) return;
        Resume();
        StartVoice(ref _main, _clip, 1f, Loop, late * Rate);
    }

    /// <summary>Moves every voice's anchor to now, before the rate changes.</summary>
    void Reanchor()
    {
        double now = AudioSystem.PlaybackClock;
        Anchor(ref _main, now);
        for (int i = 0; i < _shots.Length; i++) Anchor(ref _shots[i], now);
    }

    void Anchor(ref Voice v, double now)
    {
        if (!v.Active) return;
        v.AnchorPosition = Position(in v);
        v.AnchorClock = now;
    }

    void StartVoice(ref Voice v, SoundClip clip, float scale, bool loop, double startPosition)
    {
        UpdateSpatial();
        v = new Voice
        {
            Clip = clip,
            Scale = scale,
            Loop = loop,
            Active = true,
            AnchorClock = AudioSystem.PlaybackClock,
            AnchorPosition = startPosition,
            SentVolume = EffectiveVolumeOf(scale),
            SentPan = EffectivePan,
        };
        var backend = AudioSystem.Backend;
        var handle = clip.HandleFor(backend);
        if (handle == null) return;
        try
        {
            v.Id = backend.Play(handle, v.SentVolume, _pitch > 0f ? _pitch : 1f, v.SentPan, loop);
            if (v.Id != 0 && _devicePaused) backend.Pause(v.Id);
        }
        catch (Exception e)
        {
            v.Id = 0;
            Log.Once(LogLevel.Error, "audio-play", $"the sound device failed to play '{clip.Name}': {e.Message}");
        }
    }

    static void StopVoice(ref Voice v)
    {
        if (!v.Active) return;
        if (v.Id != 0) AudioSystem.Backend.Stop(v.Id);
        v = default;
    }

    void RetireOrPush(ref Voice v)
    {
        if (!v.Active) return;
        if (!v.Loop && Position(in v) >= v.Clip!.Length)
        {
            StopVoice(ref v);
            return;
        }
        Push(ref v);
    }

    void PushLevels()
    {
        Push(ref _main);
        for (int i = 0; i < _shots.Length; i++) Push(ref _shots[i]);
    }

    void Push(ref Voice v)
    {
        if (!v.Active || v.Id == 0) return;
        float volume = EffectiveVolumeOf(v.Scale);
        float pan = EffectivePan;
        var backend = AudioSystem.Backend;
        if (volume != v.SentVolume)
        {
            v.SentVolume = volume;
            backend.SetVolume(v.Id, volume);
        }
        if (pan != v.SentPan)
        {
            v.SentPan = pan;
            backend.SetPan(v.Id, pan);
        }
    }

    /// <summary>Tells the device to hold or go on when the source's rate or the global pause changed.</summary>
    internal void ApplyDevicePause()
    {
        bool hold = Rate == 0f || AudioSystem.Paused;
        if (hold == _devicePaused) return;
        _devicePaused = hold;
        var backend = AudioSystem.Backend;
        Hold(backend, _main.Active ? _main.Id : 0, hold);
        for (int i = 0; i < _shots.Length; i++) Hold(backend, _shots[i].Active ? _shots[i].Id : 0, hold);
    }

    static void Hold(IAudioBackend backend, int id, bool hold)
    {
        if (id == 0) return;
        if (hold) backend.Pause(id);
        else backend.Resume(id);
    }

    float EffectiveVolumeOf(float scale) => _mute ? 0f : Math.Clamp(_volume * scale * _gain, 0f, 1f);

    float EffectivePan => Math.Clamp(_pan + _spatialPan, -1f, 1f);

    /// <summary>Distance roll-off and pan from the listener, for a positional source.</summary>
    void UpdateSpatial()
    {
        _gain = 1f;
        _spatialPan = 0f;
        if (_spatialBlend <= 0f || Object == null) return;
        var listener = AudioSystem.Listener;
        if (listener == null) return;
        Vector3 offset = Transform.Position - listener.Transform.Position;
        float d = offset.Length();
        _gain = 1f + (RollOff(d, _minDistance, _maxDistance) - 1f) * _spatialBlend;
        if (d > 1e-4f)
        {
            Vector3 local = listener.Transform.InverseTransformDirection(offset);
            _spatialPan = Math.Clamp(local.X / d, -1f, 1f) * _spatialBlend;
        }
    }

    /// <summary>Linear: 1 up to the near distance, 0 from the far one.</summary>
    internal static float RollOff(float distance, float min, float max)
    {
        if (distance <= min) return 1f;
        if (distance >= max) return 0f;
        return 1f - (distance - min) / (max - min);
    }
}

using Ridgeline.Platform.Core;

namespace Ridgeline.Platform.Audio;

/// <summary>
/// The sound device, the listener and the audio clock. The backend and master volume belong to the
/// process; the listener and the pause state belong to the running world and start afresh with a new one.
/// </summary>
public static class AudioSystem
{
    static IAudioBackend _backend = new SilentAudioBackend();
    static float _masterVolume = 1f;
    static World? _world;
    static bool _paused;
    static double _pausedSince;
    static double _pausedTotal;
    static readonly List<SoundSource> LiveSources = new();
    static readonly List<SoundListener> Listeners = new();

    /// <summary>The sound device; null puts back the silent one. Set it before the first sound plays.</summary>
    public static IAudioBackend Backend
    {
        get => _backend;
        set
        {
            _backend = value ?? new SilentAudioBackend();
            _backend.MasterVolume = _masterVolume;
        }
    }

    /// <summary>
    /// Real seconds since the world started, never scaled and never going back; readable at any time.
    /// It moves once a frame (it is <see cref="Time.RealTime"/>): every decision about sound is taken on a
    /// frame, and a clock that moved inside the frame would give two readings in one update, so tests of
    /// scheduled sounds would stop being repeatable.
    /// </summary>
    public static double Clock => Time.RealTime;

    /// <summary>Overall volume 0..1, also applied by the device.</summary>
    public static float MasterVolume
    {
        get => _masterVolume;
        set
        {
            if (float.IsNaN(value)) return;
            _masterVolume = Math.Clamp(value, 0f, 1f);
            _backend.MasterVolume = _masterVolume;
        }
    }

    /// <summary>Pauses every source (their clocks stop too); clearing it resumes them where they were.</summary>
    public static bool Paused
    {
        get
        {
            Sync();
            return _paused;
        }
        set
        {
            Sync();
            if (_paused == value) return;
            if (value) _pausedSince = Clock;
            else _pausedTotal += Clock - _pausedSince;
            _paused = value;
            for (int i = 0; i < LiveSources.Count; i++) LiveSources[i].ApplyDevicePause();
        }
    }

    /// <summary>The listener sounds are heard from: the most recently enabled live one, or null.</summary>
    public static SoundListener? Listener
    {
        get
        {
            Sync();
            for (int i = Listeners.Count - 1; i >= 0; i--)
                if (Listeners[i].IsActiveAndEnabled) return Listeners[i];
            return null;
        }
    }

    /// <summary>Once a frame after the world's step (the desktop program calls it).</summary>
    public static void Update()
    {
        try
        {
            _backend.Update();
        }
        catch (Exception e)
        {
            Log.Once(LogLevel.Error, "audio-update", $"sound device update failed: {e.Message}");
        }
    }

    /// <summary>The clock that sources play on: the audio clock less the time spent paused.</summary>
    internal static double PlaybackClock
    {
        get
        {
            Sync();
            return Clock - _pausedTotal - (_paused ? Clock - _pausedSince : 0);
        }
    }

    internal static void AddSource(SoundSource s)
    {
        Sync();
        if (!LiveSources.Contains(s)) LiveSources.Add(s);
    }

    internal static void RemoveSource(SoundSource s) => LiveSources.Remove(s);

    internal static void AddListener(SoundListener l)
    {
        Sync();
        Listeners.Remove(l);
        Listeners.Add(l);
    }

    internal static void RemoveListener(SoundListener l) => Listeners.Remove(l);

    /// <summary>Forgets world state when another world has started.</summary>
    static void Sync()
    {
        var current = World.Current;
        if (ReferenceEquals(current, _world)) return;
        _world = current;
        _paused = false;
        _pausedSince = 0;
        _pausedTotal = 0;
        LiveSources.Clear();
        Listeners.Clear();
    }
}

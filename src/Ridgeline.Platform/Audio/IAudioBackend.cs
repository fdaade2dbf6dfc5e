namespace Ridgeline.Platform.Audio;

/// <summary>
/// The sound device, as the engine sees it. The desktop program supplies a real one; tests and headless
/// runs use <see cref="SilentAudioBackend"/>. The engine keeps its own playback clock, so a backend never
/// decides whether a source "is playing" for game logic; <see cref="IsVoicePlaying"/> is advisory only.
/// Voice ids are positive; 0 means "no voice". Calls with an unknown or finished id are ignored.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Loads a sound file (wav); returns a handle, or null when it cannot be read.</summary>
    object? LoadClip(string path);

    /// <summary>Makes a clip from mono or interleaved samples in [-1, 1]; returns a handle, or null.</summary>
    object? LoadClip(ReadOnlySpan<float> samples, int channels, int frequency);

    /// <summary>Releases a clip handle from <see cref="LoadClip(string)"/>.</summary>
    void UnloadClip(object handle);

    /// <summary>
    /// Starts a new voice of the clip. Volume 0..1 (the backend clamps), pitch as a speed factor (&gt; 0),
    /// pan -1 (left) .. 1 (right). Returns the voice id, or 0 when nothing could be started.
    /// </summary>
    int Play(object handle, float volume, float pitch, float pan, bool loop);

    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);
    void SetPan(int voice, float pan);

    /// <summary>The device's own view of the voice (for diagnostics).</summary>
    bool IsVoicePlaying(int voice);

    /// <summary>Once a frame, after the engine ticks (stream refills, finished voices).</summary>
    void Update();

    /// <summary>Overall volume 0..1 applied on top of every voice.</summary>
    float MasterVolume { get; set; }
}

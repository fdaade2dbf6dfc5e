using Ridgeline.Platform.Core;

namespace Ridgeline.Platform.Audio;

/// <summary>
/// A sound: from a wav file (the backend decodes it) or from samples made in code. The engine knows its
/// length either way and times playback from it; the backend handle is loaded on first play.
/// </summary>
public sealed class SoundClip
{
    readonly float[]? _samples;
    object? _handle;
    IAudioBackend? _handleOwner;
    bool _loadFailed;

    SoundClip(string name, float length, int channels, int frequency, long frames, string? filePath, float[]? samples, bool placeholder)
    {
        Name = name;
        Length = length;
        Channels = channels;
        Frequency = frequency;
        Frames = frames;
        FilePath = filePath;
        _samples = samples;
        IsPlaceholder = placeholder;
    }

    public string Name { get; }

    /// <summary>Seconds at pitch 1.</summary>
    public float Length { get; }

    public int Channels { get; }
    public int Frequency { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public long Frames { get; }

    /// <summary>The file it came from, or null for a generated clip.</summary>
    public string? FilePath { get; }

    /// <summary>Samples of a generated clip (interleaved), empty for a file clip.</summary>
    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>True for the short silence that stands in for a clip that could not be loaded.</summary>
    public bool IsPlaceholder { get; }

    /// <summary>A clip from samples in [-1, 1] (interleaved when there are several channels).</summary>
    public static SoundClip FromSamples(string name, float[] samples, int frequency, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(samples);
        frequency = Math.Clamp(frequency, 1000, 384000);
        channels = Math.Clamp(channels, 1, 8);
        long frames = samples.Length / channels;
        return new SoundClip(name, (float)((double)frames / frequency), channels, frequency, frames, null, samples, false);
    }

    /// <summary>A clip of a wav file; an unreadable file is logged once and gives a 0.1 s silence.</summary>
    public static SoundClip FromFile(string path, string? name = null)
    {
        name ??= Path.GetFileNameWithoutExtension(path);
        if (!WavHeader.TryRead(path, out var h, out var error))
        {
            Log.Once(LogLevel.Warning, "clip-file:" + path, $"sound '{name}' could not be loaded from {path} ({error}); it plays as silence");
            return Placeholder(name);
        }
        return new SoundClip(name, h.Length, h.Channels, h.Frequency, h.Frames, Path.GetFullPath(path), null, false);
    }

    /// <summary>A silent clip (the stand-in for a missing one is 0.1 s).</summary>
    public static SoundClip Silence(string name, float seconds = 0.1f) => MakeSilence(name, seconds, false);

    /// <summary>The 0.1 s silence that stands in for a clip that could not be loaded.</summary>
    internal static SoundClip Placeholder(string name) => MakeSilence(name, 0.1f, true);

    static SoundClip MakeSilence(string name, float seconds, bool placeholder)
    {
        const int rate = 22050;
        var samples = new float[Math.Max(1, (int)(Math.Max(seconds, 0f) * rate))];
        return new SoundClip(name, (float)samples.Length / rate, 1, rate, samples.Length, null, samples, placeholder);
    }

    /// <summary>
    /// The backend's handle, loaded on first use and again after the backend is replaced. Null when the
    /// backend could not take it; playback is still timed, just not heard.
    /// </summary>
    internal object? HandleFor(IAudioBackend backend)
    {
        if (ReferenceEquals(_handleOwner, backend)) return _handle;
        _handleOwner = backend;
        _handle = null;
        try
        {
            _handle = FilePath != null ? backend.LoadClip(FilePath) : backend.LoadClip(_samples, Channels, Frequency);
        }
        catch (Exception e)
        {
            Log.Warning($"sound '{Name}' could not be given to the sound device: {e.Message}");
        }
        if (_handle == null && !_loadFailed)
        {
            _loadFailed = true;
            Log.Once(LogLevel.Warning, "clip-backend:" + Name + ":" + FilePath, $"sound '{Name}' was refused by the sound device; it plays silently");
        }
        return _handle;
    }

    public override string ToString() => $"SoundClip({Name}, {Length:0.###} s)";
}

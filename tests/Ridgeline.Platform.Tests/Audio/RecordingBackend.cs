/*
 * Stands in for a sound device in tests: nothing is heard, and each Play call appends a record
 * that the later voice calls edit in place. Records are not removed, so a test can read the first
 * sound at index 0 even after it was stopped. Loading only counts the call and hands out a fresh
 * object as the handle.
 */
using Ridgeline.Platform.Audio;

namespace Ridgeline.Platform.Tests.Audio;

/// <summary>A device that remembers what it was told, voice by voice.</summary>
internal sealed class RecordingBackend : IAudioBackend
{
    public sealed class VoiceLog
    {
        public int Id;
        public object Handle = null!;
        public float Volume, Pitch, Pan;
        public bool Loop, Stopped, Paused;
    }

    readonly Dictionary<object, string> _names = new(ReferenceEqualityComparer.Instance);
    public readonly List<VoiceLog> Voices = new();
    public int Loads;

    public object? LoadClip(string path)
    {
        Loads++;
        var h = new object();
        _names[h] = Path.GetFileNameWithoutExtension(path);
        return h;
    }

    public object? LoadClip(ReadOnlySpan<float> samples, int channels, int frequency)
    {
        Loads++;
        return new object();
    }

    public void UnloadClip(object handle) { }

    public int Play(object handle, float volume, float pitch, float pan, bool loop)
    {
        var v = new VoiceLog { Id = Voices.Count + 1, Handle = handle, Volume = volume, Pitch = pitch, Pan = pan, Loop = loop };
        Voices.Add(v);
        return v.Id;
    }

    /// <summary>
    /// Ids are list positions counted from one: id 1 is index 0. An id of 0 or past the count gives
    /// null, so the calls below then do nothing.
    /// </summary>
    VoiceLog? Find(int id) => id >= 1 && id <= Voices.Count ? Voices[id - 1] : null;

    public void Stop(int voice) { if (Find(voice) is { } v) v.Stopped = true; }
    public void Pause(int voice) { if (Find(voice) is { } v) v.Paused = true; }
    public void Resume(int voice) { if (Find(voice) is { } v) v.Paused = false; }
    public void SetVolume(int voice, float volume) { if (Find(voice) is { } v) v.Volume = volume; }
    public void SetPitch(int voice, float pitch) { if (Find(voice) is { } v) v.Pitch = pitch; }
    public void SetPan(int voice, float pan) { if (Find(voice) is { } v) v.Pan = pan; }
    /// <summary>
    /// A voice does not run out by itself here, so the end of a clip must come from the caller's
    /// own timing.
    /// </summary>
    public bool IsVoicePlaying(int voice) => Find(voice) is { Stopped: false, Paused: false };
    public void Update() { }
    public float MasterVolume { get; set; } = 1f;
    public void Dispose() { }

    /// <summary>
    /// Paused voices count as sounding too.
    /// </summary>
    public IEnumerable<VoiceLog> Sounding => Voices.Where(v => !v.Stopped);
}

/*
 * Checks how clips are found by name, cached, replaced by silence when unusable, and handed to the
 * audio device. Most tests write a small file into a temporary content folder, ask SoundClips for
 * it and look at the clip or at the log; Wav builds those files byte by byte, whole or damaged.
 * xunit makes a new instance for each test, so the world and folder are fresh, and Dispose takes
 * them down. The last test reads the shipped sounds instead.
 */
using System.Text;
using Ridgeline.Platform.Audio;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Scenes;

namespace Ridgeline.Platform.Tests.Audio;

public sealed class SoundClipTests : IDisposable
{
    readonly World _world = TestWorld.Create();
    readonly TestContent _content = new();

    public void Dispose()
    {
        _content.Dispose();
        _world.Dispose();
        // The backend is process-wide, so a device set by one test would otherwise still be in
        // place for the next.
        AudioSystem.Backend = null!;
    }

    /// <summary>A wav file: format code, channels, rate, bits, frames, optionally a chunk before the data.</summary>
    static byte[] Wav(int format, int channels, int rate, int bits, int frames, bool extraChunk = false, int truncateDataBy = 0)
    {
        // Bytes in one frame over all channels: 2 channels of 16 bits give 4.
        int block = channels * bits / 8;
        int dataBytes = frames * block;
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        // The RIFF size is left at zero, so the files load only with a reader that does not rely
        // on that field.
        w.Write(0);
        w.Write(Encoding.ASCII.GetBytes("WAVE"));
        if (extraChunk)
        {
            w.Write(Encoding.ASCII.GetBytes("LIST"));
            // The declared size leaves out the pad byte. A reader that skipped just 5 bytes would
            // look for the next chunk one byte early and miss "fmt ".
            w.Write(5);
            w.Write(new byte[6]); // odd size plus its pad byte
        }
        w.Write(Encoding.ASCII.GetBytes("fmt "));
        w.Write(16);
        w.Write((short)format);
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * block);
        w.Write((short)block);
        w.Write((short)bits);
        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(dataBytes);
        // The header above still declares the full size when bytes are held back here. The cut
        // must not exceed dataBytes, or the array size turns negative and throws.
        w.Write(new byte[dataBytes - truncateDataBy]);
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>
    /// The expected length is frames over rate: 11025 / 22050 = 0.5 s, and 2000 / 8000 = 0.25 s.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 22050, 16, 11025, false, 0.5f)]
    [InlineData(1, 2, 44100, 16, 44100, true, 1.0f)]
    [InlineData(3, 1, 48000, 32, 12000, false, 0.25f)]
    [InlineData(1, 1, 8000, 8, 2000, true, 0.25f)]
    public void A_wav_file_gives_its_length_rate_and_channels(int format, int channels, int rate, int bits, int frames, bool extraChunk, float length)
    {
        _content.Write("audio/tone.wav", Wav(format, channels, rate, bits, frames, extraChunk));
        var clip = SoundClips.Get("tone");
        Assert.False(clip.IsPlaceholder);
        Assert.Equal(length, clip.Length, 4);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(rate, clip.Frequency);
        Assert.Equal(frames, clip.Frames);
        Assert.Same(clip, SoundClips.Get("tone"));
    }

    [Fact]
    public void A_truncated_data_chunk_plays_what_is_there()
    {
        // 22050 frames of 2 bytes declare 44100 bytes, but 22050 are written. That leaves 11025
        // frames, or half a second.
        _content.Write("audio/cut.wav", Wav(1, 1, 22050, 16, 22050, truncateDataBy: 22050));
        var clip = SoundClips.Get("cut");
        Assert.False(clip.IsPlaceholder);
        Assert.Equal(0.5f, clip.Length, 3);
    }

    /// <summary>
    /// Each row breaks at another point. The "header only" file stops after 20 bytes, just behind
    /// the size of the fmt chunk and before its first field; the last three are complete files with
    /// one value that cannot be used.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "empty", [] },
        { "text", Encoding.ASCII.GetBytes("this is not a sound") },
        { "header only", Wav(1, 1, 22050, 16, 100)[..20] },
        { "compressed", Wav(2, 1, 22050, 16, 100) },
        { "zero rate", Wav(1, 1, 0, 16, 100) },
        { "odd bits", Wav(1, 1, 22050, 12, 100) },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_logged_once_and_plays_as_a_short_silence(string what, byte[] bytes)
    {
        _content.Write("audio/bad.wav", bytes);
        using var log = new TestLog();
        var clip = SoundClips.Get("bad");
        // Emptying the cache makes the second Get meet the bad file afresh. One log line is still
        // expected, so the record of what was reported has to outlive Clear.
        SoundClips.Clear();
        SoundClips.Get("bad");
        Assert.True(clip.IsPlaceholder, what);
        Assert.Equal(0.1f, clip.Length, 3);
        Assert.Equal(1, log.Count("bad"));
    }

    [Theory]
    [InlineData("nope")]
    [InlineData("../secret")]
    [InlineData("sub/dir")]
    [InlineData("")]
    public void A_missing_or_bad_name_gives_a_logged_silence_that_plays_for_a_tenth_of_a_second(string name)
    {
        using var log = new TestLog();
        var clip = SoundClips.Get(name);
        Assert.Same(clip, SoundClips.Get(name));
        Assert.True(clip.IsPlaceholder);
        Assert.False(SoundClips.Exists(name));
        // Two Gets and one Exists leave a single line: the silence is cached under the bad name,
        // and asking whether a clip exists adds nothing.
        Assert.Single(log.Lines);

        var s = _world.CreateObject("Speaker").Add<SoundSource>();
        s.Clip = clip;
        s.Play();
        // The steps add up to 0.05 s and then 0.11 s, on either side of the 0.1 s silence.
        _world.Step(0.05f);
        Assert.True(s.IsPlaying);
        _world.Step(0.06f);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void A_registered_clip_is_found_before_a_file_of_that_name_and_the_scene_kind_resolves_clips()
    {
        _content.Write("audio/beep.wav", Wav(1, 1, 22050, 16, 22050));
        // 441 samples at 44100 Hz last 0.01 s while the file lasts a second, so the length tells
        // which of the two was found.
        var made = SoundClip.FromSamples("beep", new float[441], 44100);
        SoundClips.Register(made);
        Assert.Same(made, SoundClips.Get("beep"));
        Assert.Equal(0.01f, made.Length, 5);

        Assert.True(AssetResolvers.IsRegistered("clip"));
        // Clear drops the registered clip as well, so the same name now leads to the file.
        SoundClips.Clear();
        var resolved = AssetResolvers.Find("clip")!.Resolve("beep");
        var fromFile = Assert.IsType<SoundClip>(resolved);
        Assert.Equal(1f, fromFile.Length, 4);
    }

    [Fact]
    public void A_file_clip_is_handed_to_the_device_once_per_device()
    {
        _content.Write("audio/beep.wav", Wav(1, 1, 22050, 16, 2205));
        var first = new RecordingBackend();
        AudioSystem.Backend = first;
        var s = _world.CreateObject("Speaker").Add<SoundSource>();
        s.Clip = SoundClips.Get("beep");
        s.Play();
        s.Play();
        s.PlayOnce(s.Clip);
        // Three plays need one load because the handle is kept for later plays. A handle belongs
        // to the device that made it, so the second device has to load the clip again.
        Assert.Equal(1, first.Loads);
        var second = new RecordingBackend();
        AudioSystem.Backend = second;
        s.Play();
        Assert.Equal(1, second.Loads);
    }

    static readonly string[] GameSounds =
    [
        "click", "shot_rifle", "shot_pistol", "shot_shotgun", "empty_click", "reload",
        "impact_dirt", "impact_metal", "footstep", "jump", "land", "music_menu",
    ];

    /// <summary>The repository's content/audio, found upward from the test program (or through RIDGELINE_CONTENT).</summary>
    static string ShippedAudio()
    {
        var env = Environment.GetEnvironmentVariable("RIDGELINE_CONTENT");
        // The variable wins only if its folder has an audio subfolder; otherwise the search upward
        // goes ahead.
        if (!string.IsNullOrEmpty(env) && Directory.Exists(Path.Combine(env, "audio"))) return Path.Combine(env, "audio");
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "audio");
            // Looking for a known sound keeps the search from stopping at some other content/audio
            // folder on the way up.
            if (File.Exists(Path.Combine(candidate, "click.wav"))) return candidate;
        }
        throw new DirectoryNotFoundException("content/audio not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void Every_game_sound_is_a_short_mono_22050_Hz_16_bit_file()
    {
        var folder = ShippedAudio();
        Assert.True(File.Exists(Path.Combine(folder, "LICENCE.txt")));
        foreach (var name in GameSounds)
        {
            var path = Path.Combine(folder, name + ".wav");
            Assert.True(WavHeader.TryRead(path, out var h, out var error), $"{name}: {error}");
            Assert.Equal((1, 22050, 16), (h.Channels, h.Frequency, h.BitsPerSample));
            // The menu music may last up to 12 s; the other sounds must stay within 1.5 s.
            Assert.InRange(h.Length, 0.02f, name == "music_menu" ? 12f : 1.5f);
        }
        Assert.True(new WavHeader(1, 22050, 16, 0).Length == 0f);
    }
}

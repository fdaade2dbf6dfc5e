/*
 * Tests the timing, scheduling, one-shots, volume and pan of SoundSource against a device that
 * records its voices. The constructor installs that device before a source exists; each test then
 * steps the world by hand, so the audio clock moves by known amounts. Checks read both the
 * source's own state and the voice records, whose index is the order of the Play calls. As the
 * recording device never ends a voice itself, a clip's end seen there comes from the source. Most
 * checks sit about 0.03 s before and after the expected moment, to leave room for whole steps.
 */
using System.Numerics;
using Ridgeline.Platform.Audio;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Maths;

namespace Ridgeline.Platform.Tests.Audio;

public sealed class SoundSourceTests : IDisposable
{
    const float Dt = 0.01f;
    /// <summary>
    /// Length is samples over rate, so this clip lasts 1 s and the next 0.5 s. Both are shared by
    /// the tests while each test brings its own device, so neither may cling to a handle from an
    /// earlier one.
    /// </summary>
    static readonly SoundClip OneSecond = SoundClip.FromSamples("one", new float[22050], 22050);
    static readonly SoundClip Other = SoundClip.FromSamples("other", new float[11025], 22050);

    readonly World _world = TestWorld.Create();
    readonly RecordingBackend _device = new();

    public SoundSourceTests() => AudioSystem.Backend = _device;

    public void Dispose()
    {
        _world.Dispose();
        AudioSystem.Backend = null!;
    }

    SoundSource Speaker(string name = "Speaker")
    {
        var s = _world.CreateObject(name).Add<SoundSource>();
        s.Clip = OneSecond;
        return s;
    }

    void Run(double seconds) => _world.RunFor(seconds, Dt);

    /// <summary>Steps until the audio clock reads <paramref name="clock"/> (a world step is at most 0.25 s).</summary>
    void RunTo(double clock)
    {
        while (AudioSystem.Clock < clock - 1e-9) _world.Step((float)Math.Min(0.1, clock - AudioSystem.Clock));
    }

    // ---- timing on the audio clock ----

    [Theory]
    [InlineData(1f, 1.0)]
    [InlineData(2f, 0.5)]
    [InlineData(0.5f, 2.0)]
    [InlineData(1.5f, 2.0 / 3.0)]
    public void IsPlaying_ends_at_length_over_pitch(float pitch, double end)
    {
        var s = Speaker();
        s.Pitch = pitch;
        s.Play();
        Assert.True(s.IsPlaying);
        // At pitch 2 the clip ends at 0.5 s, and the checks fall at 0.47 s and 0.53 s.
        Run(end - 0.03);
        Assert.True(s.IsPlaying);
        Run(0.06);
        Assert.False(s.IsPlaying);
        Assert.True(_device.Voices.Single().Stopped); // the device voice is let go as well
    }

    [Fact]
    public void Headless_with_the_silent_device_the_clip_is_still_timed()
    {
        // Takes the place of the recording device set in the constructor, so only the source's own
        // state can be checked here.
        AudioSystem.Backend = new SilentAudioBackend();
        var s = Speaker();
        s.Play();
        Run(0.97);
        Assert.True(s.IsPlaying);
        Assert.InRange(s.Time, 0.95f, 0.99f);
        Run(0.06);
        Assert.False(s.IsPlaying);
        // Time goes back to zero at the end rather than staying at the clip's length.
        Assert.Equal(0f, s.Time);
    }

    [Fact]
    public void A_pitch_change_mid_play_stretches_only_what_is_left()
    {
        var s = Speaker();
        s.Play();
        Run(0.5);
        s.Pitch = 0.5f; // the other half second now takes a second
        Assert.Equal(0.5f, _device.Voices[0].Pitch);
        // The end moves to 0.5 + 0.5 / 0.5 = 1.5 s, checked at 1.47 s and 1.53 s. Applying the new
        // pitch to the whole clip would give 2 s.
        Run(0.97);
        Assert.True(s.IsPlaying);
        Run(0.06);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Pitch_zero_holds_the_clip_which_still_counts_as_playing()
    {
        var s = Speaker();
        s.Play();
        Run(0.3);
        // Length over pitch has no finite value at zero, so the voice is paused instead and the
        // position stays near 0.3 s however long the world runs.
        s.Pitch = 0f;
        Assert.True(_device.Voices[0].Paused);
        Run(5);
        Assert.True(s.IsPlaying);
        Assert.InRange(s.Time, 0.29f, 0.31f);
        s.Pitch = 1f;
        Assert.False(_device.Voices[0].Paused);
        // Only time at a pitch above zero counts: 0.3 + 0.67 = 0.97 s is just short of the end,
        // and the next 0.06 s passes it.
        Run(0.67);
        Assert.True(s.IsPlaying);
        Run(0.06);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void A_clip_started_at_pitch_zero_waits_held_and_a_negative_pitch_counts_as_zero()
    {
        var s = Speaker();
        s.Pitch = -2f;
        Assert.Equal(0f, s.Pitch);
        s.Play();
        // The device voice is made at once even though nothing moves yet, so a later pitch change
        // has a voice to resume.
        Assert.True(_device.Voices[0].Paused);
        Run(3);
        Assert.True(s.IsPlaying);
        Assert.Equal(0f, s.Time);
    }

    [Fact]
    public void Pause_holds_the_clip_and_reads_not_playing_until_resumed()
    {
        var s = Speaker();
        s.Play();
        Run(0.4);
        s.Pause();
        // An explicit pause reads as not playing, unlike pitch zero, where IsPlaying stays true.
        Assert.False(s.IsPlaying);
        Assert.True(s.IsPaused);
        Assert.True(_device.Voices[0].Paused);
        Run(3);
        s.ResumePlay();
        Assert.True(s.IsPlaying);
        Assert.InRange(s.Time, 0.39f, 0.41f);
        // 0.4 s before the pause and 0.57 s after it make 0.97 s; the three paused seconds do not
        // count.
        Run(0.57);
        Assert.True(s.IsPlaying);
        Run(0.06);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void The_global_pause_holds_every_source_and_lets_them_go_on_after()
    {
        var a = Speaker("A");
        var b = Speaker("B");
        a.Play();
        Run(0.5);
        b.Play();
        AudioSystem.Paused = true;
        Assert.All(_device.Voices, v => Assert.True(v.Paused));
        Run(4);
        // The global pause leaves IsPlaying true, unlike Pause on the source itself. Code that
        // waits for a sound to end therefore keeps waiting through it.
        Assert.True(a.IsPlaying);
        Assert.True(b.IsPlaying);
        AudioSystem.Paused = false;
        Assert.All(_device.Voices, v => Assert.False(v.Paused));
        // Source a had half a second left and b its full second, so 0.53 s after the pause only a
        // is over.
        Run(0.53);
        Assert.False(a.IsPlaying);
        Assert.True(b.IsPlaying);
    }

    [Fact]
    public void A_looping_clip_plays_on_with_its_time_inside_the_loop()
    {
        var s = Speaker();
        s.Loop = true;
        s.Play();
        Run(2.5);
        Assert.True(s.IsPlaying);
        // 2.5 s into a loop of 1 s is 0.5 s into the third round.
        Assert.InRange(s.Time, 0.49f, 0.51f);
        // The looping is left to the device: one voice with the loop flag serves all rounds, with
        // no new Play for each.
        Assert.True(_device.Voices.Single().Loop);
        Assert.False(_device.Voices[0].Stopped);
    }

    // ---- scheduled play ----

    [Fact]
    public void A_schedule_already_past_plays_at_once()
    {
        var s = Speaker();
        Run(1);
        // Half a second back is less than the clip's length, so the clip is still playing whether
        // its end counts from the schedule or from now. No step is run before the checks, so
        // PlayAt itself must start it.
        s.PlayAt(AudioSystem.Clock - 0.5);
        Assert.True(s.IsPlaying);
        Assert.Single(_device.Voices);
    }

    [Fact]
    public void A_scheduled_clip_starts_on_its_time_and_ends_length_after_it()
    {
        var s = Speaker();
        // With steps of 0.1 s the clock reads 0.1 and 0.2 before the due time, then 0.3. The start
        // can only happen on a step, and the 0.05 s missed is counted as already played.
        double at = AudioSystem.Clock + 0.25;
        s.PlayAt(at);
        Assert.True(s.IsScheduled);
        Assert.True(s.IsPlaying); // committed to play
        _world.Step(0.1f);
        _world.Step(0.1f);
        Assert.Empty(_device.Voices);
        _world.Step(0.1f); // 0.05 s late
        Assert.Single(_device.Voices);
        Assert.False(s.IsScheduled);
        Assert.InRange(s.Time, 0.049f, 0.051f);
        // Started late, it still ends at its time + length.
        RunTo(at + 0.98);
        Assert.True(s.IsPlaying);
        RunTo(at + 1.02); // a clip started on time but heard late would still play here
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void A_newer_schedule_replaces_a_pending_one()
    {
        var s = Speaker();
        double now = AudioSystem.Clock;
        s.PlayAt(now + 0.5);
        s.PlayAt(now + 1.0);
        Assert.Equal(now + 1.0, s.ScheduledTime);
        // The first schedule would have sounded by 0.8 s. The second is due at 1.0 s, so by 1.1 s
        // there is exactly one voice.
        Run(0.8);
        Assert.Empty(_device.Voices);
        Run(0.3);
        Assert.Single(_device.Voices);
    }

    [Fact]
    public void What_plays_goes_on_until_the_scheduled_time_and_stop_drops_the_schedule()
    {
        var s = Speaker();
        s.Play();
        s.PlayAt(AudioSystem.Clock + 0.3);
        Run(0.2);
        Assert.False(_device.Voices[0].Stopped);
        // Now 0.35 s in, past the due time: the first voice is stopped and the scheduled play has
        // its own, which makes two.
        Run(0.15);
        Assert.True(_device.Voices[0].Stopped);
        Assert.Equal(2, _device.Voices.Count);

        s.PlayAt(AudioSystem.Clock + 0.3);
        // Stop ends the playing clip and the pending schedule together. The 0.5 s run afterwards
        // goes beyond the 0.3 s due time without a third voice.
        s.Stop();
        Assert.False(s.IsPlaying);
        Run(0.5);
        Assert.Equal(2, _device.Voices.Count);
    }

    // ---- one-shots ----

    [Fact]
    public void One_shots_overlap_and_leave_the_main_clip_alone()
    {
        var s = Speaker();
        s.PlayOnce(Other);
        Run(0.1);
        s.PlayOnce(Other);
        Assert.Equal(2, s.OneShotCount);
        Assert.Equal(2, _device.Sounding.Count());
        // IsPlaying speaks for the main clip alone; one-shots show only in OneShotCount.
        Assert.False(s.IsPlaying);

        s.Play();
        s.PlayOnce(Other);
        Assert.Equal(3, s.OneShotCount);
        // Voices stand in call order: two one-shots at 0 and 1, the main clip at 2, the third
        // one-shot at 3.
        Assert.False(_device.Voices[2].Stopped); // the main clip
        // Longer than the 0.5 s one-shots but shorter than the main clip's second, so just the
        // main clip is left.
        Run(0.62);
        Assert.Equal(0, s.OneShotCount);
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void Beyond_the_overlap_limit_the_oldest_one_shot_gives_way()
    {
        var s = Speaker();
        // The loop runs once more than the limit. The short run between plays gives each one-shot
        // its own age, and the clip must outlast the whole loop, or voices would end by themselves
        // and hide the rule.
        for (int i = 0; i <= SoundSource.MaxOneShots; i++)
        {
            s.PlayOnce(OneSecond);
            Run(0.01);
        }
        Assert.True(_device.Voices[0].Stopped);
        Assert.Equal(SoundSource.MaxOneShots, _device.Sounding.Count());
        Assert.Equal(SoundSource.MaxOneShots, s.OneShotCount);
    }

    [Theory]
    [InlineData(0.2f, 5f, 1f)] // a scale above 1 is allowed: the product is clamped
    [InlineData(0.2f, 2f, 0.4f)]
    [InlineData(0.5f, 1f, 0.5f)]
    [InlineData(0.8f, 0f, 0f)]
    [InlineData(0.8f, -1f, 0f)]
    public void A_one_shot_plays_at_volume_times_scale(float volume, float scale, float expected)
    {
        var s = Speaker();
        s.Volume = volume;
        s.PlayOnce(Other, scale);
        // A scale of 5 takes 0.2 up to 1, so the scale itself is not capped at 1. A scale of -1
        // would give -0.8 and comes out as 0.
        Assert.Equal(expected, _device.Voices.Single().Volume, 5);
    }

    // ---- enable, disable, clip ----

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Disabling_the_source_or_deactivating_its_object_stops_everything(bool deactivateObject)
    {
        var s = Speaker();
        s.Play();
        s.PlayOnce(Other);
        // A pending schedule is added to the main clip and the one-shot, so all three kinds of
        // playback are there to be stopped.
        s.PlayAt(AudioSystem.Clock + 0.2);
        if (deactivateObject) s.Object.SetActive(false);
        else s.Enabled = false;
        Assert.False(s.IsPlaying);
        Assert.Equal(0, s.OneShotCount);
        Assert.All(_device.Voices, v => Assert.True(v.Stopped));

        using var log = new TestLog();
        s.Play();
        s.PlayOnce(Other);
        Run(0.5);
        // Still the two voices from before: neither the refused calls nor the old schedule, due
        // within this run, reached the device.
        Assert.Equal(2, _device.Voices.Count);
        Assert.False(s.IsPlaying);
        // Play and PlayOnce were both refused, yet only one line is logged for the source.
        Assert.Equal(1, log.Count("Speaker"));
    }

    [Fact]
    public void Play_on_enable_starts_the_clip_each_time_the_source_is_enabled()
    {
        SoundSource s;
        // Enabling waits until the Build block ends, so the clip and flags set after Add are in
        // place when the source is first enabled.
        using (_world.Build())
        {
            s = _world.CreateObject("Music").Add<SoundSource>();
            s.Clip = OneSecond;
            s.Loop = true;
            s.PlayOnEnable = true;
            Assert.Empty(_device.Voices);
        }
        Assert.True(s.IsPlaying);
        s.Enabled = false;
        // Enabling again plays on a new voice; the one stopped by disabling is not taken up again.
        s.Enabled = true;
        Assert.True(s.IsPlaying);
        Assert.Equal(2, _device.Voices.Count);
        Assert.True(_device.Voices[0].Stopped);
    }

    [Fact]
    public void Changing_or_clearing_the_clip_silences_the_main_clip()
    {
        var s = Speaker();
        s.Play();
        // A new clip stops the old one at once but does not start by itself; the next Play does
        // that.
        s.Clip = Other;
        Assert.False(s.IsPlaying);
        Assert.True(_device.Voices[0].Stopped);
        s.Play();
        s.Clip = null;
        Assert.False(s.IsPlaying);
        s.Play(); // nothing to play
        Assert.False(s.IsPlaying);
        Assert.Equal(2, _device.Voices.Count);
    }

    [Fact]
    public void A_muted_source_is_silent_but_still_timed()
    {
        var s = Speaker();
        s.Mute = true;
        s.Play();
        // Muting sends volume 0 and still starts a voice, so unmuting halfway restores the sound
        // in place without a restart.
        Assert.Equal(0f, _device.Voices[0].Volume);
        Run(0.5);
        Assert.True(s.IsPlaying);
        s.Mute = false;
        Assert.Equal(1f, _device.Voices[0].Volume);
    }

    // ---- position ----

    [Theory]
    [InlineData(0.5f, 1f, 1f)]
    [InlineData(6f, 1f, 0.5f)]
    [InlineData(11f, 1f, 0f)]
    [InlineData(30f, 1f, 0f)]
    [InlineData(6f, 0.5f, 0.75f)]
    [InlineData(30f, 0f, 1f)]
    public void Positional_volume_falls_linearly_between_the_near_and_far_distances(float distance, float blend, float expected)
    {
        _world.CreateObject("Ears").Add<SoundListener>();
        var s = Speaker();
        s.PositionalBlend = blend;
        s.MinDistance = 1f;
        s.MaxDistance = 11f;
        s.Transform.Position = new Vector3(0, 0, distance);
        s.Play();
        // At distance 6 between 1 and 11 the volume is (11 - 6) / 10 = 0.5. A blend of 0.5 mixes
        // that evenly with full volume into 0.75, and a blend of 0 ignores distance.
        Assert.Equal(expected, _device.Voices[0].Volume, 4);
        Assert.Equal(0f, _device.Voices[0].Pan, 4);
    }

    [Fact]
    public void Pan_follows_the_listener_and_the_source_as_they_move()
    {
        var ears = _world.CreateObject("Ears");
        ears.Add<SoundListener>();
        var s = Speaker();
        s.PositionalBlend = 1f;
        s.MaxDistance = 100f;
        s.Transform.Position = new Vector3(6, 0, 0);
        s.Play();
        // The unturned listener has +X on its right, so a source there is panned fully right.
        Assert.Equal(1f, _device.Voices[0].Pan, 4);

        s.Transform.Position = new Vector3(-6, 0, 0);
        // A step is run after each move so that the playing source can pass its new position on to
        // the device.
        Run(0.01);
        Assert.Equal(-1f, _device.Voices[0].Pan, 4);

        // Turned to face +X, the listener has -Z on its right.
        ears.Transform.Rotation = Rotation.FromEuler(0, 90, 0);
        s.Transform.Position = new Vector3(0, 0, -6);
        Run(0.01);
        Assert.Equal(1f, _device.Voices[0].Pan, 3);

        s.Transform.Position = new Vector3(50, 0, 0);
        Run(0.01);
        // The listener now faces +X, so the source is straight ahead and centred. At distance 50,
        // with 1 as the near and 100 as the far distance, the volume is 1 - 49 / 99, about 0.505.
        Assert.Equal(0f, _device.Voices[0].Pan, 3);
        Assert.Equal(1f - 49f / 99f, _device.Voices[0].Volume, 4);
    }

    [Fact]
    public void Without_a_listener_a_positional_source_plays_at_full_volume()
    {
        var s = Speaker();
        s.PositionalBlend = 1f;
        s.MaxDistance = 5f;
        s.Transform.Position = new Vector3(0, 0, 100);
        s.Play();
        // At distance 100 with a far distance of 5 a listener would hear nothing. With no listener
        // there is no distance to measure, so the volume is left whole.
        Assert.Equal(1f, _device.Voices[0].Volume);
    }

    // ---- device trouble ----

    sealed class RefusingBackend : IAudioBackend
    {
        /// <summary>
        /// Null is how a device refuses a clip. With no handle there is nothing to play, and Play
        /// below throws if it is called all the same.
        /// </summary>
        public object? LoadClip(string path) => null;
        public object? LoadClip(ReadOnlySpan<float> samples, int channels, int frequency) => null;
        public void UnloadClip(object handle) { }
        public int Play(object handle, float volume, float pitch, float pan, bool loop) => throw new InvalidOperationException("no device");
        public void Stop(int voice) { }
        public void Pause(int voice) { }
        public void Resume(int voice) { }
        public void SetVolume(int voice, float volume) { }
        public void SetPitch(int voice, float pitch) { }
        public void SetPan(int voice, float pan) { }
        public bool IsVoicePlaying(int voice) => false;
        public void Update() { }
        public float MasterVolume { get; set; }
        public void Dispose() { }
    }

    [Fact]
    public void A_device_that_refuses_a_clip_leaves_playback_timed_and_logged()
    {
        AudioSystem.Backend = new RefusingBackend();
        // 2205 samples at 22050 Hz last 0.1 s, so the 0.12 s run below passes the end although no
        // voice ever existed.
        var clip = SoundClip.FromSamples("refused", new float[2205], 22050);
        var s = Speaker();
        s.Clip = clip;
        using var log = new TestLog();
        s.Play();
        s.Play();
        Assert.True(s.IsPlaying);
        // Two plays of the refused clip give one log line.
        Assert.Equal(1, log.Count("refused"));
        Run(0.12);
        Assert.False(s.IsPlaying);
    }
}

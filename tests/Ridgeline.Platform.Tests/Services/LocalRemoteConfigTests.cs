/*
 * Checks a remote configuration service that reads its values from a local file and finishes its
 * work on world steps. WorldWith places the configuration in a world's services and collects the
 * origin of each completed fetch; a test then makes a request, steps the world and looks at what
 * arrived. Nothing completes without a step, so the number of steps between request and assertion
 * matters. The remaining tests cover the failure settings, awaiting from a component and a handler
 * that throws.
 */
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Services;

namespace Ridgeline.Platform.Tests.Services;

public class LocalRemoteConfigTests
{
    const float Frame = 1f / 60f;

    /// <summary>
    /// The configuration has to belong to the world's services, because stepping that world is what
    /// completes its requests. The caller disposes the returned world.
    /// </summary>
    static (World world, List<ConfigOrigin> fetched) WorldWith(LocalRemoteConfig config)
    {
        var world = TestWorld.Create(services: new WorldServices { RemoteConfig = config });
        var fetched = new List<ConfigOrigin>();
        config.FetchCompleted += r => fetched.Add(r.Origin);
        return (world, fetched);
    }

    [Fact]
    public void Initialisation_and_fetch_finish_on_the_next_frame_not_during_the_call()
    {
        var config = new LocalRemoteConfig();
        var (world, fetched) = WorldWith(config);
        using var _ = world;

        var init = config.InitialiseAsync();
        config.Fetch(new object(), new object());
        Assert.False(init.IsCompleted);
        Assert.Empty(fetched);

        world.Step(Frame);
        Assert.True(init.IsCompletedSuccessfully);
        // No file path was given, so the fetch still completes but reports the defaults as its
        // origin.
        Assert.Equal([ConfigOrigin.Default], fetched);
        Assert.Equal("defaultValue", config.GetString("someKey", "defaultValue"));

        world.Step(Frame);
        // A further step must not announce the same fetch again.
        Assert.Single(fetched);
    }

    [Theory]
    [InlineData("{\"someKey\":\"from file\",\"count\":3}", ConfigOrigin.Remote, "from file")]
    [InlineData("{\"someKey\":", ConfigOrigin.Default, "defaultValue")] // cut short
    [InlineData("[\"someKey\"]", ConfigOrigin.Default, "defaultValue")] // not an object
    [InlineData(null, ConfigOrigin.Default, "defaultValue")] // no file
    public void Values_come_from_the_data_folder_file_and_a_damaged_one_gives_the_defaults(string? text, ConfigOrigin origin, string value)
    {
        using var folder = new TestFolder("remote-config");
        var path = folder.PathOf(LocalRemoteConfig.FileName);
        if (text != null) File.WriteAllText(path, text);
        var config = new LocalRemoteConfig(path);
        var (world, fetched) = WorldWith(config);
        using var _ = world;
        using var log = new TestLog(LocalRemoteConfig.FileName, quiet: true);

        config.Fetch(new object(), new object());
        world.Step(Frame);

        Assert.Equal([origin], fetched);
        Assert.Equal(value, config.GetString("someKey", "defaultValue"));
        Assert.Equal("defaultValue", config.GetString("count", "defaultValue")); // only texts are values
        // A missing file also gives the defaults but is a normal case, so only the two unreadable
        // texts expect a warning.
        bool damaged = text != null && origin == ConfigOrigin.Default;
        Assert.Equal(damaged ? 1 : 0, log.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.Contains("using the defaults")));
    }

    [Fact]
    public void The_failure_settings_fail_initialisation_with_a_message_throw_on_fetch_or_never_finish()
    {
        var failing = new LocalRemoteConfig { Failure = RemoteConfigFailure.Initialise };
        var (world, fetched) = WorldWith(failing);
        using (world)
        {
            var init = failing.InitialiseAsync();
            // The failure also waits for a step: the call returns a task, which faults afterwards.
            world.Step(Frame);
            Assert.True(init.IsFaulted);
            Assert.False(string.IsNullOrEmpty(init.Exception!.InnerException!.Message));
            failing.Fetch(new object(), new object()); // the fetch itself still works
            world.Step(Frame);
            Assert.Single(fetched);
        }

        var throwing = new LocalRemoteConfig { Failure = RemoteConfigFailure.FetchRequest };
        // This failure comes out of the call itself, so no world or step is needed.
        Assert.Throws<InvalidOperationException>(() => throwing.Fetch(new object(), new object()));

        var silent = new LocalRemoteConfig { Failure = RemoteConfigFailure.FetchNeverCompletes };
        (world, fetched) = WorldWith(silent);
        using (world)
        {
            silent.Fetch(new object(), new object());
            world.RunFor(5, Frame);
            Assert.Empty(fetched);
            // The request is counted although its completion never arrives.
            Assert.Equal(1, silent.Fetches);
        }
    }

    /// <summary>
    /// Awaits initialisation from its start step and notes the frame and thread it resumes on,
    /// comparing with the thread it started from.
    /// </summary>
    sealed class Awaiter : Behaviour
    {
        public readonly List<string> Said = new();

        protected override void OnStart() => _ = Wait();

        async Task Wait()
        {
            int thread = Environment.CurrentManagedThreadId;
            await World.Services.RemoteConfig.InitialiseAsync();
            Said.Add($"resumed in frame {Time.FrameCount} on {(Environment.CurrentManagedThreadId == thread ? "the same" : "another")} thread");
        }
    }

    [Fact]
    public void An_await_in_a_component_resumes_on_the_main_thread_in_the_frame_the_task_finished()
    {
        // A recognisable context is installed first, so the end of the test can tell whether
        // stepping the world left the caller's context in place.
        var outer = new SynchronizationContext();
        SynchronizationContext.SetSynchronizationContext(outer);
        try
        {
            using var world = TestWorld.Create(services: new WorldServices { RemoteConfig = new LocalRemoteConfig() });
            var awaiter = world.CreateObject("Awaiter").Add<Awaiter>();
            world.Step(Frame); // starts, and asks
            // Read after the first step, this is the frame in which the component asked; the task
            // finishes in the next step, so the await must resume at asked + 1.
            long asked = Time.FrameCount;
            world.Step(Frame);
            Assert.Equal([$"resumed in frame {asked + 1} on the same thread"], awaiter.Said);
            Assert.Same(outer, SynchronizationContext.Current);
        }
        finally
        {
            // The context belongs to the thread, which the test runner may use again, so it is
            // cleared even when an assertion fails.
            SynchronizationContext.SetSynchronizationContext(null);
        }
    }

    [Fact]
    public void A_handler_that_throws_is_reported_and_the_next_frame_goes_on()
    {
        var config = new LocalRemoteConfig();
        using var world = TestWorld.Create(strict: false, services: new WorldServices { RemoteConfig = config });
        using var log = new TestLog("remote-configuration handler", quiet: true);
        config.FetchCompleted += _ => throw new InvalidOperationException("broken handler");
        config.Fetch(new object(), new object());
        world.Step(Frame);
        // The second step must run without an exception and without reporting the broken handler
        // again, which keeps the count at 1.
        world.Step(Frame);
        Assert.Equal(1, log.Count("remote-configuration handler"));
    }
}

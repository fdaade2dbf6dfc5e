/*
 * Checks that the scheduler reuses its records and step objects without mistaking one run for
 * another. The tests start Gun's routines by method name and step the world in frames of 0.02 s.
 * The routines write to Seen and Times as they go, and StepsMade counts how often a step had to be
 * built, so reuse shows up as counts that stay put. A reusable step runs its first part inside
 * StartRoutine, so entries can appear in Seen before a frame has passed.
 */
using System.Collections;
using Ridgeline.Platform.Core;

namespace Ridgeline.Platform.Tests.Core;

/// <summary>Routine records come back to the scheduler, and reusable steps are built once and started again.</summary>
public class RoutineReuseTests
{
    public class Gun : Behaviour
    {
        /// <summary>
        /// Goes up in Flash, Count and Pause just before they build a step, so a start served by a
        /// finished step leaves it unchanged.
        /// </summary>
        public int StepsMade;
        public readonly List<string> Seen = new();
        public readonly List<double> Times = new();

        public IEnumerator OneFrame()
        {
            Seen.Add("start");
            yield return null;
            Seen.Add("end");
        }

        public IEnumerator Long()
        {
            yield return new WaitSeconds(10f);
            Seen.Add("long-end");
        }

        // Starts the flash from its own step, so the flash runs after it in each frame's pass.
        public IEnumerator WaitForFlash()
        {
            yield return null;
            yield return StartRoutine("Flash");
            Seen.Add("waited");
        }

        public RoutineStep Flash()
        {
            StepsMade++;
            return new FlashStep(this);
        }

        public RoutineStep<int> Count()
        {
            StepsMade++;
            return new CountStep(this);
        }

        // Shows, waits 0.05 s, fades.
        sealed class FlashStep(Gun gun) : RoutineStep
        {
            /// <summary>
            /// Returning true with Wait set suspends the run, and returning false ends it. State is
            /// not put back here, so a reused step depends on each run starting with State at 0;
            /// otherwise the second run would go straight to the fade.
            /// </summary>
            protected override bool Next()
            {
                if (State == 0)
                {
                    gun.Seen.Add("flash");
                    State = 1;
                    Wait = Seconds(0.05f);
                    return true;
                }
                gun.Seen.Add("fade");
                return false;
            }
        }

        public RoutineStep<float> Pause()
        {
            StepsMade++;
            return new PauseStep(this);
        }

        // Waits its argument, then twice that, from one wait object.
        sealed class PauseStep(Gun gun) : RoutineStep<float>
        {
            /// <summary>
            /// Logs the time on all three calls of a run. With an argument of 0.1 the waits are 0.1
            /// * 1 and 0.1 * 2, and the call that finds State at 2 ends the run.
            /// </summary>
            protected override bool Next()
            {
                gun.Times.Add(Time.Now);
                if (State == 2) return false;
                Wait = Seconds(Argument * (State + 1));
                State++;
                return true;
            }
        }

        sealed class CountStep(Gun gun) : RoutineStep<int>
        {
            protected override bool Next()
            {
                gun.Seen.Add("n" + Argument);
                return false;
            }
        }
    }

    /// <summary>
    /// The caller owns the world and must dispose it.
    /// </summary>
    static (World, Gun) Make()
    {
        var w = TestWorld.Create();
        return (w, w.CreateObject("Gun").Add<Gun>());
    }

    static void Frames(World w, int n)
    {
        for (int i = 0; i < n; i++) w.Step(0.02f);
    }

    [Fact]
    public void Finished_routines_give_their_records_back_and_their_handles_stay_finished()
    {
        var (w, gun) = Make();
        using var _ = w;
        var first = gun.StartRoutine("OneFrame")!;
        Frames(w, 2);
        for (int i = 0; i < 200; i++)
        {
            gun.StartRoutine("OneFrame");
            Frames(w, 2);
        }
        Assert.Equal(201, gun.Seen.Count(s => s == "end"));
        Assert.Equal(1, w.Scheduler.RecordsMade);

        // The next routine runs on the record the first one had; the first one's handle must not speak for it.
        var later = gun.StartRoutine("Long")!;
        Assert.True(first.IsDone);
        // This handle's run is over, so stopping it must leave Long alone even though both used
        // the one record.
        gun.StopRoutine(first);
        Assert.False(later.IsDone);
        Assert.Equal(1, gun.RunningRoutines("Long"));
        Assert.Equal(1, w.Scheduler.RecordsMade);
    }

    [Fact]
    public void A_reusable_step_runs_its_first_part_at_once_and_is_built_once_for_many_starts()
    {
        var (w, gun) = Make();
        using var _ = w;
        var handle = gun.StartRoutine("Flash");
        Assert.Equal(new[] { "flash" }, gun.Seen);
        // Four frames make 0.08 s, enough for the 0.05 s wait with a frame to spare.
        Frames(w, 4);
        Assert.Equal(new[] { "flash", "fade" }, gun.Seen);
        Assert.True(handle!.IsDone);

        for (int i = 0; i < 100; i++)
        {
            Assert.Same(handle, gun.StartRoutine("Flash"));
            Frames(w, 4);
        }

        Assert.Equal(101, gun.Seen.Count(s => s == "fade"));
        Assert.Equal(1, gun.StepsMade);
        Assert.Equal(1, w.Scheduler.RecordsMade);
    }

    [Fact]
    public void Overlapping_starts_take_a_step_each_and_the_steps_are_used_again_afterwards()
    {
        var (w, gun) = Make();
        using var _ = w;
        // ToArray runs the query once; left lazy, each later pass over handles would start three
        // more routines.
        var handles = Enumerable.Range(0, 3).Select(_ => gun.StartRoutine("Flash")).ToArray();
        Assert.Equal(3, handles.Distinct().Count());
        Assert.Equal(3, gun.RunningRoutines("Flash"));
        Frames(w, 4);
        Assert.Equal(3, gun.Seen.Count(s => s == "fade"));

        for (int i = 0; i < 3; i++) gun.StartRoutine("Flash");
        Frames(w, 4);
        Assert.Equal(6, gun.Seen.Count(s => s == "fade"));
        Assert.Equal(3, gun.StepsMade);
    }

    [Theory]
    [InlineData("stop by name", false)]
    [InlineData("stop all", false)]
    [InlineData("deactivate", false)]
    [InlineData("destroy", false)]
    [InlineData("disable component", true)]
    public void A_reusable_step_keeps_the_routine_rules(string what, bool fades)
    {
        var (w, gun) = Make();
        using var _ = w;
        gun.StartRoutine("Flash");
        switch (what)
        {
            case "stop by name": gun.StopRoutine("Flash"); break;
            case "stop all": gun.StopAllRoutines(); break;
            case "deactivate": gun.Object.SetActive(false); break;
            case "destroy": w.Destroy(gun.Object); break;
            case "disable component": gun.Enabled = false; break;
        }
        // Five frames make 0.1 s, twice the flash's wait, so a missing fade means the run was
        // ended and is not merely late.
        Frames(w, 5);
        Assert.Equal(fades, gun.Seen.Contains("fade"));
        Assert.Equal(0, gun.RunningRoutines("Flash"));
    }

    [Fact]
    public void A_step_takes_its_argument_in_either_form_and_refuses_one_of_another_type()
    {
        var (w, gun) = Make();
        using var _ = w;
        gun.StartRoutine("Count", 7);
        // The cast hides the int from the compiler, so the value's type can be checked only as the
        // code runs.
        gun.StartRoutine("Count", (object)8);
        // With no argument the step sees the int default, 0, and logs n0.
        gun.StartRoutine("Count");
        Assert.Null(gun.StartRoutine("Count", "nine"));
        Assert.Equal(new[] { "n7", "n8", "n0" }, gun.Seen);
        // Each run ends in its first step, so the one step serves them all within the frame.
        Assert.Equal(1, gun.StepsMade);
    }

    [Fact]
    public void A_wait_on_a_step_ends_with_the_run_it_saw_even_when_the_step_starts_again_at_once()
    {
        var (w, gun) = Make();
        using var _ = w;
        gun.StartRoutine("WaitForFlash");
        Frames(w, 4); // the flash fades in the fourth frame, after the waiter has looked
        Assert.Contains("fade", gun.Seen);
        Assert.DoesNotContain("waited", gun.Seen);

        // Restarts the same step before the waiter has looked again. The waiter must go by the run
        // it waited for, which is over, since the step itself is busy once more.
        var again = gun.StartRoutine("Flash");
        Assert.Equal(1, gun.StepsMade);
        Frames(w, 1);
        Assert.Contains("waited", gun.Seen);
        // One frame covers only 0.02 s of the new run's 0.05 s.
        Assert.False(again!.IsDone);
    }

    [Fact]
    public void A_step_that_waits_different_times_from_run_to_run_gets_each_length()
    {
        var (w, gun) = Make();
        using var _ = w;
        gun.StartRoutine("Pause", 0.1f);
        Frames(w, 20); // 0.1 s, then 0.2 s
        gun.StartRoutine("Pause", 0.2f);
        Frames(w, 40); // 0.2 s, then 0.4 s
        // Each run logs three times, so indexes 0 to 2 are the first run and 3 to 5 the second.
        // The gap from 2 to 3 lies between the runs and is left out.
        var gaps = new[] { gun.Times[1] - gun.Times[0], gun.Times[2] - gun.Times[1], gun.Times[4] - gun.Times[3], gun.Times[5] - gun.Times[4] };
        var waits = new[] { 0.1, 0.2, 0.2, 0.4 };
        Assert.Equal(6, gun.Times.Count);
        for (int i = 0; i < waits.Length; i++) Assert.InRange(gaps[i], waits[i] - 1e-6, waits[i] + 0.021); // within a frame
        Assert.Equal(1, gun.StepsMade);
    }
}

/*
 * Tests the life of a routine: when it starts, when its waits end, in what order routines resume
 * and what ends them. Setup gives a runner that has already stepped once, a Quiet component to
 * host routines and an empty journal. Steps is the usual routine, which writes a numbered line
 * before its first wait and after each one, so the journal shows how far it got. Time moves only
 * when a test steps the runner.
 */
using Hookwire.Platform;

namespace Hookwire.Core.Tests.Engine;

public class RoutineTests
{
    private static (HeadlessRunner Runner, Quiet Host, List<string> Journal) Setup()
    {
        var runner = new HeadlessRunner();
        Quiet host = null!;
        runner.Run("s", scene => host = scene.CreateObject("host").AddComponent<Quiet>());
        runner.Step();
        return (runner, host, []);
    }

    /// <summary>
    /// A routine with n waits writes n + 1 lines: number 0 comes before any wait, and number k
    /// after the k-th.
    /// </summary>
    private static Routine Steps(List<string> journal, string name, params float[] waits)
    {
        journal.Add($"{name} 0");
        for (var i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            journal.Add($"{name} {i + 1}");
        }
    }

    [Fact]
    public void The_first_step_runs_inside_the_starting_call()
    {
        var (_, host, journal) = Setup();

        // An iterator's body does not run when it is created; StartRoutine itself drives it to its
        // first yield, so "r 0" is written before the call returns.
        host.StartRoutine(Steps(journal, "r", 1f));
        journal.Add("after start");

        Assert.Equal(["r 0", "after start"], journal);
    }

    [Theory]
    // At 60 frames a second a wait resumes on the first frame whose clock has reached its end.
    [InlineData(0.02f, 2)]
    [InlineData(0.05f, 3)]
    [InlineData(0.1f, 6)]
    [InlineData(1f, 60)]
    [InlineData(0f, 1)]
    public void A_wait_resumes_on_the_first_frame_that_reaches_its_end(float wait, int frames)
    {
        var (runner, host, journal) = Setup();
        host.StartRoutine(Steps(journal, "r", wait));

        // Both sides of the boundary are checked: not yet one frame earlier, then resumed. A wait
        // of 0.02 s is longer than one frame (0.0167 s) and shorter than two (0.0333 s), so it
        // takes 2. A wait of 0 still takes one frame.
        runner.Step(frames - 1);
        Assert.DoesNotContain("r 1", journal);
        runner.Step();
        Assert.Contains("r 1", journal);
    }

    [Theory]
    // 0.05f is a hair more than five frames of 0.01f: a wait of 0.05 s must still take five frames, not six.
    [InlineData(0.05f, 5)]
    [InlineData(0.1f, 10)]
    [InlineData(0.3f, 30)]
    [InlineData(1f, 100)]
    public void Float_rounding_never_costs_a_wait_a_frame(float wait, int frames)
    {
        var runner = new HeadlessRunner(frameTime: 0.01f);
        Quiet host = null!;
        runner.Run("s", scene => host = scene.CreateObject("host").AddComponent<Quiet>());
        // Runs the clock to about 12.34 s first, so that the waits start from a time with
        // accumulated rounding and not from near zero.
        runner.Step(1234);
        var resumedAt = new List<long>();
        Routine Ticks()
        {
            while (true)
            {
                resumedAt.Add(runner.Engine.FrameCount);
                yield return wait;
            }
        }

        host.StartRoutine(Ticks());
        runner.Step(frames * 5);

        // Pairs each resume with the one after it and compares frame counts, so a single wait that
        // took a frame too many or too few fails the test.
        Assert.All(resumedAt.Zip(resumedAt.Skip(1)), p => Assert.Equal(frames, p.Second - p.First));
    }

    [Fact]
    public void Routines_due_in_the_same_frame_resume_in_the_order_they_were_started()
    {
        var (runner, host, journal) = Setup();
        host.StartRoutine(Steps(journal, "a", 0.05f));
        host.StartRoutine(Steps(journal, "b", 0.02f));
        host.StartRoutine(Steps(journal, "c", 0.04f));

        runner.Step(3);

        // At 60 frames a second b is due on frame 2, while a (0.05 s) and c (0.04 s) both fall on
        // frame 3. There a goes first because it was started first, although the wait of c ends
        // earlier.
        Assert.Equal(["a 0", "b 0", "c 0", "b 1", "a 1", "c 1"], journal);
    }

    [Fact]
    public void A_routine_started_inside_another_s_first_step_resumes_after_it()
    {
        var (runner, host, journal) = Setup();
        Routine Outer()
        {
            journal.Add("outer 0");
            // The inner routine reaches its wait before the outer one does, and both are due on
            // frame 2. The outer still resumes first, so the order follows the start of the call
            // and not the moment of the first wait.
            host.StartRoutine(Steps(journal, "inner", 0.02f));
            yield return 0.02f;
            journal.Add("outer 1");
        }

        host.StartRoutine(Outer());
        runner.Step(2);

        Assert.Equal(["outer 0", "inner 0", "outer 1", "inner 1"], journal);
    }

    [Fact]
    public void Deactivating_the_host_ends_its_routines_for_good()
    {
        var (runner, host, journal) = Setup();
        host.StartRoutine(Steps(journal, "r", 0.02f, 0.02f));
        host.SceneObject.SetActive(false);
        runner.Step(3);
        // Switching the object on again must not revive the routine: its remaining waits would
        // have ended within these six frames.
        host.SceneObject.SetActive(true);
        runner.Step(6);

        Assert.Equal(["r 0"], journal);
        Assert.Equal(0, runner.Scene.LiveRoutineCount);
    }

    [Fact]
    public void A_routine_that_deactivates_its_host_in_a_frame_stops_the_later_ones_of_that_frame()
    {
        var (runner, host, journal) = Setup();
        Routine Killer()
        {
            yield return 0.02f;
            // The routine finishes its current step after switching its host off, hence "killed"
            // in the journal; the other routine was due in this same frame and must not resume.
            host.SceneObject.SetActive(false);
            journal.Add("killed");
        }

        host.StartRoutine(Killer());
        host.StartRoutine(Steps(journal, "later", 0.02f));
        runner.Step(2);

        Assert.Equal(["later 0", "killed"], journal);
    }

    [Fact]
    public void Deactivating_an_ancestor_ends_the_routines_hosted_below_it()
    {
        var runner = new HeadlessRunner();
        Quiet host = null!;
        SceneObject parent = null!;
        runner.Run("s", scene =>
        {
            parent = scene.CreateObject("parent");
            host = scene.CreateObject("child", parent).AddComponent<Quiet>();
        });
        var journal = new List<string>();
        host.StartRoutine(Steps(journal, "r", 0.02f));

        // The child's own active flag is not touched; its routine ends because an object above it
        // went inactive.
        parent.SetActive(false);
        runner.Step(3);

        Assert.Equal(["r 0"], journal);
    }

    [Fact]
    public void Replacing_the_scene_ends_every_routine()
    {
        var (runner, host, journal) = Setup();
        runner.Scenes.Register("next", _ => { });
        host.StartRoutine(Steps(journal, "r", 0.5f));

        runner.Engine.LoadScene("next");
        // One second covers both the change of scene and the moment, at 0.5 s, when the wait would
        // have ended.
        runner.StepSeconds(1);

        Assert.Equal(["r 0"], journal);
    }

    [Fact]
    public void A_routine_may_run_code_of_another_component_while_hosted_elsewhere()
    {
        var (runner, host, _) = Setup();
        var other = runner.Scene.CreateObject("other").AddComponent<Probe>();

        // The routine belongs to the component that starts it and not to the one whose code it
        // runs, so switching off the other object does not end it.
        host.StartRoutine(other.Pulse());
        other.SceneObject.SetActive(false);
        runner.StepSeconds(0.2);

        // The label is empty, which leaves two spaces in the expected line.
        Assert.Contains("pulse  2", other.Journal);
    }

    [Fact]
    public void A_throwing_routine_is_logged_and_ended()
    {
        var (runner, host, _) = Setup();
        runner.ExpectExceptions();
        Routine Bad()
        {
            // The wait moves the throw out of StartRoutine and into a frame, where the engine has
            // to catch it for Step to return.
            yield return 0.02f;
            throw new InvalidOperationException("routine fault");
        }

        host.StartRoutine(Bad());
        runner.Step(3);

        Assert.Contains(runner.Logged(LogKind.Exception), e => e.Message.Contains("routine fault"));
        Assert.Equal(0, runner.Scene.LiveRoutineCount);
    }

    [Fact]
    public void Starting_on_an_inactive_object_runs_nothing_and_warns()
    {
        var (runner, host, journal) = Setup();
        host.SceneObject.SetActive(false);

        var handle = host.StartRoutine(Steps(journal, "r", 0.02f));

        Assert.True(handle.IsEmpty);
        // Not even the first step ran, or "r 0" would be here.
        Assert.Empty(journal);
        Assert.Single(runner.Logged(LogKind.Warning));
    }

    [Fact]
    public void Resuming_allocates_nothing_once_warm()
    {
        var (runner, host, _) = Setup();
        static Routine Forever()
        {
            while (true)
            {
                yield return 0f;
            }
        }

        for (var i = 0; i < 50; i++)
        {
            // A wait of 0 is due again in the next frame, so all fifty routines resume in every
            // measured step.
            host.StartRoutine(Forever());
        }

        runner.RunGui = false;
        runner.Step(10);

        // Read by the meter: a collection another thread starts, or the runtime compiling a late path on this one,
        // would show as bytes the resumes never asked for.
        Assert.Equal(0, AllocationMeter.Measure(() => runner.Step(), 100));
    }

    [Theory]
    [InlineData("by its own handle")]
    [InlineData("by switching its host's object off")]
    public void A_routine_stopped_from_inside_its_own_step_runs_its_finally_blocks_once(string how)
    {
        var (runner, host, journal) = Setup();
        // Filled in when StartRoutine returns. The routine waits 0.02 s before it reads the
        // handle, so by then it holds the real value.
        RoutineHandle self = default;
        Routine Stopping()
        {
            try
            {
                yield return 0.02f;
                if (how == "by its own handle")
                {
                    host.StopRoutine(self);
                }
                else
                {
                    host.SceneObject.SetActive(false);
                }

                // Being stopped does not cut the running step short: the code goes on to its next
                // yield, and there the routine is ended and its finally block runs.
                journal.Add("on to its wait");
                yield return 1f;
                journal.Add("resumed after it was stopped");
            }
            finally
            {
                journal.Add("finally");
            }
        }

        self = host.StartRoutine(Stopping());
        runner.Step(5);

        Assert.Equal(["on to its wait", "finally"], journal);
        Assert.Equal(0, runner.Scene.LiveRoutineCount);
    }
}

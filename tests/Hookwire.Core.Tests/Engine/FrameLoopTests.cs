/*
 * Checks how a frame is put together: how many physics steps it plays, in which order its phases
 * run, and whether two equal runs give equal results. The runner is given a fixed frame time, so
 * counts and orders can be stated exactly, and components write each callback into a journal that
 * the test compares.
 */
using Hookwire.Platform;

namespace Hookwire.Core.Tests.Engine;

public class FrameLoopTests
{
    [Theory]
    // Physics runs in steps of 0.02 s from an accumulator, never more than five in one frame.
    [InlineData(0.01f, 10, 5)]
    [InlineData(0.02f, 10, 10)]
    [InlineData(0.05f, 4, 10)]
    [InlineData(0.5f, 2, 10)]
    public void Physics_steps_follow_the_accumulator_up_to_five_a_frame(float frame, int frames, int expectedSteps)
    {
        // Time left over is carried on: frames of 0.05 s play 2, 3, 2 and 3 steps, ten in all.
        // Frames of 0.5 s would need 25 each but stop at five, so two frames give ten.
        var runner = new HeadlessRunner(frameTime: frame);
        Probe p = null!;
        runner.Run("s", scene => p = scene.CreateObject("o").AddComponent<Probe>());

        runner.Step(frames);

        Assert.Equal(expectedSteps, p.Journal.Count(j => j.StartsWith("physics", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_frame_runs_presses_then_physics_then_frame_steps_then_routines_then_the_load()
    {
        var journal = new List<string>();
        var runner = new HeadlessRunner(frameTime: 0.02f);
        runner.Scenes.Register("next", scene => journal.Add("next scene built"));
        runner.Run("s", scene =>
        {
            var o = scene.CreateObject("o");
            o.AddComponent<BoxCollider>().Size = new Vector3(10, 10, 10);
            o.AddComponent<Button>();
            var p = o.AddComponent<PressJournal>();
            p.Journal = journal;
            scene.CreateObject("camera").AddComponent<Camera>();
        });
        runner.Step();
        journal.Clear();

        // One frame of 0.02 s holds one physics step. The journal expected below has two physics
        // and frame rounds though Step plays a single frame, so Press plays one too.
        runner.Press("o");
        runner.Step();

        // A routine never resumes in the frame that started it, even after a wait of 0.
        Assert.Equal(["pressed", "physics", "frame", "physics", "frame", "routine", "next scene built"], journal);
        Assert.Equal("next", runner.Engine.SceneName);
    }

    private sealed class PressJournal : Component, IPressable
    {
        public List<string> Journal { get; set; } = [];

        public void OnPressed()
        {
            Journal.Add("pressed");
            StartRoutine(Later());
        }

        private Routine Later()
        {
            yield return 0f;
            Journal.Add("routine");
            // The load waits for the end of the frame, which is why the next scene's builder
            // writes its entry after the routine's.
            Engine.LoadScene("next");
        }

        protected override void OnPhysicsStep()
        {
            // Stays silent until the press has written the first entry, so the frame played before
            // it leaves no trace.
            if (Journal.Count > 0)
            {
                Journal.Add("physics");
            }
        }

        protected override void OnFrame()
        {
            if (Journal.Count > 0)
            {
                Journal.Add("frame");
            }
        }
    }

    [Fact]
    public void Headless_runs_are_repeatable_frame_for_frame()
    {
        static List<string> Play()
        {
            var runner = new HeadlessRunner(frameTime: 1f / 60f);
            Probe p = null!;
            runner.Run("s", scene => p = scene.CreateObject("o").AddComponent<Probe>());
            p.OnPhysicsDo = x => x.SceneObject.LocalPosition += new Vector3(1, 0, 0);
            runner.Step(90);
            // Adds the final position and the time in round-trip format, so a difference too small
            // to change the order of callbacks still fails the comparison.
            p.Journal.Add($"{p.SceneObject.Position} {runner.Time:R}");
            return p.Journal;
        }

        Assert.Equal(Play(), Play());
    }
}

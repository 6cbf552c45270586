/*
 * Builds a small scene for each workload name and checks that running it warm costs no memory.
 * Build fills the scene, hands the repeated work to the Driver's frame or physics callback and
 * collects the Counters that will see its effects. The test then measures a local Frame function,
 * which steps the runner or presses, and compares the counters before and after. A new workload
 * needs its name in Workloads, a case in Build and at least one Counter that its work reaches.
 */
using Hookwire.Platform;
using Hookwire.Signal;

namespace Hookwire.Core.Tests.Perf;

/// <summary>
/// Once warm, a frame of the engine allocates nothing: routines resume from pooled slots, messages walk their cached
/// routes, rays and contacts reuse the world's scratch lists. Each case drives one kind of work through 1,000
/// headless frames and reads the thread's allocation counter around them.
/// </summary>
public class AllocationTests
{
    private const int MeasuredFrames = 1_000;

    /// <summary>Runs whatever a case gives it, in the frame step or the physics step.</summary>
    private sealed class Driver : Component
    {
        /// <summary>
        /// Build sets at most one of the two callbacks, and once only, so calling them creates no
        /// new delegate in a measured frame. Left null, the step does nothing.
        /// </summary>
        public Action? Frame { get; set; }

        public Action? Physics { get; set; }

        protected override void OnFrame() => Frame?.Invoke();

        protected override void OnPhysicsStep() => Physics?.Invoke();
    }

    /// <summary>
    /// Messages, presses, trigger contacts and routine resumes all raise the same Count, so the
    /// test can judge any workload by one sum.
    /// </summary>
    private sealed class Counter : Component, IPressable, IHitReceiver
    {
        public int Count { get; private set; }

        public Routine? Hit()
        {
            Count++;
            return null;
        }

        public void OnPressed() => Count++;

        protected override void OnTriggerBegin(BoxCollider other) => Count++;

        /// <summary>A routine that never ends, waiting each of the game's short waits in turn.</summary>
        public Routine Waits()
        {
            // Made once, when the routine first runs, and reused by the endless loop, so a later
            // resume needs no new array.
            float[] waits = [0f, 0.01f, 0.02f, 0.05f, 0.1f];
            for (var i = 0; ; i++)
            {
                Count++;
                yield return waits[i % waits.Length];
            }
        }
    }

    /// <summary>
    /// These names must match the cases in Build. The switch there has no default, so a misspelt
    /// name leaves no counters and fails the check for 100 events.
    /// </summary>
    public static TheoryData<string> Workloads =>
        ["timed routines", "upward messages", "ray queries", "moving colliders over triggers", "a part of several colliders over triggers", "presses"];

    [Theory]
    [MemberData(nameof(Workloads))]
    public void A_warm_frame_allocates_nothing(string workload)
    {
        var runner = new HeadlessRunner();
        var counters = new List<Counter>();
        runner.Run("load", scene => Build(scene, workload, counters, runner));
        var work = () => counters.Sum(c => c.Count);

        void Frame()
        {
            if (workload == "presses")
            {
                runner.PressAt(Vector3.Zero);
            }
            else
            {
                runner.Step();
            }
        }

        // The sum is read outside the measured calls, so what the lambda and its enumeration
        // allocate is not charged to the frames.
        var before = work();
        var allocated = AllocationMeter.Measure(Frame, MeasuredFrames);

        // The loop must have done its work, or reading 0 bytes proves nothing.
        Assert.True(work() - before >= 100, $"{workload}: only {work() - before} events.");
        Assert.Equal(0L, allocated);
        // A receiver's exception ends up in the log instead of reaching the test, so a workload
        // that fails inside the engine would go unnoticed without these two checks.
        Assert.Empty(runner.Logged(LogKind.Error));
        Assert.Empty(runner.Logged(LogKind.Exception));
    }

    private static void Build(Scene scene, string workload, List<Counter> counters, HeadlessRunner runner)
    {
        var camera = scene.CreateObject("Main Camera");
        camera.LocalPosition = new Vector3(0, 0, -100);
        camera.AddComponent<Camera>();
        var driver = scene.CreateObject("driver").AddComponent<Driver>();
        switch (workload)
        {
            case "timed routines":
                for (var i = 0; i < 100; i++)
                {
                    counters.Add(scene.CreateObject($"host {i}").AddComponent<Counter>());
                }

                // The routines start in the driver's first frame, not during the load. The flag
                // keeps later frames from starting another hundred, which would allocate and never
                // end.
                var started = false;
                driver.Frame = () =>
                {
                    if (!started)
                    {
                        started = true;
                        counters.ForEach(c => c.StartRoutine(c.Waits()));
                    }
                };
                break;

            case "upward messages":
                var group = scene.CreateObject("group");
                counters.Add(group.AddComponent<Counter>());
                var pieces = new List<SceneObject>();
                for (var i = 0; i < 20; i++)
                {
                    var piece = scene.CreateObject($"piece {i}", group);
                    piece.AddComponent<Sprite>();
                    piece.AddComponent<BoxCollider>();
                    counters.Add(piece.AddComponent<Counter>());
                    pieces.Add(piece);
                }

                driver.Frame = () =>
                {
                    // Each piece and the group above it has a receiver, so a frame's 20 sends make
                    // 40 hits.
                    for (var i = 0; i < pieces.Count; i++)
                    {
                        runner.Engine.SendMessageUpwards<HitMessage>(pieces[i], requireReceiver: true);
                    }
                };
                break;

            case "ray queries":
                var board = new List<Vector3>();
                for (var i = 0; i < 400; i++)
                {
                    var piece = scene.CreateObject($"piece {i}");
                    // Lays out 20 columns and 20 rows. The division is between integers, so i = 45
                    // gives column 5, row 2 and the position (120, 48).
                    piece.LocalPosition = new Vector3(i % 20 * 24f, i / 20 * 24f, 0f);
                    piece.AddComponent<BoxCollider>().Size = new Vector3(20f, 20f, 10f);
                    board.Add(piece.LocalPosition);
                }

                counters.Add(scene.CreateObject("prober").AddComponent<Counter>());
                driver.Physics = () =>
                {
                    // Every seventh piece casts a ray, 58 in each physics step. Pieces stand 24
                    // apart and are 20 wide, so the right-hand neighbour's near face is 14 away,
                    // well within 25; the last column has no neighbour there. The mask -257 has
                    // every bit set but bit 8, which leaves out layer 8.
                    for (var i = 0; i < board.Count; i += 7)
                    {
                        if (scene.Physics.Raycast(board[i], Vector3.UnitX, 25f, -257, out _))
                        {
                            // A ray notifies nobody, so the hit is counted by hand on the prober's
                            // counter.
                            counters[0].Hit();
                        }
                    }
                };
                break;

            // Both cases share the row of ten triggers, 30 apart from x = 0 to 270, and the motion
            // below; only the part's colliders differ.
            case "moving colliders over triggers":
            case "a part of several colliders over triggers":
                for (var i = 0; i < 10; i++)
                {
                    var killer = scene.CreateObject($"killer {i}");
                    killer.LocalPosition = new Vector3(i * 30f, 0f, 0f);
                    var trigger = killer.AddComponent<BoxCollider>();
                    trigger.IsTrigger = true;
                    trigger.Size = new Vector3(10f, 10f, 10f);
                    counters.Add(killer.AddComponent<Counter>());
                }

                var part = scene.CreateObject("part");
                if (workload == "moving colliders over triggers")
                {
                    part.AddComponent<BoxCollider>().Size = new Vector3(8f, 8f, 8f);
                }
                else
                {
                    // A composite bar part: its colliders reach a trigger in the same step, and their reports are sorted.
                    for (var i = 0; i < 3; i++)
                    {
                        var piece = scene.CreateObject($"part piece {i}", part);
                        // The pieces sit at y = -3, 0 and 3 and are 2 high, so together they span
                        // -4 to 4 and fit inside the triggers' -5 to 5.
                        piece.LocalPosition = new Vector3(0f, (i - 1) * 3f, 0f);
                        piece.AddComponent<BoxCollider>().Size = new Vector3(8f, 2f, 8f);
                    }
                }

                var step = 0;
                driver.Physics = () =>
                {
                    // Back and forth along the row, so that every trigger sees the part arrive again and again.
                    step++;
                    // A triangle wave of 100 steps: step 7 gives x = 42, step 50 the far end at
                    // 300, step 57 gives 43 x 6 = 258, and step 100 is back at 0. Part and trigger
                    // overlap while their centres are less than 9 apart, so moving 6 a step cannot
                    // jump over a trigger.
                    var x = (step % 100 < 50 ? step % 50 : 50 - (step % 50)) * 6f;
                    part.LocalPosition = new Vector3(x, 0f, 0f);
                };
                break;

            // The driver has no part in this case: Frame presses at the origin, and the button's
            // box has to lie under that point or the count stays 0.
            case "presses":
                var button = scene.CreateObject("button");
                button.AddComponent<BoxCollider>().Size = new Vector3(40f, 40f, 10f);
                button.AddComponent<Button>();
                counters.Add(button.AddComponent<Counter>());
                break;
        }
    }
}

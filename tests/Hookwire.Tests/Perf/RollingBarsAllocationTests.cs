using Hookwire.Content;
using Hookwire.Hooks;
using Hookwire.Tests.Content;

namespace Hookwire.Tests.Perf;

/// <summary>
/// The largest level, played over and over with the checker's solution in one engine: once warm, a frame in which its
/// bars roll allocates nothing. The level runs one physics step a frame, so every frame measured moves the bars,
/// files their colliders again and tests them against the killers and sensors.
/// </summary>
public class RollingBarsAllocationTests
{
    private const int MeasuredFrames = 1_000;

    /// <summary>Plays of the level before any frame counts: the code compiles and the engine's storage grows to size.</summary>
    private const int WarmPlays = 3;

    private const int MaxPlays = 200;

    [Fact]
    public void A_thousand_frames_of_the_largest_level_with_its_bars_rolling_allocate_nothing()
    {
        var content = GameContent.Load();
        var level = LargestLevel(content);
        var solution = LevelSolver.Solve(content, level);
        Assert.True(solution.Finishable, solution.Failure);
        var runner = ContentFolder.Runner(content);

        var measured = 0;
        var allocated = 0L;
        var allocating = new List<string>();
        for (var play = 0; play < MaxPlays && measured < MeasuredFrames; play++)
        {
            var session = new PlaySession(runner, level);
            Assert.True(session.Opened);
            foreach (var move in solution.Solution)
            {
                if (!move.IsStart)
                {
                    Assert.True(session.Play(move));
                    continue;
                }

                runner.Press(move.Target);
                while (!session.Won)
                {
                    if (!session.Hooks.Any(Rolls))
                    {
                        Assert.True(session.Settle(), $"{level}: the board never came to rest");
                        break;
                    }

                    // A hook that closes starts the removal wave, the fades and its own count-down: each starts a
                    // timed routine, whose iterator is new by design. Those frames are played but not counted.
                    if (session.Hooks.Any(Closes) || play < WarmPlays)
                    {
                        runner.Step();
                        continue;
                    }

                    if (AllocationMeter.MeasureOnce(() => runner.Step()) is { } bytes)
                    {
                        measured++;
                        allocated += bytes;
                        if (bytes > 0 && allocating.Count < 10)
                        {
                            allocating.Add($"play {play}, frame {runner.Engine.FrameCount}: {bytes} B");
                        }
                    }
                }
            }

            Assert.True(session.Won, $"{level} was not finished by its solution");
        }

        Assert.True(measured >= MeasuredFrames, $"only {measured} frames with rolling bars were measured");
        Assert.True(allocated == 0, $"{allocated} B over {measured} frames: {string.Join("; ", allocating)}");
    }

    /// <summary>A bar on its way to its killer.</summary>
    private static bool Rolls(HookControl hook) => hook.go && hook.numberOfElements > 0;

    /// <summary>
    /// A spent bar: its last part reached the killer, and the hook has yet to close or is fading its hider out.
    /// </summary>
    private static bool Closes(HookControl hook) =>
        (hook.numberOfElements == 0 && !hook.moving) || (hook.moving && !PlaySession.IsFinished(hook));

    /// <summary>The level whose scene holds the most objects.</summary>
    private static string LargestLevel(GameContent content)
    {
        var runner = ContentFolder.Runner(content);
        return Enumerable.Range(1, 50)
            .Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture))
            .MaxBy(level => runner.Load(level).ObjectCount)!;
    }
}

using Hookwire.Content;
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
        var runner = ContentFolder.Runner(content);
        var level = RollingBars.LargestLevel(runner);
        var solution = LevelSolver.Solve(content, level);
        Assert.True(solution.Finishable, solution.Failure);

        var measured = 0;
        var allocated = 0L;
        var allocating = new List<string>();
        for (var play = 0; play < MaxPlays && measured < MeasuredFrames; play++)
        {
            // The memory store's record of every write is the test's own, and grows with every level loaded.
            (runner.Store as Hookwire.Platform.MemoryProgressStore)?.Writes.Clear();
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
                    if (!session.Hooks.Any(RollingBars.Rolls))
                    {
                        Assert.True(session.Settle(), $"{level}: the board never came to rest");
                        break;
                    }

                    if (!RollingBars.OnlyRolling(session) || play < WarmPlays)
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
}

using Hookwire.Content;
using Hookwire.Tests.Content;

namespace Hookwire.Tests.Perf;

/// <summary>
/// The largest level, played over and over with the checker's solution in one engine: once warm, a thousand frames in
/// a row in which its bars roll allocate nothing. The level runs one physics step a frame, so every frame measured
/// moves the bars, files their colliders again and tests them against the killers and sensors.
/// </summary>
public class RollingBarsAllocationTests
{
    private const int MeasuredFrames = 1_000;

    /// <summary>Plays of the level before any frame counts: the code compiles and the engine's storage grows to size.</summary>
    private const int WarmPlays = 3;

    private const int MaxPlays = 200;

    /// <summary>
    /// Frames that may allocate once, apart, before the thousand clean ones: on a loaded machine the runtime can still
    /// be swapping in optimised code after the warm plays, and that swap may allocate on the game's thread. A level
    /// that allocates in every play (about fifty measured frames a play) never gets a clean thousand, so it fails.
    /// </summary>
    private const int OneOffsAllowed = 2;

    [Fact]
    public void A_thousand_frames_of_the_largest_level_with_its_bars_rolling_allocate_nothing()
    {
        var content = GameContent.Load();
        var runner = ContentFolder.Runner(content);
        var level = RollingBars.LargestLevel(runner);
        var solution = LevelSolver.Solve(content, level);
        Assert.True(solution.Finishable, solution.Failure);

        var measured = 0;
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
                        if (bytes > 0)
                        {
                            // The clean run starts again after a frame that allocated.
                            allocating.Add($"play {play}, frame {runner.Engine.FrameCount}: {bytes} B");
                            measured = 0;
                            Assert.True(allocating.Count <= OneOffsAllowed, $"frames with rolling bars allocate: {string.Join("; ", allocating)}");
                        }
                    }
                }
            }

            Assert.True(session.Won, $"{level} was not finished by its solution");
        }

        Assert.True(measured >= MeasuredFrames, $"only {measured} clean frames with rolling bars in a row were measured; allocating: {string.Join("; ", allocating)}");
    }
}

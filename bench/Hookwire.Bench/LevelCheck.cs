using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Hookwire.Content;

namespace Hookwire.Bench;

/// <summary>
/// The level checker over all fifty levels: every validation, and the search that proves each level can be finished
/// (with the replay of the solution found), as the checker tool runs it. On eight workers against the baseline of
/// one, so the ratio is what the spread over cores gains.
/// </summary>
[MemoryDiagnoser]
[IterationCount(10)]
[WarmupCount(2)]
public class LevelCheck
{
    public const int Workers = 8;

    [GlobalSetup]
    public void Setup() => _ = Levels.Content;

    [Benchmark(Baseline = true)]
    public int OneCore() => Check(1);

    [Benchmark]
    public int EightCores() => Check(Workers);

    /// <summary>Checks every level on so many workers, each taking the next level as it is free; returns the passes.</summary>
    public static int Check(int workers)
    {
        var passed = 0;
        var levels = Partitioner.Create(Enumerable.Range(1, Levels.Count), EnumerablePartitionerOptions.NoBuffering);
        Parallel.ForEach(levels, new ParallelOptions { MaxDegreeOfParallelism = workers }, n =>
        {
            if (LevelChecker.Check(Levels.Content, Levels.Name(n)).Passed)
            {
                Interlocked.Increment(ref passed);
            }
        });

        if (passed != Levels.Count)
        {
            throw new InvalidOperationException($"Only {passed} of {Levels.Count} levels passed the checker.");
        }

        return passed;
    }

    /// <summary>
    /// The checker's search cost of each level, one level at a time on one core after a pass that warms the code:
    /// presses played, states taken, traps found and the time of its whole check. A markdown table.
    /// </summary>
    public static string PerLevel()
    {
        var content = Levels.Content;
        for (var n = 1; n <= Levels.Count; n++)
        {
            LevelChecker.Check(content, Levels.Name(n));
        }

        var text = new StringBuilder();
        text.AppendLine("| Level | Pieces | Hooks | Par | Presses played | States | Traps | Check time |");
        text.AppendLine("|---:|---:|---:|---:|---:|---:|---:|---:|");
        double total = 0;
        for (var n = 1; n <= Levels.Count; n++)
        {
            var clock = Stopwatch.StartNew();
            var report = LevelChecker.Check(content, Levels.Name(n));
            var ms = clock.Elapsed.TotalMilliseconds;
            total += ms;
            var solve = report.Solve!;
            text.AppendLine(CultureInfo.InvariantCulture, $"| {n} | {report.Pieces} | {report.Hooks} | {solve.Par} | {solve.Simulations} | {solve.StatesSeen} | {solve.Traps} | {ms:0.0} ms |");
        }

        text.AppendLine(CultureInfo.InvariantCulture, $"| all | | | | | | | {total:0} ms |");
        return text.ToString();
    }
}

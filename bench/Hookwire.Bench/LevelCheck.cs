using System.Diagnostics;
using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Hookwire.Levels;

namespace Hookwire.Bench;

/// <summary>
/// The level checker over all fifty levels: every validation, and the search that proves each level can be finished
/// (with the replay of the solution found), in the checker tool's own loop. On eight workers against the baseline
/// of one, so the ratio is what the spread over cores gains.
/// </summary>
[MemoryDiagnoser]
[IterationCount(10)]
[WarmupCount(2)]
// The collector the checker tool runs with: a background collector keeps a smaller young generation and collects
// several times as often in a pass, each time stopping every worker.
[GcConcurrent(false)]
public class LevelCheck
{
    public const int Workers = 8;

    [GlobalSetup]
    public void Setup() => _ = Levels.Content;

    [Benchmark(Baseline = true)]
    public int OneCore() => Check(1);

    [Benchmark]
    public int TwoCores() => Check(2);

    [Benchmark]
    public int FourCores() => Check(4);

    [Benchmark]
    public int EightCores() => Check(Workers);

    [Benchmark]
    public int AllCores() => Check(Environment.ProcessorCount);

    /// <summary>Checks every level with the checker tool's own loop on so many workers; returns the passes.</summary>
    public static int Check(int workers)
    {
        var levels = Enumerable.Range(1, Levels.Count).Select(Levels.Name).ToList();
        var passed = Checker.CheckAll(Levels.Content, levels, workers).Count(r => r.Passed);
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

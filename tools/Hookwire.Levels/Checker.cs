using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using System.Text.Json;
using Hookwire.Content;

namespace Hookwire.Levels;

/// <summary>The "check" command: every scene checked on its own core, a table or JSON, and an exit code.</summary>
internal static class Checker
{
    private static readonly JsonSerializerOptions JsonStyle = new() { WriteIndented = true };

    /// <summary>
    /// The content the checker reads unless told otherwise: the checkout's own <c>content/</c> folder, where the author
    /// edits the scenes, so that every message names the file to open; the copy beside the tool only where that
    /// checkout is gone.
    /// </summary>
    public static string DefaultFolder
    {
        get
        {
            var source = typeof(Checker).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), inherit: false)
                .Cast<System.Reflection.AssemblyMetadataAttribute>()
                .FirstOrDefault(a => a.Key == "HookwireContentSource")?.Value;
            return source is not null && Directory.Exists(Path.Combine(source, GameContent.SceneFolder)) ? source : GameContent.DefaultFolder;
        }
    }

    public static int Run(string[] files, bool json, string? folder, bool quiet, int workers, string? plot, TextWriter output, TextWriter progress)
    {
        GameContent content;
        try
        {
            content = GameContent.Load(folder ?? DefaultFolder, files);
        }
        catch (ContentFormatException error)
        {
            progress.WriteLine(error.Message);
            return 1;
        }

        var scenes = files.Length == 0
            ? content.SceneNames.ToList()
            : files.Select(f => SceneParser.ParseFile(f).Name).Distinct(StringComparer.Ordinal).ToList();
        var done = 0;
        var clock = Stopwatch.StartNew();
        var gate = new object();
        var reports = CheckAll(content, scenes, workers, report =>
        {
            lock (gate)
            {
                done++;
                if (!quiet)
                {
                    progress.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"[{done}/{scenes.Count}] {report.Scene}: {(report.Passed ? "ok" : "FAILED")} ({clock.Elapsed.TotalSeconds:0.0} s)"));
                }
            }
        });

        if (plot is not null)
        {
            File.WriteAllText(plot, CurvePlot.Svg(LevelCurve.Measured(reports)));
        }

        if (json)
        {
            output.WriteLine(JsonSerializer.Serialize(reports.Select(Shape), JsonStyle));
        }
        else
        {
            WriteTable(reports, output);
        }

        var failed = reports.Count(r => !r.Passed);
        if (!quiet)
        {
            progress.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{reports.Length - failed} of {reports.Length} scenes passed in {clock.Elapsed.TotalSeconds:0.0} s on {workers} workers"));
        }

        return failed == 0 ? 0 : 1;
    }

    /// <summary>
    /// Checks the scenes on so many workers and returns their reports in the scenes' order. The dearest levels go
    /// first, one level at a time to whichever worker is free, so no worker is left with a long one at the end;
    /// <paramref name="checkedOne"/> hears of each report as it comes, on the worker that made it.
    /// </summary>
    public static LevelReport[] CheckAll(GameContent content, IReadOnlyList<string> scenes, int workers, Action<LevelReport>? checkedOne = null)
    {
        var reports = new LevelReport[scenes.Count];
        var order = Enumerable.Range(0, scenes.Count).OrderByDescending(i => Cost(content, scenes[i])).ToList();

        // Without buffering, a worker takes the next level only when it is free: chunks of the list handed out ahead
        // would put two dear levels on one worker while others run out of work.
        var next = Partitioner.Create(order, EnumerablePartitionerOptions.NoBuffering);
        var uncollected = workers > 1 && StartUncollected(scenes.Count);
        try
        {
            Parallel.ForEach(next, new ParallelOptions { MaxDegreeOfParallelism = workers }, i =>
            {
                var report = LevelChecker.Check(content, scenes[i]);
                reports[i] = report;
                checkedOne?.Invoke(report);
            });
        }
        finally
        {
            if (uncollected)
            {
                EndUncollected();
            }
        }

        return LevelChecker.CheckRun(content, reports);
    }

    /// <summary>What one scene's check allocates at most, with room to spare: sessions, boards and their snapshots.</summary>
    private const long BytesPerScene = 4L << 20;

    private static void EndUncollected()
    {
        try
        {
            if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
            {
                GC.EndNoGCRegion();
            }
        }
        catch (InvalidOperationException)
        {
            // The room ran out (another thread of the process allocated too) and the collector already collected.
        }
    }

    /// <summary>
    /// Lets the workers allocate what the scenes' checks need without a collection on the way. Each collection stops
    /// every worker while it copies the sessions and snapshots all of them hold, so on several workers it costs them
    /// all its pause; on one worker the young generation stays small enough to be reused from the cache, which is
    /// quicker than fresh memory (measured in bench/README.md). Past the room asked for, the collector simply
    /// collects again.
    /// </summary>
    private static bool StartUncollected(int scenes)
    {
        try
        {
            return GC.TryStartNoGCRegion(Math.Clamp(scenes * BytesPerScene, 16L << 20, 240L << 20));
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or InvalidOperationException)
        {
            // More than the collector can set aside, or a region already open (a caller's own): collect as usual.
            return false;
        }
    }

    /// <summary>
    /// How dear a scene's check is likely to be, from its plan alone. Measured over the levels, the time goes with
    /// the hooks above all (each is a board more deep down the search), then the switches (four times the turns each),
    /// and with moving blocks (the random players' quick presses on a sliding block are played one by one); the
    /// screens around the levels cost nearly nothing. Few lives no longer count: a press that spends the last one
    /// keeps its scene, and costs what any lost press does.
    /// </summary>
    internal static int Cost(GameContent content, string scene)
    {
        if (content.Plan(scene) is not { } plan)
        {
            return -1;
        }

        var moving = plan.Pieces.Count(p => p.Kind == PieceKind.Moving);
        var switches = plan.Pieces.Count(p => p.Kind == PieceKind.Switch);
        return (3 * plan.Hooks.Count()) + (2 * switches) + (2 * moving);
    }

    private static object Shape(LevelReport r) => new
    {
        scene = r.Scene,
        file = r.File,
        passed = r.Passed,
        pieces = r.Pieces,
        hooks = r.Hooks,
        finishable = r.Solve?.Finishable,
        par = r.Solve?.Par,
        onePressWins = r.Solve?.OnePressWins,
        simulations = r.Solve?.Simulations,
        traps = r.Solve?.Traps,
        states = r.Solve?.StatesSeen,
        solution = r.Solve?.Solution.Select(m => m.ToString()),
        reachableStates = r.Metrics?.States,
        winningOrders = r.Metrics?.WinningOrders,
        randomWinRate = r.Metrics?.RandomWinRate,
        randomPlayers = r.Metrics?.Players,
        temptingFirstPresses = r.Metrics?.TemptingFirstPresses,
        mechanics = r.Metrics?.Mechanics,
        metricsComplete = r.Metrics?.Complete,
        problems = r.Problems.Concat(r.Solve?.Failure is { } f ? [f] : []),
    };

    private static void WriteTable(IEnumerable<LevelReport> reports, TextWriter output)
    {
        output.WriteLine($"{"scene",-8} {"pieces",6} {"hooks",5} {"finishable",10} {"par",4} {"1 press",7} {"search",6} {"traps",5} {"states",6} {"orders",6} {"random",6} {"tempt",5}  mechanics; problems");
        foreach (var r in reports)
        {
            var solve = r.Solve;
            var finishable = solve is null ? "-" : solve.Finishable ? "yes" : "NO";
            var par = solve?.Par?.ToString(CultureInfo.InvariantCulture) ?? "-";
            var one = solve is null ? "-" : solve.OnePressWins ? "yes" : "no";
            var search = solve?.Simulations.ToString(CultureInfo.InvariantCulture) ?? "-";
            var traps = solve?.Traps.ToString(CultureInfo.InvariantCulture) ?? "-";
            var problems = r.Problems.Concat(solve?.Failure is { } f ? [f] : []).ToList();
            var m = r.Metrics;
            var states = m is null ? "-" : m.Complete ? m.States.ToString(CultureInfo.InvariantCulture) : $">{m.States}";
            var orders = m?.WinningOrders.ToString(CultureInfo.InvariantCulture) ?? "-";
            var random = m is null ? "-" : string.Create(CultureInfo.InvariantCulture, $"{100 * m.RandomWinRate:0.0}%");
            var tempt = m?.TemptingFirstPresses.ToString(CultureInfo.InvariantCulture) ?? "-";
            var notes = string.Join("; ", new[] { m is null ? "" : string.Join(", ", m.Mechanics) }.Concat(problems).Where(n => n.Length > 0));
            output.WriteLine($"{r.Scene,-8} {r.Pieces,6} {r.Hooks,5} {finishable,10} {par,4} {one,7} {search,6} {traps,5} {states,6} {orders,6} {random,6} {tempt,5}  {notes}");
        }
    }
}

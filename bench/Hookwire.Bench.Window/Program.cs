using System.Globalization;
using Hookwire.Bench.Window;

// The game's window beside a bare window of the same library, started in turn under an X server of its own.
// Usage: Hookwire.Bench.Window [--runs N]   (5 by default)
// Besides a readable summary it writes one line a figure, "figure|WHAT|CASE|VALUE", for the benchmark table:
// WHAT is "game" or "bare" (the baseline), CASE is "spawn" (first frame from the spawn, ms), "own" (first frame by
// the process's own clock, ms) or "memory" (highest resident memory while drawing, MB).
var runs = 5;
if (args is ["--runs", var n] && int.TryParse(n, CultureInfo.InvariantCulture, out var asked) && asked > 0)
{
    runs = asked;
}
else if (args.Length > 0)
{
    Console.Error.WriteLine("Usage: Hookwire.Bench.Window [--runs N]");
    return 2;
}

if (WindowRuns.Measure(runs, out var problem) is not { } result)
{
    Console.Error.WriteLine($"The window figures could not be measured: {problem}.");
    return 1;
}

Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{result.Runs} runs of each on display {result.Display} at {ReplayScript.Width}x{ReplayScript.Height}, muted: the game's first frame is a player's start (a fresh data folder, the menu); its memory is that of level {result.Level} played from a replay of its solution ({result.PlayedSeconds:0.0} s), while the bare window draws as long."));
foreach (var (what, f) in new[] { ("game", result.Game), ("bare", result.Bare) })
{
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"figure|{what}|spawn|{f.SpawnToFirstFrameMs:0.#}"));
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"figure|{what}|own|{f.OwnFirstFrameMs:0.#}"));
}

Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"figure|game|memory|{result.Playing.PeakResidentMb:0.0}"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"figure|bare|memory|{result.Bare.PeakResidentMb:0.0}"));
return 0;

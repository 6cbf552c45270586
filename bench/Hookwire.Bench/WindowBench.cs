using System.Diagnostics;
using System.Globalization;

namespace Hookwire.Bench;

/// <summary>
/// The window's figures, from the program of bench/Hookwire.Bench.Window run as a process: the game's window beside a
/// bare window of the same library, its first frame and its resident memory. That program alone needs the window
/// library, so these benchmarks never load it. Its lines "figure|WHAT|CASE|VALUE" become rows of the table.
/// </summary>
internal static class WindowBench
{
    public const string Name = "WindowStartup";
    public const string GameMethod = "game";
    public const string BareMethod = "bare window";
    public const string SpawnCase = "first frame, from the spawn";
    public const string OwnClockCase = "first frame, by its own clock";
    public const string MemoryCase = "resident memory while drawing, highest";

    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(20);

    /// <summary>The window figures as rows, each beside the bare window; empty, with the reason, when they could not be had.</summary>
    public static List<Figures.Row> Measure(int runs, out string notes)
    {
        var program = BuildPaths.Of("WindowBench");
        var rows = new List<Figures.Row>();
        if (!File.Exists(program))
        {
            notes = $"not measured, {program} is not built";
            return rows;
        }

        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { program, "--runs", runs.ToString(CultureInfo.InvariantCulture) })
        {
            info.ArgumentList.Add(arg);
        }

        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(Limit))
        {
            process.Kill(entireProcessTree: true);
            notes = $"not measured, the window program did not end within {Limit.TotalMinutes} minutes";
            return rows;
        }

        var lines = output.GetAwaiter().GetResult().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        foreach (var line in lines)
        {
            if (line.Split('|') is ["figure", var what, var kind, var value])
            {
                var (title, unit, scale) = kind switch
                {
                    "spawn" => (SpawnCase, Figures.Unit.Nanoseconds, 1e6),
                    "own" => (OwnClockCase, Figures.Unit.Nanoseconds, 1e6),
                    _ => (MemoryCase, Figures.Unit.Megabytes, 1d),
                };
                var bare = what == "bare";
                rows.Add(new Figures.Row(Name, bare ? BareMethod : GameMethod, title, bare, double.Parse(value, CultureInfo.InvariantCulture) * scale, null, unit));
            }
        }

        notes = process.ExitCode == 0 && rows.Count > 0
            ? string.Join(' ', lines.Where(l => !l.StartsWith("figure|", StringComparison.Ordinal)))
            : $"not measured, the window program ended with {process.ExitCode}";
        return rows;
    }
}

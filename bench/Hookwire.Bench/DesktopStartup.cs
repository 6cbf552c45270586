using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Hookwire.Tests.Perf;

namespace Hookwire.Bench;

/// <summary>
/// The desktop build under a virtual X server of our own: start-up to the first frame as a player starts it (a
/// fresh data folder, no option naming a scene), read from the game's own log line ("first frame after N ms", timed
/// from the start of its Main); and the process's resident memory (VmRSS in /proc/PID/status, sampled every 20 ms
/// from the first frame on, its highest sample) while it plays the largest level from a replay of the checker's
/// solution. Beside them, in the same run, an empty window opened as the game opens its own and a bare process of
/// the same runtime. Medians over several runs of each.
/// </summary>
internal static partial class DesktopStartup
{
    public const string Name = nameof(DesktopStartup);
    public const string GameMethod = "game";
    public const string ReplayMethod = "game, on a replay";
    public const string FirstFrameCase = "first frame, game's log";
    public const string SpawnCase = "first frame, from the process's start";
    public const string MemoryCase = "resident memory while playing, highest";

    private const double MegaByte = 1024d * 1024d;
    private static readonly TimeSpan SampleEvery = TimeSpan.FromMilliseconds(20);

    /// <summary>What one kind of process came to: medians over its runs.</summary>
    public sealed record Figures(string What, double FirstFrameMs, double SpawnToFirstFrameMs, double PeakResidentMb, int Runs);

    /// <param name="Game">A player's start: a fresh data folder, no scene named, the menu first.</param>
    /// <param name="Replay">The game playing the largest level from a replay, whose scene it checks before the window opens.</param>
    public sealed record Result(Figures Game, Figures Replay, Figures EmptyWindow, Figures Bare, string Display, string Level, double PlayedSeconds);

    /// <summary>Runs each process <paramref name="runs"/> times, in turn; null, with the reason, when no display can be had.</summary>
    public static Result? Measure(int runs, out string? problem)
    {
        var game = Path.Combine(AppContext.BaseDirectory, "Hookwire.Desktop.dll");
        if (!File.Exists(game))
        {
            problem = $"the desktop build is missing ({game})";
            return null;
        }

        var runner = Levels.Runner();
        var level = RollingBars.LargestLevel(runner);
        var replay = ReplayScript.Play(level);
        using var display = VirtualDisplay.Start(out problem);
        if (display is null)
        {
            return null;
        }

        var folder = Directory.CreateTempSubdirectory("hookwire-bench-desktop-");
        try
        {
            var replayPath = Path.Combine(folder.FullName, "play.replay");
            File.WriteAllText(replayPath, replay.Text);
            var seconds = replay.Seconds + 1d;
            var self = Path.Combine(AppContext.BaseDirectory, "Hookwire.Bench.dll");
            var quit = seconds.ToString("0.##", CultureInfo.InvariantCulture);
            var samples = (Game: new List<Sample>(), Replay: new List<Sample>(), Empty: new List<Sample>(), Bare: new List<Sample>());
            for (var run = 0; run < runs; run++)
            {
                // A fresh data folder every run: a first start, as a new player's.
                var data = Path.Combine(folder.FullName, $"data{run}");
                samples.Game.Add(Run(display.Name, [game, "--verbose", "--data-dir", data + "-first", "--windowed", $"{ReplayScript.Width}x{ReplayScript.Height}", "--mute", "--quit-after", "1"], mustSee: "Scene \"menu\" loaded."));
                samples.Replay.Add(Run(display.Name, [game, "--verbose", "--data-dir", data, "--replay", replayPath, "--windowed", $"{ReplayScript.Width}x{ReplayScript.Height}", "--mute", "--quit-after", quit], mustSee: "Scene \"ending\" loaded."));
                samples.Empty.Add(Run(display.Name, [self, EmptyWindow.WindowOption, quit], mustSee: null));
                samples.Bare.Add(Run(display.Name, [self, EmptyWindow.BareOption, "1"], mustSee: null));
            }

            return new Result(
                Median("the game", samples.Game),
                Median("the game on a replay", samples.Replay),
                Median("an empty window", samples.Empty),
                Median("a bare runtime", samples.Bare),
                display.Name,
                level,
                replay.Seconds);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>The figures as table rows, each beside the empty window.</summary>
    public static IEnumerable<Bench.Figures.Row> Rows(Result result)
    {
        const double ms = 1e6;
        foreach (var (what, baseline, f) in new[] { (GameMethod, false, result.Game), (ReplayMethod, false, result.Replay), ("empty window", true, result.EmptyWindow) })
        {
            yield return new(Name, what, FirstFrameCase, baseline, f.FirstFrameMs * ms, null);
        }

        foreach (var (what, baseline, f) in new[] { (GameMethod, false, result.Game), ("empty window", true, result.EmptyWindow), ("bare runtime", false, result.Bare) })
        {
            yield return new(Name, what, SpawnCase, baseline, f.SpawnToFirstFrameMs * ms, null);
        }

        foreach (var (what, baseline, f) in new[] { (GameMethod, false, result.Replay), ("empty window", true, result.EmptyWindow), ("bare runtime", false, result.Bare) })
        {
            yield return new(Name, what, MemoryCase, baseline, f.PeakResidentMb, null, Bench.Figures.Unit.Megabytes);
        }
    }

    private static Figures Median(string what, List<Sample> samples) => new(
        what,
        MedianOf(samples.Select(s => s.FirstFrameMs)),
        MedianOf(samples.Select(s => s.SpawnToFirstFrameMs)),
        MedianOf(samples.Select(s => s.PeakResidentBytes / MegaByte)),
        samples.Count);

    private static double MedianOf(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[(sorted.Count / 2) - 1] + sorted[sorted.Count / 2]) / 2d;
    }

    /// <summary>Starts one process on the display, waits for it to end by itself, and reads it meanwhile.</summary>
    private static Sample Run(string display, IReadOnlyList<string> args, string? mustSee)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        info.Environment["DISPLAY"] = display;
        info.Environment.Remove("HOOKWIRE_DATA_DIR");
        var output = new List<string>();
        double? firstFrame = null;
        double? spawnToFirst = null;
        var clock = Stopwatch.StartNew();
        using var process = new Process { StartInfo = info };
        void Read(string? line)
        {
            if (line is null)
            {
                return;
            }

            lock (output)
            {
                output.Add(line);
                if (firstFrame is null && FirstFrameLine().Match(line) is { Success: true } m)
                {
                    spawnToFirst = clock.Elapsed.TotalMilliseconds;
                    firstFrame = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
                }
            }
        }

        process.OutputDataReceived += (_, e) => Read(e.Data);
        process.ErrorDataReceived += (_, e) => Read(e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var status = $"/proc/{process.Id}/status";
        long peak = 0;
        var limit = TimeSpan.FromSeconds(120);
        while (!process.HasExited && clock.Elapsed < limit)
        {
            // From the first frame on the process plays; what start-up touched and gave back does not count.
            bool playing;
            lock (output)
            {
                playing = firstFrame is not null;
            }

            if (playing && ReadStatus(status, "VmRSS:") is { } resident)
            {
                peak = Math.Max(peak, resident);
            }

            Thread.Sleep(SampleEvery);
        }

        if (!process.HasExited)
        {
            process.Kill();
            throw new InvalidOperationException($"\"{string.Join(' ', args)}\" did not end within {limit.TotalSeconds} s.");
        }

        process.WaitForExit();
        string text;
        lock (output)
        {
            text = string.Join('\n', output);
        }

        if (process.ExitCode != 0 || firstFrame is null || peak == 0 || (mustSee is not null && !text.Contains(mustSee, StringComparison.Ordinal)))
        {
            throw new InvalidOperationException($"\"{string.Join(' ', args)}\" ended with {process.ExitCode} without the figures it should give. Its output:\n{text}");
        }

        return new Sample(firstFrame.Value, spawnToFirst!.Value, peak);
    }

    /// <summary>A size line of /proc/PID/status in bytes, or null once the process is gone.</summary>
    private static long? ReadStatus(string path, string key)
    {
        try
        {
            foreach (var line in File.ReadLines(path))
            {
                if (line.StartsWith(key, StringComparison.Ordinal))
                {
                    var kb = line[key.Length..].Trim().Split(' ')[0];
                    return long.Parse(kb, CultureInfo.InvariantCulture) * 1024;
                }
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }

        return null;
    }

    [GeneratedRegex(@"first frame after (\d+) ms")]
    private static partial Regex FirstFrameLine();

    private readonly record struct Sample(double FirstFrameMs, double SpawnToFirstFrameMs, long PeakResidentBytes);
}

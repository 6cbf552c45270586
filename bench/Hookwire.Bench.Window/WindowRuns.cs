using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Hookwire.Content;
using Hookwire.Platform;

namespace Hookwire.Bench.Window;

/// <summary>
/// The game's window beside the bare one, started in turn under a virtual X server of our own: the first frame, timed
/// from the spawn of the process to its line "first frame after N ms" (a player's start for the game: a fresh data
/// folder, the menu), and the highest resident memory (VmRSS in /proc/PID/status, sampled every 20 ms from the first
/// frame on) while the game plays the largest level from a replay of the checker's solution and the bare window draws
/// as long. Medians over the runs of each.
/// </summary>
internal static partial class WindowRuns
{
    private const double MegaByte = 1024d * 1024d;
    private static readonly TimeSpan SampleEvery = TimeSpan.FromMilliseconds(20);
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    /// <summary>What one kind of process came to: medians over its runs.</summary>
    /// <param name="OwnFirstFrameMs">The first frame by the process's own clock, from its Main.</param>
    public sealed record Figures(double SpawnToFirstFrameMs, double OwnFirstFrameMs, double PeakResidentMb);

    /// <param name="Game">A player's start: a fresh data folder, no scene named, the menu first.</param>
    /// <param name="Playing">The game playing the largest level from a replay: its memory.</param>
    public sealed record Result(Figures Game, Figures Playing, Figures Bare, int Runs, string Display, string Level, double PlayedSeconds);

    /// <summary>Runs each process <paramref name="runs"/> times, in turn; null, with the reason, when no display can be had.</summary>
    public static Result? Measure(int runs, out string? problem)
    {
        var folder = Directory.CreateTempSubdirectory("hookwire-bench-window-");
        try
        {
            return Measure(runs, folder.FullName, out problem);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    private static Result? Measure(int runs, string folder, out string? problem)
    {
        if (Release.Publish("GameProject", Path.Combine(folder, "game"), out problem) is not { } game
            || Release.Publish("BareProject", Path.Combine(folder, "bare"), out problem) is not { } bare)
        {
            return null;
        }

        var content = GameContent.Load();
        var registry = new SceneRegistry();
        content.Register(registry);
        var level = RollingBars.LargestLevel(new HeadlessRunner(registry, new MemoryProgressStore(), ReplayScript.FrameTime, content.CueInfos));
        var replay = ReplayScript.Play(content, level);
        using var display = VirtualDisplay.Start(out problem);
        if (display is null)
        {
            return null;
        }

        var replayPath = Path.Combine(folder, "play.replay");
        File.WriteAllText(replayPath, replay.Text);
        var size = $"{ReplayScript.Width}x{ReplayScript.Height}";
        var seconds = (replay.Seconds + 1d).ToString("0.##", CultureInfo.InvariantCulture);
        var (starts, plays, bares) = (new List<Sample>(), new List<Sample>(), new List<Sample>());
        for (var run = 0; run < runs; run++)
        {
            // A fresh data folder every run: a first start, as a new player's.
            var data = Path.Combine(folder, $"data{run}");
            starts.Add(Run(display.Name, folder, [game, "--verbose", "--data-dir", data + "-first", "--windowed", size, "--mute", "--quit-after", "1"], "Scene \"menu\" loaded."));
            bares.Add(Run(display.Name, folder, [bare, seconds], null));
            plays.Add(Run(display.Name, folder, [game, "--verbose", "--data-dir", data, "--replay", replayPath, "--windowed", size, "--mute", "--quit-after", seconds], $"Scene \"{replay.Next}\" loaded."));
        }

        return new Result(Median(starts), Median(plays), Median(bares), runs, display.Name, level, replay.Seconds);
    }

    private static Figures Median(List<Sample> samples) => new(
        MedianOf(samples.Select(s => s.SpawnToFirstFrameMs)),
        MedianOf(samples.Select(s => s.OwnFirstFrameMs)),
        MedianOf(samples.Select(s => s.PeakResidentBytes / MegaByte)));

    private static double MedianOf(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[(sorted.Count / 2) - 1] + sorted[sorted.Count / 2]) / 2d;
    }

    /// <summary>Starts one process on the display, waits for it to end by itself, and reads it meanwhile.</summary>
    private static Sample Run(string display, string home, IReadOnlyList<string> args, string? mustSee)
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
        info.Environment["HOME"] = home;
        info.Environment.Remove("HOOKWIRE_DATA_DIR");
        info.Environment.Remove("WAYLAND_DISPLAY");
        var output = new List<string>();
        double? ownFirst = null;
        double? spawnToFirst = null;
        var clock = Stopwatch.StartNew();
        using var process = new Process { StartInfo = info };
        void Read(string? line)
        {
            if (line is null)
            {
                return;
            }

            var at = clock.Elapsed.TotalMilliseconds;
            lock (output)
            {
                output.Add(line);
                if (ownFirst is null && FirstFrameLine().Match(line) is { Success: true } m)
                {
                    spawnToFirst = at;
                    ownFirst = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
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
        while (!process.HasExited && clock.Elapsed < Limit)
        {
            // From the first frame on the process draws; what start-up touched and gave back does not count.
            bool drawing;
            lock (output)
            {
                drawing = ownFirst is not null;
            }

            if (drawing && ResidentBytes(status) is { } resident)
            {
                peak = Math.Max(peak, resident);
            }

            Thread.Sleep(SampleEvery);
        }

        if (!process.HasExited)
        {
            process.Kill();
            throw new InvalidOperationException($"\"{string.Join(' ', args)}\" did not end within {Limit.TotalSeconds} s.");
        }

        process.WaitForExit();
        string text;
        lock (output)
        {
            text = string.Join('\n', output);
        }

        if (process.ExitCode != 0 || ownFirst is null || peak == 0 || (mustSee is not null && !text.Contains(mustSee, StringComparison.Ordinal)))
        {
            throw new InvalidOperationException($"\"{string.Join(' ', args)}\" ended with {process.ExitCode} without the figures it should give. Its output:\n{text}");
        }

        return new Sample(spawnToFirst!.Value, ownFirst.Value, peak);
    }

    /// <summary>The VmRSS line of /proc/PID/status in bytes, or null once the process is gone.</summary>
    private static long? ResidentBytes(string path)
    {
        const string key = "VmRSS:";
        try
        {
            foreach (var line in File.ReadLines(path))
            {
                if (line.StartsWith(key, StringComparison.Ordinal))
                {
                    return long.Parse(line[key.Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;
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

    private readonly record struct Sample(double SpawnToFirstFrameMs, double OwnFirstFrameMs, long PeakResidentBytes);
}

using System.Diagnostics;
using System.Text;

namespace Hookwire.Desktop.Tests.EndToEnd;

/// <summary>
/// The real game executable, started on the test's display with a data folder of its own. Its output is collected
/// line by line; disposing it ends the process if the test left it running.
/// </summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _output = new();
    private readonly object _gate = new();

    private GameProcess(Process process)
    {
        _process = process;
        _process.OutputDataReceived += (_, e) => Append(e.Data);
        _process.ErrorDataReceived += (_, e) => Append(e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public int Id => _process.Id;

    public string Output
    {
        get
        {
            lock (_gate)
            {
                return _output.ToString();
            }
        }
    }

    /// <param name="verbose">Whether the game prints every log line, which most tests wait on, or only its warnings and errors.</param>
    public static GameProcess Start(IEnumerable<string> args, IDictionary<string, string?>? environment = null, bool verbose = true)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "Hookwire.Desktop.dll");
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        info.ArgumentList.Add(exe);
        if (verbose)
        {
            info.ArgumentList.Add("--verbose");
        }

        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        // The test names its data folder on the command line; an inherited override must not win.
        info.Environment.Remove("HOOKWIRE_DATA_DIR");
        if (environment is not null)
        {
            foreach (var (k, v) in environment)
            {
                // A null value takes the variable away.
                if (v is null)
                {
                    info.Environment.Remove(k);
                }
                else
                {
                    info.Environment[k] = v;
                }
            }
        }

        return new GameProcess(Process.Start(info) ?? throw new InvalidOperationException("The game did not start."));
    }

    /// <summary>Waits until the output holds the text; false when the time runs out or the game ended without it.</summary>
    public bool WaitFor(string text, TimeSpan timeout)
    {
        var end = Stopwatch.StartNew();
        while (end.Elapsed < timeout)
        {
            if (Output.Contains(text, StringComparison.Ordinal))
            {
                return true;
            }

            if (_process.HasExited)
            {
                _process.WaitForExit();
                return Output.Contains(text, StringComparison.Ordinal);
            }

            Thread.Sleep(20);
        }

        return false;
    }

    public bool HasExited => _process.HasExited;

    /// <summary>Ends the game at once, as a crash or a power cut would (SIGKILL on Unix): nothing of it runs after.</summary>
    public void Kill()
    {
        _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
    }

    /// <summary>Waits for the game to close by itself and returns its exit code; a game that hangs fails the test.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            _process.Kill(entireProcessTree: true);
            Assert.Fail($"The game did not close within {timeout.TotalSeconds} s. Its output:\n{Output}");
        }

        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>The game's window on the display, found by its process.</summary>
    public int WindowId(TimeSpan timeout)
    {
        var end = Stopwatch.StartNew();
        var pid = Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        while (end.Elapsed < timeout)
        {
            var (code, output) = Tools.Run("xdotool", ["search", "--pid", pid, "--name", "^Hookwire( |$)"], TimeSpan.FromSeconds(5));
            var first = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
            if (code == 0 && int.TryParse(first, out var id))
            {
                return id;
            }

            Thread.Sleep(100);
        }

        Assert.Fail($"The game's window did not appear. Its output:\n{Output}");
        return 0;
    }

    /// <summary>Presses F12 on the window and returns the screenshot the game saved into its data folder.</summary>
    public string TakeScreenshot(int window, string dataDir, TimeSpan timeout)
    {
        var folder = Path.Combine(dataDir, DataPaths.ScreenshotFolder);
        var before = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.png").Length : 0;
        var saved = CountOf("Screenshot saved");
        Tools.Key(window, "F12");
        var end = Stopwatch.StartNew();
        while (CountOf("Screenshot saved") == saved && end.Elapsed < timeout && !_process.HasExited)
        {
            Thread.Sleep(20);
        }

        Assert.True(CountOf("Screenshot saved") > saved, Output);
        var shots = Directory.GetFiles(folder, "*.png").Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(before + 1, shots.Length);
        return shots[^1];
    }

    private int CountOf(string text)
    {
        var output = Output;
        var n = 0;
        for (var at = output.IndexOf(text, StringComparison.Ordinal); at >= 0; at = output.IndexOf(text, at + text.Length, StringComparison.Ordinal))
        {
            n++;
        }

        return n;
    }

    private void Append(string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (_gate)
        {
            _output.AppendLine(line);
        }
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }

        _process.Dispose();
    }
}

using System.Diagnostics;
using System.Text;

namespace Hookwire.Desktop.Tests.EndToEnd;

/// <summary>
/// The real game executable, started on the test's own machine (its private home, display and sound) with a data
/// folder of its own. Its output is collected line by line; disposing it ends the process if the test left it running.
/// </summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly TestMachine _machine;
    private readonly StringBuilder _output = new();
    private readonly object _gate = new();

    private GameProcess(Process process, TestMachine machine)
    {
        _process = process;
        _machine = machine;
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

    /// <summary>Starts the game on the test's own machine; <paramref name="environment"/> adds to its variables (null removes one).</summary>
    /// <param name="verbose">Whether the game prints every log line, which most tests wait on, or only its warnings and errors.</param>
    public static GameProcess Start(TestMachine machine, IEnumerable<string> args, IDictionary<string, string?>? environment = null, bool verbose = true)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "Hookwire.Desktop.dll");
        var info = machine.Prepare(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet", [exe, .. Verbose(verbose, args), .. args], environment);
        return new GameProcess(Process.Start(info) ?? throw new InvalidOperationException("The game did not start."), machine);
    }

    /// <summary>A released game on the test's own machine: its own executable, with no .NET host in between.</summary>
    public static GameProcess StartExecutable(TestMachine machine, string executable, IEnumerable<string> args, IDictionary<string, string?>? environment = null, bool verbose = true)
    {
        var info = machine.Prepare(executable, [.. Verbose(verbose, args), .. args], environment);
        return new GameProcess(Process.Start(info) ?? throw new InvalidOperationException("The released game did not start."), machine);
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

    /// <summary>The option that puts every log line on the terminal; --version takes no other option beside it.</summary>
    private static string[] Verbose(bool verbose, IEnumerable<string> args) => verbose && !args.Contains("--version") ? ["--verbose"] : [];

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
            var (code, output) = Tools.Run(_machine, "xdotool", ["search", "--pid", pid, "--name", "^Hookwire( |$)"], TimeSpan.FromSeconds(5));
            var first = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
            if (code == 0 && int.TryParse(first, out var id))
            {
                return id;
            }

            Thread.Sleep(100);
        }

        Assert.Fail($"The game's window did not appear. Its output:\n{Output}\nThe test's servers:\n{_machine.Servers()}");
        return 0;
    }

    /// <summary>
    /// Presses F12 on the window and returns the screenshot the game saved into its data folder: the one new picture
    /// there, once the game has said it saved it (it says so after the window library's own capture is gone).
    /// </summary>
    public string TakeScreenshot(int window, string dataDir, TimeSpan timeout)
    {
        var folder = Path.Combine(dataDir, DataPaths.ScreenshotFolder);
        string[] Shots() => Directory.Exists(folder) ? Directory.GetFiles(folder, "*.png") : [];
        var before = Shots();
        var said = CountOf("Screenshot saved");
        Tools.Key(_machine, window, "F12");
        Wait.For("the game to save a screenshot after F12", () => _process.HasExited || (Shots().Length > before.Length && CountOf("Screenshot saved") > said), timeout, () => Output);
        var fresh = Shots().Except(before).ToArray();
        Assert.True(fresh.Length == 1, $"Expected one new screenshot, found {fresh.Length}. The game's output:\n{Output}");
        return fresh[0];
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

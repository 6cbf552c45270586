using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Hookwire.Desktop.Tests.EndToEnd;

/// <summary>
/// One test's own machine: a private home for every process it starts and, when the test asks, an X server and a
/// sound server with a null sink of its own, on names no other test or run can share. Disposing it stops exactly the
/// servers it started, by their own processes, and removes its folders, whether the test passed or not.
/// </summary>
internal sealed class TestMachine : IDisposable
{
    private const int SignalTerminate = 15;
    private const int FirstDisplay = 1000;
    private const int DisplayNumbers = 9000;
    private const int DisplayAttempts = 20;
    private const int KeptLines = 20;
    private static readonly TimeSpan Startup = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan Shutdown = TimeSpan.FromSeconds(10);

    private readonly PrivateHome _home = new("hookwire-machine-");
    private readonly List<Process> _servers = [];
    private readonly List<Queue<string>> _said = [];

    /// <summary>The private home and variables every child of this test gets.</summary>
    public PrivateHome Home => _home;

    /// <summary>A folder for the test's own files and the children's working folder: nothing lands in the build output.</summary>
    public string Work => Directory.CreateDirectory(Path.Combine(_home.Root, "work")).FullName;

    /// <summary>This machine's X display (":N"), once <see cref="RequireDisplay"/> started it.</summary>
    public string? Display { get; private set; }

    /// <summary>This machine's sound server address, once <see cref="RequireSoundServer"/> started it.</summary>
    public string? SoundServer { get; private set; }

    /// <summary>The null sink of this machine's sound server, where the game plays and a recording listens.</summary>
    public string Sink { get; } = "hookwire" + Guid.NewGuid().ToString("N")[..8];

    /// <summary>Starts an X server of this test's own; the test is skipped (failed in CI) where none can start.</summary>
    /// <param name="resets">
    /// Whether the server resets each time its last client leaves, as a bare X server does. It turns new connections
    /// away while it resets, so a tool run between two of the game's connections (xdotool looking for the window as
    /// the game starts) made the game's window fail now and then; a desktop session never resets, for its own
    /// programs stay connected, and the tests' servers do as it does unless a test asks for the bare kind.
    /// </param>
    public void RequireDisplay(bool resets = false)
    {
        if (Display is not null)
        {
            return;
        }

        Desktop.RequireTool("Xvfb");

        // The display number is drawn at random far above the few that desktop sessions, other tools and servers
        // taking the lowest free number crowd: there a server starting as another on its number stops can lose its
        // socket or its lock to it. -displayfd makes the server write its number once it listens, so the test waits on
        // that and nothing else; a number taken meanwhile makes the server exit at once, and another is drawn.
        for (var attempt = 0; attempt < DisplayAttempts; attempt++)
        {
            var number = FirstDisplay + Random.Shared.Next(DisplayNumbers);
            if (File.Exists(string.Create(CultureInfo.InvariantCulture, $"/tmp/.X{number}-lock")))
            {
                continue;
            }

            var name = string.Create(CultureInfo.InvariantCulture, $":{number}");
            string[] args = [name, "-displayfd", "1", "-screen", "0", "1920x1080x24", "-nolisten", "tcp", .. resets ? Array.Empty<string>() : ["-noreset"]];
            var xvfb = Server("Xvfb", args, readsOutput: true);
            var line = xvfb.StandardOutput.ReadLineAsync();
            if (!line.Wait(Startup))
            {
                Desktop.Unavailable($"Xvfb did not report display {name} within {Startup.TotalSeconds} s");
                return;
            }

            if (int.TryParse(line.Result, NumberStyles.None, CultureInfo.InvariantCulture, out var reported) && reported == number)
            {
                Display = name;
                _home.Set("DISPLAY", Display);
                return;
            }
        }

        Desktop.Unavailable($"Xvfb could not take any of {DisplayAttempts} display numbers drawn from :{FirstDisplay} on");
    }

    /// <summary>
    /// Starts a sound server of this test's own with a null sink, listening on a socket in the test's folder; every
    /// child started after plays into that sink. Skipped (failed in CI) where none can start.
    /// </summary>
    public void RequireSoundServer()
    {
        if (SoundServer is not null)
        {
            return;
        }

        Desktop.RequireTool("pulseaudio");
        Desktop.RequireTool("pactl");
        Desktop.RequireTool("parec");

        // The server keeps its own home, runtime and state apart from the game's, so the files the game's home
        // holds afterwards are the game's and its sound library's alone.
        var root = Directory.CreateDirectory(Path.Combine(_home.Root, "sound-server")).FullName;
        var runtime = PrivateHome.OwnFolder(Path.Combine(root, "run"));
        var socket = Path.Combine(root, "native");
        var environment = new Dictionary<string, string?>
        {
            ["HOME"] = Path.Combine(root, "home"),
            ["XDG_CONFIG_HOME"] = Path.Combine(root, "home", ".config"),
            ["XDG_RUNTIME_DIR"] = runtime,
            ["PULSE_RUNTIME_PATH"] = Path.Combine(runtime, "pulse"),
            ["PULSE_STATE_PATH"] = Path.Combine(root, "state"),
            ["PULSE_COOKIE"] = Path.Combine(root, "cookie"),
        };
        Server(
            "pulseaudio",
            ["-n", "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=no", "--log-target=stderr",
                $"--load=module-null-sink sink_name={Sink}", $"--load=module-native-protocol-unix socket={socket} auth-anonymous=1"],
            readsOutput: false,
            environment);

        var address = "unix:" + socket;
        _home.Set("PULSE_SERVER", address);
        _home.Set("PULSE_SINK", Sink);
        var answered = Stopwatch.StartNew();
        while (answered.Elapsed < Startup)
        {
            var (code, sinks) = Tools.Run(this, "pactl", ["list", "short", "sinks"], Shutdown);
            if (code == 0 && sinks.Contains(Sink, StringComparison.Ordinal))
            {
                SoundServer = address;
                return;
            }

            if (_servers[^1].HasExited)
            {
                break;
            }

            Thread.Sleep(50);
        }

        _home.Set("PULSE_SERVER", "unix:" + Path.Combine(_home.Root, "no-sound-server"));
        _home.Set("PULSE_SINK", null);
        Desktop.Unavailable($"the test's own PulseAudio did not answer on {socket} within {Startup.TotalSeconds} s");
    }

    /// <summary>A child process of this machine: the test's variables, its working folder, its display and sound.</summary>
    public ProcessStartInfo Prepare(string file, IEnumerable<string> args, IEnumerable<KeyValuePair<string, string?>>? overrides = null)
    {
        var info = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Work,
        };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        _home.Apply(info, overrides);
        return info;
    }

    /// <summary>
    /// Each server this machine started, whether it still runs, and the last lines it wrote: what a test that lost
    /// its display or its sound adds to its failure.
    /// </summary>
    public string Servers()
    {
        var text = new System.Text.StringBuilder();
        for (var i = 0; i < _servers.Count; i++)
        {
            var server = _servers[i];
            var state = server.HasExited ? $"ended with {server.ExitCode}" : "running";
            text.Append(CultureInfo.InvariantCulture, $"{Path.GetFileName(server.StartInfo.FileName)} (pid {server.Id}, {state}");
            if (server.StartInfo.ArgumentList.FirstOrDefault() is { } first && first == Display)
            {
                text.Append(", this test's display");
            }

            text.AppendLine("):");
            lock (_said[i])
            {
                foreach (var line in _said[i])
                {
                    text.Append("  ").AppendLine(line);
                }
            }
        }

        return text.ToString();
    }

    private Process Server(string tool, string[] args, bool readsOutput, IEnumerable<KeyValuePair<string, string?>>? overrides = null)
    {
        var info = Prepare(Desktop.Which(tool)!, args, overrides);
        var server = Process.Start(info) ?? throw new InvalidOperationException($"{tool} did not start.");
        _servers.Add(server);

        // Its messages are drained so a full pipe can never stall it, and the last of them kept for a failure to
        // show; the display number is read by the caller.
        var said = new Queue<string>();
        _said.Add(said);
        server.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null)
            {
                return;
            }

            lock (said)
            {
                said.Enqueue(e.Data);
                if (said.Count > KeptLines)
                {
                    said.Dequeue();
                }
            }
        };
        server.BeginErrorReadLine();
        if (!readsOutput)
        {
            server.OutputDataReceived += (_, _) => { };
            server.BeginOutputReadLine();
        }

        return server;
    }

    public void Dispose()
    {
        // Last started, first stopped: the sound server and the display outlive nothing that uses them. Asked to stop,
        // the X server removes its socket and lock file; killed outright it would leave both and the number taken.
        for (var i = _servers.Count - 1; i >= 0; i--)
        {
            var server = _servers[i];
            try
            {
                if (!server.HasExited && (Terminate(server.Id, SignalTerminate) != 0 || !server.WaitForExit(Shutdown)))
                {
                    server.Kill();
                    server.WaitForExit(Shutdown);
                }
            }
            catch (InvalidOperationException)
            {
            }

            server.Dispose();
        }

        _home.Dispose();
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Terminate(int pid, int signal);
}

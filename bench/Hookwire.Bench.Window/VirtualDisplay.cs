using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Hookwire.Bench.Window;

/// <summary>
/// An X server of our own (Xvfb) on a display number nobody else uses, for the desktop build's figures; disposing it
/// stops that server, by its own process, and nothing else.
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    private const int FirstNumber = 150;
    private const int LastNumber = 250;
    private const int SignalTerminate = 15;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly Process _server;

    private VirtualDisplay(Process server, string name)
    {
        _server = server;
        Name = name;
    }

    /// <summary>The value for DISPLAY, such as ":150".</summary>
    public string Name { get; }

    /// <summary>Starts Xvfb on the first free display from :150 on; null, with the reason, when it cannot.</summary>
    public static VirtualDisplay? Start(out string? problem)
    {
        if (Tool("Xvfb") is not { } xvfb)
        {
            problem = "Xvfb is not installed";
            return null;
        }

        for (var n = FirstNumber; n <= LastNumber; n++)
        {
            var socket = $"/tmp/.X11-unix/X{n}";
            if (File.Exists(socket) || Directory.Exists(socket) || File.Exists($"/tmp/.X{n}-lock"))
            {
                continue;
            }

            var info = new ProcessStartInfo(xvfb)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var arg in new[] { $":{n}", "-screen", "0", "1920x1080x24", "-nolisten", "tcp" })
            {
                info.ArgumentList.Add(arg);
            }

            var server = Process.Start(info)!;
            server.OutputDataReceived += (_, _) => { };
            server.ErrorDataReceived += (_, _) => { };
            server.BeginOutputReadLine();
            server.BeginErrorReadLine();
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < Patience && !server.HasExited)
            {
                if (File.Exists(socket) || Directory.Exists(socket))
                {
                    problem = null;
                    return new VirtualDisplay(server, string.Create(CultureInfo.InvariantCulture, $":{n}"));
                }

                Thread.Sleep(20);
            }

            // Taken meanwhile by someone else, or broken: try the next number.
            if (!server.HasExited)
            {
                server.Kill();
            }

            server.Dispose();
        }

        problem = $"no free display from :{FirstNumber} to :{LastNumber}";
        return null;
    }

    public void Dispose()
    {
        // Asked to stop, the server removes its socket and lock file; killed outright, it leaves both behind and
        // the display number looks taken ever after.
        if (!_server.HasExited && (Terminate(_server.Id, SignalTerminate) != 0 || !_server.WaitForExit(Patience)))
        {
            _server.Kill();
            _server.WaitForExit();
        }

        _server.Dispose();
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Terminate(int pid, int signal);

    private static string? Tool(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty)
            .Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, name))
            .FirstOrDefault(File.Exists);
}

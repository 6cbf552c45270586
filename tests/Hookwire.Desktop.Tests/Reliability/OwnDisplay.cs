using System.Diagnostics;
using Hookwire.Desktop.Tests.EndToEnd;

namespace Hookwire.Desktop.Tests.Reliability;

/// <summary>An X server of the test's own, for a second window that must not share the test's display; stopped when disposed.</summary>
internal sealed class OwnDisplay : IDisposable
{
    private readonly Process _server;

    private OwnDisplay(Process server, string name)
    {
        _server = server;
        Name = name;
    }

    /// <summary>The display's name, such as ":7".</summary>
    public string Name { get; }

    public static OwnDisplay Start()
    {
        EndToEnd.Desktop.RequireTool("Xvfb");
        var info = new ProcessStartInfo("Xvfb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };

        // The server picks a free number and writes it on the given descriptor (1: its standard output).
        foreach (var a in (string[])["-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp"])
        {
            info.ArgumentList.Add(a);
        }

        var server = Process.Start(info) ?? throw new InvalidOperationException("Xvfb did not start.");
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var number = server.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(30)) || number.Result is not { } line || !int.TryParse(line, out var n))
        {
            server.Kill();
            server.Dispose();
            throw new InvalidOperationException("Xvfb did not say which display it opened.");
        }

        return new OwnDisplay(server, $":{n}");
    }

    public void Dispose()
    {
        try
        {
            if (!_server.HasExited)
            {
                // Asked to stop, the server removes its lock file and socket; a kill would leave them behind.
                Process.Start("kill", ["-TERM", _server.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])?.WaitForExit();
                if (!_server.WaitForExit(5000))
                {
                    _server.Kill();
                }
            }
        }
        catch (InvalidOperationException)
        {
        }

        _server.Dispose();
    }
}

using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Hookwire.Core.Tests.Store;

/// <summary>
/// The store writer helper running as a child process: its stdout read line by line as the test asks, its stderr
/// (where the store's log goes) collected whole.
/// </summary>
internal sealed class StoreWriterProcess : IDisposable
{
    private readonly Process _process;
    private readonly PrivateHome _home;
    private readonly StringBuilder _stderr = new();

    private StoreWriterProcess(Process process, PrivateHome home)
    {
        _process = process;
        _home = home;
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (_stderr)
                {
                    _stderr.AppendLine(e.Data);
                }
            }
        };
        _process.BeginErrorReadLine();
    }

    /// <summary>
    /// Whether a child can run in a process-id space of its own, as a sandboxed or containerised game does (Linux, with
    /// the right to make one).
    /// </summary>
    public static bool CanUseOwnProcessIds => s_ownProcessIds.Value;

    private static readonly Lazy<bool> s_ownProcessIds = new(() =>
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        try
        {
            using var probe = Process.Start(new ProcessStartInfo("unshare", ["--pid", "--fork", "--kill-child", "true"])
            {
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            probe!.WaitForExit();
            return probe.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    });

    public static StoreWriterProcess Start(params string[] arguments) => Start(false, arguments);

    /// <summary>Starts the helper; with <paramref name="ownProcessIds"/> it runs as process 1 of a fresh id space.</summary>
    public static StoreWriterProcess Start(bool ownProcessIds, params string[] arguments)
    {
        var helper = Path.Combine(AppContext.BaseDirectory, "Hookwire.StoreWriter.dll");
        var info = new ProcessStartInfo(ownProcessIds ? "unshare" : DotnetHost())
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };

        // A writer killed with SIGKILL cannot remove its debugger pipes and diagnostic socket from the temporary
        // folder; hundreds of kills a run would leave them piling up there.
        info.Environment["DOTNET_EnableDiagnostics"] = "0";
        if (ownProcessIds)
        {
            // --kill-child: killing the wrapper kills the game inside it.
            foreach (var argument in new[] { "--pid", "--fork", "--kill-child", DotnetHost() })
            {
                info.ArgumentList.Add(argument);
            }
        }

        info.ArgumentList.Add(helper);
        foreach (var argument in arguments)
        {
            info.ArgumentList.Add(argument);
        }

        var home = new PrivateHome("hookwire-writer-");
        home.Apply(info);
        try
        {
            return new StoreWriterProcess(Process.Start(info) ?? throw new InvalidOperationException("The store writer did not start."), home);
        }
        catch
        {
            home.Dispose();
            throw;
        }
    }

    public bool HasExited => _process.HasExited;

    public int ExitCode => _process.ExitCode;

    public string Stderr
    {
        get
        {
            lock (_stderr)
            {
                return _stderr.ToString();
            }
        }
    }

    /// <summary>The next line of stdout, or null once the child has closed it.</summary>
    public string? ReadLine() => _process.StandardOutput.ReadLine();

    public void WriteLine(string line)
    {
        _process.StandardInput.WriteLine(line);
        _process.StandardInput.Flush();
    }

    /// <summary>Kills the child with SIGKILL: no handler of its own runs, as when the machine loses power under it.</summary>
    public void Kill()
    {
        _process.Kill();
        _process.WaitForExit();
    }

    /// <summary>Waits for the child to end and for its stderr to be read to the end.</summary>
    public bool WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            return false;
        }

        _process.WaitForExit();
        return true;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }

        _process.Dispose();
        _home.Dispose();
    }

    private static string DotnetHost()
    {
        // The test host is started by the same dotnet that must run the helper; fall back to the one on the PATH.
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
        {
            return host;
        }

        var root = Path.GetFullPath(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", ".."));
        var candidate = Path.Combine(root, OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet");
        return File.Exists(candidate) ? candidate : "dotnet";
    }
}

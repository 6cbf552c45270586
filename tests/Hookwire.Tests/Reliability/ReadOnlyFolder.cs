using System.Diagnostics;

namespace Hookwire.Tests.Reliability;

/// <summary>
/// Makes a folder read-only for this process until disposed, by the first way that holds for the user running the
/// tests: permission bits for an ordinary user; for root, who ignores them, a read-only bind mount of the folder on
/// itself, else the immutable attribute.
/// </summary>
internal sealed class ReadOnlyFolder : IDisposable
{
    private readonly Action _undo;

    private ReadOnlyFolder(string method, Action undo)
    {
        Method = method;
        _undo = undo;
    }

    /// <summary>Which way made the folder read-only.</summary>
    public string Method { get; }

    /// <summary>The folder made read-only, or null where no way holds on this machine.</summary>
    public static ReadOnlyFolder? TryMake(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return null;
        }

        var mode = File.GetUnixFileMode(path);
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead
            | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        if (!CanWrite(path))
        {
            return new ReadOnlyFolder("permission bits (0555)", () =>
            {
                if (!OperatingSystem.IsWindows())
                {
                    File.SetUnixFileMode(path, mode);
                }
            });
        }

        File.SetUnixFileMode(path, mode);
        if (Run("mount", "--bind", "-o", "ro", path, path))
        {
            if (!CanWrite(path))
            {
                return new ReadOnlyFolder("a read-only bind mount of the folder on itself", () => Run("umount", path));
            }

            Run("umount", path);
        }

        if (Run("chattr", "+i", path))
        {
            if (!CanWrite(path))
            {
                return new ReadOnlyFolder("the immutable attribute (chattr +i)", () => Run("chattr", "-i", path));
            }

            Run("chattr", "-i", path);
        }

        return null;
    }

    public void Dispose() => _undo();

    private static bool CanWrite(string path)
    {
        var probe = Path.Combine(path, "write-probe");
        try
        {
            File.WriteAllText(probe, "probe");
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool Run(string file, params string[] arguments)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo(file, arguments)
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            });
            process!.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}

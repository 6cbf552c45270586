using System.Diagnostics;
using System.Net.Sockets;

namespace Hookwire.Core.Tests.Fixtures;

/// <summary>
/// Puts something that is not a file where the game expects one of its files: a named pipe, a character device, a
/// folder, a socket, or a link to any of them. Whatever it makes stays alive (a socket keeps listening) until it is
/// disposed.
/// </summary>
internal sealed class HostileFile : IDisposable
{
    /// <summary>Every kind, as the table tests name them.</summary>
    public static readonly string[] Kinds =
        ["pipe", "device", "folder", "socket", "link to a pipe", "link to a device", "link to a folder", "link to a socket"];

    private readonly Socket? _socket;
    private readonly string? _aside;

    private HostileFile(string path, Socket? socket, string? aside)
    {
        Path = path;
        _socket = socket;
        _aside = aside;
    }

    public string Path { get; }

    /// <summary>
    /// Makes the kind at the path; a link points into a folder made beside it ("PATH.target"), or to /dev/zero for a
    /// device, the device a careless link most often reaches.
    /// </summary>
    public static HostileFile Make(string kind, string path)
    {
        Skip.If(OperatingSystem.IsWindows(), "named pipes, devices and sockets under file names are Unix things");
        if (kind.StartsWith("link to a ", StringComparison.Ordinal))
        {
            var inner = kind["link to a ".Length..];
            if (inner == "device")
            {
                File.CreateSymbolicLink(path, "/dev/zero");
                return new HostileFile(path, null, null);
            }

            var aside = path + ".target";
            Directory.CreateDirectory(aside);
            var target = Make(inner, System.IO.Path.Combine(aside, "thing"));
            File.CreateSymbolicLink(path, target.Path);
            return new HostileFile(path, target._socket, aside);
        }

        switch (kind)
        {
            case "pipe":
                Run("mkfifo", path);
                return new HostileFile(path, null, null);
            case "device":
                // Only a privileged user may make a device node; /dev/zero's numbers.
                Skip.IfNot(TryRun("mknod", path, "c", "1", "5"), "making a device node needs root here");
                return new HostileFile(path, null, null);
            case "folder":
                Directory.CreateDirectory(path);
                File.WriteAllText(System.IO.Path.Combine(path, "inside.txt"), "a file in the folder");
                return new HostileFile(path, null, null);
            case "socket":
                var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                socket.Bind(new UnixDomainSocketEndPoint(path));
                socket.Listen();
                return new HostileFile(path, socket, null);
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, "not a kind of hostile file");
        }
    }

    public void Dispose()
    {
        _socket?.Dispose();
        if (_aside is not null && Directory.Exists(_aside))
        {
            Directory.Delete(_aside, recursive: true);
        }
    }

    private static void Run(string tool, params string[] args) =>
        Assert.True(TryRun(tool, args), $"{tool} {string.Join(' ', args)} failed");

    private static bool TryRun(string tool, params string[] args)
    {
        var info = new ProcessStartInfo(tool) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        using var process = Process.Start(info)!;
        process.WaitForExit();
        return process.ExitCode == 0;
    }
}

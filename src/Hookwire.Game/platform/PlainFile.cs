using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Hookwire.Platform;

/// <summary>
/// The one way the game reads a file of its own or one the player names: the progress record and its backup, the
/// settings, the log, an author's level file, a replay.
/// </summary>
/// <remarks>
/// A name can hold something other than a file: a named pipe, which blocks whoever opens it until a writer comes, a
/// device such as /dev/zero that never ends, a folder, a socket. So the file is opened without blocking, whatever it
/// is is asked of the open file itself (not of the name, which could change in between), anything but a regular
/// file is refused with the reason in words, and the read stops once it has counted more bytes than the caller
/// takes, whatever size the file claims. Nothing here throws for what the disk holds.
/// </remarks>
public static class PlainFile
{
    /// <summary>Reads the whole file, refusing it once more than <paramref name="maxBytes"/> bytes have been read.</summary>
    public static PlainFileRead Read(string path, int maxBytes)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        using var stream = OpenRead(path, out var failed);
        if (stream is null)
        {
            return failed;
        }

        try
        {
            var buffer = new byte[Math.Min(maxBytes + 1, 16 * 1024)];
            var total = 0;
            while (true)
            {
                if (total == buffer.Length)
                {
                    if (total > maxBytes)
                    {
                        return PlainFileRead.Refused($"larger than {maxBytes} bytes");
                    }

                    Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, (long)maxBytes + 1));
                }

                var n = stream.Read(buffer, total, buffer.Length - total);
                if (n == 0)
                {
                    break;
                }

                total += n;
            }

            return total > maxBytes
                ? PlainFileRead.Refused($"larger than {maxBytes} bytes")
                : new PlainFileRead(PlainFileStatus.Read, buffer.AsSpan(0, total).ToArray(), string.Empty);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return PlainFileRead.Refused(e.Message);
        }
    }

    /// <summary>
    /// Opens a regular file to read it as a stream (the caller bounds what it takes); null, with the reason, for
    /// anything else.
    /// </summary>
    public static FileStream? OpenRead(string path, out PlainFileRead failed)
    {
        ArgumentNullException.ThrowIfNull(path);
        failed = default;
        SafeFileHandle? handle = null;
        try
        {
            handle = Open(path, out failed);
            if (handle is null)
            {
                return null;
            }

            var stream = new FileStream(handle, FileAccess.Read, bufferSize: 4096);
            handle = null;
            return stream;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            failed = PlainFileRead.Refused(e.Message);
            return null;
        }
        finally
        {
            handle?.Dispose();
        }
    }

    /// <summary>What stands at the path itself, without following a link there, and without opening it.</summary>
    public static FileKind KindAt(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (OperatingSystem.IsLinux() && Native.StatPath(path) is { } mode)
        {
            return mode < 0 ? FileKind.Missing : KindOfMode(mode);
        }

        // Elsewhere the runtime tells folders, links and the rest apart; a pipe or a device shows as a file.
        var info = new FileInfo(path);
        if (info.LinkTarget is not null)
        {
            return FileKind.Link;
        }

        return Directory.Exists(path) ? FileKind.Folder : info.Exists ? FileKind.Regular : FileKind.Missing;
    }

    /// <summary>The reason a kind of thing is not read, in the words of the game's warnings.</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Folder => "it is a folder, not a file",
        FileKind.Pipe => "it is a named pipe, not a file",
        FileKind.Device => "it is a device, not a file",
        FileKind.Socket => "it is a socket, not a file",
        FileKind.Link => "it is a link",
        FileKind.Missing => "there is no such file",
        _ => "it is not a regular file",
    };

    private static SafeFileHandle? Open(string path, out PlainFileRead failed)
    {
        failed = default;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            return OpenPortable(path, out failed);
        }

        var fd = Native.OpenNonBlocking(path);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            failed = errno switch
            {
                Native.ENOENT or Native.ENOTDIR => PlainFileRead.Missing,

                // Opening a socket fails this way: there is nothing behind it to read.
                Native.ENXIO => PlainFileRead.Refused(Describe(FileKind.Socket)),
                _ => PlainFileRead.Refused(Marshal.GetPInvokeErrorMessage(errno)),
            };
            return null;
        }

        var handle = new SafeFileHandle(fd, ownsHandle: true);
        var kind = OperatingSystem.IsLinux() && Native.StatOpen(fd) is { } mode ? KindOfMode(mode) : FileKind.Unknown;
        if (kind == FileKind.Unknown && Directory.Exists(path))
        {
            kind = FileKind.Folder;
        }

        if (kind is FileKind.Regular or FileKind.Unknown)
        {
            return handle;
        }

        handle.Dispose();
        failed = PlainFileRead.Refused(Describe(kind));
        return null;
    }

    /// <summary>Where the file system has no pipes or devices under ordinary names: only a folder needs telling apart.</summary>
    private static SafeFileHandle? OpenPortable(string path, out PlainFileRead failed)
    {
        failed = default;
        if (Directory.Exists(path))
        {
            failed = PlainFileRead.Refused(Describe(FileKind.Folder));
            return null;
        }

        try
        {
            return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            failed = PlainFileRead.Missing;
            return null;
        }
    }

    private static FileKind KindOfMode(int mode) => (mode & Native.S_IFMT) switch
    {
        Native.S_IFREG => FileKind.Regular,
        Native.S_IFDIR => FileKind.Folder,
        Native.S_IFIFO => FileKind.Pipe,
        Native.S_IFCHR or Native.S_IFBLK => FileKind.Device,
        Native.S_IFSOCK => FileKind.Socket,
        Native.S_IFLNK => FileKind.Link,
        _ => FileKind.Unknown,
    };

    private static class Native
    {
        public const int ENOENT = 2;
        public const int ENXIO = 6;
        public const int ENOTDIR = 20;

        public const int S_IFMT = 0xF000;
        public const int S_IFIFO = 0x1000;
        public const int S_IFCHR = 0x2000;
        public const int S_IFDIR = 0x4000;
        public const int S_IFBLK = 0x6000;
        public const int S_IFREG = 0x8000;
        public const int S_IFLNK = 0xA000;
        public const int S_IFSOCK = 0xC000;

        private const int AtFdCwd = -100;
        private const int AtSymlinkNoFollow = 0x100;
        private const int AtEmptyPath = 0x1000;
        private const uint StatxType = 0x1;

        // struct statx is the same on every Linux architecture: stx_mode is the 16 bits at byte 28 of 256.
        private const int StatxSize = 256;
        private const int StatxModeOffset = 28;

        /// <summary>Opens for reading without waiting for a writer (a pipe) and without taking a terminal.</summary>
        public static int OpenNonBlocking(string path)
        {
            var flags = OperatingSystem.IsMacOS()
                ? 0x0004 | 0x20000 | 0x1000000 // O_NONBLOCK | O_NOCTTY | O_CLOEXEC
                : 0x800 | 0x100 | 0x80000; // O_NONBLOCK | O_NOCTTY | O_CLOEXEC
            return open(path, flags);
        }

        /// <summary>The mode of the open file, or null when the system cannot say.</summary>
        public static int? StatOpen(int fd) => Statx(fd, string.Empty, AtEmptyPath, out var mode) == 0 ? mode : null;

        /// <summary>The mode at the path itself (a link not followed), -1 when nothing is there, null when the system cannot say.</summary>
        public static int? StatPath(string path)
        {
            if (Statx(AtFdCwd, path, AtSymlinkNoFollow, out var mode) == 0)
            {
                return mode;
            }

            return Marshal.GetLastPInvokeError() is ENOENT or ENOTDIR ? -1 : null;
        }

        private static int Statx(int dirfd, string path, int flags, out int mode)
        {
            mode = 0;
            var buffer = new byte[StatxSize];
            try
            {
                if (statx(dirfd, path, flags, StatxType, buffer) != 0)
                {
                    return -1;
                }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return -1;
            }

            mode = BitConverter.ToUInt16(buffer, StatxModeOffset);
            return 0;
        }

#pragma warning disable CA5392, SYSLIB1054, CA2101, CA1401
        [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false)]
        private static extern int open(string path, int flags);

        [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false)]
        private static extern int statx(int dirfd, string path, int flags, uint mask, byte[] buffer);
#pragma warning restore CA5392, SYSLIB1054, CA2101, CA1401
    }
}

namespace Hookwire.Platform;

/// <summary>
/// The one-writer lock of a data folder: an exclusive lock the operating system holds on "hookwire.lock" for as long as
/// the file stays open, and drops by itself when the process ends, however it ends.
/// </summary>
/// <remarks>
/// Two windows on one folder would each write their own record, read once at their start, over the other's: the
/// later of two saves wins and the other's levels are lost. So only the copy that holds the lock writes; a copy that
/// finds it held plays on what the files say at its start. The file holds nothing and is never deleted: a lock file
/// that is left behind but not locked is simply taken by the next copy, so a killed game leaves no stale lock.
/// </remarks>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "hookwire.lock";

    private FileStream? _file;

    private DataFolderLock(DataFolderLockState state, FileStream? file, string problem)
    {
        State = state;
        _file = file;
        Problem = problem;
    }

    public DataFolderLockState State { get; }

    /// <summary>Why the lock file could not be made, when <see cref="State"/> is <see cref="DataFolderLockState.Unavailable"/>.</summary>
    public string Problem { get; }

    /// <summary>Whether this copy may write the folder's progress and settings.</summary>
    public bool MaySave => State != DataFolderLockState.HeldElsewhere;

    /// <summary>Takes the folder's lock if no running copy has it; never waits.</summary>
    public static DataFolderLock Take(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        var path = Path.Combine(folder, FileName);
        try
        {
            var kind = PlainFile.KindAt(path);
            if (kind == FileKind.Link)
            {
                // A link could point anywhere: the lock is a file of the folder's own.
                File.Delete(path);
            }
            else if (kind is not (FileKind.Missing or FileKind.Regular))
            {
                return new DataFolderLock(DataFolderLockState.Unavailable, null, PlainFile.Describe(kind));
            }

            // The runtime takes an exclusive lock of the system's own for a file shared with no one, and gives up at
            // once when another process holds it.
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new DataFolderLock(DataFolderLockState.Held, file, string.Empty);
        }
        catch (IOException e) when (IsHeld(e))
        {
            return new DataFolderLock(DataFolderLockState.HeldElsewhere, null, string.Empty);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new DataFolderLock(DataFolderLockState.Unavailable, null, e.Message);
        }
    }

    /// <summary>A lock held by another process, as opposed to a folder that takes no files.</summary>
    /// <remarks>
    /// The runtime reports it as a plain IOException numbered as the system does: "would block" on Linux (11) and
    /// macOS (35), a sharing or lock violation (32, 33) on Windows.
    /// </remarks>
    public static bool IsHeld(IOException e) =>
        e is not null && e.GetType() == typeof(IOException) && (e.HResult is 11 or 35 || (e.HResult & 0xFFFF) is 32 or 33);

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}

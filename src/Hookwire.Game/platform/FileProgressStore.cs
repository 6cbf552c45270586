using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Hookwire.Platform;

/// <summary>
/// The progress store on disk: one JSON file in the data folder, rewritten whole on every change.
/// </summary>
/// <remarks>
/// A write goes to a temporary file of its own (a fresh random name for every write) and is flushed to disk; the
/// current file is copied to the backup, and the temporary file is renamed over the current one, so a crash at any
/// moment leaves the last or the one before intact. Two games writing at once each rename a complete file: the last
/// writer wins, and no file is ever half-written. A file that cannot be read is moved aside (kept for the player), the
/// backup or the defaults are used, and one warning names the file. A folder that cannot be written to leaves the
/// game playing on its in-memory values with one warning, and so does a record grown too big to be read back.
/// Nothing here throws into the game, save for a key that is not whole text, which is refused before anything
/// changes.
/// </remarks>
public sealed class FileProgressStore : IProgressStore
{
    public const string FileName = "progress.json";
    public const string BackupName = "progress.json.bak";
    public const long MaxFileBytes = 1024 * 1024;
    private const string FormatName = "hookwire-progress";
    private const int FormatVersion = 1;

    private readonly EngineLog _log;
    private readonly SortedDictionary<string, int> _values = new(StringComparer.Ordinal);
    private bool _loaded;
    private bool _writeWarned;

    public FileProgressStore(string directory, EngineLog log)
    {
        ArgumentNullException.ThrowIfNull(directory);
        ArgumentNullException.ThrowIfNull(log);
        Directory = Path.GetFullPath(directory);
        _log = log;
    }

    public string Directory { get; }

    public string FilePath => Path.Combine(Directory, FileName);

    public string BackupPath => Path.Combine(Directory, BackupName);

    /// <summary>Whether the last write reached the disk.</summary>
    public bool LastWriteSucceeded { get; private set; } = true;

    /// <summary>Why the last write did not reach the disk, in the player's words ("the disk is full"); empty after one that did.</summary>
    public string SaveProblem { get; private set; } = string.Empty;

    /// <summary>
    /// False for a copy of the game that does not hold its data folder's lock: it reads the record as it stands and
    /// keeps every change in memory, so it never writes over what the copy holding the lock saves.
    /// </summary>
    public bool Saves { get; init; } = true;

    public int GetInt(string key, int defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        return _values.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        ProgressKey.Check(key);
        EnsureLoaded();
        _values[key] = value;
        if (Saves)
        {
            Save();
        }
    }

    /// <summary>Reads the file now (the first read or write does so by itself).</summary>
    /// <remarks>A load that finds a bad file logs one warning, however many files it had to set aside.</remarks>
    public void Load()
    {
        _loaded = true;
        _values.Clear();
        var main = TryRead(FilePath, out var mainValues, out var mainProblem);
        if (main == ReadResult.Ok)
        {
            Fill(mainValues!);
            return;
        }

        var warning = new StringBuilder();
        if (main == ReadResult.Bad)
        {
            warning.Append(CultureInfo.InvariantCulture, $"Progress file \"{FilePath}\" could not be read ({mainProblem}); {SetAside(FilePath)}.");
        }

        var backup = TryRead(BackupPath, out var backupValues, out var backupProblem);
        if (backup == ReadResult.Ok)
        {
            Fill(backupValues!);
            if (main == ReadResult.Bad)
            {
                warning.Append(CultureInfo.InvariantCulture, $" Progress was restored from the backup \"{BackupPath}\".");
            }
        }
        else if (backup == ReadResult.Bad)
        {
            warning.Append(warning.Length == 0 ? string.Empty : " ");
            warning.Append(CultureInfo.InvariantCulture, $"Progress backup \"{BackupPath}\" could not be read ({backupProblem}); {SetAside(BackupPath)}.");
        }

        if (warning.Length > 0)
        {
            if (backup != ReadResult.Ok)
            {
                warning.Append(" Starting from a fresh record.");
            }

            _log.Warning(warning.ToString());
        }
    }

    private static string SetAside(string path)
    {
        var kept = MoveAside(path);
        return kept == path ? "it was left where it is" : $"it was kept as \"{kept}\"";
    }

    private void Fill(Dictionary<string, int> values)
    {
        foreach (var (k, v) in values)
        {
            _values[k] = v;
        }
    }

    private void EnsureLoaded()
    {
        if (!_loaded)
        {
            Load();
        }
    }

    private enum ReadResult
    {
        Ok,
        Missing,
        Bad,
    }

    private static ReadResult TryRead(string path, out Dictionary<string, int>? values, out string problem)
    {
        values = null;
        problem = string.Empty;
        var read = PlainFile.Read(path, (int)MaxFileBytes);
        if (read.Status == PlainFileStatus.Missing)
        {
            return ReadResult.Missing;
        }

        if (read.Status == PlainFileStatus.Refused)
        {
            problem = read.Problem;
            return ReadResult.Bad;
        }

        var bytes = read.Bytes;
        return Parse(bytes, out values, out problem) ? ReadResult.Ok : ReadResult.Bad;
    }

    internal static bool Parse(ReadOnlySpan<byte> bytes, out Dictionary<string, int>? values, out string problem)
    {
        values = null;
        problem = string.Empty;
        if (bytes.Length == 0)
        {
            problem = "the file is empty";
            return false;
        }

        try
        {
            using var doc = JsonDocument.Parse(bytes.ToArray(), new JsonDocumentOptions { MaxDepth = 8 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String
                || format.GetString() != FormatName)
            {
                problem = "not a progress file";
                return false;
            }

            if (!root.TryGetProperty("version", out var version) || !version.TryGetInt32(out var v) || v != FormatVersion)
            {
                problem = "unknown version";
                return false;
            }

            if (!root.TryGetProperty("values", out var list) || list.ValueKind != JsonValueKind.Object)
            {
                problem = "no values";
                return false;
            }

            var result = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var property in list.EnumerateObject())
            {
                if (property.Value.ValueKind != JsonValueKind.Number || !property.Value.TryGetInt32(out var n))
                {
                    problem = $"the value of \"{property.Name}\" is not a 32-bit integer";
                    return false;
                }

                result[property.Name] = n;
            }

            values = result;
            return true;
        }
        catch (JsonException e)
        {
            problem = $"not valid JSON: {e.Message}";
            return false;
        }
        catch (InvalidOperationException e)
        {
            // Text that is not UTF-8, or an escape of half a character, fails only when a name or string is read out.
            problem = $"not valid text: {e.Message}";
            return false;
        }
    }

    internal static byte[] Serialize(IEnumerable<KeyValuePair<string, int>> values)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteString("format", FormatName);
            writer.WriteNumber("version", FormatVersion);
            writer.WriteStartObject("values");
            foreach (var (k, v) in values)
            {
                // Keys are escaped by the JSON writer: any whole text is a safe key (SetInt refuses half pairs).
                writer.WriteNumber(k, v);
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }

    private void Save()
    {
        // A random name, not the process id: sandboxes and containers run every game as the same process id, and a
        // writer killed mid-write leaves its temporary file behind under the name the next one would pick.
        var unique = Guid.NewGuid().ToString("N");
        var temp = Path.Combine(Directory, $"{FileName}.{unique}.tmp");
        var backupTemp = Path.Combine(Directory, $"{BackupName}.{unique}.tmp");
        try
        {
            var bytes = Serialize(_values);
            if (bytes.Length > MaxFileBytes)
            {
                // Writing it would swap a good record for one that the next start refuses as oversized.
                throw new IOException($"the record has grown to {bytes.Length} bytes, more than the {MaxFileBytes} the game reads back");
            }

            System.IO.Directory.CreateDirectory(Directory);
            WriteDurably(temp, bytes);
            if (File.Exists(FilePath))
            {
                File.Copy(FilePath, backupTemp, overwrite: true);
                FlushFile(backupTemp);
                File.Move(backupTemp, BackupPath, overwrite: true);
            }

            File.Move(temp, FilePath, overwrite: true);
            FlushDirectory(Directory);
            if (!LastWriteSucceeded)
            {
                _log.Info($"Progress is saved to \"{FilePath}\" again.");
            }

            LastWriteSucceeded = true;
            SaveProblem = string.Empty;
            _writeWarned = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            LastWriteSucceeded = false;
            SaveProblem = InWords(e);
            TryDelete(temp);
            TryDelete(backupTemp);

            // Every change tries again; one warning for each spell of failed saves.
            if (!_writeWarned)
            {
                _writeWarned = true;
                _log.Warning($"Progress cannot be saved to \"{FilePath}\" ({e.Message}); the game goes on, and saves again at the next change.");
            }
        }
    }

    /// <summary>Why a save failed, as the player would put it.</summary>
    private static string InWords(Exception e)
    {
        // The disk full as the system numbers it: its error number on Unix, its Windows error codes otherwise.
        const int NoSpace = 28;
        const int DiskFull = unchecked((int)0x80070070);
        const int HandleDiskFull = unchecked((int)0x80070027);
        if (e is IOException { HResult: NoSpace or DiskFull or HandleDiskFull })
        {
            return "the disk is full";
        }

        // Refused, or on a file system mounted read-only (its error number on Unix).
        const int ReadOnlyFileSystem = 30;
        if (e is UnauthorizedAccessException or IOException { HResult: ReadOnlyFileSystem })
        {
            return "the folder cannot be written to";
        }

        return e.Message.TrimEnd('.');
    }

    private static void WriteDurably(string path, byte[] bytes)
    {
        using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.None);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    private static void FlushFile(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.Read);
        stream.Flush(flushToDisk: true);
    }

    private static void FlushDirectory(string directory)
    {
        // A rename is durable only once the folder itself is flushed; Windows has no such call and needs none.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        try
        {
            var fd = Native.open(directory, 0);
            if (fd >= 0)
            {
                _ = Native.fsync(fd);
                _ = Native.close(fd);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Best effort: the rename itself is atomic either way.
        }
    }

    private static string MoveAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var target = $"{path}.bad-{stamp}";
        for (var i = 1; PlainFile.KindAt(target) != FileKind.Missing; i++)
        {
            target = $"{path}.bad-{stamp}-{i}";
        }

        try
        {
            // A folder in the record's place is set aside like any other bad file, whatever it holds kept inside.
            if (PlainFile.KindAt(path) == FileKind.Folder)
            {
                System.IO.Directory.Move(path, target);
            }
            else
            {
                File.Move(path, target);
            }

            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return path;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static class Native
    {
#pragma warning disable CA5392, SYSLIB1054, CA2101
        [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi)]
        public static extern int open(string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
#pragma warning restore CA5392, SYSLIB1054, CA2101
    }
}

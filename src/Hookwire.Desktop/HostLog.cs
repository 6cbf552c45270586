using Hookwire.Platform;

namespace Hookwire.Desktop;

/// <summary>
/// Copies the engine's log to a file in the data folder and to the terminal, so a player can send the log of the
/// session that went wrong.
/// </summary>
/// <remarks>
/// The terminal gets warnings and errors on standard error; the game's ordinary lines ("Scene ... loaded.") only when
/// asked for. The copy of the game that holds the data folder's lock writes "hookwire.log" and keeps the last few
/// runs' logs beside it (hookwire.1.log is the run before); another copy writes a log of its own
/// (hookwire.copy2.log, ...), so it never cuts into the first one's. Neither a full disk nor a closed terminal
/// stops the game: each says so once and the other side keeps the log.
/// </remarks>
internal sealed class HostLog : IDisposable
{
    public const string FileName = "hookwire.log";

    /// <summary>How many earlier runs' logs are kept beside the current one.</summary>
    public const int KeptRuns = 4;

    private readonly EngineLog _log;
    private readonly bool _verbose;
    private TextWriter? _out;
    private TextWriter? _error;
    private StreamWriter? _file;
    private string _filePath = string.Empty;

    /// <param name="verbose">Whether the terminal gets every line, not only warnings and errors.</param>
    public HostLog(EngineLog log, TextWriter output, TextWriter error, bool verbose)
    {
        _log = log;
        _out = output;
        _error = error;
        _verbose = verbose;
        _log.AddListener(Write);
    }

    /// <summary>The log file being written, or empty when the log goes to the terminal only.</summary>
    public string FilePath => _file is null ? string.Empty : _filePath;

    /// <summary>The name of the log of a copy of the game that does not hold the data folder's lock.</summary>
    public static string CopyName(int copy) => $"hookwire.copy{copy}.log";

    /// <summary>The name an earlier run's log is kept under: 1 is the run before this one.</summary>
    public static string KeptName(int run) => $"hookwire.{run}.log";

    /// <summary>
    /// Starts the log file in the data folder: the main log, the earlier ones moved along, when this copy holds the
    /// folder's lock; else the first copy's log no other running copy writes. A folder that cannot be written to
    /// leaves only the terminal.
    /// </summary>
    public void OpenFile(string folder, bool holdsLock)
    {
        try
        {
            if (holdsLock)
            {
                var path = Path.Combine(folder, FileName);
                if (ReplaceableAt(path, out var problem))
                {
                    KeepEarlierRuns(folder);
                    _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
                    _filePath = path;
                }
                else
                {
                    _log.Warning($"The log file \"{path}\" cannot be written: {problem}; the log goes to the terminal only.");
                }

                return;
            }

            OpenCopyLog(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"The log file could not be written in \"{folder}\" ({e.Message}); the log goes to the terminal only.");
        }
    }

    /// <summary>Whether a fresh log file can stand at the path; a link there is taken away, as the progress store does.</summary>
    private static bool ReplaceableAt(string path, out string problem)
    {
        problem = string.Empty;
        var kind = PlainFile.KindAt(path);
        if (kind == FileKind.Link)
        {
            File.Delete(path);
            return true;
        }

        if (kind is FileKind.Missing or FileKind.Regular)
        {
            return true;
        }

        // A pipe would hold the game until something reads it; a folder or a device is not the game's to replace.
        problem = PlainFile.Describe(kind);
        return false;
    }

    /// <summary>hookwire.log becomes hookwire.1.log, that one hookwire.2.log, and so on; the oldest goes.</summary>
    private static void KeepEarlierRuns(string folder)
    {
        for (var run = KeptRuns; run >= 1; run--)
        {
            var from = Path.Combine(folder, run == 1 ? FileName : KeptName(run - 1));
            var to = Path.Combine(folder, KeptName(run));
            if (PlainFile.KindAt(from) == FileKind.Regular && PlainFile.KindAt(to) is FileKind.Missing or FileKind.Regular or FileKind.Link)
            {
                File.Move(from, to, overwrite: true);
            }
        }
    }

    /// <summary>
    /// A copy without the lock takes the first copy's log it can hold alone: the system's lock on it tells running
    /// copies apart, and it is emptied only once held, so it never cuts into another copy's lines.
    /// </summary>
    private void OpenCopyLog(string folder)
    {
        for (var copy = 2; copy < 10; copy++)
        {
            var path = Path.Combine(folder, CopyName(copy));
            if (!ReplaceableAt(path, out _))
            {
                continue;
            }

            FileStream stream;
            try
            {
                stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.None);
            }
            catch (IOException e) when (DataFolderLock.IsHeld(e))
            {
                continue;
            }

            stream.SetLength(0);
            _file = new StreamWriter(stream) { AutoFlush = true };
            _filePath = path;
            return;
        }

        _log.Warning($"Every copy's log in \"{folder}\" is in use; this copy's log goes to the terminal only.");
    }

    private void Write(LogEntry entry)
    {
        var line = $"[{entry.Kind}] {entry.Message}";
        ToFile(line, entry.StackTrace);
        var ordinary = entry.Kind == LogKind.Log;
        if (!ordinary || _verbose)
        {
            ToTerminal(ordinary, line, entry.StackTrace);
        }
    }

    private void ToFile(string line, string stackTrace)
    {
        if (_file is not { } file)
        {
            return;
        }

        try
        {
            file.WriteLine(line);
            if (stackTrace.Length > 0)
            {
                file.WriteLine(stackTrace);
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // A full disk must not stop the game: the terminal hears of it once and has the warnings from here on.
            _file = null;
            Quietly(file.Dispose);
            ToTerminal(false, $"[Warning] The log file \"{_filePath}\" stopped taking lines ({e.Message}); the log goes on on the terminal only.", string.Empty);
        }
    }

    /// <summary>
    /// One line to standard output or standard error. A terminal that is full or gone is dropped at its first
    /// failure, and the file says so once.
    /// </summary>
    private void ToTerminal(bool ordinary, string line, string stackTrace)
    {
        var writer = ordinary ? _out : _error;
        if (writer is null)
        {
            return;
        }

        try
        {
            writer.WriteLine(line);
            if (stackTrace.Length > 0)
            {
                writer.WriteLine(stackTrace);
            }

            writer.Flush();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
        {
            if (ordinary)
            {
                _out = null;
            }
            else
            {
                _error = null;
            }

            Quietly(() => _file?.WriteLine($"[Warning] The terminal's {(ordinary ? "output" : "error output")} stopped taking lines ({e.Message}); the log goes on in this file."));
        }
    }

    private static void Quietly(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
        }
    }

    public void Dispose()
    {
        _log.RemoveListener(Write);
        var file = _file;
        _file = null;
        if (file is not null)
        {
            Quietly(file.Dispose);
        }
    }
}

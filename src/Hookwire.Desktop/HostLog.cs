using Hookwire.Platform;

namespace Hookwire.Desktop;

/// <summary>
/// Copies the engine's log to standard output and to "hookwire.log" in the data folder, which each start begins
/// afresh, so a player can send the log of the session that went wrong.
/// </summary>
internal sealed class HostLog : IDisposable
{
    public const string FileName = "hookwire.log";

    private readonly EngineLog _log;
    private readonly TextWriter _console;
    private StreamWriter? _file;

    public HostLog(EngineLog log, TextWriter console)
    {
        _log = log;
        _console = console;
        _log.AddListener(Write);
    }

    /// <summary>Starts the log file in the data folder; a folder that cannot be written to leaves only the console.</summary>
    public void OpenFile(string folder)
    {
        try
        {
            // A link here could point anywhere: like the progress store, the log replaces it with a file of its own.
            var path = Path.Combine(folder, FileName);
            if (new FileInfo(path).LinkTarget is not null)
            {
                File.Delete(path);
            }

            _file = new StreamWriter(path, append: false) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"The log file could not be written in \"{folder}\" ({e.Message}); the log goes to the console only.");
        }
    }

    private void Write(LogEntry entry)
    {
        var line = $"[{entry.Kind}] {entry.Message}";
        _console.WriteLine(line);
        if (entry.StackTrace.Length > 0)
        {
            _console.WriteLine(entry.StackTrace);
        }

        try
        {
            _file?.WriteLine(line);
            if (entry.StackTrace.Length > 0)
            {
                _file?.WriteLine(entry.StackTrace);
            }
        }
        catch (IOException)
        {
            // A full disk must not stop the game: the console still has the line.
            _file = null;
        }
    }

    public void Dispose()
    {
        _log.RemoveListener(Write);
        _file?.Dispose();
        _file = null;
    }
}

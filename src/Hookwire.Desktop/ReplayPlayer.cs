using Hookwire.Platform;

namespace Hookwire.Desktop;

/// <summary>
/// The replay the host plays, read from its file a frame at a time as it plays, so its length costs no memory; once
/// it ends (or its file fails), live input takes over.
/// </summary>
internal sealed class ReplayPlayer : IDisposable
{
    private readonly EngineLog _log;
    private readonly InputFrame _frame = new();
    private StreamReader? _file;
    private ReplayReader? _reader;
    private int _played;

    /// <summary>Opens the replay at <paramref name="path"/>, already checked whole at start-up.</summary>
    public ReplayPlayer(string path, EngineLog log)
    {
        _log = log;
        try
        {
            _file = ReplayFile.Open(path);
            _reader = new ReplayReader(path, _file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ReplayFormatException)
        {
            _log.Warning($"The replay cannot be played: {e.Message}");
            Dispose();
        }
    }

    /// <summary>Whether frames of the replay are still to come.</summary>
    public bool Playing => _reader is not null;

    /// <summary>The replay's next frame, or null once it has ended.</summary>
    public InputFrame? Next()
    {
        if (_reader is not { } reader)
        {
            return null;
        }

        try
        {
            if (reader.Next(_frame))
            {
                _played++;
                return _frame;
            }
        }
        catch (Exception e) when (e is IOException or ReplayFormatException)
        {
            // Checked whole at the start, so the file changed while it played: it ends here.
            _log.Warning($"The replay stopped: {e.Message}");
        }

        _log.Info($"Replay finished after {_played} frames; live input from here on.");
        Dispose();
        return null;
    }

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
        _reader = null;
    }
}

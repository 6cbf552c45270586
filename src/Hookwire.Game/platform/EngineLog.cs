namespace Hookwire.Platform;

/// <summary>
/// The engine log. Game code sees one callback slot (the last registration wins, and it can be
/// cleared); hosts and tests attach listeners of their own that never compete with that slot.
/// </summary>
public sealed class EngineLog
{
    private LogCallback? _callback;
    private readonly List<Action<LogEntry>> _listeners = [];
    private bool _inCallback;

    /// <summary>Registers the one game-side callback, replacing any earlier one.</summary>
    internal void SetCallback(LogCallback callback) => _callback = callback;

    /// <summary>Clears the game-side callback, whoever registered it.</summary>
    public void ClearCallback() => _callback = null;

    public bool HasCallback => _callback is not null;

    /// <summary>Adds a host-side listener (file log, test recorder). Listeners are told of every message.</summary>
    public void AddListener(Action<LogEntry> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<LogEntry> listener) => _listeners.Remove(listener);

    public void Info(string message) => Write(LogKind.Log, message, string.Empty);

    public void Warning(string message) => Write(LogKind.Warning, message, string.Empty);

    public void Error(string message) => Write(LogKind.Error, message, string.Empty);

    public void Assert(string message) => Write(LogKind.Assert, message, string.Empty);

    /// <summary>Logs an exception the engine caught; listeners get the exception object itself with its entry.</summary>
    public void Exception(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Write(LogKind.Exception, $"{exception.GetType().Name}: {exception.Message}", exception.StackTrace ?? string.Empty, exception);
    }

    public void Write(LogKind kind, string message, string stackTrace) => Write(kind, message, stackTrace, null);

    private void Write(LogKind kind, string message, string stackTrace, Exception? exception)
    {
        Tell(new LogEntry(kind, message, stackTrace, exception));

        // A console that logs from inside its own callback must not recurse forever.
        if (_callback is null || _inCallback)
        {
            return;
        }

        _inCallback = true;
        try
        {
            _callback(message, stackTrace, kind);
        }
#pragma warning disable CA1031 // A faulty log callback must never take the game down with it.
        catch (System.Exception e)
        {
            // The game plays on, but the fault is not lost: the listeners (the host's log file, a test) hear of it.
            // The callback is not called for it, being the one at fault.
            Tell(new LogEntry(LogKind.Exception, $"The log callback failed: {e.GetType().Name}: {e.Message}", e.StackTrace ?? string.Empty, e));
        }
#pragma warning restore CA1031
        finally
        {
            _inCallback = false;
        }
    }

    private void Tell(LogEntry entry)
    {
        for (var i = 0; i < _listeners.Count; i++)
        {
            _listeners[i](entry);
        }
    }
}

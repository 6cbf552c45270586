using Hookwire.Platform;

namespace Hookwire.Desktop;

/// <summary>
/// Writes the frames that play to a replay file (with --record), flushed every second of frames; a write that fails
/// stops the recording with one warning, and the game plays on.
/// </summary>
internal sealed class InputRecorder : IDisposable
{
    private readonly EngineLog _log;
    private StreamWriter? _file;

    private InputRecorder(EngineLog log, StreamWriter? file)
    {
        _log = log;
        _file = file;
    }

    /// <summary>A recorder writing to the path from its first scene on; one that keeps nothing without a path or when the file cannot be made.</summary>
    public static InputRecorder Start(string? path, string scene, EngineLog log)
    {
        if (path is null)
        {
            return new InputRecorder(log, null);
        }

        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var file = new StreamWriter(path, append: false);
            ReplayFile.WriteHeader(file, scene);
            log.Info($"Recording input to \"{path}\".");
            return new InputRecorder(log, file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Input cannot be recorded to \"{path}\" ({e.Message}); playing without a recording.");
            return new InputRecorder(log, null);
        }
    }

    public void Record(InputFrame frame, long frameCount)
    {
        if (_file is null)
        {
            return;
        }

        try
        {
            ReplayFile.WriteFrame(_file, frame);
            if (frameCount % 60 == 0)
            {
                _file.Flush();
            }
        }
        catch (IOException e)
        {
            _log.Warning($"Recording stopped: {e.Message}");
            _file.Dispose();
            _file = null;
        }
    }

    /// <summary>Writes out what is still buffered; the file stays open for <see cref="Dispose"/>.</summary>
    public void Flush() => _file?.Flush();

    public void Dispose()
    {
        var file = _file;
        _file = null;
        file?.Dispose();
    }
}

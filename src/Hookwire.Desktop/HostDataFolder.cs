using Hookwire.Platform;

namespace Hookwire.Desktop;

/// <summary>
/// The player's data folder as the window holds it: made and locked at start, the log file opened in it, and the
/// notice over the view, logged as it changes, when progress cannot be saved there.
/// </summary>
internal sealed class HostDataFolder : IDisposable
{
    private readonly string _root;
    private readonly EngineLog _log;
    private DataFolderLock? _lock;
    private string? _notice;

    public HostDataFolder(string root, EngineLog log)
    {
        _root = root;
        _log = log;
    }

    /// <summary>Whether another running copy of the game holds the data folder, so this one keeps nothing.</summary>
    public bool OtherWindowHolds => _lock?.State == DataFolderLockState.HeldElsewhere;

    public void Prepare(HostLog hostLog)
    {
        try
        {
            Directory.CreateDirectory(_root);
            _lock = DataFolderLock.Take(_root);
            hostLog.OpenFile(_root, holdsLock: !OtherWindowHolds);
            if (OtherWindowHolds)
            {
                _log.Warning($"Another Hookwire window is using the data folder \"{_root}\": this one plays on the progress saved so far and keeps its changes for this session only.");
            }

            // The window library saves its own captures in the working folder; keep them with the player's data.
            Directory.SetCurrentDirectory(_root);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"The data folder \"{_root}\" cannot be used ({e.Message}); progress is kept for this session only.");
        }
    }

    /// <summary>Draws the notice that progress is not being saved, if there is one; <paramref name="store"/> is null while a level file keeps its own.</summary>
    public void DrawNotice(OverlayPainter paint, Viewport view, IProgressStore? store)
    {
        var notice = SaveNotices.Current(OtherWindowHolds, store);
        if (notice != _notice)
        {
            _notice = notice;
            _log.Info(notice is null ? "The progress notice is gone: progress is saved." : $"On screen: \"{notice}\".");
        }

        if (notice is not null)
        {
            SaveNotices.Draw(paint, view, notice);
        }
    }

    public void Dispose() => _lock?.Dispose();
}

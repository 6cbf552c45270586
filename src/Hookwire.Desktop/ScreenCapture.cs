using Hookwire.Platform;
using Raylib_cs;

namespace Hookwire.Desktop;

/// <summary>
/// The window's screenshots: the one asked for at a set time (--screenshot) and the player's F12, each saved whole
/// under the data folder, with one log line when the frame is over.
/// </summary>
internal sealed class ScreenCapture
{
    private readonly HostSetup _setup;
    private readonly EngineLog _log;
    private readonly List<string> _saved = [];

    public ScreenCapture(HostSetup setup, EngineLog log)
    {
        _setup = setup;
        _log = log;
    }

    /// <summary>Whether the screenshot asked for at a set time has been taken.</summary>
    public bool TimedShotTaken { get; private set; }

    /// <summary>Called inside the frame, after everything is drawn: takes the timed shot once its time has come, and the player's.</summary>
    public void TakeDue(double time, bool keyPressed)
    {
        if (_setup.ScreenshotPath is { } shot && !TimedShotTaken && _setup.Options.ScreenshotAfter is { } after && time >= after.Seconds)
        {
            TimedShotTaken = true;
            Capture(shot);
        }

        if (keyPressed)
        {
            // The screenshots folder may have become a link since the game started; a capture never leaves the data folder.
            var next = _setup.Data.NextScreenshot(DateTime.Now);
            if (_setup.Data.Inside(next, out var problem) is { } inside)
            {
                Capture(inside);
            }
            else
            {
                _log.Warning($"Screenshot not saved: {problem}.");
            }
        }
    }

    /// <summary>Called once the frame is shown.</summary>
    public void AfterFrame(bool keyPressed)
    {
        if (keyPressed)
        {
            RemoveLibraryCapture();
        }

        SayShotsSaved();
    }

    /// <summary>
    /// The window library answers F12 with a capture of its own, "screenshotNNN.png" in the working folder (the data
    /// folder), numbered from 0 on every start and so overwriting the last session's. The host's capture, with a name
    /// that never repeats, replaces it.
    /// </summary>
    private void RemoveLibraryCapture()
    {
        try
        {
            foreach (var file in Directory.EnumerateFiles(_setup.Data.Root, "screenshot???.png"))
            {
                if (DateTime.UtcNow - File.GetLastWriteTimeUtc(file) < TimeSpan.FromSeconds(5))
                {
                    File.Delete(file);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"A duplicate screenshot could not be removed: {e.Message}");
        }
    }

    /// <summary>
    /// Saves what this frame drew to exactly this path; called inside the frame, after everything is drawn. The picture
    /// is encoded in memory and written under a fresh passing name beside the path, then renamed onto it, so whoever
    /// watches the path finds a whole picture or none, and a link in its place is replaced, never written through.
    /// Its log line waits for the end of the frame (<see cref="SayShotsSaved"/>).
    /// </summary>
    private unsafe void Capture(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Screenshot not saved: the folder for \"{path}\" cannot be made ({e.Message}).");
            return;
        }

        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var size = 0;
        byte* png;
        fixed (byte* type = ".png\0"u8)
        {
            png = (byte*)Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
        }

        Raylib.UnloadImage(image);
        if (png is null || size <= 0)
        {
            _log.Warning($"Screenshot could not be saved to \"{path}\": the picture could not be encoded.");
            return;
        }

        var passing = $"{path}.{Environment.ProcessId}.partial";
        try
        {
            using (var file = new FileStream(passing, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                file.Write(new ReadOnlySpan<byte>(png, size));
            }

            File.Move(passing, path, overwrite: true);
            _saved.Add(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Screenshot could not be saved to \"{path}\" ({e.Message}).");
            try
            {
                File.Delete(passing);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                _log.Warning($"The unfinished screenshot \"{passing}\" could not be removed ({again.Message}).");
            }
        }
        finally
        {
            Raylib.MemFree(png);
        }
    }

    /// <summary>
    /// Says which screenshots this frame saved, once the frame is over: by then the window library's own capture of
    /// F12 is gone (<see cref="RemoveLibraryCapture"/>), so whoever reads the line finds the game's picture alone.
    /// </summary>
    private void SayShotsSaved()
    {
        foreach (var shot in _saved)
        {
            _log.Info($"Screenshot saved to \"{shot}\".");
        }

        _saved.Clear();
    }
}

using Raylib_cs;

namespace Hookwire.Desktop;

/// <summary>
/// The game's one window: opened sized to the screen, switched to and from full screen with its windowed size kept,
/// held still while minimized, and its pointer shape changed only when it differs.
/// </summary>
internal sealed class HostWindow
{
    private const int DefaultWidth = 1280;
    private const int DefaultHeight = 720;

    /// <summary>
    /// The window's flags: resizable, synchronised, sharp on high-density screens. Not multisampled: the pictures'
    /// shapes draw their own smooth edges (<see cref="Pen"/>), and a multisampled window would hold two more buffers
    /// of its whole size for nothing.
    /// </summary>
    internal const ConfigFlags WindowFlags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HighDpiWindow;

    private (int Width, int Height) _windowedSize = (DefaultWidth, DefaultHeight);
    private MouseCursor _cursor = MouseCursor.Default;

    /// <summary>Whether the window is open, so closing it is left to whoever opened it.</summary>
    public bool IsOpen { get; private set; }

    public static bool IsFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Opens the window; false, with a line on stderr, when the display cannot give one.</summary>
    public bool Open(HostOptions options)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(WindowFlags);
        var (width, height) = options.Windowed ?? (DefaultWidth, DefaultHeight);
        Raylib.InitWindow(width, height, GameVersion.Title);
        if (!Raylib.IsWindowReady())
        {
            DesktopApp.Say(Console.Error, $"Hookwire could not open its window on display \"{Environment.GetEnvironmentVariable("DISPLAY")}\".");
            return false;
        }

        IsOpen = true;

        // Escape belongs to the game (held in a level, it quits); only the window's close button closes the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(CommandLine.MinWindow, CommandLine.MinWindow * 9 / 16);
        Rlgl.DisableBackfaceCulling();
        WindowIcon.Apply();

        var monitor = Raylib.GetCurrentMonitor();
        var refresh = Raylib.GetMonitorRefreshRate(monitor);
        Raylib.SetTargetFPS(refresh is >= 30 and <= 500 ? refresh : 60);
        if (options.Windowed is null)
        {
            FitToMonitor(monitor);
        }

        _windowedSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (options.Fullscreen)
        {
            ToggleFullscreen();
        }

        return true;
    }

    /// <summary>A first window of two thirds of the screen's height, 16:9, centred.</summary>
    private static void FitToMonitor(int monitor)
    {
        var mw = Raylib.GetMonitorWidth(monitor);
        var mh = Raylib.GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0)
        {
            return;
        }

        var h = Math.Max(CommandLine.MinWindow * 9 / 16, mh * 2 / 3);
        var w = Math.Min(mw, h * 16 / 9);
        h = w * 9 / 16;
        if (w == Raylib.GetScreenWidth() && h == Raylib.GetScreenHeight())
        {
            return;
        }

        Raylib.SetWindowSize(w, h);
        var at = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)at.X + ((mw - w) / 2), (int)at.Y + ((mh - h) / 2));
    }

    public void ToggleFullscreen()
    {
        if (!IsFullScreen)
        {
            _windowedSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }

        Raylib.ToggleBorderlessWindowed();
        if (!IsFullScreen)
        {
            Raylib.SetWindowSize(_windowedSize.Width, _windowedSize.Height);
        }
    }

    /// <summary>A minimized window (paused by <see cref="PlayerAids.WatchWindow"/>) draws nothing and waits until it comes back.</summary>
    public static bool HoldWhileMinimized()
    {
        if (Raylib.IsWindowMinimized())
        {
            Raylib.BeginDrawing();
            Raylib.EndDrawing();
            Raylib.WaitTime(0.05);
            return true;
        }

        return false;
    }

    public void SetCursor(MouseCursor cursor)
    {
        if (cursor != _cursor)
        {
            _cursor = cursor;
            Raylib.SetMouseCursor(cursor);
        }
    }

    public void Close()
    {
        if (IsOpen)
        {
            IsOpen = false;
            Raylib.CloseWindow();
        }
    }
}

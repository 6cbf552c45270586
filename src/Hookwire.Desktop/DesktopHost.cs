using System.Globalization;
using System.Runtime.InteropServices;
using Hookwire.Content;
using Hookwire.Diag;
using Hookwire.Help;
using Hookwire.Platform;
using Raylib_cs;

namespace Hookwire.Desktop;

/// <summary>
/// The window and its frame loop: input in, one engine frame, the scene and the GUI drawn, sound fed, and the
/// host's own keys (F11 or Alt+Enter for full screen, M to mute, F12 for a screenshot; the player's aids in
/// <see cref="PlayerAids"/>).
/// </summary>
/// <remarks>
/// The game is driven by <see cref="InputFrame"/>s alone, live or read from a replay, so a recorded session plays
/// back frame for frame. Progress is written by the store as it changes; closing the window only stops the sound and
/// closes the files.
/// </remarks>
internal sealed class DesktopHost : IDisposable
{
    private const int DefaultWidth = 1280;
    private const int DefaultHeight = 720;

    /// <summary>
    /// The window's flags: resizable, synchronised, sharp on high-density screens. Not multisampled: the pictures'
    /// shapes draw their own smooth edges (<see cref="Pen"/>), and a multisampled window would hold two more buffers
    /// of its whole size for nothing.
    /// </summary>
    internal const ConfigFlags WindowFlags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HighDpiWindow;

    private readonly HostSetup _setup;
    private readonly HostOptions _options;
    private readonly EngineLog _log = new();
    private readonly HostLog _hostLog;
    private readonly LiveInput _live = new();
    private readonly InputFrame _liveFrame = new();
    private readonly InputRouter _router = new();
    private readonly GuiState _guiState = new();
    private readonly List<PosixSignalRegistration> _signals = [];
    private IProgressStore? _store;
    private DataFolderLock? _folderLock;
    private string? _notice;
    private SessionProgress _progress = null!;
    private LevelFileDesk _levelFiles = null!;

    /// <summary>The level of the day is playing: back at the menu, the player's own record and levels return.</summary>
    private bool _dailyOpen;
    private GameScenes _game = null!;
    private PlayerAids? _aids;
    private GameDriver? _driver;
    private RaylibMixer? _mixer;
    private Engine? _engine;
    private Fonts? _fonts;
    private Renderer? _renderer;
    private RaylibGui? _gui;
    private BoardFx? _fx;
    private FeelOverlay? _feel;
    private readonly HoverGate _hoverGate = new();
    private readonly InputFrame _gameFrame = new();
    private StreamWriter? _recording;
    private ReplayPlayer? _replay;
    private bool _windowOpen;
    private bool _stopRequested;
    private bool _screenshotTaken;
    private bool _screenshotKey;
    private FrameKeys _keys = null!;
    private Navigator _nav = null!;
    private OverlayPainter _paint = null!;
    private readonly InputFrame _heldFrame = new();
    private string _uiLogged = string.Empty;
    private readonly List<string> _savedShots = [];
    private readonly FrameTimes _drawTime = new();
    private readonly FrameAllocations _allocations = new();
    private int _consoleLoad = -1;
    private MouseCursor _cursor = MouseCursor.Default;
    private (int Width, int Height) _windowedSize = (DefaultWidth, DefaultHeight);

    public DesktopHost(HostSetup setup)
    {
        _setup = setup;
        _options = setup.Options;
        _hostLog = new HostLog(_log, Console.Out, Console.Error, _options.Verbose || _options.Console);
    }

    public Engine Engine => _engine ?? throw new InvalidOperationException("The host has not started.");

    public int Run()
    {
        PrepareDataFolder();
        _log.Info(GameVersion.LogLine);
        if (_setup.Replay is { CutAtLine: { } cut } replay)
        {
            _log.Warning($"The replay \"{_options.Replay}\" was cut off in line {cut} when its recording stopped; its {replay.FrameCount} whole frames play.");
        }

        _replay = _options.Replay is { } replayPath ? new ReplayPlayer(replayPath, _log) : null;

        if (!OpenWindow())
        {
            return DesktopApp.NoDisplay;
        }

        // The workers started before the window have had its opening to finish in.
        var (game, _) = _setup.Loading.GetAwaiter().GetResult();
        if (game is null)
        {
            return DesktopApp.Broken(_setup.Loading);
        }

        _game = game;
        _fonts = new Fonts(_log, Raylib.GetWindowScaleDPI().Y, _setup.DisplayFont.GetAwaiter().GetResult());
        _renderer = new Renderer(_fonts);
        _gui = new RaylibGui(_guiState, _fonts);
        _mixer = RaylibMixer.Open(_log, _game.RenderCues());
        // An author's level file plays with progress of its own (opening one switches to it), so the player's saved
        // record is not even opened for one named at start. A window that does not hold the data folder keeps its
        // changes in memory.
        _store = _options.LevelFile is null ? new FileProgressStore(_setup.Data.Root, _log) { Saves = !OtherWindowHoldsFolder } : new MemoryProgressStore();
        _progress = new SessionProgress(_store);
        _levelFiles = new LevelFileDesk(_progress, _game.Content, _game.Registry);
        _engine = new Engine(_log, _mixer, _progress, _game.Registry);
        _mixer.UseClock(() => _engine.Time);
        _aids = new PlayerAids(_options, _setup.Data.Root, _log, _engine, _fonts, _levelFiles, () => _levelFiles.Watch?.Content ?? _game.Content, !OtherWindowHoldsFolder);
        _driver = new GameDriver(_engine, _router, _guiState, _aids.Pause);
        WatchTheBoard();
        ApplySettings(_store as FileProgressStore);

        var first = _options.LevelFile is { } path ? OpenLevelFile(path) : _options.Scene ?? _setup.Replay?.Scene ?? GameScenes.First(_progress);
        StartRecording(first ?? _options.LevelFile!);
        ListenForSignals();
        if (first is not null && !_engine.LoadSceneNow(first))
        {
            return DesktopApp.Ok;
        }

        OnSceneLoaded();
        ReleaseStartupMemory();
        Loop();
        return DesktopApp.Ok;
    }

    /// <summary>The board's feedback: the game tells its moments, the window shows them and sounds the presses.</summary>
    private void WatchTheBoard()
    {
        var engine = Engine;
        var mixer = _mixer!;
        var aids = _aids!;
        _fx = new BoardFx(() => engine.Time, () => aids.ReducedMotion)
        {
            PressHeard = sound => mixer.PlayHostSound(HostSounds.For(sound)),
            DeadEnd = () => mixer.PlayHostSound(HostSounds.Dead),
        };
        engine.Watcher = _fx;
        _renderer!.Fx = _fx;
        _feel = new FeelOverlay(_fonts!);
    }

    /// <summary>
    /// Hands back, before the first frame, what start-up no longer needs: the garbage of reading the scenes and
    /// rendering the cues, and the native memory the workers freed (the font atlas's image, once uploaded), which the
    /// C library would otherwise keep for itself. Some 10 MB of the window's resident memory, for a few milliseconds.
    /// </summary>
    private static void ReleaseStartupMemory()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = MallocTrim(0);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // A C library without malloc_trim (not glibc) keeps its free memory; nothing else depends on it.
        }
    }

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);

    /// <summary>
    /// The level of the day: drawn from the UTC date, proven by the checker, written to the data folder and played
    /// as a level file is, with progress of its own.
    /// </summary>
    private void OpenDaily()
    {
        var date = DailyLevel.DateOf(DateTimeOffset.UtcNow);
        if (DailyLevel.For(_game.Content, date) is not { } level)
        {
            _log.Warning($"No level of the day for {date:yyyy-MM-dd}: no drawing fell in its band.");
            return;
        }

        var path = Path.Combine(_setup.Data.Root, $"daily-{DailyLevel.Seed(date)}{LevelFileDesk.Extension}");
        File.WriteAllText(path, level.Text);
        if (OpenLevelFile(path) is { } scene)
        {
            _dailyOpen = true;
            Engine.LoadScene(scene);
        }
    }

    /// <summary>The level file's scene, or null when its first version already has a mistake (shown over the view).</summary>
    private string? OpenLevelFile(string path)
    {
        _dailyOpen = false;
        var scene = _levelFiles.Open(path);
        var watch = _levelFiles.Watch!;
        if (scene is null)
        {
            _log.Warning($"Level file mistake: {watch.Error!.Message}");
        }
        else
        {
            _log.Info($"Level file \"{watch.Path}\" loaded (version 1).");
        }

        _aids!.LevelFileOpened();
        return scene;
    }

    /// <summary>A level file dropped on the window plays as one named at start; other files are not the game's.</summary>
    private void OnDropped(IReadOnlyList<string> files)
    {
        if (LevelFileDesk.Pick(files) is not { } path)
        {
            _log.Warning($"Dropped files are not level files: only a \"{LevelFileDesk.Extension}\" file plays ({string.Join(", ", files)}).");
            return;
        }

        _log.Info($"Level file \"{path}\" dropped on the window.");
        if (OpenLevelFile(path) is { } scene)
        {
            Engine.LoadSceneNow(scene);
            OnSceneLoaded();
        }
    }

    /// <summary>Whether another running copy of the game holds the data folder, so this one keeps nothing.</summary>
    private bool OtherWindowHoldsFolder => _folderLock?.State == DataFolderLockState.HeldElsewhere;

    private void PrepareDataFolder()
    {
        try
        {
            Directory.CreateDirectory(_setup.Data.Root);
            _folderLock = DataFolderLock.Take(_setup.Data.Root);
            _hostLog.OpenFile(_setup.Data.Root, holdsLock: !OtherWindowHoldsFolder);
            if (OtherWindowHoldsFolder)
            {
                _log.Warning($"Another Hookwire window is using the data folder \"{_setup.Data.Root}\": this one plays on the progress saved so far and keeps its changes for this session only.");
            }

            // The window library saves its own captures in the working folder; keep them with the player's data.
            Directory.SetCurrentDirectory(_setup.Data.Root);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"The data folder \"{_setup.Data.Root}\" cannot be used ({e.Message}); progress is kept for this session only.");
        }
    }

    private bool OpenWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(WindowFlags);
        var (width, height) = _options.Windowed ?? (DefaultWidth, DefaultHeight);
        Raylib.InitWindow(width, height, GameVersion.Title);
        if (!Raylib.IsWindowReady())
        {
            DesktopApp.Say(Console.Error, $"Hookwire could not open its window on display \"{Environment.GetEnvironmentVariable("DISPLAY")}\".");
            return false;
        }

        _windowOpen = true;

        // Escape belongs to the game (held in a level, it quits); only the window's close button closes the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(CommandLine.MinWindow, CommandLine.MinWindow * 9 / 16);
        Rlgl.DisableBackfaceCulling();
        WindowIcon.Apply();

        var monitor = Raylib.GetCurrentMonitor();
        var refresh = Raylib.GetMonitorRefreshRate(monitor);
        Raylib.SetTargetFPS(refresh is >= 30 and <= 500 ? refresh : 60);
        if (_options.Windowed is null)
        {
            FitToMonitor(monitor);
        }

        _windowedSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (_options.Fullscreen)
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

    private void ListenForSignals()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        foreach (var signal in (ReadOnlySpan<PosixSignal>)[PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP])
        {
            // Let the loop finish its frame and close everything as the close button does.
            _signals.Add(PosixSignalRegistration.Create(signal, c =>
            {
                c.Cancel = true;
                _stopRequested = true;
            }));
        }
    }

    private void StartRecording(string scene)
    {
        if (_setup.RecordPath is not { } path)
        {
            return;
        }

        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            _recording = new StreamWriter(path, append: false);
            ReplayFile.WriteHeader(_recording, scene);
            _log.Info($"Recording input to \"{path}\".");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Input cannot be recorded to \"{path}\" ({e.Message}); playing without a recording.");
            _recording = null;
        }
    }

    /// <summary>The player's settings from settings.json, applied before the first frame; the options win over them.</summary>
    private void ApplySettings(FileProgressStore? saved)
    {
        var settings = _aids!.Settings;
        _mixer!.Muted = _options.Mute || settings.Muted;
        _mixer.Volume = settings.Volume / (float)HostSettings.MaxVolume;
        _aids.MuteChanged += muted => _mixer.Muted = muted;
        _log.Info($"Sound {(_mixer.Muted ? "muted" : "on")}, volume {settings.Volume}%.");
        if (settings.FullScreen && !_options.Fullscreen && _options.Windowed is null)
        {
            ToggleFullscreen();
        }

        _keys = new FrameKeys(settings.Keys);
        _paint = new OverlayPainter(_fonts!);
        var shell = new Shell
        {
            Engine = Engine,
            Log = _log,
            Aids = _aids,
            Mixer = _mixer,
            Content = () => _levelFiles.Watch?.Content ?? _game.Content,
            DataFolder = _setup.Data.Root,
            ProgressFile = () => _progress.Own ? null : saved?.FilePath,
            IsFullScreen = () => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode),
            ToggleFullScreen = () =>
            {
                ToggleFullscreen();
                settings.FullScreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
                _aids.SaveSettings();
            },
            OpenDaily = OpenDaily,
        };
        _nav = new Navigator(shell, _options.LogUi);
        shell.Nav = _nav;
    }

    private void Loop()
    {
        var engine = Engine;
        var firstFrame = true;
        while (!_stopRequested && !Raylib.WindowShouldClose())
        {
            _allocations.Begin();
            _aids!.WatchWindow(Raylib.IsWindowFocused(), Raylib.IsWindowMinimized(), Unattended);
            if (HoldWhileMinimized())
            {
                continue;
            }

            _live.Capture(_liveFrame);
            if (_liveFrame.Dropped.Count > 0)
            {
                OnDropped(_liveFrame.Dropped);
            }

            // A paused game takes neither live input nor the replay's next frame, and records nothing. The host's keys
            // are read from the frame that plays, so a replay carries them as well.
            var frame = _aids.Pause.Paused ? _liveFrame : NextFrame();
            if (!_aids.Pause.Paused)
            {
                Record(frame);
            }

            _keys.Read(frame);
            HandleHostKeys();
            var screens = _nav.Open;
            _nav.Handle(frame, _keys, Camera.ViewportFor(frame.Width, frame.Height));
            _aids.Filter(frame);

            // What the host's screens took (a press, a key) must not reach a scene they just opened. The board is
            // drawn zoomed; the game is told where on the board the player really pointed.
            var typing = _guiState.WantsKeyboard;
            var board = !screens && !_nav.Open && !_aids.Pause.Paused && !typing && !_aids.ErrorShown;
            BoardView.Of(engine.CurrentScene).ToGame(engine, screens ? Held(frame) : frame, _gameFrame);
            var ran = _driver!.Step(_gameFrame, board ? _keys.Move() : FocusMove.None, board && _keys.Act(GameAction.Press) && !_keys.Alt);
            OnSceneLoaded();
            LogSceneButtons();
            _fx!.Watch(engine.CurrentScene);
            _fx.AfterFrame();
            _aids.AfterFrame(_liveFrame.DeltaTime, ran);
            _mixer!.Pump();

            DrawFrame(frame);
            _allocations.End();
            if (firstFrame)
            {
                firstFrame = false;
                _log.Info($"first frame after {_setup.SinceStart.ElapsedMilliseconds} ms");
            }

            if (engine.QuitRequested || (_options.QuitAfter is { } quit && engine.Time >= quit))
            {
                break;
            }
        }

        if (_options.ScreenshotAfter is { } shot && !_screenshotTaken)
        {
            _log.Warning(string.Create(CultureInfo.InvariantCulture, $"No screenshot was taken: the game closed after {engine.Time:F2} s, before {shot.Seconds} s."));
        }

        _log.Info(_drawTime.Summary());
        _log.Info(_allocations.Summary());
    }

    /// <summary>The frame to play: the replay's next one while it lasts, live input after.</summary>
    private InputFrame NextFrame() => _replay?.Next() ?? _liveFrame;

    private void Record(InputFrame frame)
    {
        if (_recording is null)
        {
            return;
        }

        try
        {
            ReplayFile.WriteFrame(_recording, frame);
            if (Engine.FrameCount % 60 == 0)
            {
                _recording.Flush();
            }
        }
        catch (IOException e)
        {
            _log.Warning($"Recording stopped: {e.Message}");
            _recording.Dispose();
            _recording = null;
        }
    }

    private void DrawFrame(InputFrame frame)
    {
        var engine = Engine;
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        var mayHover = _hoverGate.Allows(frame.Mouse, engine.LoadCount, _aids!.Pause.Paused);
        var hovered = mayHover && _gameFrame.Mouse is { } mouse ? engine.ButtonAt(mouse) : null;
        if (hovered?.GetComponent<Button>() is { Highlight: false })
        {
            hovered = null;
        }

        var drawStart = System.Diagnostics.Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        _renderer!.Draw(engine.CurrentScene, width, height, hovered, _aids!.Palette, _aids.HoverGlow);
        _gui!.BeginPass(frame.Width, frame.Height);
        engine.RunGuiPass(_gui);
        _gui.EndPass();
        if (_gui.Clicks > 0)
        {
            _mixer!.PlayHostSound(HostSounds.Click);
        }

        _feel!.Draw(_renderer.View, _fx!, engine.CurrentScene);
        WinCover.Draw(_paint, _renderer.View, engine.CurrentScene);
        DrawBoardFocus(_renderer.View);
        _aids.Draw(_renderer.View, engine.CurrentScene);
        _nav.Draw(_paint, _renderer.View, _aids.ReducedMotion);
        _aids.DrawHelp(_renderer.View);
        if (_mixer!.Muted)
        {
            Overlay.MuteSign(_renderer.View);
        }

        var notice = SaveNotices.Current(OtherWindowHoldsFolder, _progress.Own ? null : _store);
        if (notice != _notice)
        {
            _notice = notice;
            _log.Info(notice is null ? "The progress notice is gone: progress is saved." : $"On screen: \"{notice}\".");
        }

        if (notice is not null)
        {
            SaveNotices.Draw(_paint, _renderer.View, notice);
        }

        SetCursor(hovered is not null || _gui.PointerOverControl ? MouseCursor.PointingHand : MouseCursor.Default);

        if (_setup.ScreenshotPath is { } shot && !_screenshotTaken && _options.ScreenshotAfter is { } after && engine.Time >= after.Seconds)
        {
            _screenshotTaken = true;
            Capture(shot);
        }

        if (_screenshotKey)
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

        // The time to build and hand over the frame, without the wait for the screen's refresh.
        Rlgl.DrawRenderBatchActive();
        _drawTime.Add(System.Diagnostics.Stopwatch.GetElapsedTime(drawStart).TotalMilliseconds);
        Raylib.EndDrawing();
        if (_screenshotKey)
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

    /// <summary>A run nobody sits at: a replay still playing, or one that closes by itself after a set time.</summary>
    private bool Unattended => _options.QuitAfter is not null || _replay?.Playing == true;

    /// <summary>The frame with its presses and keys taken out: its time and size only.</summary>
    private InputFrame Held(InputFrame frame)
    {
        _heldFrame.Clear();
        _heldFrame.DeltaTime = frame.DeltaTime;
        _heldFrame.Width = frame.Width;
        _heldFrame.Height = frame.Height;
        _heldFrame.Mouse = frame.Mouse;
        return _heldFrame;
    }

    private void HandleHostKeys()
    {
        var typing = _guiState.WantsKeyboard;
        if (_keys.Act(GameAction.FullScreen) || (_keys.Alt && _keys.Pressed(Key.Enter)))
        {
            ToggleFullscreen();
            _aids!.Settings.FullScreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
            _aids.SaveSettings();
        }

        if (_keys.Act(GameAction.Mute) && !typing)
        {
            _aids!.SetMuted(!_mixer!.Muted);
        }

        _aids!.HandleKeys(_keys, typing, _nav.Open);

        // R is the level's own restart button: the same level again at once.
        if (_keys.Act(GameAction.Restart) && !typing && !_nav.Open && !_aids.Pause.Paused && int.TryParse(Engine.SceneName, out _))
        {
            _log.Info("Restart key: the level loads again.");
            Engine.LoadSceneNow(Engine.SceneName);
        }

        _screenshotKey = _keys.Act(GameAction.Screenshot);
    }

    /// <summary>
    /// With --log-ui, the pressable things of the scene, by name with their rectangles, whenever the set changes: once
    /// the fader uncovers the board, and as pieces fade out or arrows hide.
    /// </summary>
    private void LogSceneButtons()
    {
        var engine = Engine;
        var focus = _driver!.Focus;
        // The set is taken before the frame runs: after a load at the frame's end it still holds the last scene's.
        if (!_options.LogUi || engine.CurrentScene is not { MainCamera: { } camera } scene || focus.Targets.Count == 0 || focus.Targets[0].Scene != scene)
        {
            return;
        }

        var lines = new List<string>(focus.Targets.Count);
        for (var i = 0; i < focus.Targets.Count; i++)
        {
            var (centre, size) = Seen(focus.Targets[i], focus.Centres[i], camera);
            lines.Add(Navigator.UiLine(focus.Targets[i].Name, centre - (size / 2f), size));
        }

        var all = $"{engine.LoadCount}\n{string.Join('\n', lines)}";
        if (all == _uiLogged)
        {
            return;
        }

        _uiLogged = all;
        _log.Info($"ui screen \"{scene.Name}\"");
        foreach (var line in lines)
        {
            _log.Info(line);
        }
    }

    /// <summary>The board's focus, when the keys or the pad put it there.</summary>
    private void DrawBoardFocus(Viewport view)
    {
        var focus = _driver!.Focus;
        if (!focus.FromKeys || focus.FocusedCentre is not { } centre || _nav.Open || _aids!.Pause.Paused
            || Engine.CurrentScene is not { MainCamera: { } camera } scene || focus.Focused!.Scene != scene)
        {
            return;
        }

        var (at, size) = Seen(focus.Focused, centre, camera);
        _paint.Begin(1f);
        FocusMark.Draw(_paint.Pen, at, size, OverlayPainter.Unit(view));
    }

    /// <summary>
    /// Where a pressable thing is seen in the window, and how big: the board is drawn zoomed, so its pieces are not
    /// where the game has them (<see cref="BoardView"/>); everything else is.
    /// </summary>
    private (Vector2 Centre, Vector2 Size) Seen(SceneObject obj, Vector2 gameCentre, Camera camera)
    {
        var (w, h) = (Engine.Input.ScreenWidth, Engine.Input.ScreenHeight);
        var box = obj.GetComponent<BoxCollider>();
        var size = box is null ? Vector2.Zero : new Vector2(box.Size.X, box.Size.Y) * camera.PixelsPerUnit(w, h);
        var board = BoardView.Of(obj.Scene);
        if (board.Zoom.IsIdentity || !BoardView.OnBoard(obj))
        {
            return (gameCentre, size);
        }

        var view = ViewTransform.For(camera, w, h);
        return (Vector2.Transform(board.Seen(obj.Position), view.WorldToScreen), size * board.Scale);
    }


    private void ToggleFullscreen()
    {
        if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            _windowedSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }

        Raylib.ToggleBorderlessWindowed();
        if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            Raylib.SetWindowSize(_windowedSize.Width, _windowedSize.Height);
        }
    }

    /// <summary>A minimized window (paused by <see cref="PlayerAids.WatchWindow"/>) draws nothing and waits until it comes back.</summary>
    private static bool HoldWhileMinimized()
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

    private void SetCursor(MouseCursor cursor)
    {
        if (cursor != _cursor)
        {
            _cursor = cursor;
            Raylib.SetMouseCursor(cursor);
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
            _savedShots.Add(path);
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
        foreach (var shot in _savedShots)
        {
            _log.Info($"Screenshot saved to \"{shot}\".");
        }

        _savedShots.Clear();
    }

    /// <summary>
    /// After each scene load: one line in the log naming the scene, and with --console a log console on the scene
    /// unless it carries one of its own.
    /// </summary>
    private void OnSceneLoaded()
    {
        var engine = Engine;
        if (engine.CurrentScene is not { } scene || _consoleLoad == engine.LoadCount)
        {
            return;
        }

        _consoleLoad = engine.LoadCount;
        _log.Info($"Scene \"{scene.Name}\" loaded.");
        if (_dailyOpen && scene.Name == GameContent.MenuScene)
        {
            _dailyOpen = false;
            _levelFiles.Close();
        }

        // The scene just replaced is garbage now, and the runtime, left to itself, lets a window's memory climb by
        // some 45 KB a load for hundreds of loads before it looks. A load is the moment to tidy: the new scene starts
        // under its cover, nothing of the old one is wanted again, and a full tidy of a large level takes some 5 ms.
        // The first scene has nothing before it, and start-up does not wait for it.
        if (engine.LoadCount > 1)
        {
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        }
        if (!_options.Console || scene.FindAll<debuger>().Count > 0 || scene.FindAll<MyLog>().Count > 0)
        {
            return;
        }

        scene.CreateObject("debuger").AddComponent<debuger>();
    }

    /// <summary>Closes everything in turn, each part even when one before it fails (<see cref="ShutdownSteps"/>).</summary>
    public void Dispose()
    {
        var steps = new ShutdownSteps(_log);
        void Shut(string what, Action close) => steps.Close(what, close);
        foreach (var s in _signals)
        {
            Shut("a signal handler", s.Dispose);
        }

        _signals.Clear();
        var recording = _recording;
        _recording = null;
        Shut("the recording", () => recording?.Flush());
        Shut("the recording's file", () => recording?.Dispose());
        Shut("the replay", () => _replay?.Dispose());
        Shut("the player's aids", () => _aids?.Dispose());
        Shut("the live input", _live.Dispose);
        var mixer = _mixer;
        _mixer = null;
        Shut("the sound", () => mixer?.StopAll());
        Shut("the sound device", () => mixer?.Dispose());
        Shut("the fonts", () => _fonts?.Dispose());
        _fonts = null;
        if (_windowOpen)
        {
            _windowOpen = false;
            Shut("the window", Raylib.CloseWindow);
        }

        Shut("the data folder's lock", () => _folderLock?.Dispose());
        _hostLog.Dispose();
    }
}

using System.Globalization;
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
    private readonly HostSetup _setup;
    private readonly HostOptions _options;
    private readonly EngineLog _log = new();
    private readonly HostLog _hostLog;
    private readonly LiveInput _live = new();
    private readonly InputFrame _liveFrame = new();
    private readonly InputRouter _router = new();
    private readonly GuiState _guiState = new();
    private readonly StopSignals _signals = new();
    private IProgressStore? _store;
    private readonly HostDataFolder _data;
    private SessionProgress _progress = null!;
    private LevelFileDesk _levelFiles = null!;
    private LevelFileOpener _opener = null!;
    private GameScenes _game = null!;
    private PlayerAids? _aids;
    private GameDriver? _driver;
    private RaylibMixer? _mixer;
    private Task<RaylibMixer?>? _mixerOpening;
    private Engine? _engine;
    private Fonts? _fonts;
    private Renderer? _renderer;
    private RaylibGui? _gui;
    private BoardFx? _fx;
    private FeelOverlay? _feel;
    private readonly HoverGate _hoverGate = new();
    private readonly InputFrame _gameFrame = new();
    private InputRecorder? _recording;
    private ReplayPlayer? _replay;
    private readonly HostWindow _window = new();
    private readonly ScreenCapture _capture;
    private FocusOverlay _focusView = null!;
    private bool _screenshotKey;
    private FrameKeys _keys = null!;
    private Navigator _nav = null!;
    private OverlayPainter _paint = null!;
    private readonly InputFrame _heldFrame = new();
    private readonly FrameTimes _drawTime = new();
    private readonly FrameAllocations _allocations = new();
    private int _consoleLoad = -1;

    public DesktopHost(HostSetup setup)
    {
        _setup = setup;
        _options = setup.Options;
        _hostLog = new HostLog(_log, Console.Out, Console.Error, _options.Verbose || _options.Console);
        _capture = new ScreenCapture(setup, _log);
        _data = new HostDataFolder(setup.Data.Root, _log);
    }

    public Engine Engine => _engine ?? throw new InvalidOperationException("The host has not started.");

    public int Run()
    {
        _data.Prepare(_hostLog);
        _log.Info(GameVersion.LogLine);
        if (_setup.Replay is { CutAtLine: { } cut } replay)
        {
            _log.Warning($"The replay \"{_options.Replay}\" was cut off in line {cut} when its recording stopped; its {replay.FrameCount} whole frames play.");
        }

        _replay = _options.Replay is { } replayPath ? new ReplayPlayer(replayPath, _log) : null;

        // The audio device starts on a worker while the window opens, once the cues are rendered; a game that starts
        // muted opens it when the player turns the sound on, and renders the cues again for it then.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        _mixerOpening = _setup.Loading.ContinueWith(
            loading => loading.Result.Game is { } loaded
                ? RaylibMixer.OpenUnannounced(_log, loaded.TakeCues(), openLater: StartsMuted() ? loaded.RenderCues : null)
                : null,
            CancellationToken.None,
            TaskContinuationOptions.None,
            TaskScheduler.Default);
        if (!_window.Open(_options))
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
        _fonts = new Fonts(_log, Raylib.GetWindowScaleDPI().Y, _setup.Faces.GetAwaiter().GetResult());
        _renderer = new Renderer(_fonts);
        _gui = new RaylibGui(_guiState, _fonts);
        _mixer = _mixerOpening.GetAwaiter().GetResult()!;
        _mixer.Announce();
        // An author's level file plays with progress of its own (opening one switches to it), so the player's saved
        // record is not even opened for one named at start. A window that does not hold the data folder keeps its
        // changes in memory.
        _store = _options.LevelFile is null ? new FileProgressStore(_setup.Data.Root, _log) { Saves = !_data.OtherWindowHolds } : new MemoryProgressStore();
        _progress = new SessionProgress(_store);
        _levelFiles = new LevelFileDesk(_progress, _game.Content, _game.Registry);
        _engine = new Engine(_log, _mixer, _progress, _game.Registry);
        _mixer.UseClock(() => _engine.Time);
        _aids = new PlayerAids(_options, _setup.Data.Root, _log, _engine, _fonts, _levelFiles, () => _levelFiles.Watch?.Content ?? _game.Content, !_data.OtherWindowHolds);
        _opener = new LevelFileOpener(_log, _levelFiles, _aids, _engine, _game.Content, _setup.Data.Root);
        _driver = new GameDriver(_engine, _router, _guiState, _aids.Pause);
        _focusView = new FocusOverlay(_engine, _driver.Focus, _log, _options.LogUi);
        WatchTheBoard();
        ApplySettings(_store as FileProgressStore);

        var first = _options.LevelFile is { } path ? _opener.Open(path) : _options.Scene ?? _setup.Replay?.Scene ?? GameScenes.First(_progress);
        _recording = InputRecorder.Start(_setup.RecordPath, first ?? _options.LevelFile!, _log);
        _signals.Listen();
        if (first is not null && !_engine.LoadSceneNow(first))
        {
            return DesktopApp.Ok;
        }

        OnSceneLoaded();
        StartupMemory.Release();
        Loop();
        return DesktopApp.Ok;
    }

    /// <summary>
    /// Whether the game will start muted, read on the worker before the settings are applied: their file is read
    /// again then, and only that reading reports a broken one.
    /// </summary>
    private bool StartsMuted() => _options.Mute || HostSettings.Load(_setup.Data.Root, new EngineLog()).Muted;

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
        _feel = new FeelOverlay(_fonts!, () => aids.Settings.ShowHints);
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
            _window.ToggleFullscreen();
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
            IsFullScreen = () => HostWindow.IsFullScreen,
            ToggleFullScreen = () =>
            {
                _window.ToggleFullscreen();
                settings.FullScreen = HostWindow.IsFullScreen;
                _aids.SaveSettings();
            },
            OpenDaily = _opener.OpenDaily,
        };
        _nav = new Navigator(shell, _options.LogUi);
        shell.Nav = _nav;
    }

    private void Loop()
    {
        var engine = Engine;
        var firstFrame = true;
        while (!_signals.Requested && !Raylib.WindowShouldClose())
        {
            _allocations.Begin();
            _aids!.WatchWindow(Raylib.IsWindowFocused(), Raylib.IsWindowMinimized(), Unattended);
            if (HostWindow.HoldWhileMinimized())
            {
                continue;
            }

            _allocations.Mark();
            _live.Capture(_liveFrame);
            if (_liveFrame.Dropped.Count > 0 && _opener.Dropped(_liveFrame.Dropped))
            {
                OnSceneLoaded();
            }

            // A paused game takes neither live input nor the replay's next frame, and records nothing. The host's keys
            // are read from the frame that plays, so a replay carries them as well.
            var frame = _aids.Pause.Paused ? _liveFrame : NextFrame();
            if (!_aids.Pause.Paused)
            {
                _recording?.Record(frame, engine.FrameCount);
            }

            _allocations.Mark();
            _keys.Read(frame);
            HandleHostKeys();
            var screens = _nav.Open;
            _nav.Handle(frame, _keys, Camera.ViewportFor(frame.Width, frame.Height));
            _aids.Filter(frame);

            // What the host's screens took (a press, a key) must not reach a scene they just opened. The board is
            // drawn zoomed; the game is told where on the board the player really pointed.
            _allocations.Mark();
            var typing = _guiState.WantsKeyboard;
            var board = !screens && !_nav.Open && !_aids.Pause.Paused && !typing && !_aids.ErrorShown;
            BoardView.Of(engine.CurrentScene).ToGame(engine, screens ? Held(frame) : frame, _gameFrame);
            var ran = _driver!.Step(_gameFrame, board ? _keys.Move() : FocusMove.None, board && _keys.Act(GameAction.Press) && !_keys.Alt);
            OnSceneLoaded();
            _focusView.LogSceneButtons();
            _fx!.Watch(engine.CurrentScene);
            _fx.AfterFrame();
            _allocations.Mark();
            _aids.AfterFrame(_liveFrame.DeltaTime, ran);
            _mixer!.Pump();
            _allocations.Mark();

            DrawFrame(frame);
            _allocations.End(_liveFrame.DeltaTime);
            if (firstFrame)
            {
                firstFrame = false;
                _log.Info($"first frame after {_setup.SinceStart.ElapsedMilliseconds} ms");
                StartupProfile.Stop();
            }

            if (engine.QuitRequested || (_options.QuitAfter is { } quit && engine.Time >= quit))
            {
                break;
            }
        }

        if (_options.ScreenshotAfter is { } shot && !_capture.TimedShotTaken)
        {
            _log.Warning(string.Create(CultureInfo.InvariantCulture, $"No screenshot was taken: the game closed after {engine.Time:F2} s, before {shot.Seconds} s."));
        }

        _log.Info(_drawTime.Summary());
        _log.Info(_allocations.Summary());
        if (_allocations.Where() is { } where)
        {
            _log.Info(where);
        }
    }

    /// <summary>The frame to play: the replay's next one while it lasts, live input after.</summary>
    private InputFrame NextFrame() => _replay?.Next() ?? _liveFrame;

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
        _allocations.Mark();
        _gui!.BeginPass(frame.Width, frame.Height);
        engine.RunGuiPass(_gui);
        _gui.EndPass();
        if (_gui.Clicks > 0)
        {
            _mixer!.PlayHostSound(HostSounds.Click);
        }

        _allocations.Mark();

        _feel!.Draw(_renderer.Transform, _fx!, engine.CurrentScene);
        WinCover.Draw(_paint, _renderer.View, engine.CurrentScene);
        _focusView.Draw(_paint, _renderer.View, _nav.Open || _aids.Pause.Paused);
        _aids.Draw(_renderer.View, engine.CurrentScene);
        _nav.Draw(_paint, _renderer.View, _aids.ReducedMotion);
        _aids.DrawHelp(_renderer.View);
        if (_mixer!.Muted)
        {
            Overlay.MuteSign(_renderer.View);
        }

        _data.DrawNotice(_paint, _renderer.View, _progress.Own ? null : _store);

        _window.SetCursor(hovered is not null || _gui.PointerOverControl ? MouseCursor.PointingHand : MouseCursor.Default);

        _capture.TakeDue(engine.Time, _screenshotKey);
        _allocations.Mark();

        // The time to build and hand over the frame, without the wait for the screen's refresh.
        Rlgl.DrawRenderBatchActive();
        _drawTime.Add(System.Diagnostics.Stopwatch.GetElapsedTime(drawStart).TotalMilliseconds);
        Raylib.EndDrawing();
        _capture.AfterFrame(_screenshotKey);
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
            _window.ToggleFullscreen();
            _aids!.Settings.FullScreen = HostWindow.IsFullScreen;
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
        _opener.SceneLoaded(scene.Name);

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

    private static RaylibMixer? OpenedMeanwhile(Task<RaylibMixer?> opening)
    {
        try
        {
            return opening.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Its failure was the start-up's to report; closing only closes what did open.
            return null;
        }
    }

    /// <summary>Closes everything in turn, each part even when one before it fails (<see cref="ShutdownSteps"/>).</summary>
    public void Dispose()
    {
        var steps = new ShutdownSteps(_log);
        void Shut(string what, Action close) => steps.Close(what, close);
        foreach (var s in _signals.Handlers)
        {
            Shut("a signal handler", s.Dispose);
        }

        _signals.Clear();
        var recording = _recording;
        Shut("the recording", () => recording?.Flush());
        Shut("the recording's file", () => recording?.Dispose());
        Shut("the replay", () => _replay?.Dispose());
        Shut("the player's aids", () => _aids?.Dispose());
        Shut("the live input", _live.Dispose);
        // A window that never opened, or a game that could not load, leaves the device its worker opened.
        var mixer = _mixer ?? (_mixerOpening is { } opening ? OpenedMeanwhile(opening) : null);
        _mixer = null;
        Shut("the sound", () => mixer?.StopAll());
        Shut("the sound device", () => mixer?.Dispose());
        Shut("the fonts", () => _fonts?.Dispose());
        _fonts = null;
        Shut("the fonts' atlases", () =>
        {
            // Uploaded, an atlas holds nothing; a window that never opened, or a game that could not load, left them whole.
            if (_setup.Faces.IsCompletedSuccessfully)
            {
                _setup.Faces.Result.Dispose();
            }
        });
        if (_window.IsOpen)
        {
            Shut("the window", _window.Close);
        }

        Shut("the data folder's lock", _data.Dispose);
        _hostLog.Dispose();
    }
}

using Hookwire.Help;
using Hookwire.Platform;

namespace Hookwire.Desktop;

/// <summary>
/// Everything the host offers around the game without touching its rules: the pause (P, a lost focus, a minimized
/// window; its menu is the <see cref="Navigator"/>'s), hints (H), the help (F1, and once by itself on a first run's
/// level 1), the high-contrast palette (C), reduced motion, mute, and an author's level file that reloads when it
/// changes.
/// </summary>
/// <remarks>
/// Called by the host at fixed points of each frame: keys first, then the frame's input is filtered, then the game
/// runs (or is held), then <see cref="AfterFrame"/>, then the screens are drawn over the view.
/// </remarks>
internal sealed class PlayerAids : IDisposable
{
    /// <summary>How often an author's level file is looked at, in seconds of the host's clock.</summary>
    public const double LevelFilePoll = 0.4;

    /// <summary>How long the host's screens take to fade in, unless motion is reduced.</summary>
    private const float FadeIn = 0.15f;

    private readonly EngineLog _log;
    private readonly Engine _engine;
    private readonly HostSettings _settings;
    private readonly string _settingsFolder;
    private readonly bool _firstRunHelp;
    private readonly OverlayPainter _paint;
    private readonly LevelFileDesk _levelFiles;
    private bool _closedWithEscape;
    private bool _errorHidden;
    private double _nextPoll;
    private float _helpShown;

    public PlayerAids(HostOptions options, string dataFolder, EngineLog log, Engine engine, Fonts fonts, LevelFileDesk levelFiles, Func<Content.GameContent> content, bool saveSettings = true)
    {
        _log = log;
        _engine = engine;
        _settingsFolder = dataFolder;
        _settings = HostSettings.Load(dataFolder, log);
        _settings.Saves = saveSettings;
        _paint = new OverlayPainter(fonts);
        ReducedMotion = options.ReducedMotion || _settings.ReducedMotion;
        HighContrast = options.HighContrast || _settings.HighContrast;
        _levelFiles = levelFiles;

        // A start straight into a scene, a replay or an author's file is a tester's or an author's, not a first run.
        _firstRunHelp = options.Scene is null && options.Replay is null && options.LevelFile is null && !_settings.HelpSeen;
        Pause = new GamePause(engine.Audio, engine.Input);
        Hints = new HintDesk(content, TimeSpan.FromSeconds(5));
    }

    public GamePause Pause { get; }

    public HintDesk Hints { get; }

    /// <summary>The author's level file being played, or null.</summary>
    public LevelFileWatch? LevelFile => _levelFiles.Watch;

    /// <summary>A level file was opened: its mistake, if it has one, shows at once, and it is looked at again soon.</summary>
    public void LevelFileOpened()
    {
        _errorHidden = false;
        _nextPoll = Clock + LevelFilePoll;
    }

    public bool HighContrast { get; private set; }

    public bool ReducedMotion { get; private set; }

    public bool HelpOpen => Pause.Has(PauseReasons.Help);

    /// <summary>Whether the level file's mistake covers the view.</summary>
    public bool ErrorShown => LevelFile?.Error is not null && !_errorHidden;

    /// <summary>Seconds on the host's clock, which runs while the game is paused too: pulses and fades follow it.</summary>
    public double Clock { get; private set; }

    public Palette Palette => HighContrast ? Palette.HighContrast : Palette.Game;

    /// <summary>How strongly a pressable thing under the pointer glows: breathing gently, or steady with reduced motion.</summary>
    public float HoverGlow => ReducedMotion ? 1f : 0.75f + (0.25f * MathF.Sin((float)(Clock * Math.PI * 2d / 1.6d)));

    /// <summary>The host's keys of this frame; <paramref name="typing"/> is set while a text area has the keyboard.</summary>
    /// <remarks>While one of the host's screens is open only the help's key is taken here: the screen has the rest.</remarks>
    public void HandleKeys(FrameKeys keys, bool typing, bool screenOpen)
    {
        ArgumentNullException.ThrowIfNull(keys);
        _closedWithEscape = false;
        var escape = keys.Pressed(Key.Escape);
        if (keys.Act(GameAction.Help) || (HelpOpen && (escape || keys.Act(GameAction.Back))))
        {
            _closedWithEscape = HelpOpen && escape;
            SetHelp(!HelpOpen);
            return;
        }

        if (typing || screenOpen || HelpOpen)
        {
            return;
        }

        if (ErrorShown)
        {
            // The mistake covers the view and the board takes no keys: held Escape leaves the game as it does from a
            // level, and the screen's button closes the file for the menu.
            if (keys.Held(Key.Escape))
            {
                _engine.Quit();
            }
            else if ((keys.Act(GameAction.Press) && !keys.Alt) || keys.Act(GameAction.Back))
            {
                LeaveLevelFile();
                return;
            }
        }

        if (keys.Act(GameAction.Pause))
        {
            Pause.Set(PauseReasons.Player, true);
            _log.Info("Paused.");
        }

        if (keys.Act(GameAction.Hint) && !Pause.Paused && !ErrorShown && _settings.ShowHints)
        {
            Hints.Request(_engine);
        }

        if (keys.Act(GameAction.Contrast))
        {
            ToggleContrast();
        }

        if (keys.Pressed(Key.F2) && LevelFile?.Error is not null)
        {
            _errorHidden = !_errorHidden;
        }
    }

    /// <summary>The settings the player's screens change; saved with <see cref="SaveSettings"/>.</summary>
    public HostSettings Settings => _settings;

    public void SaveSettings() => _settings.Save(_settingsFolder, _log);

    public void ToggleContrast()
    {
        HighContrast = !HighContrast;
        _settings.HighContrast = HighContrast;
        SaveSettings();
        _log.Info(HighContrast ? "High-contrast colours on." : "High-contrast colours off.");
    }

    public void SetReducedMotion(bool on)
    {
        ReducedMotion = on;
        _settings.ReducedMotion = on;
        SaveSettings();
    }

    /// <summary>Mute, remembered across starts; M and the settings screen both come here.</summary>
    public void SetMuted(bool muted)
    {
        _settings.Muted = muted;
        SaveSettings();
        MuteChanged?.Invoke(muted);
        _log.Info(muted ? "Sound muted." : "Sound on.");
    }

    /// <summary>The host's mixer follows this.</summary>
    public event Action<bool>? MuteChanged;

    /// <summary>Losing the keyboard to another window pauses the game, unless nobody plays it (<see cref="GamePause.WatchFocus"/>).</summary>
    public void WatchWindow(bool focused, bool minimized, bool unattended = false)
    {
        if (Pause.WatchFocus(focused, unattended))
        {
            _log.Info("The window lost focus: paused.");
        }

        Pause.Set(PauseReasons.Minimized, minimized);
    }

    /// <summary>Takes out of this frame's input what belongs to the host: the Escape that closed the help, presses on a covered board.</summary>
    public void Filter(InputFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        if (_closedWithEscape)
        {
            frame.Keys.RemoveAll(static k => k.Key == Key.Escape && k.Down);
        }

        if (ErrorShown)
        {
            var view = Camera.ViewportFor(frame.Width, frame.Height);
            foreach (var p in frame.Pointers)
            {
                if (p.PointerId == 0 && !p.Down && LevelErrorScreen.OnBackButton(view, p.Screen))
                {
                    LeaveLevelFile();
                    break;
                }
            }

            frame.Pointers.Clear();
        }
    }

    /// <summary>Closes the author's file, its mistake with it, and opens the menu on the player's own record.</summary>
    private void LeaveLevelFile()
    {
        _log.Info($"Level file \"{LevelFile!.Path}\" closed: back to the menu.");
        _levelFiles.Close();
        _errorHidden = false;
        _engine.LoadSceneNow(Content.GameContent.MenuScene);
    }

    /// <summary>After the game's frame (or the held one): hints, the level file, the first run's help.</summary>
    public void AfterFrame(float seconds, bool ran)
    {
        Clock += seconds;
        _helpShown = HelpOpen ? _helpShown + seconds : 0f;
        Hints.Update(_engine, ran ? seconds : 0f);
        if (LevelFile is not null && Clock >= _nextPoll)
        {
            _nextPoll = Clock + LevelFilePoll;
            PollLevelFile(LevelFile);
        }

        if (_firstRunHelp && LevelFile is null && !_settings.HelpSeen && _engine.SceneName == "1")
        {
            _settings.HelpSeen = true;
            _settings.Save(_settingsFolder, _log);
            SetHelp(true);
            _log.Info("The help opened by itself on the first run.");
        }
    }

    private void PollLevelFile(LevelFileWatch watch)
    {
        switch (watch.Poll())
        {
            case LevelFileChange.Loaded:
                _log.Info($"Level file \"{watch.Path}\" loaded (version {watch.Versions}).");
                _engine.LoadSceneNow(watch.Scene!);
                break;
            case LevelFileChange.Broken:
                _errorHidden = false;
                _log.Warning($"Level file mistake: {watch.Error!.Message}");
                break;
        }
    }

    private void SetHelp(bool open)
    {
        Pause.Set(PauseReasons.Help, open);
    }

    public void Draw(Viewport view, Scene? scene)
    {
        _scene = scene;
        if (ErrorShown)
        {
            LevelErrorScreen.Draw(_paint, view, LevelFile!);
        }
        else
        {
            HintMarker.Draw(_paint, view, scene, Hints, Clock, ReducedMotion);
        }

    }

    /// <summary>The help, over everything else the host draws, its own screens included.</summary>
    public void DrawHelp(Viewport view)
    {
        if (HelpOpen)
        {
            HelpScreen.Draw(_paint, view, LevelFile is not null, _settings.Keys, Opacity(_helpShown), _notes.For(_scene));
        }
    }

    // The board the help describes: the scene last drawn under it.
    private readonly BoardNotes _notes = new();
    private Scene? _scene;

    private float Opacity(float shown) => ReducedMotion ? 1f : Math.Clamp(shown / FadeIn, 0f, 1f);

    public void Dispose() => Hints.Dispose();
}

using Hookwire.Content;
using Hookwire.Platform;

namespace Hookwire.Desktop;

/// <summary>
/// The game's scenes and sounds as the host opens them: every scene of the content folder (and the engine's demo),
/// the first scene by the progress record, and the cues rendered for the audio device.
/// </summary>
internal sealed class GameScenes
{
    /// <summary>The audio device's usual rate; the cues are rendered at it once, at start-up.</summary>
    public const int SampleRate = 44100;

    private readonly GameContent _content;
    private readonly Lock _cuesLock = new();
    private IReadOnlyList<CueSound>? _cues;

    private GameScenes(GameContent content, SceneRegistry registry)
    {
        _content = content;
        Registry = registry;
    }

    public SceneRegistry Registry { get; }

    /// <summary>The content the scenes are built from, for the hint search and an author's level file.</summary>
    public GameContent Content => _content;

    /// <summary>Reads the content folder; a broken file gives the message that names its place instead.</summary>
    public static GameScenes? TryLoad(out string problem, string? folder = null)
    {
        problem = string.Empty;
        GameContent content;
        try
        {
            content = GameContent.Load(folder ?? GameContent.DefaultFolder);
        }
        catch (ContentFormatException e)
        {
            problem = e.Message;
            return null;
        }

        var registry = new SceneRegistry();
        content.Register(registry);
        DemoScene.Register(registry);
        return new GameScenes(content, registry);
    }

    /// <summary>
    /// Starts reading the content and rendering its sounds on a worker, so that both happen while the window opens;
    /// the result is the game, or null with the message that names the broken file.
    /// </summary>
    public static Task<(GameScenes? Game, string Problem)> StartLoading(string? folder = null) => Task.Run(() =>
    {
        var game = TryLoad(out var problem, folder);
        _ = game?.RenderCues();
        if (game is not null)
        {
            // The menu built and run a few frames off screen: the code a first frame runs is compiled by then.
            var log = new EngineLog();
            var progress = new MemoryProgressStore();
            var engine = new Engine(log, RaylibMixer.OpenUnannounced(log, game.RenderCues(), tryDevice: false), progress, game.Registry);
            if (engine.LoadSceneNow(First(progress)))
            {
                for (var i = 0; i < 3; i++)
                {
                    engine.RunFrame(1f / 60f);
                }
            }
        }

        return (game, problem);
    });

    /// <summary>The scene a start without --scene opens: the menu on a fresh record, else the loader that resumes.</summary>
    public static string First(IProgressStore progress) => GameContent.FirstScene(progress);

    /// <summary>The cues as sounds for the audio device, rendered once on first use and kept until taken.</summary>
    public IReadOnlyList<CueSound> RenderCues()
    {
        lock (_cuesLock)
        {
            return _cues ??= _content.Cues.Select(c => new CueSound(c.Name, CueSynth.Render(c, SampleRate), SampleRate, c.Loop)).ToList();
        }
    }

    /// <summary>
    /// The rendered cues, handed over to the audio device and no longer kept here: once the device holds its own
    /// copies, a second copy of every sample would stay in memory for the whole game for nothing.
    /// </summary>
    public IReadOnlyList<CueSound> TakeCues()
    {
        lock (_cuesLock)
        {
            var cues = RenderCues();
            _cues = null;
            return cues;
        }
    }
}

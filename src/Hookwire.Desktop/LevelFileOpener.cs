using Hookwire.Content;
using Hookwire.Help;
using Hookwire.Platform;

namespace Hookwire.Desktop;

/// <summary>
/// Opens the levels that come from outside the shipped set: a level file named at start or dropped on the window, and
/// the level of the day. Each plays with progress of its own.
/// </summary>
internal sealed class LevelFileOpener
{
    private readonly EngineLog _log;
    private readonly LevelFileDesk _desk;
    private readonly PlayerAids _aids;
    private readonly Engine _engine;
    private readonly GameContent _content;
    private readonly string _dataFolder;

    /// <summary>The level of the day is playing: back at the menu, the player's own record and levels return.</summary>
    private bool _dailyOpen;

    public LevelFileOpener(EngineLog log, LevelFileDesk desk, PlayerAids aids, Engine engine, GameContent content, string dataFolder)
    {
        _log = log;
        _desk = desk;
        _aids = aids;
        _engine = engine;
        _content = content;
        _dataFolder = dataFolder;
    }

    /// <summary>
    /// The level of the day: drawn from the UTC date, proven by the checker, written to the data folder and played
    /// as a level file is, with progress of its own.
    /// </summary>
    public void OpenDaily()
    {
        var date = DailyLevel.DateOf(DateTimeOffset.UtcNow);
        if (DailyLevel.For(_content, date) is not { } level)
        {
            _log.Warning($"No level of the day for {date:yyyy-MM-dd}: no drawing fell in its band.");
            return;
        }

        var path = Path.Combine(_dataFolder, $"daily-{DailyLevel.Seed(date)}{LevelFileDesk.Extension}");
        File.WriteAllText(path, level.Text);
        if (Open(path) is { } scene)
        {
            _dailyOpen = true;
            _engine.LoadScene(scene);
        }
    }

    /// <summary>The level file's scene, or null when its first version already has a mistake (shown over the view).</summary>
    public string? Open(string path)
    {
        _dailyOpen = false;
        var scene = _desk.Open(path);
        var watch = _desk.Watch!;
        if (scene is null)
        {
            _log.Warning($"Level file mistake: {watch.Error!.Message}");
        }
        else
        {
            _log.Info($"Level file \"{watch.Path}\" loaded (version 1).");
        }

        _aids.LevelFileOpened();
        return scene;
    }

    /// <summary>After each scene load: the level of the day closes once the player is back at the menu.</summary>
    public void SceneLoaded(string scene)
    {
        if (_dailyOpen && scene == GameContent.MenuScene)
        {
            _dailyOpen = false;
            _desk.Close();
        }
    }

    /// <summary>
    /// A level file dropped on the window plays as one named at start; other files are not the game's. True when a
    /// scene was loaded.
    /// </summary>
    public bool Dropped(IReadOnlyList<string> files)
    {
        if (LevelFileDesk.Pick(files) is not { } path)
        {
            _log.Warning($"Dropped files are not level files: only a \"{LevelFileDesk.Extension}\" file plays ({string.Join(", ", files)}).");
            return false;
        }

        _log.Info($"Level file \"{path}\" dropped on the window.");
        if (Open(path) is not { } scene)
        {
            return false;
        }

        _engine.LoadSceneNow(scene);
        return true;
    }
}

using Hookwire.Content;
using Hookwire.Platform;

namespace Hookwire.Help;

/// <summary>
/// The author's level file the game plays: the one named at start (--level-file, or a level file given alone, as a
/// double-click hands it over), or one dropped on the window while playing. Every way in opens it alike: a watch
/// that reloads it when it is saved and shows its mistakes, and progress of its own.
/// </summary>
public sealed class LevelFileDesk
{
    /// <summary>The ending of a level file's name.</summary>
    public const string Extension = ".scene";

    private readonly SessionProgress _progress;
    private readonly GameContent _shipped;
    private readonly SceneRegistry _registry;

    public LevelFileDesk(SessionProgress progress, GameContent shipped, SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(progress);
        ArgumentNullException.ThrowIfNull(shipped);
        ArgumentNullException.ThrowIfNull(registry);
        _progress = progress;
        _shipped = shipped;
        _registry = registry;
    }

    /// <summary>The file being played, or null while the game plays its own levels.</summary>
    public LevelFileWatch? Watch { get; private set; }

    public static bool IsLevelFile(string path) =>
        !string.IsNullOrWhiteSpace(path) && path.EndsWith(Extension, StringComparison.OrdinalIgnoreCase);

    /// <summary>The level file among files dropped together: the first that is one, or null when none is.</summary>
    public static string? Pick(IEnumerable<string> dropped)
    {
        ArgumentNullException.ThrowIfNull(dropped);
        return dropped.FirstOrDefault(IsLevelFile);
    }

    /// <summary>
    /// Opens the file in place of the one before, and reads its first version: the scene to load, or null when that
    /// version has a mistake (<see cref="LevelFileWatch.Error"/> says which; the scene that plays stays behind it).
    /// </summary>
    public string? Open(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        Watch?.Close();
        _progress.StartOwn();
        Watch = new LevelFileWatch(Path.GetFullPath(path), _shipped, _registry);
        return Watch.Poll() == LevelFileChange.Loaded ? Watch.Scene : null;
    }

    /// <summary>
    /// Stops playing the file: its scene goes back to the game's own, and the player's saved record is the one read
    /// and written again. The level of the day ends this way when its win returns to the menu.
    /// </summary>
    public void Close()
    {
        Watch?.Close();
        Watch = null;
        _progress.EndOwn();
    }
}

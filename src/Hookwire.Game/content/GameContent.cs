using Hookwire.Platform;

namespace Hookwire.Content;

/// <summary>
/// The game's content, read once from its folder: every scene file (parsed and, for levels, worked out), and the
/// sound cues. Loading fails with a <see cref="ContentFormatException"/> at the first mistake, so the game never
/// starts a broken scene.
/// </summary>
public sealed class GameContent
{
    public const string MenuScene = "menu";
    public const string LoaderScene = "loader";
    public const string EndingScene = "ending";
    public const string SceneFolder = "scenes";
    public const string CueFile = "sounds.cues";

    private readonly Dictionary<string, (SceneFile File, BoardPlan? Plan)> _scenes;

    private GameContent(Dictionary<string, (SceneFile, BoardPlan?)> scenes, IReadOnlyList<SoundCue> cues, string folder)
    {
        _scenes = scenes;
        Cues = cues;
        Folder = folder;
    }

    /// <summary>Where the game's consumers find the content: the "content" folder beside the running assembly.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "content");

    public string Folder { get; }

    /// <summary>Scene names in a fixed order: the levels by number, then the other scenes by name.</summary>
    public IReadOnlyList<string> SceneNames => _scenes.Keys
        .OrderBy(n => int.TryParse(n, out var level) ? level : int.MaxValue)
        .ThenBy(n => n, StringComparer.Ordinal)
        .ToList();

    public IReadOnlyList<SoundCue> Cues { get; }

    /// <summary>Each cue's length and looping, for the engine's recording mixer.</summary>
    internal IReadOnlyDictionary<string, CueInfo> CueInfos => Cues.ToDictionary(c => c.Name, c => c.Info, StringComparer.Ordinal);

    public SceneFile File(string scene) => _scenes[scene].File;

    public BoardPlan? Plan(string scene) => _scenes[scene].Plan;

    public static GameContent Load() => Load(DefaultFolder);

    /// <summary>Reads every "*.scene" file under the folder's "scenes" folder and the folder's "sounds.cues".</summary>
    public static GameContent Load(string folder) => Load(folder, []);

    /// <summary>
    /// As <see cref="Load(string)"/>, with some scene files read from elsewhere: each replaces the folder's scene of
    /// the same name (the checker uses this to check the files an author is editing).
    /// </summary>
    public static GameContent Load(string folder, IEnumerable<string> replacements)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(replacements);
        var sceneFolder = Path.Combine(folder, SceneFolder);
        if (!Directory.Exists(sceneFolder))
        {
            throw new ContentFormatException(sceneFolder, 0, 0, "expected the folder of scene files");
        }

        var scenes = new Dictionary<string, (SceneFile, BoardPlan?)>(StringComparer.Ordinal);
        foreach (var path in Directory.EnumerateFiles(sceneFolder, "*.scene").Order(StringComparer.Ordinal))
        {
            var file = SceneParser.ParseFile(path);
            if (scenes.TryGetValue(file.Name, out var other))
            {
                throw new ContentFormatException(path, file.NameAt.Line, file.NameAt.Column, $"scene \"{file.Name}\" is already defined in {Path.GetFileName(other.Item1.Path)}");
            }

            scenes[file.Name] = Worked(file);
        }

        foreach (var path in replacements)
        {
            var file = SceneParser.ParseFile(path);
            scenes[file.Name] = Worked(file);
        }

        foreach (var needed in new[] { MenuScene, LoaderScene, EndingScene })
        {
            if (!scenes.ContainsKey(needed))
            {
                throw new ContentFormatException(sceneFolder, 0, 0, $"expected a scene named \"{needed}\"");
            }
        }

        for (var level = 1; level <= SceneParser.LastLevel; level++)
        {
            if (!scenes.ContainsKey(level.ToString(System.Globalization.CultureInfo.InvariantCulture)))
            {
                throw new ContentFormatException(sceneFolder, 0, 0, $"expected a scene for level {level}");
            }
        }

        return new GameContent(scenes, CueParser.ParseFile(Path.Combine(folder, CueFile)), folder);
    }

    /// <summary>
    /// This content with one scene in place of the scene of the same name (or beside the others, for a new name): a
    /// level file an author plays, with its board worked out.
    /// </summary>
    /// <exception cref="ContentFormatException">The file's board cannot be worked out.</exception>
    public GameContent WithScene(SceneFile file)
    {
        ArgumentNullException.ThrowIfNull(file);
        var scenes = new Dictionary<string, (SceneFile, BoardPlan?)>(_scenes, StringComparer.Ordinal)
        {
            [file.Name] = Worked(file),
        };
        return new GameContent(scenes, Cues, Folder);
    }

    /// <summary>A parsed file with its board worked out, if it is a level.</summary>
    private static (SceneFile, BoardPlan?) Worked(SceneFile file) =>
        (file, file.Kind == SceneKind.Level ? BoardPlan.Make(file) : null);

    /// <summary>Registers every scene under its name; each load builds a fresh copy from the parsed file.</summary>
    public void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        foreach (var name in SceneNames)
        {
            var (file, plan) = _scenes[name];
            registry.Register(name, scene => SceneBuilder.Build(file, plan, scene));
        }
    }

    /// <summary>
    /// The scene the game opens: the title screen for a player who never entered a level ("current" still 0), the
    /// loader for a returning one, which resumes at the level last entered.
    /// </summary>
    public static string FirstScene(IProgressStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        return store.GetInt(Level.ProgressKeys.Current, 0) == 0 ? MenuScene : LoaderScene;
    }
}

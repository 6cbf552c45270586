using Hookwire.Content;
using Hookwire.Hooks;
using Hookwire.Platform;

namespace Hookwire.Tests.Reliability;

/// <summary>The game's real scenes for the long-running tests: read once, played on runners of their own.</summary>
internal static class GameScenes
{
    private static readonly Lazy<GameContent> Loaded = new(() => GameContent.Load());

    public static GameContent Content => Loaded.Value;

    /// <summary>Every scene file of the game, as the parser reads it.</summary>
    public static IReadOnlyList<(string Path, string Text)> Files { get; } =
        Directory.EnumerateFiles(Path.Combine(GameContent.DefaultFolder, GameContent.SceneFolder), "*.scene")
            .Order(StringComparer.Ordinal)
            .Select(path => (path, File.ReadAllText(path)))
            .ToList();

    /// <summary>A runner with every scene of the game registered, plus any extra scenes, at one physics step a frame.</summary>
    public static HeadlessRunner Runner(IProgressStore? store = null, EngineLog? log = null, params (SceneFile File, BoardPlan? Plan)[] extra)
    {
        var registry = new SceneRegistry();
        Content.Register(registry);
        foreach (var (file, plan) in extra)
        {
            registry.Register(file.Name, scene => SceneBuilder.Build(file, plan, scene));
        }

        return new HeadlessRunner(registry, store, PlaySession.FrameTime, Content.CueInfos, log);
    }

    /// <summary>Everything a player could press in the scene now: the live buttons (pieces, switches, arrows, menus).</summary>
    public static List<SceneObject> Pressables(Scene scene) =>
        scene.FindAll<Button>(includeInactive: false).Where(b => b.IsLive).Select(b => b.SceneObject).ToList();

    /// <summary>The lives the display shows, or null in a scene without one.</summary>
    public static int? Lives(Scene scene) => scene.Find(LevelLifes)?.GetComponent<lifesControl>()?.GetLife();

    private const string LevelLifes = "Lifes";

    /// <summary>Every object in the scene's tree, active or not.</summary>
    public static int TreeCount(Scene scene) => PlaySession.Walk(scene).Count();
}

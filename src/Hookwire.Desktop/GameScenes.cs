using Hookwire.Content;
using Hookwire.Platform;

namespace Hookwire.Desktop;

/// <summary>
/// The game's scenes and sounds as the host opens them. Until the game's content is in, that is the engine's demo.
/// </summary>
internal sealed class GameScenes
{
    /// <summary>The audio device's usual rate; the cues are rendered at it once, at start-up.</summary>
    public const int SampleRate = 44100;

    private GameScenes(SceneRegistry registry) => Registry = registry;

    public SceneRegistry Registry { get; }

    public static GameScenes? TryLoad(out string problem, string? folder = null)
    {
        problem = string.Empty;
        _ = folder;
        var registry = new SceneRegistry();
        DemoScene.Register(registry);
        return new GameScenes(registry);
    }

    public static string First(IProgressStore progress)
    {
        ArgumentNullException.ThrowIfNull(progress);
        return DemoScene.Name;
    }

    public IReadOnlyList<CueSound> RenderCues() => [];
}

using Hookwire.Content;
using Hookwire.Platform;

namespace Hookwire.Desktop;

/// <summary>The scenes the host can open, and which one it opens first.</summary>
internal static class GameScenes
{
    public static SceneRegistry Create()
    {
        var registry = new SceneRegistry();
        DemoScene.Register(registry);
        return registry;
    }

    /// <summary>The scene a start without --scene opens.</summary>
    public static string First(SceneRegistry registry, IProgressStore progress)
    {
        ArgumentNullException.ThrowIfNull(registry);
        ArgumentNullException.ThrowIfNull(progress);
        return DemoScene.Name;
    }

    /// <summary>The sound cues, rendered for the audio device.</summary>
    public static IReadOnlyList<CueSound> Cues(EngineLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        return [];
    }
}

using Hookwire.Content;
using Hookwire.Help;
using Hookwire.Platform;

namespace Hookwire.Desktop;

/// <summary>What the host's screens may do to the game and the window, handed to them by the host.</summary>
internal sealed class Shell
{
    public required Engine Engine { get; init; }

    public required EngineLog Log { get; init; }

    public required PlayerAids Aids { get; init; }

    public required RaylibMixer Mixer { get; init; }

    public required Func<GameContent> Content { get; init; }

    public required string DataFolder { get; init; }

    /// <summary>The progress file, when the progress lives in one (an author's level file plays without).</summary>
    public required Func<string?> ProgressFile { get; init; }

    public required Func<bool> IsFullScreen { get; init; }

    public required Action ToggleFullScreen { get; init; }

    /// <summary>Draws, proves and plays the level of the day.</summary>
    public required Action OpenDaily { get; init; }

    public HostSettings Settings => Aids.Settings;

    /// <summary>Set by the host once the navigator exists.</summary>
    public Navigator Nav { get; set; } = null!;

    /// <summary>The level loaded now, or 0 on a screen that is no level.</summary>
    public int Level => int.TryParse(Engine.SceneName, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : 0;

    /// <summary>Closes every screen and lets the game run.</summary>
    public void Resume() => Nav.CloseAll();

    /// <summary>Loads a scene at once and plays it, every screen closed.</summary>
    public void Go(string scene)
    {
        Nav.CloseAll();
        Engine.LoadSceneNow(scene);
    }

    public void SaveSettings() => Settings.Save(DataFolder, Log);
}

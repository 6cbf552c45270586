namespace Hookwire.Desktop;

/// <summary>What the command line asked of the host, checked and ready to use.</summary>
internal sealed record HostOptions
{
    public string? Scene { get; init; }

    public string? DataDir { get; init; }

    public (int Width, int Height)? Windowed { get; init; }

    public bool Fullscreen { get; init; }

    public bool Mute { get; init; }

    public bool Console { get; init; }

    /// <summary>Every log line on the terminal; without it (or --console) only warnings and errors.</summary>
    public bool Verbose { get; init; }

    public string? Record { get; init; }

    public string? Replay { get; init; }

    public (float Seconds, string Path)? ScreenshotAfter { get; init; }

    public float? QuitAfter { get; init; }

    /// <summary>An author's scene file to play, reloaded when it changes: its full path.</summary>
    public string? LevelFile { get; init; }

    public bool HighContrast { get; init; }

    public bool ReducedMotion { get; init; }

    /// <summary>Write every button of a screen, with its rectangle in window pixels, to the log when the screen opens.</summary>
    public bool LogUi { get; init; }
}

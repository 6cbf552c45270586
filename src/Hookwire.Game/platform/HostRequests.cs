namespace Hookwire.Platform;

/// <summary>
/// Screens of the host's own that a scene's button asks for (the level select, the settings, the level of the day).
/// The host takes them once per frame; headless, they simply wait to be read.
/// </summary>
public sealed class HostRequests
{
    public const string Levels = "levels";
    public const string Settings = "settings";
    public const string Daily = "daily";

    private readonly Queue<string> _pending = new();

    public void Open(string screen) => _pending.Enqueue(screen);

    public bool TryTake(out string screen) => _pending.TryDequeue(out screen!);
}

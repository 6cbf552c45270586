namespace Hookwire.Desktop;

/// <summary>
/// Whether the hover ring may light the button under the pointer. At a scene's start, and when a pause ends, the
/// pointer rests wherever it was (under a virtual display, the middle of the screen), over a button the player
/// never chose: the ring waits until the pointer moves.
/// </summary>
internal sealed class HoverGate
{
    /// <summary>How far the pointer must move, in window pixels, to be the player's again.</summary>
    private const float Moved = 2f;

    private int _load = -1;
    private bool _wasPaused;
    private Vector2? _restingAt;
    private bool _open;

    /// <param name="mouse">The pointer in window pixels, or null when it is outside the window.</param>
    /// <param name="loadCount">The engine's count of scene loads: a change is a new scene.</param>
    public bool Allows(Vector2? mouse, int loadCount, bool paused)
    {
        if (loadCount != _load || (_wasPaused && !paused) || paused)
        {
            _load = loadCount;
            _restingAt = mouse;
            _open = false;
        }

        _wasPaused = paused;
        if (!_open && mouse is { } m && (_restingAt is not { } rest || Vector2.Distance(m, rest) > Moved))
        {
            _open = true;
        }

        return _open && !paused;
    }
}

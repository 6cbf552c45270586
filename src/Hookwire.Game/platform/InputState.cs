namespace Hookwire.Platform;

/// <summary>
/// What the player does, as the host reports it each frame: keys held and newly pressed, pointer presses and
/// releases in window pixels, and the window's size. The game reads keys; the engine turns pointers into presses.
/// </summary>
public sealed class InputState
{
    private const int KeySlots = 512;
    private readonly bool[] _held = new bool[KeySlots];
    private readonly bool[] _heldBefore = new bool[KeySlots];
    private readonly List<PointerEvent> _pointer = [];

    public int ScreenWidth { get; set; } = 1280;

    public int ScreenHeight { get; set; } = 720;

    /// <summary>Where the pointer is now, for hover effects; null when it is outside the window.</summary>
    public Vector2? PointerPosition { get; set; }

    /// <summary>When off, only one pointer at a time is tracked: presses of other pointers while one is down are ignored.</summary>
    public bool MultiTouchEnabled { get; set; } = true;

    internal List<PointerEvent> PendingPointer => _pointer;

    public bool IsKeyHeld(Key key) => (uint)key < KeySlots && _held[(int)key];

    /// <summary>Whether the key went down since the last frame.</summary>
    public bool IsKeyPressed(Key key) => (uint)key < KeySlots && _held[(int)key] && !_heldBefore[(int)key];

    public void SetKey(Key key, bool down)
    {
        if ((uint)key < KeySlots)
        {
            _held[(int)key] = down;
        }
    }

    public void ReleaseAllKeys() => Array.Clear(_held);

    public void AddPointer(PointerEvent e) => _pointer.Add(e);

    internal void EndFrame() => Array.Copy(_held, _heldBefore, KeySlots);
}

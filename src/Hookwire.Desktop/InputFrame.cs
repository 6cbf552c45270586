using Hookwire.Platform;

namespace Hookwire.Desktop;

/// <summary>
/// Everything the player did in one frame, as the host saw it: the frame's length, the window's size, the pointer,
/// presses and releases, key changes, typed characters and the wheel. The game is driven from these alone, so a
/// recorded list of frames replays a session exactly.
/// </summary>
internal sealed class InputFrame
{
    /// <summary>A backspace in <see cref="Typed"/>.</summary>
    public const int Backspace = 8;

    /// <summary>A line break in <see cref="Typed"/>.</summary>
    public const int NewLine = 10;

    public float DeltaTime { get; set; }

    public int Width { get; set; }

    public int Height { get; set; }

    /// <summary>The pointer in window pixels; null while it is outside the window.</summary>
    public Vector2? Mouse { get; set; }

    public List<PointerEvent> Pointers { get; } = [];

    public List<KeyChange> Keys { get; } = [];

    /// <summary>Characters typed, as code points, with <see cref="Backspace"/> and <see cref="NewLine"/> among them.</summary>
    public List<int> Typed { get; } = [];

    public float Wheel { get; set; }

    /// <summary>
    /// Files dropped on the window, as full paths. The host opens them; they are not part of a recording, since a
    /// path names a file of the machine it was dropped on.
    /// </summary>
    public List<string> Dropped { get; } = [];

    public void Clear()
    {
        DeltaTime = 0f;
        Width = 0;
        Height = 0;
        Mouse = null;
        Pointers.Clear();
        Keys.Clear();
        Typed.Clear();
        Wheel = 0f;
        Dropped.Clear();
    }

    public void CopyTo(InputFrame other)
    {
        ArgumentNullException.ThrowIfNull(other);
        other.Clear();
        other.DeltaTime = DeltaTime;
        other.Width = Width;
        other.Height = Height;
        other.Mouse = Mouse;
        other.Pointers.AddRange(Pointers);
        other.Keys.AddRange(Keys);
        other.Typed.AddRange(Typed);
        other.Wheel = Wheel;
        other.Dropped.AddRange(Dropped);
    }
}

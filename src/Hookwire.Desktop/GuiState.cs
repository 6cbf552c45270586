using System.Text;
using Hookwire.Platform;

namespace Hookwire.Desktop;

/// <summary>
/// The input side of the immediate-mode GUI, apart from drawing: which control the pointer pressed, which text area
/// has the keyboard, and which window pixels the GUI covers, so a click on a console button never also presses the
/// board beneath it.
/// </summary>
/// <remarks>
/// A control is known by its rectangle and kind from one pass to the next. A button counts as clicked when the
/// pointer went down and came up on it. A press on a text area gives it the keyboard; a press anywhere else, Escape,
/// or a pass that no longer declares it, takes the keyboard back.
/// </remarks>
internal sealed class GuiState
{
    private readonly List<GuiRect> _declared = [];
    private readonly List<GuiRect> _lastPass = [];
    private readonly List<int> _typed = [];
    private (GuiRect Rect, GuiControlKind Kind)? _active;
    private GuiRect? _focused;
    private bool _focusSeen;
    private bool _pressed;
    private bool _released;
    private bool _escape;

    public Vector2? Mouse { get; private set; }

    /// <summary>Whether the pointer's button is down now.</summary>
    public bool Down { get; private set; }

    public float Wheel { get; private set; }

    /// <summary>Whether a text area has the keyboard: the game then gets no keys.</summary>
    public bool WantsKeyboard => _focused is not null;

    public GuiRect? Focused => _focused;

    /// <summary>Whether the last pass drew a control under this window pixel.</summary>
    public bool Captures(Vector2 point)
    {
        foreach (var rect in _lastPass)
        {
            if (rect.Contains(point))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Takes this frame's pointer, typing and wheel; call once a frame, before the pass.</summary>
    public void Feed(InputFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        Mouse = frame.Mouse;
        Wheel = frame.Wheel;
        _pressed = false;
        _released = false;
        foreach (var p in frame.Pointers)
        {
            if (p.PointerId != 0)
            {
                continue;
            }

            Mouse = p.Screen;
            if (p.Down)
            {
                _pressed = true;
                Down = true;
            }
            else
            {
                _released = true;
                Down = false;
            }
        }

        _typed.Clear();
        _typed.AddRange(frame.Typed);
        _escape = frame.Keys.Exists(static k => k.Key == Key.Escape && k.Down);
    }

    public void BeginPass()
    {
        _declared.Clear();
        _focusSeen = false;
        if (_escape)
        {
            _focused = null;
        }

        // A press outside every text area takes the keyboard away from the one that had it.
        if (_pressed && _focused is { } f && Mouse is { } m && !f.Contains(m))
        {
            _focused = null;
        }
    }

    public bool Hot(GuiRect rect) => Mouse is { } m && rect.Contains(m);

    /// <summary>Whether the pointer is holding this button down.</summary>
    public bool Held(GuiRect rect) => _active == (rect, GuiControlKind.Button) && Down && Hot(rect);

    public bool Button(GuiRect rect)
    {
        _declared.Add(rect);
        var hot = Hot(rect);
        if (_pressed && hot)
        {
            _active = (rect, GuiControlKind.Button);
        }

        if (!_released || _active != (rect, GuiControlKind.Button))
        {
            return false;
        }

        _active = null;
        return hot;
    }

    /// <summary>Applies this frame's typing when the area has the keyboard, and returns the text as edited.</summary>
    public string TextArea(GuiRect rect, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        _declared.Add(rect);
        if (_pressed && Hot(rect))
        {
            _focused = rect;
        }

        if (_focused != rect)
        {
            return text;
        }

        _focusSeen = true;
        if (_typed.Count == 0)
        {
            return text;
        }

        var edited = new StringBuilder(text);
        foreach (var c in _typed)
        {
            if (c == InputFrame.Backspace)
            {
                if (edited.Length > 0)
                {
                    // A character outside the first plane is two UTF-16 units: take both.
                    var cut = edited.Length >= 2 && char.IsLowSurrogate(edited[^1]) && char.IsHighSurrogate(edited[^2]) ? 2 : 1;
                    edited.Length -= cut;
                }
            }
            else if (c == InputFrame.NewLine)
            {
                edited.Append('\n');
            }
            else if (c >= 32 && Rune.IsValid(c))
            {
                edited.Append(char.ConvertFromUtf32(c));
            }
        }

        // Typing is applied once, by the first area that has the keyboard this pass.
        _typed.Clear();
        return edited.ToString();
    }

    public void EndPass()
    {
        if (!_focusSeen)
        {
            _focused = null;
        }

        if (_released || !Down)
        {
            _active = null;
        }

        _lastPass.Clear();
        _lastPass.AddRange(_declared);
        _pressed = false;
        _released = false;
    }
}

using Hookwire.Platform;
using Raylib_cs;

namespace Hookwire.Desktop;

/// <summary>Reads one frame of the player's input from the window.</summary>
internal sealed class LiveInput
{
    /// <summary>
    /// The longest frame the game is given. A window that was dragged or stalled for seconds would otherwise see every
    /// fade and wait jump to its end at once; the game slows down through a stall instead.
    /// </summary>
    public const float MaxFrameTime = 0.1f;

    private readonly bool[] _held = new bool[KeyMap.All.Count];
    private readonly TouchTracker _touch = new();
    private readonly List<(int Id, Vector2 At)> _fingers = [];

    public void Capture(InputFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        frame.Clear();
        var dt = Raylib.GetFrameTime();
        frame.DeltaTime = float.IsFinite(dt) ? Math.Clamp(dt, 0f, MaxFrameTime) : 0f;
        frame.Width = Math.Max(1, Raylib.GetScreenWidth());
        frame.Height = Math.Max(1, Raylib.GetScreenHeight());
        var mouse = Raylib.GetMousePosition();
        frame.Mouse = Raylib.IsCursorOnScreen() ? mouse : null;

        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            frame.Pointers.Add(new PointerEvent(0, true, mouse));
        }

        if (Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            frame.Pointers.Add(new PointerEvent(0, false, mouse));
        }

        ReadTouch(frame);

        for (var i = 0; i < _held.Length; i++)
        {
            var down = Raylib.IsKeyDown(KeyMap.All[i].Window);
            if (down != _held[i])
            {
                _held[i] = down;
                frame.Keys.Add(new KeyChange(KeyMap.All[i].Engine, down));
            }
        }

        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            frame.Typed.Add(c);
        }

        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace))
        {
            frame.Typed.Add(InputFrame.Backspace);
        }

        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))
        {
            frame.Typed.Add(InputFrame.NewLine);
        }

        frame.Wheel = Raylib.GetMouseWheelMove();
        if (Raylib.IsFileDropped())
        {
            frame.Dropped.AddRange(Raylib.GetDroppedFiles());
        }
    }

    private void ReadTouch(InputFrame frame)
    {
        _fingers.Clear();

        // Where the window stands in for a finger with the held mouse button, that press is already the mouse's.
        if (!Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            var count = Raylib.GetTouchPointCount();
            for (var i = 0; i < count; i++)
            {
                _fingers.Add((Raylib.GetTouchPointId(i), Raylib.GetTouchPosition(i)));
            }
        }

        _touch.Update(_fingers, frame.Pointers);
    }
}

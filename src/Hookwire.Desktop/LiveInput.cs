using Hookwire.Platform;
using Raylib_cs;

namespace Hookwire.Desktop;

/// <summary>Reads one frame of the player's input from the window.</summary>
internal sealed class LiveInput : IDisposable
{
    /// <summary>
    /// The longest frame the game is given. A window that was dragged or stalled for seconds would otherwise see every
    /// fade and wait jump to its end at once; the game slows down through a stall instead.
    /// </summary>
    public const float MaxFrameTime = 0.1f;

    /// <summary>How far the left stick must lean before it counts as a direction.</summary>
    public const float StickDeadZone = 0.5f;

    private readonly bool[] _held = new bool[KeyMap.All.Count];
    private readonly Dictionary<KeyboardKey, int> _index = KeyMap.All.Select((k, i) => (k.Window, i)).ToDictionary(p => p.Window, p => p.i);
    private readonly int[] _presses = new int[KeyMap.All.Count];
    private readonly bool[] _padHeld = new bool[Pad.Length];
    private readonly TouchTracker _touch = new();
    private QuickClicks? _quick;
    private bool _quickOpened;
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

        var pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        if (pressed)
        {
            frame.Pointers.Add(new PointerEvent(0, true, mouse));
        }

        if (Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            frame.Pointers.Add(new PointerEvent(0, false, mouse));
        }

        // The window is open by the first frame: the watcher of quick clicks starts with it.
        if (!_quickOpened)
        {
            _quickOpened = true;
            _quick = QuickClicks.Open();
        }

        // A click quicker than a frame, lost by the window library: a press and a release in this one frame.
        if (_quick?.LostClick(pressed) == true && frame.Mouse is not null && !Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            frame.Pointers.Add(new PointerEvent(0, true, mouse));
            frame.Pointers.Add(new PointerEvent(0, false, mouse));
        }

        ReadTouch(frame);

        // A tap quicker than a frame leaves no trace in the key states, only in the queue of pressed keys; a busy frame
        // may even hold two presses of one key. Each press in the queue goes in, with the releases between them.
        Array.Clear(_presses);
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            if (_index.TryGetValue((KeyboardKey)k, out var i))
            {
                _presses[i]++;
            }
        }

        for (var i = 0; i < _held.Length; i++)
        {
            var key = KeyMap.All[i].Engine;
            var down = Raylib.IsKeyDown(KeyMap.All[i].Window);
            for (var n = 0; n < _presses[i]; n++)
            {
                if (_held[i])
                {
                    frame.Keys.Add(new KeyChange(key, false));
                }

                frame.Keys.Add(new KeyChange(key, true));
                _held[i] = true;
            }

            if (down != _held[i])
            {
                _held[i] = down;
                frame.Keys.Add(new KeyChange(key, down));
            }
        }

        ReadPad(frame);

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

    /// <summary>The first gamepad's buttons, and its left stick as the four directions.</summary>
    private static readonly (Key Key, GamepadButton Button, GamepadAxis Axis, float Lean)[] Pad =
    [
        (Key.PadUp, GamepadButton.LeftFaceUp, GamepadAxis.LeftY, -1f),
        (Key.PadDown, GamepadButton.LeftFaceDown, GamepadAxis.LeftY, 1f),
        (Key.PadLeft, GamepadButton.LeftFaceLeft, GamepadAxis.LeftX, -1f),
        (Key.PadRight, GamepadButton.LeftFaceRight, GamepadAxis.LeftX, 1f),
        (Key.PadA, GamepadButton.RightFaceDown, GamepadAxis.LeftX, 0f),
        (Key.PadB, GamepadButton.RightFaceRight, GamepadAxis.LeftX, 0f),
        (Key.PadStart, GamepadButton.MiddleRight, GamepadAxis.LeftX, 0f),
        (Key.PadSelect, GamepadButton.MiddleLeft, GamepadAxis.LeftX, 0f),
        (Key.PadY, GamepadButton.RightFaceUp, GamepadAxis.LeftX, 0f),
    ];

    /// <summary>
    /// Reads the first pad, looked for on every frame so one plugged in mid-game works at once; a pad pulled out lets
    /// go of whatever it held. No pad is nothing at all, and no message.
    /// </summary>
    private void ReadPad(InputFrame frame)
    {
        var present = Raylib.IsGamepadAvailable(0);
        for (var i = 0; i < Pad.Length; i++)
        {
            var (key, button, axis, lean) = Pad[i];
            var down = present && (Raylib.IsGamepadButtonDown(0, button) || (lean != 0f && Raylib.GetGamepadAxisMovement(0, axis) * lean > StickDeadZone));
            if (down != _padHeld[i])
            {
                _padHeld[i] = down;
                frame.Keys.Add(new KeyChange(key, down));
            }
        }
    }

    public void Dispose()
    {
        _quick?.Dispose();
        _quick = null;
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

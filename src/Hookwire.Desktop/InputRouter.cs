using Hookwire.Platform;

namespace Hookwire.Desktop;

/// <summary>
/// Hands one frame of input to the engine and the GUI: the window's size, the pointer, key changes and presses in
/// window pixels. Presses that land on a GUI control stay with the GUI, and while a text area has the keyboard the
/// game sees no keys.
/// </summary>
internal sealed class InputRouter
{
    private const int MaxPointers = 10;
    private readonly bool[] _captured = new bool[MaxPointers];

    public void Apply(InputFrame frame, InputState input, GuiState gui)
    {
        ArgumentNullException.ThrowIfNull(frame);
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(gui);
        input.ScreenWidth = frame.Width;
        input.ScreenHeight = frame.Height;
        input.PointerPosition = frame.Mouse;

        // Where the GUI stood last pass decides who gets a press, before the GUI sees this frame.
        foreach (var p in frame.Pointers)
        {
            var id = p.PointerId;
            if ((uint)id >= MaxPointers)
            {
                continue;
            }

            if (p.Down)
            {
                _captured[id] = gui.Captures(p.Screen);
                if (_captured[id])
                {
                    continue;
                }
            }
            else if (_captured[id])
            {
                _captured[id] = false;
                continue;
            }

            input.AddPointer(p);
        }

        gui.Feed(frame);
        if (gui.WantsKeyboard)
        {
            input.ReleaseAllKeys();
            return;
        }

        foreach (var k in frame.Keys)
        {
            input.SetKey(k.Key, k.Down);
        }
    }
}

/*
 * Builds one fixed table pairing engine keys with Raylib keys, which LiveInput walks on every
 * capture to turn window key states into key changes.
 */
using Hookwire.Platform;
using Raylib_cs;

namespace Hookwire.Desktop;

/// <summary>The engine's keys and the window's keys they stand for.</summary>
internal static class KeyMap
{
    /// <summary>
    /// LiveInput sizes and indexes its per-key arrays by position here and builds a dictionary on
    /// the window key, so a window key listed twice would throw there.
    /// </summary>
    public static readonly IReadOnlyList<(Key Engine, KeyboardKey Window)> All = Build();

    private static (Key, KeyboardKey)[] Build()
    {
        var map = new List<(Key, KeyboardKey)>
        {
            (Key.Enter, KeyboardKey.Enter),
            (Key.Escape, KeyboardKey.Escape),
            (Key.Space, KeyboardKey.Space),
            (Key.LeftAlt, KeyboardKey.LeftAlt),
            (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.LeftShift, KeyboardKey.LeftShift),
            (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl),
            (Key.RightControl, KeyboardKey.RightControl),
            (Key.Left, KeyboardKey.Left),
            (Key.Right, KeyboardKey.Right),
            (Key.Up, KeyboardKey.Up),
            (Key.Down, KeyboardKey.Down),
            (Key.Backspace, KeyboardKey.Backspace),
            (Key.Tab, KeyboardKey.Tab),
        };

        // Letters share their codes in both tables; function keys run in one block in each.
        for (var k = Key.A; k <= Key.Z; k++)
        {
            // The cast keeps the number as it is, so a letter numbered differently in either enum
            // would silently pair with the wrong key.
            map.Add((k, (KeyboardKey)(int)k));
        }

        for (var i = 0; i < 12; i++)
        {
            // Offsets 0 to 11 give F1 to F12, each counted from its own enum's F1, so the blocks
            // may start at different numbers.
            map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        }

        return [.. map];
    }
}

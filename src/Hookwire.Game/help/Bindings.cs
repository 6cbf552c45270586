using System.Text.Json;
using Hookwire.Platform;

namespace Hookwire.Help;

/// <summary>
/// The one table of what every key and pad button does. The host reads its keys through it, the help lists it, and a
/// player may bind other keys to an act in settings.json.
/// </summary>
/// <remarks>
/// Held Escape is not in the table: it quits a level, and the level manager reads that key itself.
/// </remarks>
public sealed class Bindings
{
    /// <summary>The default table, in the order the help lists it.</summary>
    public static readonly IReadOnlyList<(GameAction Action, string Does, KeyChord[] Keys)> Defaults =
    [
        (GameAction.Up, "focus up", [new(Key.Up), new(Key.PadUp)]),
        (GameAction.Down, "focus down", [new(Key.Down), new(Key.PadDown)]),
        (GameAction.Left, "focus left", [new(Key.Left), new(Key.PadLeft)]),
        (GameAction.Right, "focus right", [new(Key.Right), new(Key.PadRight)]),
        (GameAction.Next, "focus the next thing, in reading order", [new(Key.Tab)]),
        (GameAction.Previous, "focus the one before", [new(Key.Tab, Shift: true)]),
        (GameAction.Press, "press what has the focus", [new(Key.Enter), new(Key.Space), new(Key.PadA)]),
        (GameAction.Back, "back out of a screen", [new(Key.Backspace), new(Key.PadB)]),
        (GameAction.Pause, "pause menu, and play on", [new(Key.P), new(Key.PadStart)]),
        (GameAction.Help, "this help", [new(Key.F1), new(Key.PadSelect)]),
        (GameAction.Hint, "a hint: the next step is lit up on the board", [new(Key.H), new(Key.PadY)]),
        (GameAction.Mute, "sound off and on", [new(Key.M)]),
        (GameAction.Restart, "restart the level", [new(Key.R)]),
        (GameAction.Contrast, "high-contrast colours on and off", [new(Key.C)]),
        (GameAction.FullScreen, "full screen on and off (Alt+Enter too)", [new(Key.F11)]),
        (GameAction.Screenshot, "a screenshot into the data folder", [new(Key.F12)]),
    ];

    private readonly Dictionary<GameAction, KeyChord[]> _keys = [];

    public Bindings()
    {
        foreach (var (action, _, keys) in Defaults)
        {
            _keys[action] = keys;
        }
    }

    public IReadOnlyList<KeyChord> KeysFor(GameAction action) => _keys[action];

    /// <summary>Whether the act's key went down in this frame: <paramref name="pressed"/> answers for one key.</summary>
    /// <remarks>A chord without Shift does not answer while Shift is held, so Shift+Tab is not Tab too.</remarks>
    public bool Pressed(GameAction action, Func<Key, bool> pressed, bool shift)
    {
        ArgumentNullException.ThrowIfNull(pressed);
        foreach (var chord in _keys[action])
        {
            if (chord.Shift == shift && pressed(chord.Key))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Takes a player's own keys from the "keys" object of settings.json: act name to a list of key names. An act or
    /// a key the game does not know keeps the act's default keys, with one warning for the whole object.
    /// </summary>
    public void Override(JsonElement keys, string file, EngineLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (keys.ValueKind != JsonValueKind.Object)
        {
            log.Warning($"The keys in \"{file}\" are not a list of acts; the default keys stay.");
            return;
        }

        var unknown = new List<string>();
        foreach (var entry in keys.EnumerateObject())
        {
            if (!Enum.TryParse<GameAction>(entry.Name, ignoreCase: true, out var action) || int.TryParse(entry.Name, out _))
            {
                unknown.Add($"act \"{entry.Name}\"");
                continue;
            }

            var chords = new List<KeyChord>();
            var names = entry.Value.ValueKind == JsonValueKind.Array ? entry.Value.EnumerateArray().ToList() : [entry.Value];
            var good = names.Count > 0;
            foreach (var name in names)
            {
                if (name.ValueKind == JsonValueKind.String && KeyChord.TryParse(name.GetString(), out var chord))
                {
                    chords.Add(chord);
                }
                else
                {
                    good = false;
                    unknown.Add($"key {name.GetRawText()} for {entry.Name}");
                }
            }

            if (good)
            {
                _keys[action] = [.. chords];
            }
        }

        if (unknown.Count > 0)
        {
            log.Warning($"The keys in \"{file}\" name an unknown {string.Join(", ", unknown)}; those acts keep their default keys.");
        }
    }

    /// <summary>The help's lines: each act's keys as the player presses them, and what it does.</summary>
    public IEnumerable<(string Keys, string Does)> HelpLines()
    {
        foreach (var (action, does, _) in Defaults)
        {
            yield return (string.Join(", ", _keys[action].Select(k => k.ToString())), does);
        }
    }
}

using Hookwire.Help;
using Hookwire.Platform;

namespace Hookwire.Desktop;

/// <summary>The controls, on a panel over the paused game: opened with F1, and once by itself on a first run.</summary>
internal static class HelpScreen
{
    public const string Title = "How to play";

    private const string Goal =
        "Press the round start piece: the signal runs along the cables and every hook it reaches rolls out its bar. "
        + "Turn the switches first, so that no bar runs into another.";

    /// <summary>
    /// The keys and what they do: the pointer, then the key table as the player has it (so the help cannot go stale
    /// when a key is rebound), the four directions on one line, and the keys outside the table.
    /// </summary>
    public static IReadOnlyList<(string Keys, string Does)> Controls(bool levelFile, Bindings bindings)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        var lines = new List<(string, string)> { ("Click or touch", "press a piece or a button") };
        var directions = new[] { GameAction.Up, GameAction.Down, GameAction.Left, GameAction.Right };
        var longest = directions.Max(a => bindings.KeysFor(a).Count);
        var together = Enumerable.Range(0, longest).Select(i => Together(directions.Select(a => bindings.KeysFor(a)).Where(k => i < k.Count).Select(k => k[i].ToString()).ToList()));
        lines.Add((string.Join(", ", together), "move the focus"));
        var help = bindings.HelpLines().ToList();
        for (var i = 0; i < Bindings.Defaults.Count; i++)
        {
            if (!directions.Contains(Bindings.Defaults[i].Action))
            {
                lines.Add(help[i]);
            }
        }

        // Held in a level, Escape closes the whole game, not only the level: the help must not promise less.
        lines.Add(("Escape, held", "quit the game, from a level"));
        if (levelFile)
        {
            lines.Add(("F2", "the level file's mistake, or the last good version"));
        }

        return lines;
    }

    /// <summary>Keys side by side, a shared first word said once: "Pad up/down/left/right".</summary>
    private static string Together(List<string> names)
    {
        var space = names[0].IndexOf(' ', StringComparison.Ordinal);
        var word = space > 0 ? names[0][..(space + 1)] : null;
        return word is not null && names.TrueForAll(n => n.StartsWith(word, StringComparison.Ordinal))
            ? word + string.Join("/", names.Select(n => n[word.Length..]))
            : string.Join("/", names);
    }

    /// <summary>The heading over the notes on the board being played.</summary>
    public const string BoardHeading = "On this board";

    public static void Draw(OverlayPainter paint, Viewport view, bool levelFile, Bindings bindings, float opacity, IReadOnlyList<string> notes)
    {
        ArgumentNullException.ThrowIfNull(notes);
        var u = OverlayPainter.Unit(view);
        paint.Begin(opacity);
        paint.Dim(view, 0.6f);
        var controls = Controls(levelFile, bindings);
        var noteLines = notes.Count == 0 ? 0f : 1.5f + (notes.Count * 1.3f);
        var size = new Vector2(MathF.Min(view.Width - (u * 2f), u * 44f), u * (11f + (controls.Count * 1.3f) + noteLines));
        var centre = new Vector2(view.X + (view.Width / 2f), view.Y + (view.Height / 2f));
        paint.Panel(centre, size, u);

        var left = centre.X - (size.X / 2f) + (u * 1.6f);
        var width = size.X - (u * 3.2f);
        var y = centre.Y - (size.Y / 2f) + (u * 1.3f);
        paint.Text(Title, new Vector2(centre.X, y), u * 1.9f, OverlayPainter.Accent, bold: true, centred: true);
        y += u * 3f;
        y = paint.Paragraph(Goal, new Vector2(left, y), width, u * 1.05f, OverlayPainter.Ink);
        y += u * 0.9f;

        if (notes.Count > 0)
        {
            paint.Text(BoardHeading, new Vector2(left, y), u * 0.95f, OverlayPainter.Accent, bold: true);
            y += u * 1.3f;
            foreach (var note in notes)
            {
                paint.Text(note, new Vector2(left + (u * 1.5f), y), u * 0.95f, OverlayPainter.Ink);
                y += u * 1.3f;
            }

            y += u * 0.2f;
        }

        var keyWidth = controls.Max(c => paint.Width(c.Keys, u * 0.95f, bold: true)) + (u * 1.5f);
        foreach (var (keys, does) in controls)
        {
            paint.Text(keys, new Vector2(left, y), u * 0.95f, OverlayPainter.Accent, bold: true);
            paint.Text(does, new Vector2(left + keyWidth, y), u * 0.95f, OverlayPainter.Ink);
            y += u * 1.3f;
        }

        paint.Text("F1, Escape or Backspace closes this", new Vector2(centre.X, centre.Y + (size.Y / 2f) - (u * 2.1f)), u, OverlayPainter.Quiet, centred: true);
    }
}

/*
 * Turns one random draw into one change of a text. Apply handles the kinds that work on whole
 * lines and hands the rest to ApplyToText, which works on characters; both turn the fractions At
 * and To into positions through Index. The result is again plain text, so edits can be chained,
 * each taking its places from the text the one before it left.
 */
using System.Text.RegularExpressions;
using CsCheck;

namespace Hookwire.Tests.Reliability;

/// <summary>
/// One damage done to a scene file. Places are fractions of the text or of its lines, so an edit applies to any file
/// and a shrunk case stays a damage of the same kind.
/// </summary>
internal readonly partial record struct SceneEdit(SceneEditKind Kind, double At, double To, string Text)
{
    /// <summary>Numbers past what any setting takes, and text that only looks like a number.</summary>
    public static readonly string[] HugeNumbers =
    [
        "2147483647", "2147483648", "-2147483648", "-2147483649", "99999999999999999999", "4294967296",
        "1e39", "-1e39", "3.4028235E+38", "1e-45", "NaN", "Infinity", "-Infinity", "\u221e", "0x10", "1_000", "+5",
        "-0", "00000000000000000000001", "0.5", "1,5", "\uff11", "\u0663",
    ];

    /// <summary>Characters that look like spaces or nothing, turn text around, or are not whole characters.</summary>
    public static readonly string[] OddText =
    [
        "\0", "\r", "\u0085", "\u00a0", "\u200b", "\u200d", "\u202e", "\ufeff", "\u2028", "\u0301", "\ud83d\ude00",
        "\ud800", "\udc00", "\ufffd", "\uffff", "\u0130", "\u00df", "\u3000", "\t", "\v", "\f",
    ];

    /// <summary>The characters that mean something to the format.</summary>
    private const string FormatCharacters = " \t\"=,.@-|+#\\RLUDsatHBCMo0123456789\n";

    /// <summary>
    /// The weights add up to 13, so 4 draws in 13 are plain ASCII and 4 in 13 a character of the
    /// format.
    /// </summary>
    private static readonly Gen<string> Garbage = Gen.Frequency(
        (4, Gen.Char[' ', '~'].Select(c => c.ToString())),
        (4, Gen.OneOf(FormatCharacters.Select(c => c.ToString()).ToArray())),
        (2, Gen.OneOf(OddText)),
        (1, Gen.OneOf(HugeNumbers)),
        (1, Gen.Char.Select(c => c.ToString())),
        (1, Gen.OneOf("scene", "board", "end", "title", "hook", "switch", "antenna", "facing=", "arms=", "kind menu", "cell 1 1")));

    /// <summary>
    /// The kind is drawn first because the choice of text depends on it. Kinds that use no text,
    /// such as DeleteLine, still carry one.
    /// </summary>
    public static readonly Gen<SceneEdit> Any = Gen.Enum<SceneEditKind>().SelectMany(kind =>
        Gen.Select(Gen.Double[0, 1], Gen.Double[0, 1], kind switch
        {
            SceneEditKind.HugeNumber => Gen.OneOf(HugeNumbers),
            SceneEditKind.OddUnicode => Gen.OneOf(OddText),
            _ => Garbage,
        }, (at, to, text) => new SceneEdit(kind, at, to, text)));

    public string Apply(string text)
    {
        // Split gives at least one line even for an empty text, so both line indexes are valid. A
        // '\r' stays at the end of its line.
        var lines = text.Split('\n').ToList();
        var line = Index(At, lines.Count);
        var other = Index(To, lines.Count);
        switch (Kind)
        {
            case SceneEditKind.DeleteLine:
                lines.RemoveAt(line);
                break;
            case SceneEditKind.DuplicateLine:
                // The copy lands above the line at the second place: a, b, c with places 0 and 2
                // becomes a, b, a, c.
                lines.Insert(other, lines[line]);
                break;
            case SceneEditKind.SwapLines:
                (lines[line], lines[other]) = (lines[other], lines[line]);
                break;
            case SceneEditKind.GarbleLine:
                var s = lines[line];
                // To serves here as a column, and the extra 1 allows the end of the line. Text
                // overwrites as many characters as it has: "board" with To 0.5 and "=" becomes
                // "boa=d". Past the end it lengthens the line.
                var from = Index(To, s.Length + 1);
                lines[line] = s[..from] + Text + s[Math.Min(s.Length, from + Text.Length)..];
                break;
            // On the last line the guard fails and the edit goes to ApplyToText, which has no case
            // for it and returns the text unchanged.
            case SceneEditKind.JoinLines when line + 1 < lines.Count:
                lines[line] += lines[line + 1];
                lines.RemoveAt(line + 1);
                break;
            case SceneEditKind.SplitLine:
                var split = Index(To, lines[line].Length + 1);
                // The tail is copied out before the line is cut, or it would be lost.
                lines.Insert(line + 1, lines[line][split..]);
                lines[line] = lines[line][..split];
                break;
            default:
                return ApplyToText(text);
        }

        return string.Join('\n', lines);
    }

    private string ApplyToText(string text)
    {
        // May equal the length, which suits inserting at the end; ReplaceChar needs a character
        // there and guards against it.
        var at = Index(At, text.Length + 1);
        switch (Kind)
        {
            case SceneEditKind.DeleteChars:
                // Removes 1 to 8 characters, or 9 when To is exactly 1, and never more than are
                // left.
                return text.Remove(at, Math.Min(text.Length - at, 1 + (int)(To * 8)));
            case SceneEditKind.InsertText or SceneEditKind.OddUnicode:
                return text.Insert(at, Text);
            case SceneEditKind.ReplaceChar when at < text.Length:
                return string.Concat(text.AsSpan(0, at), Text, text.AsSpan(at + 1));
            case SceneEditKind.SwapChars when text.Length > 0:
                var chars = text.ToCharArray();
                // Counted without the extra 1, since both places must hold a character.
                var a = Index(At, chars.Length);
                var b = Index(To, chars.Length);
                (chars[a], chars[b]) = (chars[b], chars[a]);
                return new string(chars);
            case SceneEditKind.Truncate:
                return text[..at];
            case SceneEditKind.HugeNumber:
                var numbers = Number().Matches(text);
                if (numbers.Count == 0)
                {
                    return text.Insert(at, Text);
                }

                // Replaces a whole run of digits but not a sign or point beside it: "-12" with
                // "1e39" becomes "-1e39", and "0.5" counts as two numbers.
                var n = numbers[Index(To, numbers.Count)];
                return string.Concat(text.AsSpan(0, n.Index), Text, text.AsSpan(n.Index + n.Length));
            default:
                return text;
        }
    }

    /// <summary>
    /// A fraction of 1 would land one past the end, so it is capped: of 4 places, 0.5 gives 2 and 1
    /// gives 3. A count of 0 gives 0, which is no valid index.
    /// </summary>
    private static int Index(double fraction, int count) => count == 0 ? 0 : Math.Min(count - 1, (int)(fraction * count));

    public override string ToString() => $"{Kind} at {At:0.###} to {To:0.###} \"{Escape(Text)}\"";

    /// <summary>Text with every character that would not show plainly in a test report written as \uXXXX.</summary>
    public static string Escape(string text) =>
        string.Concat(text.Select(c => c is >= ' ' and <= '~' and not '\\' ? c.ToString() : $"\\u{(int)c:x4}"));

    [GeneratedRegex("[0-9]+")]
    private static partial Regex Number();
}

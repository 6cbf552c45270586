/*
 * Turns one line of text into tokens, then lets a caller take them out as checked values. Read is
 * the way in: it scans left to right, hands quoted stretches to ReadQuoted, and builds a reader
 * only when it found a token. The caller then takes positional words by index, walks the settings,
 * and passes each token to a converter such as Int or Point. Tokens remember their columns and the
 * reader its file and line, so bad text or a bad value ends in a ContentFormatException that
 * points at the place.
 */
using System.Globalization;
using System.Text;

namespace Hookwire.Content.Format;

/// <summary>
/// Splits one line of a content file into tokens with their columns: bare words, "quoted text" (with \" and \\),
/// and key=value pairs whose value may be quoted.
/// </summary>
internal sealed class LineReader
{
    private readonly string _file;
    private readonly int _line;

    /// <summary>
    /// Reached only through Read, which returns null rather than pass an empty list; Word relies on
    /// there being a last token.
    /// </summary>
    private LineReader(string file, int line, List<Token> tokens)
    {
        _file = file;
        _line = line;
        Tokens = tokens;
    }

    public List<Token> Tokens { get; }

    /// <summary>A line without its comment, split; null for a line with nothing on it.</summary>
    public static LineReader? Read(string file, int line, string text)
    {
        var tokens = new List<Token>();
        var i = 0;
        while (i < text.Length)
        {
            if (char.IsWhiteSpace(text[i]))
            {
                i++;
                continue;
            }

            // A # opens a comment only as the first thing on the line. After a token it is
            // ordinary text, so "wall #3" gives two tokens.
            if (text[i] == '#' && tokens.Count == 0)
            {
                break;
            }

            var start = i;
            var value = new StringBuilder();
            var quoted = false;
            string? key = null;
            while (i < text.Length && !char.IsWhiteSpace(text[i]))
            {
                var c = text[i];
                if (c == '"')
                {
                    quoted = true;
                    i = ReadQuoted(file, line, text, i, value);
                    if (i < text.Length && !char.IsWhiteSpace(text[i]))
                    {
                        throw new ContentFormatException(file, line, i + 1, "expected a space after the closing quote");
                    }

                    break;
                }

                // Only the first = splits: a=b=c gives key "a" and value "b=c". An = inside quotes
                // never gets here, since ReadQuoted consumes it.
                if (c == '=' && key is null && !quoted)
                {
                    key = value.ToString();
                    value.Clear();
                    i++;
                    continue;
                }

                if (char.IsControl(c))
                {
                    throw new ContentFormatException(file, line, i + 1, $"unexpected control character U+{(int)c:X4}");
                }

                value.Append(c);
                i++;
            }

            if (key is { Length: 0 })
            {
                throw new ContentFormatException(file, line, start + 1, "expected a setting name before '='");
            }

            // Column counts from 1 and the width is measured on the raw text: at="1,2" has width 8
            // though its value has 3 characters.
            tokens.Add(new Token(key, value.ToString(), quoted, start + 1, i - start));
        }

        return tokens.Count == 0 ? null : new LineReader(file, line, tokens);
    }

    /// <summary>
    /// Appends the unescaped text to what the token already holds and returns the index just past
    /// the closing quote. The quote must close on the same line.
    /// </summary>
    private static int ReadQuoted(string file, int line, string text, int open, StringBuilder into)
    {
        var i = open + 1;
        while (i < text.Length)
        {
            var c = text[i];
            if (c == '\\')
            {
                if (i + 1 < text.Length && text[i + 1] is '"' or '\\')
                {
                    into.Append(text[i + 1]);
                    i += 2;
                    continue;
                }

                throw new ContentFormatException(file, line, i + 1, "expected \\\" or \\\\ after a backslash");
            }

            if (c == '"')
            {
                return i + 1;
            }

            // A tab counts as a control character, so it is refused here, while outside quotes it
            // merely separates tokens.
            if (char.IsControl(c))
            {
                throw new ContentFormatException(file, line, i + 1, $"unexpected control character U+{(int)c:X4} in quoted text");
            }

            into.Append(c);
            i++;
        }

        throw new ContentFormatException(file, line, open + 1, "expected a closing quote");
    }

    public ContentFormatException Error(Token at, string problem) => new(_file, _line, at.Column, problem);

    public ContentFormatException Error(int column, string problem) => new(_file, _line, column, problem);

    public Spot SpotOf(Token token) => new(_line, token.Column);

    public int Line => _line;

    /// <summary>The positional word at an index; an error naming what was expected when it is missing.</summary>
    public Token Word(int index, string expected)
    {
        if (index >= Tokens.Count)
        {
            // Points just past the last token: for label "Hi" the last one starts at column 7 with
            // width 4, so a missing third word is reported at column 11.
            var end = Tokens[^1];
            throw Error(end.Column + end.Width, $"expected {expected}");
        }

        var token = Tokens[index];
        // The index counts settings too, so positional words have to come before the first
        // key=value.
        if (token.Key is not null)
        {
            throw Error(token, $"expected {expected}, found the setting \"{token.Key}=\"");
        }

        return token;
    }

    public void NoMoreWords(int from)
    {
        for (var i = from; i < Tokens.Count; i++)
        {
            if (Tokens[i].Key is null)
            {
                throw Error(Tokens[i], $"unexpected \"{Tokens[i].Value}\": expected the end of the line or key=value settings");
            }
        }
    }

    /// <summary>
    /// Skips bare words silently, so a stray one is reported only if NoMoreWords is called as well.
    /// A repeated key is yielded each time, in line order.
    /// </summary>
    public IEnumerable<Token> Settings(int from)
    {
        for (var i = from; i < Tokens.Count; i++)
        {
            if (Tokens[i].Key is not null)
            {
                yield return Tokens[i];
            }
        }
    }

    /// <summary>
    /// Both bounds are inclusive. A number too large for an int fails the parse, so it gets the
    /// "whole number" message and not the range one.
    /// </summary>
    public int Int(Token token, int min, int max, string what)
    {
        if (!int.TryParse(token.Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
        {
            throw Error(token, $"expected {what} as a whole number, found \"{token.Value}\"");
        }

        if (value < min || value > max)
        {
            throw Error(token, $"expected {what} from {min} to {max}, found {value}");
        }

        return value;
    }

    public float Float(Token token, string what)
    {
        // The parse accepts NaN and infinity as words, hence the separate finite check. The
        // invariant culture keeps the decimal point the same on every machine.
        if (!float.TryParse(token.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var value)
            || !float.IsFinite(value))
        {
            throw Error(token, $"expected {what} as a number, found \"{token.Value}\"");
        }

        return value;
    }

    public bool Bool(Token token)
    {
        // The match is exact and case-sensitive: "Yes" is refused.
        switch (token.Value)
        {
            case "yes" or "true" or "1":
                return true;
            case "no" or "false" or "0":
                return false;
            default:
                throw Error(token, $"expected yes or no for \"{token.Key}\", found \"{token.Value}\"");
        }
    }

    public Side Side(Token token)
    {
        if (!Sides.TryParse(token.Value, out var side))
        {
            throw Error(token, $"expected a side (R, L, U or D) for \"{token.Key}\", found \"{token.Value}\"");
        }

        return side;
    }

    public Vector2 Point(Token token)
    {
        // "1.5,-2" gives (1.5, -2), while "1,2,3" splits into three parts and is refused. A space
        // after the comma works only in quotes, because unquoted it would end the token.
        var parts = token.Value.Split(',');
        if (parts.Length != 2
            || !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
            || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y)
            || !float.IsFinite(x) || !float.IsFinite(y))
        {
            throw Error(token, $"expected a point as x,y for \"{token.Key}\", found \"{token.Value}\"");
        }

        return new Vector2(x, y);
    }

    /// <summary>
    /// One token of a line: a bare or quoted word (no key), or a key=value setting. <see cref="Width"/> is what it
    /// takes up in the line, quotes and escapes included, so a place after it is where the author sees its end.
    /// </summary>
    internal sealed record Token(string? Key, string Value, bool Quoted, int Column, int Width);
}

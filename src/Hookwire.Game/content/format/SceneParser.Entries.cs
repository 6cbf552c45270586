/*
 * Turns each one-line entry of a scene into a value on the scene object. Run picks the method by
 * the line's first word and calls it only after the scene line has been read, which is why _scene
 * can be used without a null check. The methods follow one pattern: take the words by position,
 * refuse further words, go through the key=value settings, then store the result. Title, par,
 * daily date and console may appear once, while labels, buttons and cell overrides add up in file
 * order. Numbers and Vector decode the values of a cell's settings.
 */
using System.Globalization;

namespace Hookwire.Content.Format;

// The scene's one-line entries: the title, the par, whether the level buttons show, the console, labels, buttons and
// cell overrides, with the numbers and vectors they hold.
public static partial class SceneParser
{
    private sealed partial class Reader
    {
        /// <summary>
        /// A title that is still null means none has been read, so a second title line is an error
        /// and does not replace the first. Text applies the shorter title limit here in place of
        /// its default.
        /// </summary>
        private void Title(LineReader line)
        {
            var scene = _scene!;
            if (scene.Title is not null)
            {
                throw line.Error(line.Tokens[0], "expected one title only");
            }

            var token = line.Word(1, "the title text");
            scene.Title = Text(line, token, "the title", MaxTitleLength);
            scene.TitleAt = line.SpotOf(token);
            line.NoMoreWords(2);
            // A title has no settings, so the first one found is an error and the loop body never
            // completes.
            foreach (var s in line.Settings(2))
            {
                throw line.Error(s, $"unknown setting \"{s.Key}\" for a title");
            }
        }

        /// <summary>
        /// Accepts 1 to MaxPar. A par in a scene that is not a level gets through here and is
        /// refused by Finish.
        /// </summary>
        private void Par(LineReader line)
        {
            var scene = _scene!;
            if (scene.Par is not null)
            {
                throw line.Error(line.Tokens[0], "expected one par only");
            }

            var token = line.Word(1, "the fewest presses that finish the level");
            scene.Par = line.Int(token, 1, MaxPar, "the par");
            scene.ParAt = line.SpotOf(token);
            line.NoMoreWords(2);
        }

        /// <summary>
        /// Reads the date as one number and keeps it in that form, after checking that it names a
        /// real day.
        /// </summary>
        private void Daily(LineReader line)
        {
            var scene = _scene!;
            if (scene.Daily is not null)
            {
                throw line.Error(line.Tokens[0], "expected one daily date only");
            }

            var token = line.Word(1, "the day's date as yyyymmdd");
            var date = line.Int(token, 19000101, 99991231, "the day's date");
            // The range above only ensures eight digits: month 13 or 30 February still fits inside
            // it, and fails here because it is not in the calendar.
            if (!DateOnly.TryParseExact(date.ToString(CultureInfo.InvariantCulture), "yyyyMMdd", CultureInfo.InvariantCulture, DateTimeStyles.None, out _))
            {
                throw line.Error(token, $"expected a date as yyyymmdd, found \"{token.Value}\"");
            }

            // The range starts above zero, so the cast cannot change the value.
            scene.Daily = (uint)date;
            line.NoMoreWords(2);
        }

        /// <summary>
        /// LevelButtons starts as true, so "standard" spells out the default and "none" is the word
        /// that changes it.
        /// </summary>
        private void Buttons(LineReader line)
        {
            var which = line.Word(1, "standard or none");
            _scene!.LevelButtons = which.Value switch
            {
                "standard" => true,
                "none" => false,
                _ => throw line.Error(which, $"expected standard or none, found \"{which.Value}\""),
            };
            line.NoMoreWords(2);
        }

        private void Console(LineReader line)
        {
            var scene = _scene!;
            var which = line.Word(1, "debuger or MyLog");
            if (which.Value is not ("debuger" or "MyLog"))
            {
                throw line.Error(which, $"expected debuger or MyLog, found \"{which.Value}\"");
            }

            if (scene.Console is not null)
            {
                throw line.Error(line.Tokens[0], "expected one console only");
            }

            line.NoMoreWords(2);
            // Used when the line has no maxLines setting.
            var maxLines = 30;
            foreach (var s in line.Settings(2))
            {
                if (s.Key != "maxLines")
                {
                    throw line.Error(s, $"unknown setting \"{s.Key}\" for a console: expected maxLines");
                }

                // Int is given the full range so that a negative number reaches the test below and
                // gets its message. Zero is accepted.
                maxLines = line.Int(s, int.MinValue, int.MaxValue, "maxLines");
                if (maxLines < 0)
                {
                    throw line.Error(s, $"expected maxLines of 0 or more, found {maxLines}");
                }
            }

            scene.Console = new ConsoleDef(which.Value, maxLines, line.SpotOf(which));
        }

        /// <summary>
        /// Needs a quoted text and at=x,y; the size is optional and starts at 16. The label is
        /// added in the last statement, so a line with a mistake leaves nothing behind.
        /// </summary>
        private void Label(LineReader line)
        {
            var token = line.Word(1, "the label's text");
            var text = Text(line, token, "the label's text");
            line.NoMoreWords(2);
            // Stays null until at= is read, which lets the end of the method tell a missing
            // position from one at 0,0.
            Vector2? at = null;
            var size = 16f;
            foreach (var s in line.Settings(2))
            {
                switch (s.Key)
                {
                    case "at":
                        at = line.Point(s);
                        break;
                    case "size":
                        size = line.Float(s, "the text size");
                        // Zero is refused and 200 itself is accepted.
                        if (size is <= 0f or > 200f)
                        {
                            throw line.Error(s, $"expected a text size above 0 and at most 200, found {size}");
                        }

                        break;
                    default:
                        throw line.Error(s, $"unknown setting \"{s.Key}\" for a label: expected at or size");
                }
            }

            _scene!.AddLabel(new LabelDef(text, at ?? throw line.Error(token, "expected at=x,y for the label"), size, line.SpotOf(token)));
        }

        /// <summary>
        /// Reads a component, a quoted caption and a position, as in: button Arrows "Turn" at=1,2
        /// left=true. Names are compared with case, so "arrows" is not found in ButtonComponents.
        /// </summary>
        private void Button(LineReader line)
        {
            var component = line.Word(1, "the button's component");
            if (!ButtonComponents.Contains(component.Value, StringComparer.Ordinal))
            {
                throw line.Error(component, $"expected one of {string.Join(", ", ButtonComponents)}, found \"{component.Value}\"");
            }

            var token = line.Word(2, "the button's caption");
            var text = Text(line, token, "the button's caption");
            line.NoMoreWords(3);
            Vector2? at = null;
            var left = false;
            foreach (var s in line.Settings(3))
            {
                switch (s.Key)
                {
                    case "at":
                        at = line.Point(s);
                        break;
                    // Only the Arrows component accepts left=; on another component the guard
                    // fails and the key is reported as unknown.
                    case "left" when component.Value == "Arrows":
                        left = line.Bool(s);
                        break;
                    default:
                        throw line.Error(s, $"unknown setting \"{s.Key}\" for a {component.Value} button");
                }
            }

            _scene!.AddButton(new ButtonDef(component.Value, text, at ?? throw line.Error(component, "expected at=x,y for the button"), left, line.SpotOf(component)));
        }

        /// <summary>
        /// Reads the one-based row and column of a board cell and the values to override there. The
        /// limit of 99 is only a first bound: the board may come later in the file, so Finish
        /// checks that the cell exists and holds a piece.
        /// </summary>
        private void Cell(LineReader line)
        {
            var rowToken = line.Word(1, "the cell's row");
            var row = line.Int(rowToken, 1, 99, "the row");
            var col = line.Int(line.Word(2, "the cell's column"), 1, 99, "the column");
            line.NoMoreWords(3);
            var cell = new CellOverride(row, col, line.SpotOf(rowToken));
            // Set by the first setting, because a cell line without one would override nothing and
            // is treated as a mistake.
            var any = false;
            foreach (var s in line.Settings(3))
            {
                any = true;
                switch (s.Key)
                {
                    case "delete":
                        cell.DeleteList = Numbers(line, s);
                        break;
                    case "exclude":
                        cell.Exclude = Vector(line, s);
                        break;
                    case "exclude2":
                        cell.Exclude2 = Vector(line, s);
                        break;
                    default:
                        throw line.Error(s, $"unknown setting \"{s.Key}\" for a cell: expected delete, exclude or exclude2");
                }
            }

            if (!any)
            {
                throw line.Error(rowToken, "expected delete=, exclude= or exclude2= after the cell's row and column");
            }

            _scene!.AddOverride(cell);
        }

        /// <summary>
        /// Reads removal numbers in the order written, keeping repeats: "3,-1,3" gives 3, -1, 3.
        /// The word none gives an empty list, not null. One part that is not a whole number, such
        /// as the gap in "3,,4" or a part with a space in it, rejects the whole setting.
        /// </summary>
        private static List<int> Numbers(LineReader line, LineReader.Token s)
        {
            var list = new List<int>();
            if (s.Value is "none" or "")
            {
                return list;
            }

            foreach (var part in s.Value.Split(','))
            {
                if (!int.TryParse(part, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
                {
                    throw line.Error(s, $"expected removal numbers separated by commas, or none, found \"{s.Value}\"");
                }

                list.Add(n);
            }

            return list;
        }

        /// <summary>
        /// Accepts three spellings: none for the zero vector, a side for that side's direction, or
        /// three numbers, so "0,1.5,0" gives (0, 1.5, 0). The words are tried first, and what
        /// matches none of the forms is an error.
        /// </summary>
        private static Vector3 Vector(LineReader line, LineReader.Token s)
        {
            if (s.Value == "none")
            {
                return Vector3.Zero;
            }

            if (Sides.TryParse(s.Value, out var side))
            {
                return Sides.Direction(side);
            }

            var parts = s.Value.Split(',');
            // The length test must come first, as the later operands index parts 0 to 2. The
            // finite tests are needed because float parsing also accepts words such as NaN and
            // Infinity. The invariant culture keeps '.' as the decimal sign on any machine,
            // leaving ',' free to separate the numbers.
            if (parts.Length == 3
                && float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
                && float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y)
                && float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var z)
                && float.IsFinite(x) && float.IsFinite(y) && float.IsFinite(z))
            {
                return new Vector3(x, y, z);
            }

            throw line.Error(s, $"expected a side (R, L, U, D), none, or x,y,z for \"{s.Key}\", found \"{s.Value}\"");
        }
    }
}

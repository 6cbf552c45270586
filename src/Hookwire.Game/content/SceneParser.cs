/*
 * Turns the text of a scene file into a SceneFile in one pass over the lines, then checks what
 * only the whole scene can show. Parse makes a Reader for the text; its Run takes the scene line
 * first, then sends each later line to the method for its keyword or legend character. These
 * methods fill the one SceneFile held in _scene, while legend lines gather in _legend. Board is
 * the exception to line-by-line reading: it consumes raw lines up to "end" and tells Run where to
 * go on. Finish must come last, because a legend, cell or board line may stand in any order after
 * the scene line.
 */
using System.Globalization;

namespace Hookwire.Content;

/// <summary>
/// Reads a scene file (see docs/level-format.md). Every mistake comes out as one <see cref="ContentFormatException"/>
/// naming the file, line and column and what was expected; no other exception leaves the parser.
/// </summary>
public static class SceneParser
{
    /// <summary>Highest level number: the level manager's last level.</summary>
    public const int LastLevel = 50;

    /// <summary>The longest text a label may hold; longer ones would not fit the view.</summary>
    public const int MaxTextLength = 60;

    /// <summary>The longest title: it shares the top of the view with the lives.</summary>
    public const int MaxTitleLength = 44;

    /// <summary>The highest par a level may state: far beyond any board the format can hold.</summary>
    public const int MaxPar = 999;

    /// <summary>
    /// Characters a board may use without a legend line. Legend still accepts a line for one of
    /// them, to add settings, provided it names the same kind; Finish accepts them on the board
    /// either way.
    /// </summary>
    private static readonly Dictionary<char, PieceKind> BuiltIn = new()
    {
        ['@'] = PieceKind.Start,
        ['-'] = PieceKind.Cable,
        ['|'] = PieceKind.Cable,
        ['+'] = PieceKind.Cable,
        ['#'] = PieceKind.Triple,
    };

    /// <summary>
    /// The words a legend line may give as its kind, matched by exact case: "Hook" is refused. A
    /// new kind needs an entry here, and its name in the two messages of Legend that list the
    /// kinds.
    /// </summary>
    private static readonly Dictionary<string, PieceKind> KindNames = new(StringComparer.Ordinal)
    {
        ["start"] = PieceKind.Start,
        ["cable"] = PieceKind.Cable,
        ["triple"] = PieceKind.Triple,
        ["switch"] = PieceKind.Switch,
        ["antenna"] = PieceKind.Antenna,
        ["hook"] = PieceKind.Hook,
        ["obstacle"] = PieceKind.Obstacle,
        ["moving"] = PieceKind.Moving,
    };

    /// <summary>
    /// Component names a button line may give, compared by exact case and listed in this order in
    /// the error message. "Arrows" is also named in Button, where it alone permits the setting
    /// "left".
    /// </summary>
    private static readonly string[] ButtonComponents =
        ["StartGame", "ResetGame", "rightTest", "endingButton", "RestartLevel", "Arrows", "LevelsButton", "SettingsButton", "QuitGame"];

    /// <summary>
    /// The path serves twice: to read the text, and as the file name that errors give.
    /// </summary>
    public static SceneFile ParseFile(string path) => Parse(path, ContentText.Read(path));

    /// <summary>Parses scene text; <paramref name="file"/> is the name errors give.</summary>
    public static SceneFile Parse(string file, string text)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(text);
        // Each call gets its own Reader, so calls share only the tables above, which are read and
        // not changed. The null checks stand outside the guarded call, so a null argument surfaces
        // as ArgumentNullException and not as a mistake in the file.
        return ContentText.Guard(file, "a scene", () => new Reader(file, text).Run());
    }

    /// <summary>
    /// Holds the state of one parse and is good for one Run: a second would find _scene already set
    /// and refuse the scene line as a repeat.
    /// </summary>
    private sealed class Reader
    {
        private readonly string _file;
        private readonly string[] _lines;
        /// <summary>
        /// Null until the scene line is read. The keyword methods run only after that, which is why
        /// they may use it with "!".
        /// </summary>
        private SceneFile? _scene;
        /// <summary>
        /// A list, so that the lines keep their order in the file and Finish reports the first
        /// unused character. Finish copies it into the scene's dictionary.
        /// </summary>
        private readonly List<(char Symbol, PieceDef Def)> _legend = [];

        public Reader(string file, string text)
        {
            _file = file;
            // Windows line ends are folded to "\n" first, so that no "\r" is left at the end of a
            // line. Splitting keeps empty lines, so index n is line n + 1 of the file in every
            // error.
            _lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        }

        public SceneFile Run()
        {
            for (var n = 0; n < _lines.Length; n++)
            {
                // A null result means the line has nothing to parse and is passed over, even ahead
                // of the scene line. Any other line is expected to have at least one token, since
                // the first is read without a check.
                var line = LineReader.Read(_file, n + 1, _lines[n]);
                if (line is null)
                {
                    continue;
                }

                var head = line.Tokens[0];
                if (_scene is null)
                {
                    if (head.Key is not null || head.Value != "scene")
                    {
                        throw line.Error(head, "expected the first line to be \"scene NAME\"");
                    }

                    _scene = StartScene(line);
                    continue;
                }

                if (head.Key is not null)
                {
                    throw line.Error(head, $"expected a keyword or a legend character, found the setting \"{head.Key}=\"");
                }

                // No keyword is one character long, so a lone unquoted character can only be a
                // legend line. A "#" that gets here falls through to the switch and is refused as
                // an unknown keyword, so '#' takes no legend line.
                if (head.Value.Length == 1 && !head.Quoted && head.Value != "#")
                {
                    Legend(line, head.Value[0]);
                    continue;
                }

                switch (head.Value)
                {
                    case "scene":
                        throw line.Error(head, "expected one \"scene\" line only");
                    case "kind":
                        throw line.Error(head, "expected \"kind\" right after the scene line");
                    case "title":
                        Title(line);
                        break;
                    case "board":
                        line.NoMoreWords(1);
                        // Board returns the index of its "end" line and the loop's own step then
                        // moves past it. With "board" at index 4 and three rows, "end" is at index
                        // 8 and reading goes on at 9.
                        n = Board(n + 1, line);
                        break;
                    case "end":
                        // Board consumes the "end" that closes it, so one seen here stands outside
                        // a board.
                        throw line.Error(head, "expected \"end\" only after the rows of a board");
                    case "par":
                        Par(line);
                        break;
                    case "lives":
                        // From 1 to 9. Without this line the scene keeps its own default; if the
                        // line is repeated, the last one counts.
                        _scene.Lives = line.Int(line.Word(1, "the number of lives"), 1, 9, "the number of lives");
                        line.NoMoreWords(2);
                        break;
                    case "buttons":
                        Buttons(line);
                        break;
                    case "level40":
                        line.NoMoreWords(1);
                        _scene.Level40 = true;
                        break;
                    case "console":
                        Console(line);
                        break;
                    case "label":
                        Label(line);
                        break;
                    case "button":
                        Button(line);
                        break;
                    case "cell":
                        Cell(line);
                        break;
                    default:
                        throw line.Error(head,
                            $"unknown keyword \"{head.Value}\": expected title, par, board, lives, buttons, level40, console, label, button, cell or a legend character");
                }
            }

            // Reached when no line held anything to parse, so there is no place to point at and
            // the error gives line and column 0.
            if (_scene is null)
            {
                throw new ContentFormatException(_file, 0, 0, "expected a \"scene NAME\" line: the file is empty");
            }

            // Waits for the last line, because a cell or legend line may come before the board it
            // refers to.
            Finish();
            return _scene;
        }

        /// <summary>
        /// Reads "scene NAME" with an optional "kind WORD" after it; without one the scene is a
        /// level. The kind is two plain words, not a key=value setting, so the first word that must
        /// not be there is at index 2 or 4.
        /// </summary>
        private SceneFile StartScene(LineReader line)
        {
            var name = line.Word(1, "the scene's name");
            var kind = SceneKind.Level;
            var next = 2;
            if (line.Tokens.Count > 2 && line.Tokens[2].Key is null && line.Tokens[2].Value == "kind")
            {
                var k = line.Word(3, "level, menu, loader or ending");
                kind = k.Value switch
                {
                    "level" => SceneKind.Level,
                    "menu" => SceneKind.Menu,
                    "loader" => SceneKind.Loader,
                    "ending" => SceneKind.Ending,
                    _ => throw line.Error(k, $"expected level, menu, loader or ending, found \"{k.Value}\""),
                };
                next = 4;
            }

            line.NoMoreWords(next);
            // The name is checked only now because the kind, which comes after it on the line,
            // decides the rule: levels need a number, other scenes any name that is not empty.
            if (kind == SceneKind.Level && !IsLevelNumber(name.Value))
            {
                throw line.Error(name, $"expected a level number from 1 to {LastLevel} (plain decimal) as a level's name, found \"{name.Value}\"");
            }

            if (kind != SceneKind.Level && name.Value.Length == 0)
            {
                throw line.Error(name, "expected a scene name");
            }

            return new SceneFile(_file, name.Value, kind) { NameAt = line.SpotOf(name) };
        }

        /// <summary>
        /// The order of the tests matters: length and digits come first, so int.Parse gets one or
        /// two digits and cannot fail or overflow. Refusing a leading zero leaves each level one
        /// spelling: "7" and "50" pass, "07", "0" and "51" do not.
        /// </summary>
        private static bool IsLevelNumber(string name) =>
            name.Length is > 0 and <= 2
            && name[0] != '0'
            && name.All(char.IsAsciiDigit)
            && int.Parse(name, CultureInfo.InvariantCulture) <= LastLevel;

        /// <summary>
        /// Checks a text meant for the screen and gives it back unchanged. The length counts UTF-16
        /// units, so a character outside the basic plane, such as most emoji, counts as two.
        /// </summary>
        private static string Text(LineReader line, LineReader.Token token, string what, int longest = MaxTextLength)
        {
            if (!token.Quoted)
            {
                throw line.Error(token, $"expected {what} in double quotes");
            }

            if (token.Value.Length == 0 || token.Value.Length > longest)
            {
                throw line.Error(token, $"expected {what} of 1 to {longest} characters, found {token.Value.Length}");
            }

            // The host reads picture styles as key=value pairs split by ';'.
            if (token.Value.Contains(';', StringComparison.Ordinal))
            {
                throw line.Error(token, $"expected {what} without ';'");
            }

            return token.Value;
        }

        private void Title(LineReader line)
        {
            var scene = _scene!;
            // The title starts as null and is set only here, so a value already present means a
            // second title line.
            if (scene.Title is not null)
            {
                throw line.Error(line.Tokens[0], "expected one title only");
            }

            var token = line.Word(1, "the title text");
            scene.Title = Text(line, token, "the title", MaxTitleLength);
            scene.TitleAt = line.SpotOf(token);
            line.NoMoreWords(2);
            // A title takes no settings: the body throws at the first one found, and the loop ends
            // normally only when there are none.
            foreach (var s in line.Settings(2))
            {
                throw line.Error(s, $"unknown setting \"{s.Key}\" for a title");
            }
        }

        private void Par(LineReader line)
        {
            var scene = _scene!;
            // A second par is refused instead of replacing the first, as the figure is one that
            // the level is measured and proved against.
            if (scene.Par is not null)
            {
                throw line.Error(line.Tokens[0], "expected one par only");
            }

            var token = line.Word(1, "the fewest presses that finish the level");
            scene.Par = line.Int(token, 1, MaxPar, "the par");
            scene.ParAt = line.SpotOf(token);
            line.NoMoreWords(2);
        }

        private void Buttons(LineReader line)
        {
            var which = line.Word(1, "standard or none");
            // Sets whether the level gets its standard buttons. Buttons from "button" lines are
            // kept in a list of their own and are not touched by "none".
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
            // The limit used when the line has no maxLines setting.
            var maxLines = 30;
            foreach (var s in line.Settings(2))
            {
                if (s.Key != "maxLines")
                {
                    throw line.Error(s, $"unknown setting \"{s.Key}\" for a console: expected maxLines");
                }

                // The whole int range is allowed here so that a negative number gets the clearer
                // message below. Zero is accepted.
                maxLines = line.Int(s, int.MinValue, int.MaxValue, "maxLines");
                if (maxLines < 0)
                {
                    throw line.Error(s, $"expected maxLines of 0 or more, found {maxLines}");
                }
            }

            scene.Console = new ConsoleDef(which.Value, maxLines, line.SpotOf(which));
        }

        private void Label(LineReader line)
        {
            var token = line.Word(1, "the label's text");
            var text = Text(line, token, "the label's text");
            line.NoMoreWords(2);
            // Null means that no "at" was given, which must differ from a label placed at 0,0. The
            // position is required and is checked after the settings, as they may come in any
            // order.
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
                        if (size is <= 0f or > 200f)
                        {
                            throw line.Error(s, $"expected a text size above 0 and at most 200, found {size}");
                        }

                        break;
                    default:
                        throw line.Error(s, $"unknown setting \"{s.Key}\" for a label: expected at or size");
                }
            }

            // If "at" is missing, the throw inside the argument list happens before Add, so no
            // half-made label enters the scene. The error points at the text, since there is no
            // setting to point at.
            _scene!.Labels.Add(new LabelDef(text, at ?? throw line.Error(token, "expected at=x,y for the label"), size, line.SpotOf(token)));
        }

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
            // As for a label, null marks a missing position, so that 0,0 stays usable.
            Vector2? at = null;
            var left = false;
            foreach (var s in line.Settings(3))
            {
                switch (s.Key)
                {
                    case "at":
                        at = line.Point(s);
                        break;
                    // Known only for Arrows. On any other component the guard fails and "left"
                    // goes to the default case, which reports it as unknown for that button.
                    case "left" when component.Value == "Arrows":
                        left = line.Bool(s);
                        break;
                    default:
                        throw line.Error(s, $"unknown setting \"{s.Key}\" for a {component.Value} button");
                }
            }

            _scene!.Buttons.Add(new ButtonDef(component.Value, text, at ?? throw line.Error(component, "expected at=x,y for the button"), left, line.SpotOf(component)));
        }

        /// <summary>
        /// Adds settings to one cell of the board, named by row and column counted from 1. Only the
        /// rough range 1 to 99 is checked here, because the board may come later in the file;
        /// Finish tests the cell against the real board.
        /// </summary>
        private void Cell(LineReader line)
        {
            var rowToken = line.Word(1, "the cell's row");
            var row = line.Int(rowToken, 1, 99, "the row");
            var col = line.Int(line.Word(2, "the cell's column"), 1, 99, "the column");
            line.NoMoreWords(3);
            var cell = new CellOverride(row, col, line.SpotOf(rowToken));
            // Notes whether the line had a setting at all: a cell line with only a row and column
            // would change nothing, so it is refused as a mistake.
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

            _scene!.Overrides.Add(cell);
        }

        /// <summary>
        /// Reads a comma-separated list of whole numbers, keeping order and repeats: "3,-1" gives 3
        /// and -1. Both "none" and an empty value give an empty list. Spaces inside a part, an
        /// empty part as in "3," and a number too large for an int are errors.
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
        /// Takes the value in three forms, tried in turn: "none" for the zero vector, a side for
        /// that side's direction, or three numbers such as "0,1,0.5". Numbers use the invariant
        /// culture, so a comma always separates and a point is the decimal mark on every machine.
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
            // The finite test is needed because float.TryParse accepts "NaN" and "Infinity" and
            // turns a number too large for a float into infinity. The part count comes first,
            // which keeps the indexes in range.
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

        /// <summary>
        /// Reads rows from index first up to "end" and returns the index of that "end" line. Rows
        /// are taken raw, not through LineReader, so every printable character counts as a cell and
        /// columns in errors are true places in the line.
        /// </summary>
        private int Board(int first, LineReader header)
        {
            var scene = _scene!;
            if (scene.Board is not null)
            {
                throw header.Error(header.Tokens[0], "expected one board only");
            }

            var rows = new List<(List<(char C, int Col)> Cells, int Line)>();
            for (var n = first; n < _lines.Length; n++)
            {
                var raw = _lines[n];
                var trimmed = raw.Trim();
                // "end" may be indented. It cannot be mistaken for a row, because cells must be
                // separated by blanks.
                if (trimmed == "end")
                {
                    if (rows.Count == 0)
                    {
                        throw new ContentFormatException(_file, n + 1, 1, "expected at least one row before \"end\"");
                    }

                    scene.Board = MakeGrid(rows);
                    return n;
                }

                var cells = new List<(char, int)>();
                for (var i = 0; i < raw.Length; i++)
                {
                    var c = raw[i];
                    if (c is ' ' or '\t')
                    {
                        continue;
                    }

                    // Lets through '!' to '~' only. Tabs and spaces were skipped above, so any
                    // control character left is a mistake, as is anything beyond ASCII: 'é' is
                    // reported as U+00E9.
                    if (char.IsControl(c) || c > '~')
                    {
                        throw new ContentFormatException(_file, n + 1, i + 1, $"expected a board character (printable ASCII), found U+{(int)c:X4}");
                    }

                    // A cell must be followed by a blank or the end of the line. In "@- ." the '@'
                    // at index 0 is followed by '-', so the error points at column 2, the first
                    // character too many.
                    if (i + 1 < raw.Length && raw[i + 1] is not (' ' or '\t'))
                    {
                        throw new ContentFormatException(_file, n + 1, i + 2, "expected one character per cell, cells separated by spaces");
                    }

                    cells.Add((c, i + 1));
                }

                // Blank lines are passed over elsewhere in the file but not in a board, where one
                // could hide a missing row.
                if (cells.Count == 0)
                {
                    throw new ContentFormatException(_file, n + 1, 1, "expected a board row or \"end\", found an empty line");
                }

                // The first row sets the width for the rest, which MakeGrid relies on. The error
                // points at the last cell of the odd row.
                if (rows.Count > 0 && cells.Count != rows[0].Cells.Count)
                {
                    throw new ContentFormatException(_file, n + 1, cells[^1].Item2,
                        $"expected {rows[0].Cells.Count} cells in every row, found {cells.Count}");
                }

                rows.Add((cells, n + 1));
            }

            // The file ran out before "end". The error points back at the "board" line, as the
            // missing line has no place of its own.
            throw header.Error(header.Tokens[0], "expected \"end\" after the board's rows");
        }

        /// <summary>
        /// Turns the rows into two arrays of the same shape, the characters and where each stood in
        /// the file. It needs at least one row and equal widths, both of which Board has checked;
        /// the first row gives the width.
        /// </summary>
        private static BoardGrid MakeGrid(List<(List<(char C, int Col)> Cells, int Line)> rows)
        {
            var cells = new char[rows.Count, rows[0].Cells.Count];
            var spots = new Spot[rows.Count, rows[0].Cells.Count];
            for (var r = 0; r < rows.Count; r++)
            {
                for (var c = 0; c < rows[r].Cells.Count; c++)
                {
                    cells[r, c] = rows[r].Cells[c].C;
                    spots[r, c] = new Spot(rows[r].Line, rows[r].Cells[c].Col);
                }
            }

            return new BoardGrid(cells, spots);
        }

        /// <summary>
        /// Reads one legend line: a character, its kind and its settings. The piece is added to
        /// _legend only after every check has passed.
        /// </summary>
        private void Legend(LineReader line, char symbol)
        {
            var head = line.Tokens[0];
            if (symbol == BoardGrid.Empty)
            {
                throw line.Error(head, "expected a legend character other than '.', which always means an empty cell");
            }

            // Keeps characters unique in _legend, so that the copy made in Finish never overwrites
            // one piece with another.
            if (_legend.Any(l => l.Symbol == symbol))
            {
                throw line.Error(head, $"expected one legend line for '{symbol}'");
            }

            var kindToken = line.Word(1, "a piece kind (start, cable, triple, switch, antenna, hook, obstacle, moving)");
            if (!KindNames.TryGetValue(kindToken.Value, out var kind))
            {
                throw line.Error(kindToken, $"expected a piece kind (start, cable, triple, switch, antenna, hook, obstacle, moving), found \"{kindToken.Value}\"");
            }

            // A line for a built-in character may add settings but not change the kind: "@ start
            // arms=R" passes, "- switch arms=R" does not.
            if (BuiltIn.TryGetValue(symbol, out var builtIn) && builtIn != kind)
            {
                throw line.Error(kindToken, $"expected '{symbol}' to stay a {KindName(builtIn)}: it is built in");
            }

            line.NoMoreWords(2);
            var def = new PieceDef(symbol, kind, line.SpotOf(head));
            // Serves two ends: it refuses a repeated setting, and it tells the checks below
            // whether "facing" was written on the line.
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var s in line.Settings(2))
            {
                if (!seen.Add(s.Key!))
                {
                    throw line.Error(s, $"expected \"{s.Key}\" once only");
                }

                Setting(line, def, s);
            }

            // The required settings are checked after the loop because settings may come in any
            // order. A switch needs arms, an antenna a group, and a hook or moving object a
            // facing.
            if (kind == PieceKind.Switch && def.Arms is null)
            {
                throw line.Error(head, "expected arms=... for a switch: its directions cannot be derived");
            }

            if (kind == PieceKind.Antenna && def.Group is null)
            {
                throw line.Error(head, "expected group=NAME for an antenna");
            }

            if (kind == PieceKind.Hook && !seen.Contains("facing"))
            {
                throw line.Error(head, "expected facing=R, L, U or D for a hook: where its bar rolls");
            }

            if (kind == PieceKind.Moving && !seen.Contains("facing"))
            {
                throw line.Error(head, "expected facing=R, L, U or D for a moving object: where it slides");
            }

            _legend.Add((symbol, def));
        }

        /// <summary>
        /// Stores one setting in the piece. Each case also tests the kind, so a setting that exists
        /// but belongs to another kind, such as "bar" on a cable, falls to the default and is
        /// reported as unknown for that kind. To let another kind use a setting, add it to the
        /// case's Is list.
        /// </summary>
        private static void Setting(LineReader line, PieceDef def, LineReader.Token s)
        {
            var kind = def.Kind;
            bool Is(params PieceKind[] kinds) => kinds.Contains(kind);
            switch (s.Key)
            {
                case "arms" when Is(PieceKind.Start, PieceKind.Cable, PieceKind.Triple, PieceKind.Switch, PieceKind.Antenna):
                    def.Arms = Arms(line, s);
                    break;
                case "turn" when Is(PieceKind.Switch):
                    def.Turn = line.Int(s, 0, 3, "the quarter turns");
                    break;
                case "group" when Is(PieceKind.Antenna):
                    // The length is tested apart because All is true for an empty string.
                    // Underscores are accepted along with ASCII letters and digits.
                    if (s.Value.Length == 0 || !s.Value.All(c => char.IsAsciiLetterOrDigit(c) || c == '_'))
                    {
                        throw line.Error(s, $"expected a group name of letters and digits, found \"{s.Value}\"");
                    }

                    def.Group = s.Value;
                    break;
                case "front" when Is(PieceKind.Antenna):
                    def.Front = line.Bool(s);
                    break;
                case "facing" when Is(PieceKind.Hook, PieceKind.Moving):
                    def.Facing = line.Side(s);
                    break;
                case "go" when Is(PieceKind.Moving):
                    def.Go = line.Bool(s);
                    break;
                case "carrier" when Is(PieceKind.Obstacle):
                    def.Carrier = line.Side(s);
                    break;
                case "bar" when Is(PieceKind.Hook):
                    def.Bar = line.Int(s, 1, 40, "the number of bar parts");
                    break;
                case "reach" when Is(PieceKind.Hook):
                    def.Reach = line.Int(s, 1, 20, "the killer's distance in cells");
                    break;
                case "shape" when Is(PieceKind.Hook):
                    def.Shape = s.Value switch
                    {
                        "simple" => BarShape.Simple,
                        "composite" => BarShape.Composite,
                        _ => throw line.Error(s, $"expected simple or composite for \"shape\", found \"{s.Value}\""),
                    };
                    break;
                // Two spellings of one setting. The whole int range is allowed, negative numbers
                // included.
                case "number" or "deleteNumber" when Is(PieceKind.Hook):
                    def.Number = line.Int(s, int.MinValue, int.MaxValue, "the removal number");
                    break;
                case "cross" when Is(PieceKind.Hook):
                    def.Cross = line.Bool(s);
                    break;
                case "tweens" when Is(PieceKind.Hook):
                    def.Tweens = line.Bool(s);
                    break;
                case "tweensValue" when Is(PieceKind.Hook):
                    def.TweensValue = line.Float(s, "tweensValue");
                    // The place is kept with the value so that a later check can still point at
                    // it.
                    def.TweensValueAt = line.SpotOf(s);
                    // Written as "not above 0" and not as "0 or less", because comparisons with
                    // NaN are false: this form refuses NaN too.
                    if (!(def.TweensValue > 0f))
                    {
                        throw line.Error(s, $"expected tweensValue above 0 (it divides the bar's length), found {s.Value}");
                    }

                    break;
                case "neverEnder" when Is(PieceKind.Hook):
                    def.NeverEnder = line.Bool(s);
                    break;
                case "sensors" when Is(PieceKind.Hook):
                    def.Sensors = line.Bool(s);
                    break;
                case "title" when Is(PieceKind.Hook):
                    def.HidesTitle = line.Bool(s);
                    break;
                default:
                    throw line.Error(s, $"unknown setting \"{s.Key}\" for a {KindName(kind)}");
            }
        }

        /// <summary>
        /// Reads sides such as "R,U" in the order written. The list is never empty, since Split
        /// gives at least one part and each part either adds a side or throws.
        /// </summary>
        private static List<Side> Arms(LineReader line, LineReader.Token s)
        {
            var arms = new List<Side>();
            foreach (var part in s.Value.Split(','))
            {
                if (!Sides.TryParse(part, out var side))
                {
                    throw line.Error(s, $"expected arms as sides among R, L, U, D separated by commas, found \"{s.Value}\"");
                }

                if (arms.Contains(side))
                {
                    throw line.Error(s, $"expected each arm once, found {side} twice");
                }

                arms.Add(side);
            }

            return arms;
        }

        /// <summary>
        /// Checks what needs the whole scene, in this order: what the kind forbids, that a level
        /// has a board, each cell's character, unused legend lines, then cell lines. The first
        /// mistake found is the one reported.
        /// </summary>
        private void Finish()
        {
            var scene = _scene!;
            foreach (var (symbol, def) in _legend)
            {
                scene.Legend[symbol] = def;
            }

            // Scenes other than levels may still have a title, lives, buttons, labels and a
            // console. They return here, so the board checks below apply to levels only.
            if (scene.Kind != SceneKind.Level)
            {
                if (scene.Board is not null || _legend.Count > 0 || scene.Overrides.Count > 0 || scene.Level40 || scene.Par is not null)
                {
                    throw new ContentFormatException(_file, 1, 1, $"expected no board, legend, cells, par or level40 in a {scene.Kind.ToString().ToLowerInvariant()} scene");
                }

                return;
            }

            var board = scene.Board ?? throw new ContentFormatException(_file, scene.NameAt.Line, scene.NameAt.Column, "expected a board: a level needs one");
            // The characters met on the board so far. It finds a hook placed twice during the
            // scan, and legend lines without a piece afterwards.
            var used = new HashSet<char>();
            for (var r = 0; r < board.Rows; r++)
            {
                for (var c = 0; c < board.Cols; c++)
                {
                    var ch = board[r, c];
                    if (ch == BoardGrid.Empty)
                    {
                        continue;
                    }

                    if (!scene.Legend.ContainsKey(ch) && !BuiltIn.ContainsKey(ch))
                    {
                        var at = board.SpotOf(r, c);
                        throw new ContentFormatException(_file, at.Line, at.Column,
                            $"unknown board character '{ch}': expected '.', '@', '-', '|', '+', '#' or a character of the legend");
                    }

                    // Add comes first so that it runs for every piece and records the character;
                    // it is false from the second time on. Two cells with 'a' are fine for an
                    // obstacle, but for a hook the second cell is reported. Built-in characters
                    // without a legend line may repeat, as none is a hook.
                    if (!used.Add(ch) && scene.Legend.TryGetValue(ch, out var def) && def.Kind == PieceKind.Hook)
                    {
                        var at = board.SpotOf(r, c);
                        throw new ContentFormatException(_file, at.Line, at.Column,
                            $"expected hook '{ch}' once on the board: each hook needs its own legend character");
                    }
                }
            }

            // Covers built-in characters too: a legend line for '@' needs an '@' on the board.
            // Going through the list, not the dictionary, reports the first such line in the file.
            foreach (var (symbol, def) in _legend)
            {
                if (!used.Contains(symbol))
                {
                    throw new ContentFormatException(_file, def.At.Line, def.At.Column, $"legend character '{symbol}' is not on the board");
                }
            }

            foreach (var cell in scene.Overrides)
            {
                // Both limits are tested before the board is read, so the index stays in range;
                // Cell has already refused numbers below 1. Rows and columns count from 1 in the
                // file and from 0 in the grid, so cell 2 3 is board[1, 2].
                if (cell.Row > board.Rows || cell.Col > board.Cols || board[cell.Row - 1, cell.Col - 1] == BoardGrid.Empty)
                {
                    throw new ContentFormatException(_file, cell.At.Line, cell.At.Column,
                        $"expected cell {cell.Row} {cell.Col} to hold a piece of the board");
                }
            }
        }

        /// <summary>
        /// Gives the kind as the file spells it. This holds because each enum name in lower case
        /// equals its key in KindNames; renaming a member would make messages differ from the
        /// format.
        /// </summary>
        private static string KindName(PieceKind kind) => kind.ToString().ToLowerInvariant();
    }
}

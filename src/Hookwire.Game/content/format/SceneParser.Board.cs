/*
 * Reads the parts of a scene that make up a level's playing field: the rows drawn between "board"
 * and "end", and the one-character legend lines that give those characters a piece and its
 * settings. Run hands each legend line to Legend and the row block to Board, in whatever order the
 * file has them, so neither compares itself with the other. Legend collects its definitions in
 * _legend, while Board stores its grid in the scene. Finish runs once after the last line, copies
 * the legend into the scene and only then checks board, legend and cell overrides against each
 * other.
 */
namespace Hookwire.Content.Format;

// The drawn board, its legend of pieces with their settings, and the checks of the whole board once read.
public static partial class SceneParser
{
    private sealed partial class Reader
    {
        /// <summary>
        /// Takes the rows from the raw lines, not through LineReader, starting at the zero-based
        /// index after the "board" line. The result is the index of the "end" line, which Run puts
        /// back into its loop counter: with "board" at index 4 and three rows, "end" is at 8 and
        /// Run goes on at 9.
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
                // Tested before the cells are split, since "end" read as a row would fail the rule
                // of one character per cell. Trimming lets the word be indented.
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

                    // Spaces and tabs are already skipped, so what remains must lie between '!'
                    // and '~'. Delete is refused too, as is a carriage return left inside a line.
                    if (char.IsControl(c) || c > '~')
                    {
                        throw new ContentFormatException(_file, n + 1, i + 1, $"expected a board character (printable ASCII), found U+{(int)c:X4}");
                    }

                    // For "ab" the check fires at i = 0 and reports column 2, the one-based place
                    // of the character that should have been a separator.
                    if (i + 1 < raw.Length && raw[i + 1] is not (' ' or '\t'))
                    {
                        throw new ContentFormatException(_file, n + 1, i + 2, "expected one character per cell, cells separated by spaces");
                    }

                    cells.Add((c, i + 1));
                }

                // Blank lines may not be used as spacing inside a board; one ends the parse with
                // an error.
                if (cells.Count == 0)
                {
                    throw new ContentFormatException(_file, n + 1, 1, "expected a board row or \"end\", found an empty line");
                }

                // The first row sets the width for the rest. The error points at the last cell of
                // the row that differs, whether that row is too long or too short.
                if (rows.Count > 0 && cells.Count != rows[0].Cells.Count)
                {
                    throw new ContentFormatException(_file, n + 1, cells[^1].Item2,
                        $"expected {rows[0].Cells.Count} cells in every row, found {cells.Count}");
                }

                rows.Add((cells, n + 1));
            }

            // Reached when the lines run out before "end". No line is left to blame, so the error
            // points back at the "board" word.
            throw header.Error(header.Tokens[0], "expected \"end\" after the board's rows");
        }

        /// <summary>
        /// Copies the rows into two arrays of the same shape, one with the characters and one with
        /// their places in the file, so that a later check can name the line and column of a cell.
        /// It counts on Board having refused an empty board and rows of unequal width, because the
        /// size comes from the first row alone.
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
        /// Builds one PieceDef from a line such as "h hook facing=R": the kind comes first because
        /// it decides which settings are accepted, then the settings, then the ones a kind cannot
        /// do without. The definition joins _legend only when the whole line has passed.
        /// </summary>
        private void Legend(LineReader line, char symbol)
        {
            var head = line.Tokens[0];
            // Finish skips empty cells before it looks at the legend, so a piece defined under
            // this character could never appear on a board.
            if (symbol == BoardGrid.Empty)
            {
                throw line.Error(head, "expected a legend character other than '.', which always means an empty cell");
            }

            if (_legend.Any(l => l.Symbol == symbol))
            {
                throw line.Error(head, $"expected one legend line for '{symbol}'");
            }

            var kindToken = line.Word(1, "a piece kind (start, cable, triple, switch, antenna, hook, obstacle, moving)");
            if (!KindNames.TryGetValue(kindToken.Value, out var kind))
            {
                throw line.Error(kindToken, $"expected a piece kind (start, cable, triple, switch, antenna, hook, obstacle, moving), found \"{kindToken.Value}\"");
            }

            // A built-in character may have a legend line to give it settings, but not another
            // kind: '-' can be a cable with arms=, never a hook.
            if (BuiltIn.TryGetValue(symbol, out var builtIn) && builtIn != kind)
            {
                throw line.Error(kindToken, $"expected '{symbol}' to stay a {KindName(builtIn)}: it is built in");
            }

            line.NoMoreWords(2);
            var def = new PieceDef(symbol, kind, line.SpotOf(head));
            // Remembers which keys were written, both to refuse repeats and to tell a written
            // value from a default further down.
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var s in line.Settings(2))
            {
                if (!seen.Add(s.Key!))
                {
                    throw line.Error(s, $"expected \"{s.Key}\" once only");
                }

                Setting(line, def, s);
            }

            if (kind == PieceKind.Switch && def.Arms is null)
            {
                throw line.Error(head, "expected arms=... for a switch: its directions cannot be derived");
            }

            if (kind == PieceKind.Antenna && def.Group is null)
            {
                throw line.Error(head, "expected group=NAME for an antenna");
            }

            // The key is looked up in seen because Facing starts as Side.R: the property alone
            // cannot show whether the line said facing=R or left it out. Arms and Group start as
            // null, so their checks can read the property.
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
        /// Stores one setting in the definition. Each case is guarded by the kinds that accept it,
        /// so a key that exists but belongs to another kind falls through to the default: turn= on
        /// a hook is reported as an unknown setting for a hook.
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
                    // The length needs its own test because All is true for an empty string.
                    // Underscores pass as well as ASCII letters and digits.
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
                // Two spellings for the same property. The whole int range is allowed, so zero and
                // negative numbers are valid removal numbers.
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
                    def.TweensValueAt = line.SpotOf(s);
                    // Written as a negated comparison so that NaN is refused along with zero and
                    // negative values; a test for "<= 0" would let NaN through.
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
        /// Keeps the sides in the order written, since that is the order in which the piece probes
        /// them: "U,R" gives U first, then R. A side named twice is an error, not silently dropped.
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
        /// Checks what can be judged only once all lines are read. The legend is copied first
        /// because the checks below look characters up in scene.Legend; built-in characters without
        /// a legend line are not added there and are found through BuiltIn instead.
        /// </summary>
        private void Finish()
        {
            var scene = _scene!;
            foreach (var (symbol, def) in _legend)
            {
                scene.SetLegend(symbol, def);
            }

            // The other kinds of scene have no playing field, so they leave here, and everything
            // below may rely on a level.
            if (scene.Kind != SceneKind.Level)
            {
                if (scene.Board is not null || _legend.Count > 0 || scene.Overrides.Count > 0 || scene.Level40 || scene.Par is not null)
                {
                    throw new ContentFormatException(_file, 1, 1, $"expected no board, legend, cells, par or level40 in a {scene.Kind.ToString().ToLowerInvariant()} scene");
                }

                return;
            }

            var board = scene.Board ?? throw new ContentFormatException(_file, scene.NameAt.Line, scene.NameAt.Column, "expected a board: a level needs one");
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

                    // Add stands first so that each character met is recorded, which the
                    // unused-legend check below needs. It is false from the second time on, and
                    // then only a hook is an error: two '#' cells pass, a second cell with the
                    // same hook character does not.
                    if (!used.Add(ch) && scene.Legend.TryGetValue(ch, out var def) && def.Kind == PieceKind.Hook)
                    {
                        var at = board.SpotOf(r, c);
                        throw new ContentFormatException(_file, at.Line, at.Column,
                            $"expected hook '{ch}' once on the board: each hook needs its own legend character");
                    }
                }
            }

            // Goes through the legend in file order, so the first unused line is the one reported.
            // This covers built-in characters too, if they were given a legend line.
            foreach (var (symbol, def) in _legend)
            {
                if (!used.Contains(symbol))
                {
                    throw new ContentFormatException(_file, def.At.Line, def.At.Column, $"legend character '{symbol}' is not on the board");
                }
            }

            foreach (var cell in scene.Overrides)
            {
                // Overrides count from 1 and the grid from 0, so "cell 2 3" looks at board[1, 2].
                // The size tests must come before the lookup, which would otherwise run past the
                // grid; the lower bound was already enforced when Cell read the numbers.
                if (cell.Row > board.Rows || cell.Col > board.Cols || board[cell.Row - 1, cell.Col - 1] == BoardGrid.Empty)
                {
                    throw new ContentFormatException(_file, cell.At.Line, cell.At.Column,
                        $"expected cell {cell.Row} {cell.Col} to hold a piece of the board");
                }
            }
        }

        /// <summary>
        /// Lower-casing the enum member gives the word the legend uses, so messages name a kind as
        /// the file spells it.
        /// </summary>
        private static string KindName(PieceKind kind) => kind.ToString().ToLowerInvariant();
    }
}

/*
 * Drives the parse of one scene from text to a checked SceneFile. Parse creates a new Reader for
 * each call, so separate parses share only the constant tables at the top. Run walks the lines in
 * order: the first one with content must be the scene line, and each later one is sent on by its
 * first token, a single character to Legend and a keyword to its own method. A board is the
 * exception, as it takes several lines and moves the loop forward itself. Finish comes last, when
 * the whole scene is known.
 */
using System.Globalization;

namespace Hookwire.Content.Format;

/// <summary>
/// Reads a scene file (see docs/level-format.md). Every mistake comes out as one <see cref="ContentFormatException"/>
/// naming the file, line and column and what was expected; no other exception leaves the parser.
/// </summary>
public static partial class SceneParser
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
    /// Characters a board may use without a legend line. The three cable characters map to the same
    /// kind, so the choice between them makes no difference to the kind. Legend refuses to give one
    /// of these another kind, and Finish accepts them when the legend lacks them.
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
    /// The kind words of a legend line, matched with exact case. Legend's two error messages list
    /// the same words by hand, so a new kind has to be added there as well.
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
    /// The component names a button line may use, compared with exact case and listed in this order
    /// in the error message. Button also tests for "Arrows" by name, so renaming that entry means
    /// changing both places.
    /// </summary>
    private static readonly string[] ButtonComponents =
        ["StartGame", "ResetGame", "rightTest", "endingButton", "RestartLevel", "Arrows", "LevelsButton", "SettingsButton", "QuitGame", "DailyGame"];

    public static SceneFile ParseFile(string path) => Parse(path, ContentText.Read(path));

    /// <summary>Parses scene text; <paramref name="file"/> is the name errors give.</summary>
    public static SceneFile Parse(string file, string text)
    {
        // These checks stand outside Guard, so a null argument reaches the caller as an
        // ArgumentNullException and not as a mistake in the content.
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(text);
        return ContentText.Guard(file, "a scene", () => new Reader(file, text).Run());
    }

    private sealed partial class Reader
    {
        private readonly string _file;
        /// <summary>
        /// The text without its line ends. Index n holds line n + 1 of the file, hence the n + 1
        /// wherever an error is built.
        /// </summary>
        private readonly string[] _lines;
        /// <summary>
        /// Null until the scene line is read, which also tells Run that it is still waiting for
        /// that line. The entry methods run only after it is set.
        /// </summary>
        private SceneFile? _scene;
        /// <summary>
        /// Definitions in file order. They reach the scene only in Finish, so until then duplicates
        /// are looked up here.
        /// </summary>
        private readonly List<(char Symbol, PieceDef Def)> _legend = [];

        public Reader(string file, string text)
        {
            _file = file;
            // Windows line ends are reduced first, so no carriage return is left at the end of a
            // board row, where it would be refused as a control character. Split returns at least
            // one element, even for empty text.
            _lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        }

        public SceneFile Run()
        {
            for (var n = 0; n < _lines.Length; n++)
            {
                var line = LineReader.Read(_file, n + 1, _lines[n]);
                // A null result means the line holds nothing to parse. Board rows do not come this
                // way, so a blank line is skipped here but is an error inside a board.
                if (line is null)
                {
                    continue;
                }

                var head = line.Tokens[0];
                if (_scene is null)
                {
                    // A head with a key is a setting such as "scene=1", which does not count as
                    // the word scene.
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

                // No keyword is one character long, so length alone separates the two. Quoting a
                // character keeps it from being a legend line, and '#' is excluded, so that piece
                // can be used only in its built-in form.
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
                        // Board returns the index of its "end" line, and the loop's own increment
                        // then steps past it. Without the assignment the rows would be read again
                        // as legend lines and keywords.
                        n = Board(n + 1, line);
                        break;
                    case "end":
                        throw line.Error(head, "expected \"end\" only after the rows of a board");
                    case "par":
                        Par(line);
                        break;
                    case "daily":
                        Daily(line);
                        break;
                    case "lives":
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

            if (_scene is null)
            {
                // No line had any content, so there is no position to give and both numbers are 0.
                throw new ContentFormatException(_file, 0, 0, "expected a \"scene NAME\" line: the file is empty");
            }

            // Has to wait for the end of the loop, because legend lines and cell overrides may
            // stand before or after the board.
            Finish();
            return _scene;
        }

        /// <summary>
        /// Reads "scene NAME" with an optional "kind KIND" after it. "scene 12" is a level by
        /// default; "scene menu kind menu" uses four tokens, so the check for extra words starts at
        /// index 4 and not 2. A level's name must be its number, while other scenes only need a
        /// name that is not empty.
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
        /// The order of the tests matters: the length comes before the first character is read, and
        /// the digits before the number is parsed, so Parse sees one or two ASCII digits and cannot
        /// fail. "7" and "50" pass; "0", "07" and "51" do not, so each level has just one spelling.
        /// </summary>
        private static bool IsLevelNumber(string name) =>
            name.Length is > 0 and <= 2
            && name[0] != '0'
            && name.All(char.IsAsciiDigit)
            && int.Parse(name, CultureInfo.InvariantCulture) <= LastLevel;

        /// <summary>
        /// The shared check for titles, labels and captions, returning the text unchanged. The
        /// limit is MaxTextLength unless the caller passes another, as Title does; a text of
        /// exactly that length is accepted and an empty one is not.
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
    }
}

namespace Hookwire.Core.Tests.Formats;

/// <summary>The scene file's text: every mistake a person can type is reported where it stands, with what was expected.</summary>
public class SceneFileMistakeTests
{
    // Each row is one kind of mistake: the smallest file that makes it, where the error must point, and a word of
    // what it must say was expected.
    public static TheoryData<string, string, int, int, string> Mistakes => new()
    {
        { "empty file", "", 0, 0, "scene NAME" },
        { "no scene line first", "title \"x\"", 1, 1, "scene NAME" },
        { "level named badly", "scene 07", 1, 7, "level number" },
        { "level past the last", "scene 51", 1, 7, "level number" },
        { "unknown kind", "scene menu kind lobby", 1, 17, "level, menu, loader or ending" },
        { "unknown keyword", "scene 1\nboard\n@ - H\nend\nH hook facing=R reach=1\nwiggle 3", 6, 1, "unknown keyword" },
        { "unclosed quote", "scene 1\ntitle \"Press", 2, 7, "closing quote" },
        { "title without quotes", "scene 1\ntitle Press", 2, 7, "double quotes" },
        { "semicolon in a title", "scene 1\ntitle \"a;b\"", 2, 7, "without ';'" },
        { "title too long for the view", "scene 1\ntitle \"" + new string('w', 45) + "\"", 2, 7, "1 to 44 characters" },
        { "board without end", "scene 1\nboard\n@ - H", 2, 1, "\"end\"" },
        { "ragged rows", "scene 1\nboard\n@ - H\n. .\nend", 4, 3, "3 cells in every row" },
        { "cells not spaced", "scene 1\nboard\n@-H\nend", 3, 2, "one character per cell" },
        { "unknown board character", "scene 1\nboard\n@ - ?\nend", 3, 5, "unknown board character" },
        { "legend kind unknown", "scene 1\nboard\n@ - H\nend\nH hoop", 5, 3, "piece kind" },
        { "legend setting unknown", "scene 1\nboard\n@ - H\nend\nH hook facing=R colour=red", 5, 17, "unknown setting \"colour\"" },
        { "setting for another kind", "scene 1\nboard\n@ - H\nend\nH hook facing=R group=a", 5, 17, "unknown setting \"group\"" },
        { "hook without facing", "scene 1\nboard\n@ - H\nend\nH hook reach=1", 5, 1, "facing=" },
        { "bad side", "scene 1\nboard\n@ - H\nend\nH hook facing=north", 5, 8, "a side (R, L, U or D)" },
        { "tweensValue zero", "scene 1\nboard\n@ - H\nend\nH hook facing=R tweensValue=0", 5, 17, "tweensValue above 0" },
        { "tweensValue negative", "scene 1\nboard\n@ - H\nend\nH hook facing=R tweensValue=-2", 5, 17, "tweensValue above 0" },
        { "maxLines negative", "scene 1\nconsole debuger maxLines=-1", 2, 17, "maxLines of 0 or more" },
        { "maxLines not a number", "scene 1\nconsole debuger maxLines=lots", 2, 17, "whole number" },
        { "switch without arms", "scene 1\nboard\n@ - s\nend\ns switch", 5, 1, "arms=" },
        { "arm twice", "scene 1\nboard\n@ - s\nend\ns switch arms=R,R", 5, 10, "each arm once" },
        { "antenna without group", "scene 1\nboard\n@ - a\nend\na antenna", 5, 1, "group=" },
        { "legend not on the board", "scene 1\nboard\n@ - H\nend\nH hook facing=R\nQ hook facing=R", 6, 1, "not on the board" },
        { "hook drawn twice", "scene 1\nboard\nH - @ - H\nend\nH hook facing=R", 3, 9, "once on the board" },
        { "built-in redefined", "scene 1\nboard\n@ - H\nend\nH hook facing=R\n- switch arms=R", 6, 3, "built in" },
        { "cell outside the board", "scene 1\nboard\n@ - H\nend\nH hook facing=R\ncell 5 1 delete=1", 6, 6, "hold a piece" },
        { "cell with nothing to set", "scene 1\nboard\n@ - H\nend\nH hook facing=R\ncell 1 1", 6, 6, "delete=" },
        { "bad delete list", "scene 1\nboard\n@ - H\nend\nH hook facing=R\ncell 1 1 delete=a,b", 6, 10, "removal numbers" },
        { "bad exclusion", "scene 1\nboard\n@ - H\nend\nH hook facing=R\ncell 1 1 exclude=1,2", 6, 10, "x,y,z" },
        { "level without a board", "scene 1\ntitle \"x\"", 1, 7, "expected a board" },
        { "board in the menu", "scene menu kind menu\nboard\n@ - H\nend", 1, 1, "no board" },
        { "button of no known kind", "scene menu kind menu\nbutton Quit \"Quit\" at=0,0", 2, 8, "one of StartGame" },
        { "button without a place", "scene menu kind menu\nbutton StartGame \"Play\"", 2, 8, "at=x,y" },
        { "bad point", "scene menu kind menu\nlabel \"Hi\" at=1", 2, 12, "x,y" },
        { "control character", "scene 1\ntitle \"a\u0001\"", 2, 9, "control character" },
        { "control character outside quotes", "scene 1\nlives\u00013", 2, 6, "control character" },
        { "text right after a closing quote", "scene 1\ntitle \"a\"b", 2, 10, "space after the closing quote" },
        { "unknown escape", "scene 1\ntitle \"a\\nb\"", 2, 9, "after a backslash" },
        { "setting without a name", "scene 1\nlives =3", 2, 7, "setting name before '='" },
        { "setting for a keyword", Plain + "reach=3", 6, 1, "found the setting \"reach=\"" },
        { "setting in place of a word", "scene 1\ntitle size=3", 2, 7, "expected the title text, found the setting \"size=\"" },
        { "second scene line", "scene 1\nscene 2", 2, 1, "one \"scene\" line only" },
        { "kind on a line of its own", "scene 1\nkind menu", 2, 1, "right after the scene line" },
        { "end outside a board", "scene 1\nend", 2, 1, "only after the rows of a board" },
        { "scene without a name", "scene", 1, 6, "the scene's name" },
        { "kind without a value", "scene menu kind", 1, 16, "level, menu, loader or ending" },
        { "empty scene name", "scene \"\" kind menu", 1, 7, "a scene name" },
        { "lives without a number", "scene 1\nlives", 2, 6, "the number of lives" },
        { "lives past the display", "scene 1\nlives 10", 2, 7, "from 1 to 9" },
        { "buttons of no known kind", "scene 1\nbuttons some", 2, 9, "standard or none" },
        { "words after level40", "scene 1\nlevel40 now", 2, 9, "unexpected \"now\"" },
        { "two titles", "scene 1\ntitle \"a\"\ntitle \"b\"", 3, 1, "one title only" },
        { "par without a number", "scene 1\npar", 2, 4, "the fewest presses" },
        { "par of no presses", "scene 1\npar 0", 2, 5, "from 1 to 999" },
        { "par not a number", "scene 1\npar six", 2, 5, "whole number" },
        { "two pars", "scene 1\npar 2\npar 3", 3, 1, "one par only" },
        { "par in the menu", "scene menu kind menu\npar 2", 1, 1, "par" },
        { "setting on a title", "scene 1\ntitle \"a\" size=3", 2, 11, "unknown setting \"size\" for a title" },
        { "empty title", "scene 1\ntitle \"\"", 2, 7, "1 to 44 characters" },
        { "console of no known kind", "scene 1\nconsole log", 2, 9, "debuger or MyLog" },
        { "two consoles", "scene 1\nconsole debuger\nconsole MyLog", 3, 1, "one console only" },
        { "console setting unknown", "scene 1\nconsole MyLog lines=3", 2, 15, "expected maxLines" },
        { "maxLines past whole numbers", "scene 1\nconsole MyLog maxLines=99999999999", 2, 15, "whole number" },
        { "label without a place", "scene menu kind menu\nlabel \"Hi\"", 2, 7, "at=x,y for the label" },
        { "label size zero", "scene menu kind menu\nlabel \"Hi\" at=0,0 size=0", 2, 19, "text size above 0" },
        { "label size not a number", "scene menu kind menu\nlabel \"Hi\" at=0,0 size=big", 2, 19, "as a number" },
        { "label size past a float", "scene menu kind menu\nlabel \"Hi\" at=0,0 size=1e39", 2, 19, "as a number" },
        { "label setting unknown", "scene menu kind menu\nlabel \"Hi\" at=0,0 font=x", 2, 19, "expected at or size" },
        { "point past a float", "scene menu kind menu\nlabel \"Hi\" at=1e39,0", 2, 12, "x,y" },
        { "button without a caption", "scene menu kind menu\nbutton \"StartGame\"", 2, 19, "the button's caption" },
        { "left on a button that is no arrow", "scene menu kind menu\nbutton StartGame \"Play\" at=0,0 left=yes", 2, 32, "unknown setting \"left\"" },
        { "cell row not a number", Plain + "cell a 1 delete=1", 6, 6, "the row as a whole number" },
        { "cell row zero", Plain + "cell 0 1 delete=1", 6, 6, "from 1 to 99" },
        { "cell without a column", Plain + "cell 1", 6, 7, "the cell's column" },
        { "cell setting unknown", Plain + "cell 1 1 colour=red", 6, 10, "expected delete, exclude or exclude2" },
        { "second board", Plain + "board\n@\nend", 6, 1, "one board only" },
        { "end before any row", "scene 1\nboard\nend", 3, 1, "at least one row" },
        { "board character outside ASCII", "scene 1\nboard\n@ - \u00e9\nend", 3, 5, "printable ASCII" },
        { "empty line in a board", "scene 1\nboard\n@ - H\n\n. . .\nend", 4, 1, "found an empty line" },
        { "dot in the legend", Plain + ". cable", 6, 1, "other than '.'" },
        { "legend line twice", Plain + "H hook facing=L", 6, 1, "one legend line for 'H'" },
        { "legend setting twice", "scene 1\nboard\n@ - H\nend\nH hook facing=R facing=L", 5, 17, "once only" },
        { "moving without facing", "scene 1\nboard\n@ M\nend\nM moving", 5, 1, "where it slides" },
        { "switch turned too far", "scene 1\nboard\n@ - s\nend\ns switch arms=R turn=4", 5, 17, "from 0 to 3" },
        { "arms that are no sides", "scene 1\nboard\n@ - s\nend\ns switch arms=R,X", 5, 10, "sides among R, L, U, D" },
        { "group name with a sign", "scene 1\nboard\n@ - a\nend\na antenna group=sky!", 5, 11, "letters and digits" },
        { "neither yes nor no", "scene 1\nboard\n@ - a\nend\na antenna group=g front=maybe", 5, 19, "yes or no" },
        { "bar too long to hold", "scene 1\nboard\n@ - H\nend\nH hook facing=R bar=41", 5, 17, "from 1 to 40" },
        { "reach of nothing", "scene 1\nboard\n@ - H\nend\nH hook facing=R reach=0", 5, 17, "from 1 to 20" },
        { "shape unknown", "scene 1\nboard\n@ - H\nend\nH hook facing=R shape=round", 5, 17, "simple or composite" },
        { "removal number past whole numbers", "scene 1\nboard\n@ - H\nend\nH hook facing=R number=99999999999", 5, 17, "whole number" },
        { "tweensValue not a number", "scene 1\nboard\n@ - H\nend\nH hook facing=R tweensValue=fast", 5, 17, "as a number" },
        { "tweensValue past a float", "scene 1\nboard\n@ - H\nend\nH hook facing=R tweensValue=1e39", 5, 17, "as a number" },
    };

    // A small level, complete up to its fifth line, for the rows whose mistake comes after it.
    private const string Plain = "scene 1\nboard\n@ - H\nend\nH hook facing=R reach=1\n";

    /// <summary>
    /// Places count from 1, and the empty file alone has 0, 0. A wrong word or setting is reported
    /// where it starts: in label "Hi" at=0,0 size=0 the quoted text takes columns 7 to 10 and
    /// at=0,0 takes 12 to 17, so size is at 19. A missing word is reported just past the end of the
    /// line, as in "lives", whose number is missed at column 6. A setting that a legend line lacks
    /// is reported at that line's first column, as with the hook that has no facing at 5:1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Mistakes))]
    public void A_mistake_is_reported_with_its_place_and_what_was_expected(string what, string text, int line, int column, string expected)
    {
        // Assert.Throws accepts this exact exception type, so a text that parses fails the test,
        // and so does one that escapes as a number-format, overflow or index error. The rows with
        // 99999999999, beyond an int's 2147483647, and with 1e39, beyond a float's largest value
        // of about 3.4e38, hold the parser to that for numbers. Several texts have a second gap:
        // "title Press" comes in a level without a board, yet the row expects the quotes at 2:7,
        // not the missing board at 1:7. Mistakes in a line must therefore be raised before checks
        // on the whole scene.
        var error = Assert.Throws<ContentFormatException>(() => SceneParser.Parse("bad.scene", text));
        // Line and column are checked together, and the failure text gives the row's label with
        // the place actually reported, since one method serves the whole table. Some places are
        // less obvious than the offending character: a board that is never closed is reported at
        // its board keyword, 2:1, not at the end of the text, and a hook drawn twice at its second
        // cell, 3:9, because the spaces between cells count as columns. Changing where the parser
        // points means changing the numbers in the rows concerned.
        Assert.True(error.Line == line && error.Column == column, $"{what}: reported at {error.Line}:{error.Column}: {error.Message}");
        // The place alone cannot tell mistakes apart: a hook without facing, a switch without arms
        // and an antenna without group are all reported at 5:1, and the wording shows which rule
        // refused the text. Only a fragment has to match, so the rest of the sentence may change
        // freely, but the comparison is ordinal, so case and punctuation within the fragment
        // count. Limits quoted in a fragment are part of the check too: the title of 45 letters is
        // one past the largest length and must be answered with "1 to 44 characters".
        Assert.Contains(expected, error.Problem, StringComparison.Ordinal);
        // The name handed to Parse serves here as a label for messages, and the full message must
        // begin with it, so that a person with many scene files sees at once which one to open.
        // This is checked on Message, while the wording above is checked on Problem, so a change
        // to how the message is put together can fail here without touching the wording check.
        Assert.StartsWith("bad.scene", error.Message, StringComparison.Ordinal);
    }
}

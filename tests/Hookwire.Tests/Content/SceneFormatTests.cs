/*
 * Checks the way from scene text to a built scene: SceneParser reads the text, BoardPlan.Make
 * derives numbers, delete lists, arms and excludes from the board, and SceneBuilder fills a scene
 * from the file and the plan. Wrong input must end in a ContentFormatException that names the
 * file, line and column, whichever step finds it. The tests on derived values address pieces by
 * row and column through plan.At, and the last test feeds randomly damaged text through the whole
 * chain.
 */
using Hookwire.Content;

namespace Hookwire.Tests.Content;

public class SceneFormatTests
{
    /// <summary>
    /// The smallest board here with a shared route and a branch: the start piece leads to a
    /// junction at row 1, column 2, which goes up to A and right, then down, to B. Other tests
    /// alter this text or the file parsed from it, so a change to it moves their expected values
    /// too.
    /// </summary>
    private const string Good = """
        scene 3
        title "Two hooks"
        board
        . . A .
        @ - + +
        . . . B
        . . . .
        end
        A hook facing=L reach=2 bar=1
        B hook facing=D reach=1 bar=1
        """;

    // Mistakes only the board plan can see: they need the whole board.
    public static TheoryData<string, string, int, int, string> BoardMistakes => new()
    {
        { "no start piece", "scene 1\nboard\n- - H\nend\nH hook facing=R reach=1", 3, 1, "exactly one start piece" },
        { "two start pieces", "scene 1\nboard\n@ - H\n@ . .\nend\nH hook facing=R reach=1", 4, 1, "exactly one start piece" },
        { "no hook", "scene 1\nboard\n@ - -\nend", 3, 1, "at least one hook" },
        { "arm into nothing", "scene 1\nboard\n@ - H -\nend\nH hook facing=D reach=1", 3, 7, "empty cell" },
        { "cable not facing back", "scene 1\nboard\n@ - H\n. | .\nend\nH hook facing=U reach=1", 4, 3, "no arm back" },
        { "killer off the board", "scene 1\nboard\n@ - H\nend\nH hook facing=R reach=2", 3, 5, "leaves the board" },
        { "bar longer than its reach", "scene 1\nboard\n@ - H . . .\nend\nH hook facing=R reach=3 bar=9", 3, 5, "reaches its killer" },
        { "hook no cable reaches", "scene 1\nboard\n@ - +\n. . .\n. H .\nend\nH hook facing=R reach=1 bar=1", 5, 3, "reached by no cable" },
        { "lonely antenna", "scene 1\nboard\n@ - a - H .\nend\na antenna group=g\nH hook facing=R reach=1", 3, 5, "one antenna" },
        { "board too big", "scene 1\nboard\n@ - H .\n" + string.Join("\n", Enumerable.Repeat(". . . .", 9)) + "\nend\nH hook facing=R reach=1", 3, 1, "at most 9 rows" },
        { "obstacle on nothing", "scene 1\nboard\n@ - H .\n. . o .\nend\nH hook facing=R reach=1\no obstacle carrier=L", 4, 5, "empty" },
        { "cable beside nothing", "scene 1\nboard\n@ - H . +\n. . . . .\nend\nH hook facing=D reach=1 bar=1", 3, 9, "connects to nothing" },
        { "start beside no cable", "scene 1\nboard\n@ . - H\n. . . .\nend\nH hook facing=D reach=1 bar=1", 3, 1, "the start piece reaches nothing" },
        { "antenna arm towards a hook", "scene 1\nboard\n@ - a H\n. . . .\n. . a .\nend\na antenna group=g arms=R\nH hook facing=D reach=1 bar=1", 3, 5, "only to cables, switches and moving objects" },
        { "two hooks with one number", "scene 1\nboard\nA - @ - B\n. . . . .\nend\nA hook facing=D reach=1 bar=1 number=2\nB hook facing=D reach=1 bar=1 number=2", 3, 9, "found 2 twice" },
        { "hook cut off from the start", "scene 1\nboard\n@ - A . + B\n. . . . . .\nend\nA hook facing=D reach=1 bar=1\nB hook facing=D reach=1 bar=1", 3, 11, "can never be reached" },
        { "antenna hemmed in by its own route", "scene 1\nboard\n+ - + .\n| a | .\n@ | + .\n. H b .\nend\na antenna group=g arms=D\nb antenna group=g\nH hook facing=L reach=1 bar=1", 4, 3, "touches 3 pieces" },
        { "override on a hook", "scene 1\nboard\n@ - H\n. . .\nend\nH hook facing=D reach=1 bar=1\ncell 1 3 delete=1", 7, 6, "has no delete list" },
        { "routes too tangled to follow", Tangle, 7, 21, "too tangled" },
    };

    // Every cell a junction: more routes from the start to the hook than the route search will walk.
    private static readonly string Tangle = "scene 1\nboard\n" + string.Join("\n", Enumerable.Range(0, 9).Select(r =>
        string.Join(" ", Enumerable.Range(0, 20).Select(c => (r, c) switch { (0, 0) => '@', (4, 10) => 'H', _ => '+' })))) +
        "\nend\nH hook facing=U reach=1 bar=1";

    /// <summary>
    /// Lines and columns count from 1 in the whole text, not in board cells. With the scene and
    /// board lines first, row r is on line r + 3, and with a space between cells, column c is at
    /// character 2c + 1. The hook of the tangled board, at row 4, column 10, is thus expected at
    /// 7:21.
    /// </summary>
    [Theory]
    [MemberData(nameof(BoardMistakes))]
    public void A_board_mistake_is_reported_at_the_piece(string what, string text, int line, int column, string expected)
    {
        // Parsing and planning both run inside the lambda, so the test does not depend on which of
        // them throws.
        var error = Assert.Throws<ContentFormatException>(() => BoardPlan.Make(SceneParser.Parse("bad.scene", text)));
        // One assertion covers line and column together, so that a failure shows the case's name
        // and the position really reported.
        Assert.True(error.Line == line && error.Column == column, $"{what}: reported at {error.Line}:{error.Column}: {error.Message}");
        Assert.Contains(expected, error.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void Routes_give_every_piece_the_numbers_of_the_hooks_it_feeds()
    {
        // At takes row and column from zero, counted from the first board row: A is at (0, 2) and
        // B at (2, 3).
        var plan = BoardPlan.Make(SceneParser.Parse("good.scene", Good));
        var a = plan.At(0, 2)!;
        var b = plan.At(2, 3)!;
        Assert.Equal((1, 2), (a.Number, b.Number));

        // The start piece and the cables shared by both routes hold both numbers; each branch only its own.
        Assert.Equal([1, 2], plan.Start.DeleteList);
        Assert.Equal([1, 2], plan.At(1, 1)!.DeleteList);
        Assert.Equal([1, 2], plan.At(1, 2)!.DeleteList);
        // The corner comes after the junction on the way to B, so hook 1 is not on its list.
        Assert.Equal([2], plan.At(1, 3)!.DeleteList);

        // The junction reaches up to A, right to B's cable, left back to the start.
        Assert.Equal([Side.R, Side.L, Side.U], plan.At(1, 2)!.Arms);
        Assert.True(a.HidesTitle);
        Assert.False(b.HidesTitle);
    }

    [Fact]
    public void A_switch_puts_every_route_it_can_turn_to_on_its_delete_list()
    {
        const string text = """
            scene 5
            board
            . . + A .
            @ - s - +
            . . . . B
            . . . . .
            end
            s switch arms=R
            A hook facing=R reach=1 bar=1
            B hook facing=D reach=1 bar=1
            """;
        var plan = BoardPlan.Make(SceneParser.Parse("s.scene", text));
        // The switch is drawn facing right, towards B alone, yet it also holds 1, because a turn
        // upwards reaches A through the cable at row 0, column 2. The cable before the switch
        // feeds both hooks for the same reason, while the pieces beyond it keep one number each.
        Assert.Equal([1, 2], plan.At(1, 2)!.DeleteList);
        Assert.Equal([1, 2], plan.At(1, 1)!.DeleteList);
        Assert.Equal([1], plan.At(0, 2)!.DeleteList);
        Assert.Equal([2], plan.At(1, 3)!.DeleteList);
        Assert.Equal([2], plan.At(1, 4)!.DeleteList);
    }

    [Fact]
    public void A_wave_does_not_pass_to_a_piece_of_its_own_route_that_only_touches_it()
    {
        // Both antennas and every cable are on the hook's route, but the lower antenna has no link to the start piece
        // above it and the upper one none to the cable below it: their waves must not step across.
        const string text = """
            scene 6
            board
            @ - a . .
            a - - H .
            end
            a antenna group=g
            H hook facing=R reach=1 bar=1
            """;
        var plan = BoardPlan.Make(SceneParser.Parse("x.scene", text));
        Assert.Equal([1], plan.At(0, 2)!.DeleteList);
        Assert.Equal([1], plan.At(1, 0)!.DeleteList);
        // Up is positive Y. The upper antenna excludes the cable below it at row 1, column 2, and
        // the lower one excludes the start piece above it, so the two vectors are opposite.
        Assert.Equal(-Vector3.UnitY, plan.At(0, 2)!.Exclude);
        Assert.Equal(Vector3.UnitY, plan.At(1, 0)!.Exclude);
        Assert.Equal(Vector3.Zero, plan.At(1, 1)!.Exclude);
    }

    // Scene files made in code skip the parser; the builder refuses the same values.
    [Fact]
    public void The_builder_refuses_a_zero_tweensValue_and_a_negative_maxLines_from_any_source()
    {
        var file = SceneParser.Parse("good.scene", Good);
        // The value is set on the parsed legend entry, after the parser's own checks have run, so
        // only BoardPlan.Make is left to refuse it.
        file.Legend['A'].TweensValue = 0f;
        var error = Assert.Throws<ContentFormatException>(() => BoardPlan.Make(file));
        Assert.Contains("tweensValue", error.Problem, StringComparison.Ordinal);

        var menu = SceneParser.Parse("menu.scene", "scene menu kind menu");
        // A menu has no board and so no plan; its bad value, a line limit of -1, has to be caught
        // by SceneBuilder.
        menu.Console = new ConsoleDef("debuger", -1, new Spot(2, 1));
        var runner = new Hookwire.Platform.HeadlessRunner();
        Assert.Throws<ContentFormatException>(() => SceneBuilder.Build(menu, runner.Run("empty", _ => { })));
    }

    [Fact]
    public void Overrides_replace_what_the_plan_derives()
    {
        // The cell line counts rows and columns from 1 while At counts from 0, so "cell 2 2" is
        // the cable at (1, 1). Its derived list would be 1, 2; the override replaces it whole and
        // keeps the repeated 7, though no hook has that number.
        var plan = BoardPlan.Make(SceneParser.Parse("good.scene", Good + "\ncell 2 2 delete=7,7 exclude=U exclude2=0,0,1"));
        var cable = plan.At(1, 1)!;
        Assert.Equal([7, 7], cable.DeleteList);
        Assert.Equal(Vector3.UnitY, cable.Exclude);
        Assert.Equal(Vector3.UnitZ, cable.Exclude2);
    }

    // Whatever bytes an author's editor leaves in a file, the parser answers with a content error or a scene.
    [Fact]
    public void Nothing_but_a_content_error_escapes_the_parser_for_any_mangled_file()
    {
        // A fixed seed gives the same sequence of edits on every run, so a failing round can be
        // repeated.
        var random = new Random(8);
        // These are mostly characters and words' letters that the format itself uses, so many
        // edits give text that is nearly right and gets deep into the parser.
        const string alphabet = "scene board end hook cell title \"=,.@-|+#\n\t \\0123456789ABHs-";
        for (var round = 0; round < 3000; round++)
        {
            var chars = Good.ToCharArray().ToList();
            // The upper bound is exclusive: one to five edits a round.
            var edits = random.Next(1, 6);
            for (var e = 0; e < edits; e++)
            {
                // The position may equal the length, which lets an insertion land after the last
                // character.
                var at = random.Next(chars.Count + 1);
                switch (random.Next(3))
                {
                    // Nothing can be removed at the very end. The guard then fails and the switch
                    // falls to the default branch, which inserts a character instead.
                    case 0 when at < chars.Count:
                        chars.RemoveAt(at);
                        break;
                    case 1:
                        chars.Insert(at, alphabet[random.Next(alphabet.Length)]);
                        break;
                    default:
                        // Any character from U+0000 to U+2FFF, control characters included.
                        chars.Insert(at, (char)random.Next(0, 0x3000));
                        break;
                }
            }

            var text = new string(chars.ToArray());
            try
            {
                var file = SceneParser.Parse("fuzz.scene", text);

                // Only a level has a board to plan. Damage to the scene line can yield another
                // kind, which is built with a null plan.
                var plan = file.Kind == SceneKind.Level ? BoardPlan.Make(file) : null;

                // What the format and the plan accept, the builder builds without a fault.
                var runner = new Hookwire.Platform.HeadlessRunner();
                runner.Run(file.Name, scene => SceneBuilder.Build(file, plan, scene));
                // A fault can show in two ways: an exception of another type passes the catch
                // below and fails the test, and one that was logged instead is found here.
                Assert.DoesNotContain(runner.LogEntries, e => e.Kind == Hookwire.Platform.LogKind.Exception);
            }
            catch (ContentFormatException error)
            {
                // A refusal is a good result too, as long as it carries the name given to the
                // parser.
                Assert.Equal("fuzz.scene", error.File);
            }
        }
    }
}

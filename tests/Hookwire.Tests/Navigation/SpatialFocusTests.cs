using Hookwire.Platform;

namespace Hookwire.Tests.Navigation;

public class SpatialFocusTests
{
    // Small boards in window pixels (y grows down), named by letter.
    //
    // Cross:     A           Slant:  A . . . .        Row:  A  B  C
    //          B C D                 . . . . B
    //            E                   C . . . .
    private static readonly Dictionary<string, (string Names, Vector2[] At)> Boards = new()
    {
        ["cross"] = ("ABCDE", [new(100, 0), new(0, 100), new(100, 100), new(200, 100), new(100, 200)]),
        ["slant"] = ("ABC", [new(0, 0), new(400, 100), new(0, 200)]),
        ["row"] = ("ABC", [new(0, 0), new(100, 5), new(200, -5)]),
        ["wide"] = ("ABC", [new(0, 0), new(300, 290), new(100, 300)]),
    };

    [Theory]
    [InlineData("cross", 'C', FocusMove.Up, 'A')]
    [InlineData("cross", 'C', FocusMove.Down, 'E')]
    [InlineData("cross", 'C', FocusMove.Left, 'B')]
    [InlineData("cross", 'C', FocusMove.Right, 'D')]
    [InlineData("cross", 'B', FocusMove.Right, 'C')] // C in the cone beats A and E, as near but off the line
    [InlineData("cross", 'A', FocusMove.Down, 'C')]
    [InlineData("cross", 'B', FocusMove.Left, 'B')] // nothing ahead: the focus stays
    [InlineData("cross", 'A', FocusMove.Up, 'A')]
    [InlineData("slant", 'A', FocusMove.Right, 'B')] // B is in the cone (14 degrees off)
    [InlineData("slant", 'A', FocusMove.Down, 'C')]
    [InlineData("slant", 'C', FocusMove.Up, 'A')] // A straight up beats B, nearer the line's side
    [InlineData("row", 'A', FocusMove.Right, 'B')]
    [InlineData("row", 'C', FocusMove.Left, 'B')]
    [InlineData("wide", 'A', FocusMove.Down, 'C')] // B is nearer the line but C is nearer in the cone
    [InlineData("wide", 'A', FocusMove.Right, 'B')] // nothing in the cone: the nearest ahead
    public void An_arrow_moves_to_the_nearest_in_its_cone_then_the_nearest_ahead(string board, char from, FocusMove move, char to)
    {
        var (names, at) = Boards[board];
        Assert.Equal(to, names[SpatialFocus.Move(at, names.IndexOf(from), move)]);
    }

    [Theory]
    [InlineData("cross", "ABCDE")]
    [InlineData("row", "ABC")] // a few pixels up or down still reads as one row
    [InlineData("slant", "ABC")]
    public void Tab_walks_rows_from_the_top_left_to_right_and_wraps(string board, string order)
    {
        var (names, at) = Boards[board];
        var seen = new List<char>();
        var focus = -1;
        for (var i = 0; i <= names.Length; i++)
        {
            focus = SpatialFocus.Move(at, focus, FocusMove.Next);
            seen.Add(names[focus]);
        }

        Assert.Equal(order + order[0], new string([.. seen]));
        Assert.Equal(order[^1], names[SpatialFocus.Move(at, names.IndexOf(order[0]), FocusMove.Previous)]);
    }

    [Fact]
    public void With_nothing_focused_any_move_starts_at_the_first_in_reading_order_and_an_empty_set_has_no_focus()
    {
        var (names, at) = Boards["cross"];
        Assert.Equal('A', names[SpatialFocus.Move(at, -1, FocusMove.Left)]);
        Assert.Equal('E', names[SpatialFocus.Move(at, -1, FocusMove.Previous)]);
        Assert.Equal(-1, SpatialFocus.Move([], -1, FocusMove.Down));
    }
}

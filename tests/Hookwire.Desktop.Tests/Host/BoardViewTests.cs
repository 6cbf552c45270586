/*
 * Opens real levels and checks the zoomed board in both directions: from world to view through
 * Seen, and from window pixel back to the game through ToGame. The first test reads positions from
 * a DrawList without stepping the game. The second sizes the input and steps the scene first, then
 * sends the pixel of each active button back through ButtonAt.
 */
using Hookwire.Platform;

namespace Hookwire.Desktop.Tests.Host;

/// <summary>The board drawn large in the view, and every press still landing on what the player saw under the pointer.</summary>
public class BoardViewTests
{
    private const int Width = 1280;
    private const int Height = 720;

    public static TheoryData<string> Levels() => new(["1", "7", "20", "35", "50"]);

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_board_fills_the_room_between_the_title_and_the_buttons_and_never_shrinks(string level)
    {
        var runner = EndToEnd.GameLayout.Open(level);
        var board = BoardView.For(runner.Scene);
        var list = new DrawList();
        list.Build(runner.Scene);
        // M31 and M32 are the transform's translation, so the ranges below bound where pieces are
        // placed, not their outer edges.
        var seen = list.Items.Where(i => i.Sprite is not null && BoardView.OnBoard(i.Source.SceneObject))
            .Select(i => board.Seen(new Vector3(i.Transform.M31, i.Transform.M32, 0f))).ToList();

        Assert.InRange(board.Scale, 1f, BoardView.MaxZoom);
        Assert.All(seen, p => Assert.InRange(p.Y, BoardLayout.ButtonY + 14f, BoardLayout.TitleY - 10f));
        Assert.All(seen, p => Assert.InRange(p.X, -320f, 320f));
        var height = seen.Max(p => p.Y) - seen.Min(p => p.Y);
        var width = seen.Max(p => p.X) - seen.Min(p => p.X);
        // A small board passes only at the zoom cap. Below the cap it must span over 200 units in
        // height or 520 in width.
        Assert.True(board.Scale >= BoardView.MaxZoom - 0.01f || height > 200f || width > 520f, $"level {level}'s board is drawn only {width:F0} by {height:F0} units at zoom {board.Scale:F2}");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_press_where_a_piece_or_a_button_is_drawn_reaches_that_piece_or_button(string level)
    {
        var runner = EndToEnd.GameLayout.Open(level);
        runner.Engine.Input.ScreenWidth = Width;
        runner.Engine.Input.ScreenHeight = Height;
        var board = BoardView.For(runner.Scene);
        var view = ViewTransform.For(runner.Scene.MainCamera!, Width, Height);
        runner.StepSeconds(2.5);
        var targets = runner.Scene.FindAll<Button>(includeInactive: false).Select(b => b.SceneObject).ToList();
        Assert.Contains(targets, t => t.Name == "Starter");
        Assert.Contains(targets, t => t.Name == "Restart");

        foreach (var target in targets)
        {
            // Buttons off the board are not zoomed, so their own position is where they are drawn.
            var drawnAt = BoardView.OnBoard(target) ? board.Seen(target.Position) : new Vector2(target.Position.X, target.Position.Y);
            var pixel = Vector2.Transform(drawnAt, view.WorldToScreen);
            Assert.Equal(target, runner.Engine.ButtonAt(board.ToGame(runner.Engine, pixel, view)));
        }
    }
}

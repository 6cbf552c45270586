using System.Drawing;
using Hookwire.Content;
using Hookwire.Menus;
using Hookwire.Platform;

namespace Hookwire.Desktop.Tests.Host;

/// <summary>
/// Level 40's card ("From here on the start waits while hooks roll") rests at the left of the view for the whole
/// level. It is drawn as it stands, while the board is drawn through its zoom: only the window's own sums show
/// whether the card leaves the board in sight.
/// </summary>
public class Level40CardTests
{
    [Theory]
    [InlineData(0, 1280, 720)] // the first visit: the card slides to its place
    [InlineData(1, 1280, 720)] // a later visit: it stands there at once
    [InlineData(1, 320, 180)]
    [InlineData(1, 1920, 1080)]
    public void At_rest_the_card_covers_no_piece_of_the_board(int seen, int width, int height)
    {
        var store = new MemoryProgressStore();
        store.SetInt("levelsOff", seen);
        var runner = new HeadlessRunner(store: store);
        GameContent.Load().Register(runner.Scenes);
        runner.Load("40");
        runner.StepSeconds(5);
        Assert.False(runner.Scene.FindAll<level40>().Single().anchor!.Enabled);

        var view = ViewTransform.For(runner.Scene.MainCamera!, width, height);
        var board = BoardView.For(runner.Scene).Zoom * view.WorldToScreen;
        var drawn = new DrawList();
        drawn.Build(runner.Scene);
        var boxes = drawn.Items.Where(i => i.Sprite is not null)
            .Select(i => (i.Sprite!, Box: Box(i.Sprite!.Size, i.Transform * (BoardView.OnBoard(i.Sprite!.SceneObject) ? board : view.WorldToScreen))))
            .ToList();
        var card = boxes.Single(b => b.Item1.SceneObject.Name == "Level40" && b.Item1.Picture == PictureNames.Panel).Box;
        var pieces = boxes.Where(b => BoardView.OnBoard(b.Item1.SceneObject)).ToList();
        Assert.Contains(pieces, b => b.Item1.SceneObject.Name.StartsWith("Starter", StringComparison.Ordinal) || b.Item1.SceneObject.Parent?.Name.StartsWith("Starter", StringComparison.Ordinal) == true);

        Assert.True(new RectangleF(view.View.X, view.View.Y, view.View.Width, view.View.Height).Contains(card), $"the card {card} leaves the view");
        Assert.All(pieces, b => Assert.False(b.Box.IntersectsWith(card), $"the card {card} covers {b.Item1.SceneObject.Name} {b.Box}"));
    }

    private static RectangleF Box(Vector2 size, Matrix3x2 toScreen)
    {
        var corners = new[] { new Vector2(-0.5f, -0.5f), new Vector2(0.5f, -0.5f), new Vector2(-0.5f, 0.5f), new Vector2(0.5f, 0.5f) }
            .Select(c => Vector2.Transform(c * size, toScreen))
            .ToList();
        return RectangleF.FromLTRB(corners.Min(c => c.X), corners.Min(c => c.Y), corners.Max(c => c.X), corners.Max(c => c.Y));
    }
}

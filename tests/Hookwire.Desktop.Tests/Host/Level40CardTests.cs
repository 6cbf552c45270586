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
            .Select(i => (Sprite: i.Sprite!, Box: CornerLineTests.Box(i.Sprite!.Size, i.Transform * (BoardView.OnBoard(i.Sprite!.SceneObject) ? board : view.WorldToScreen))))
            .ToList();
        var card = boxes.Single(b => b.Sprite.SceneObject.Name == "Level40" && b.Sprite.Picture == PictureNames.Panel).Box;
        var pieces = boxes.Where(b => BoardView.OnBoard(b.Sprite.SceneObject)).ToList();
        Assert.Contains(pieces, b => b.Sprite.SceneObject.Name.StartsWith("Starter", StringComparison.Ordinal) || b.Sprite.SceneObject.Parent?.Name.StartsWith("Starter", StringComparison.Ordinal) == true);

        Assert.True(new RectangleF(view.View.X, view.View.Y, view.View.Width, view.View.Height).Contains(card), $"the card {card} leaves the view");
        Assert.All(pieces, b => Assert.False(b.Box.IntersectsWith(card), $"the card {card} covers {b.Sprite.SceneObject.Name} {b.Box}"));
    }
}

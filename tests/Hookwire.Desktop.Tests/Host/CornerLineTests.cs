using System.Drawing;
using Hookwire.Content;
using Hookwire.Platform;

namespace Hookwire.Desktop.Tests.Host;

/// <summary>The level's corner line (its number and the help keys) belongs to the board and hides with it.</summary>
public class CornerLineTests
{
    [Fact]
    public void The_corner_line_is_hidden_under_the_next_levels_cover_and_shows_once_the_board_is_uncovered()
    {
        var runner = EndToEnd.GameLayout.Open("1");
        runner.StepSeconds(2);
        runner.Engine.LoadScene("2");
        runner.Step();

        // The number card of level 2 covers the board: nothing of the board's lines shows over it.
        for (var frame = 0; frame < 12; frame++)
        {
            Assert.True(Opacity(runner.Scene) == 0f, $"frame {frame}: started {runner.Scene.HasStarted}, cover {FeelOverlay.CoverOf(runner.Scene)?.Color.A}");
            runner.Step();
        }

        runner.WaitUntil("level 2 uncovered", () => Opacity(runner.Scene) >= 1f, 5);
    }

    /// <summary>
    /// Every level's title, measured in the fonts the window draws with, leaves the corner line clear at the smallest
    /// window and at common sizes; and wherever the line goes, it lies in the view over none of the level's
    /// pictures (its lives, buttons and board).
    /// </summary>
    [Theory]
    [InlineData(320, 180)] // the smallest window the game allows
    [InlineData(320, 240)] // the same view, letterboxed
    [InlineData(480, 270)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(3840, 2160)]
    public async Task No_level_title_runs_into_the_corner_line(int width, int height)
    {
        using var faces = await Fonts.Prepare();
        Assert.Equal((null, null), (faces.Display.Problem, faces.Interface.Problem));
        var levels = GameContent.Load().SceneNames.Where(name => int.TryParse(name, out _)).ToList();
        Assert.Equal(50, levels.Count);
        var seen = new DrawList();
        var moved = 0;

        foreach (var level in levels)
        {
            var runner = EndToEnd.GameLayout.Open(level);
            var view = ViewTransform.For(runner.Scene.MainCamera!, width, height);
            var line = FeelOverlay.CornerText(runner.Scene, hintsOn: true)!;
            var title = FeelOverlay.TitleBox(runner.Scene, view, faces.Display.Metrics);
            Assert.True(title is { Width: > 0f }, $"level {level}: no title measured");
            var corner = FeelOverlay.CornerBox(view.View, OverlayPainter.Width(faces.Interface.Metrics, line, FeelOverlay.CornerSize(view.View)), title);

            Assert.True(FeelOverlay.Clear(corner, title!.Value, 1f), $"level {level}: the corner line {corner} runs into the title {title}");
            Assert.True(new RectangleF(view.View.X, view.View.Y, view.View.Width, view.View.Height).Contains(corner), $"level {level}: the corner line {corner} leaves the view");
            moved += corner.Y > view.View.Y + (view.View.Height / 2f) ? 1 : 0;

            var board = BoardView.For(runner.Scene).Zoom * view.WorldToScreen;
            seen.Build(runner.Scene);
            foreach (var item in seen.Items)
            {
                if (item.Sprite is { } sprite && sprite.Picture is not (PictureNames.Fader or PictureNames.Label))
                {
                    var box = Box(sprite.Size, item.Transform * (BoardView.OnBoard(sprite.SceneObject) ? board : view.WorldToScreen));
                    Assert.True(FeelOverlay.Clear(corner, box, 0f), $"level {level}: the corner line {corner} lies over {sprite.SceneObject.Name} {box}");
                }
            }
        }

        // The longest titles do not leave the top right free at the smallest window: the line must have moved.
        Assert.True(width > 320 || moved > 0, "no level's corner line moved at the smallest window");
    }

    /// <summary>The screen rectangle a sprite of <paramref name="size"/> covers when drawn through <paramref name="toScreen"/>.</summary>
    internal static RectangleF Box(Vector2 size, Matrix3x2 toScreen)
    {
        var corners = new[] { new Vector2(-0.5f, -0.5f), new Vector2(0.5f, -0.5f), new Vector2(-0.5f, 0.5f), new Vector2(0.5f, 0.5f) }
            .Select(c => Vector2.Transform(c * size, toScreen))
            .ToList();
        var min = corners.Aggregate(Vector2.Min);
        var max = corners.Aggregate(Vector2.Max);
        return RectangleF.FromLTRB(min.X, min.Y, max.X, max.Y);
    }

    private static float Opacity(Scene scene) => FeelOverlay.CornerOpacity(scene, scene.HasStarted ? FeelOverlay.CoverOf(scene) : null);
}

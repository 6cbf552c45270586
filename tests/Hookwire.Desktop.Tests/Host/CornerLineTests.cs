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

    private static float Opacity(Scene scene) => FeelOverlay.CornerOpacity(scene, scene.HasStarted ? FeelOverlay.CoverOf(scene) : null);
}

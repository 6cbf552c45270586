using Hookwire.Platform;
using Hookwire.Signal;

namespace Hookwire.Desktop.Tests.Host;

public class AntennaGroupMarkTests
{
    // A player can only plan a press through antennas if the board shows which of them answer together: on every
    // level, the antennas of one group carry one shape and two groups never carry the same one.
    [Fact]
    public void Every_antenna_carries_its_own_group_s_shape_and_no_other_group_s()
    {
        var levelsWithTwoGroups = 0;
        foreach (var level in Enumerable.Range(1, 50))
        {
            var runner = EndToEnd.GameLayout.Open(level.ToString(System.Globalization.CultureInfo.InvariantCulture));
            var groups = runner.Scene.FindAll<Antena>()
                .GroupBy(a => a.SceneObject.Parent!.Name)
                .Select(g => g.Select(a => Pictures.GroupMark(StyleHints.Parse(a.GetComponent<Sprite>()!.Style))).Distinct().ToList())
                .ToList();

            foreach (var marks in groups)
            {
                Assert.True(marks.Count == 1, $"level {level}: one group's antennas carry {string.Join(", ", marks)}");
                Assert.NotEqual(Pictures.GroupShape.None, marks[0]);
            }

            var shapes = groups.Select(m => m[0]).ToList();
            Assert.True(shapes.Distinct().Count() == shapes.Count, $"level {level}: two groups share the shape {string.Join(", ", shapes)}");
            levelsWithTwoGroups += groups.Count > 1 ? 1 : 0;
        }

        // The levels that ask the player to tell two groups apart are where the marks matter.
        Assert.True(levelsWithTwoGroups >= 2, $"only {levelsWithTwoGroups} levels have two antenna groups");
    }
}

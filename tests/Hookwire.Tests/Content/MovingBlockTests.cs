/*
 * Sends a hit to each sliding block of three boards and checks that it moves along its row, the
 * way it faces, by about one fixed distance; levels 33 and 49 come from RetiredBoards.
 */
using Hookwire.Hooks;
using Hookwire.Signal;

namespace Hookwire.Tests.Content;

public class MovingBlockTests
{
    [Theory]
    // Level, and the ways its blocks face in the file.
    [InlineData("9", "R")]
    [InlineData("33", "L,R")]
    [InlineData("49", "L,R")]
    public void Every_block_set_off_slides_the_way_it_faces(string level, string facings)
    {
        var runner = ContentFolder.Runner(RetiredBoards.Content);
        var scene = runner.Load(level);
        runner.StepSeconds(3);
        var blocks = scene.FindAll<HookMove>();
        // Start positions are read after the three opening seconds, so only movement after the hit
        // is measured.
        var from = blocks.Select(b => b.SceneObject.Position).ToList();

        foreach (var block in blocks)
        {
            runner.Engine.SendMessageUpwards<HitMessage>(block.SceneObject, requireReceiver: true);
        }

        runner.StepSeconds(0.4);

        var ways = blocks.Select((b, i) => b.SceneObject.Position - from[i]).ToList();
        Assert.All(ways, w => Assert.InRange(w.Length(), 38f, 44f));
        Assert.All(ways, w => Assert.True(MathF.Abs(w.Y) < 1e-3f, $"a block slid off its row: {w}"));
        // Sorting the letters makes the result independent of the order FindAll returns the blocks
        // in.
        Assert.Equal(facings, string.Join(",", ways.Select(w => w.X < 0 ? "L" : "R").Order(StringComparer.Ordinal)));
    }
}

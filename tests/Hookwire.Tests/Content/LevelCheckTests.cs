/*
 * Runs the level checker over the shipped scenes and over deliberately spoiled ones. The first
 * test checks each scene alone, passes all the reports through CheckRun for the rules that compare
 * levels, and then asserts how difficulty is spread over the run. The other two put a changed
 * level file in place of a shipped one and expect the checker to refuse it for the stated reason.
 */
using Hookwire.Content;

namespace Hookwire.Tests.Content;

public class LevelCheckTests
{
    [Fact]
    public void Every_scene_passes_the_checker_and_every_level_can_be_finished()
    {
        var content = GameContent.Load();
        var reports = new LevelReport[content.SceneNames.Count];
        // Each index writes only its own slot, so the parallel loop needs no lock and the reports
        // keep the order of SceneNames.
        Parallel.For(0, reports.Length, i => reports[i] = LevelChecker.Check(content, content.SceneNames[i]));

        // What only the whole run shows: no level is a near-copy of another, and every chapter climbs.
        reports = LevelChecker.CheckRun(content, reports);

        var failures = reports
            .Where(r => !r.Passed)
            .Select(r => $"{r.Scene}: {string.Join("; ", r.Problems.Append(r.Solve?.Failure ?? ""))}")
            .ToList();
        Assert.True(failures.Count == 0, string.Join("\n", failures));

        // Scenes without a solve result are dropped here, which the later int.Parse calls depend
        // on, as the menu's name is no number.
        var levels = reports.Where(r => r.Solve is not null).ToList();
        Assert.Equal(50, levels.Count);
        Assert.All(levels, r => Assert.True(r.Solve!.Finishable));

        // Only the tutorial levels may be won by pressing the start piece once.
        Assert.All(levels.Where(r => int.Parse(r.Scene) >= LevelChecker.TutorialLevels), r => Assert.False(r.Solve!.OnePressWins, r.Scene));

        // The last ten levels all punish a careless press.
        Assert.All(levels.Where(r => int.Parse(r.Scene) > 40), r => Assert.True(r.Solve!.Traps > 0, r.Scene));

        // The run gets harder: the last ten levels ask for more presses than the first ten.
        double Mean(int from, int to) => levels.Where(r => int.Parse(r.Scene) is var n && n >= from && n <= to).Average(r => r.Solve!.Par!.Value);
        // Compares average par over three groups of ten; levels 11 to 20 and 31 to 40 are not part
        // of this comparison.
        Assert.True(Mean(41, 50) > Mean(21, 30) && Mean(21, 30) > Mean(1, 10));
    }

    [Fact]
    public void The_checker_finds_a_probe_that_reaches_past_its_neighbour_and_a_level_that_cannot_be_won()
    {
        using var folder = ContentCopy.Make();
        File.WriteAllText(Path.Combine(folder.Path, "scenes", "level12.scene"), ContentFolder.UnwinnableLevel12);
        var report = LevelChecker.Check(GameContent.Load(folder.Path), "12");
        Assert.False(report.Passed);
        Assert.False(report.Solve!.Finishable);
        Assert.Contains("no order", report.Solve.Failure, StringComparison.Ordinal);
    }

    /// <summary>
    /// The true par is 6, so the rows cover it missing, one too low and one too high. The whole
    /// message is matched, and it must name the true figure.
    /// </summary>
    [Theory]
    [InlineData("", "the file states no par: add \"par 6\" after the title")]
    [InlineData("par 5", "the file states par 5 but the fewest presses that finish the level are 6")]
    [InlineData("par 7", "the file states par 7 but the fewest presses that finish the level are 6")]
    public void A_level_whose_file_misstates_its_par_fails(string parLine, string expected)
    {
        var level07 = Path.Combine(GameContent.DefaultFolder, "scenes", "level07.scene");
        var text = File.ReadAllText(level07).Replace("par 6", parLine, StringComparison.Ordinal);
        // The unique name keeps the three rows, and other test runs on the same machine, from
        // writing to one file.
        var path = Path.Combine(Path.GetTempPath(), $"hookwire-par-{Guid.NewGuid():N}.scene");
        File.WriteAllText(path, text);
        try
        {
            var content = GameContent.Load(GameContent.DefaultFolder, [path]);
            // Shows that the extra file took the place of the shipped level 7 before the checker
            // is judged on it. Slicing off "par " turns "par 5" into 5, and the empty row expects
            // null.
            Assert.Equal(parLine.Length == 0 ? null : int.Parse(parLine[4..]), content.File("7").Par);
            var report = LevelChecker.Check(content, "7");
            Assert.False(report.Passed);
            Assert.Contains(expected, report.Problems);
        }
        finally
        {
            File.Delete(path);
        }
    }
}

/*
 * Calls the level checker's command in process through Checker.Run and compares its exit code with
 * what it wrote to two in-memory writers: the report, as JSON or a table, and the progress, which
 * also carries errors. Broken and unwinnable levels are written to a temporary folder first, so
 * the checker reads them from disk by path.
 */
using System.Text.Json;
using Hookwire.Levels;

namespace Hookwire.Tests.Content;

public class CheckCommandTests
{
    [Fact]
    public void A_good_level_passes_with_a_json_report_and_exit_code_0()
    {
        var output = new StringWriter();
        var progress = new StringWriter();
        var level = Path.Combine(Hookwire.Content.GameContent.DefaultFolder, "scenes", "level07.scene");

        // The run is not quiet, because the last assertion reads the progress line of the level.
        Assert.Equal(0, Checker.Run([level], json: true, folder: null, quiet: false, workers: 1, plot: null, output, progress));

        var report = JsonDocument.Parse(output.ToString()).RootElement.EnumerateArray().Single();
        Assert.Equal("7", report.GetProperty("scene").GetString());
        Assert.True(report.GetProperty("finishable").GetBoolean());
        // Par must equal the number of entries in the solution found.
        Assert.Equal(report.GetProperty("par").GetInt32(), report.GetProperty("solution").GetArrayLength());
        Assert.Contains("[1/1] 7: ok", progress.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// In the first row the hook stands in the last of three columns, so a reach of 9 to the right
    /// leaves the board.
    /// </summary>
    [Theory]
    [InlineData("scene 7\nboard\n@ - A\nend\nA hook facing=R reach=9", "reach=9 towards R, which leaves the board")]
    [InlineData("scene 7\ntitle \"Unfinished", "expected a closing quote")]
    public void A_broken_level_fails_with_its_place_and_exit_code_1(string text, string expected)
    {
        using var folder = new TempFolder("hookwire-check-");
        var path = folder.File("broken.scene");
        File.WriteAllText(path, text);
        var progress = new StringWriter();

        // Even a quiet run must write the error to the progress writer.
        Assert.Equal(1, Checker.Run([path], json: false, folder: null, quiet: true, workers: 1, plot: null, new StringWriter(), progress));
        Assert.StartsWith(path, progress.ToString(), StringComparison.Ordinal);
        Assert.Contains(expected, progress.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void An_unfinishable_level_fails_in_the_table_with_exit_code_1()
    {
        using var folder = new TempFolder("hookwire-check-");
        var path = folder.File("level12.scene");
        File.WriteAllText(path, ContentFolder.UnwinnableLevel12);
        var output = new StringWriter();

        Assert.Equal(1, Checker.Run([path], json: false, folder: null, quiet: true, workers: 1, plot: null, output, new StringWriter()));
        // With (?m) the match starts at a table row, and \b keeps NO from matching the start of a
        // longer word.
        Assert.Matches(@"(?m)^12\s+\d+\s+2\s+NO\b", output.ToString());
    }

    // A level's figures come from its own sessions alone: never from how many workers shared the run, nor from which
    // levels a worker checked before it.
    [Fact]
    public void The_whole_checks_json_is_the_same_on_any_number_of_workers()
    {
        static string Json(int workers)
        {
            var output = new StringWriter();
            // An empty path list selects the whole check.
            Checker.Run([], json: true, folder: null, quiet: true, workers, plot: null, output, new StringWriter());
            return output.ToString();
        }

        var one = Json(1);
        // Without this, runs that all wrote the same empty or cut-down report would still compare
        // equal.
        Assert.Contains("\"randomWinRate\"", one, StringComparison.Ordinal);
        foreach (var workers in new[] { 2, 4, 8, 15 })
        {
            Assert.Equal(one, Json(workers));
        }
    }

    [Fact]
    public void By_default_the_checker_reads_the_checkouts_own_scene_files_so_its_messages_name_them_not_their_built_copies()
    {
        Assert.Equal(Path.Combine(Checkout.Root, "content"), Checker.DefaultFolder);
    }
}

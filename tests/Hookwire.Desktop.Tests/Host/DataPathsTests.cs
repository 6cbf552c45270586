/*
 * Checks how DataPaths confines file names to one data folder, how that folder is chosen, and how
 * screenshots are named. Inside returns the full path, or null with a reason. The link and
 * screenshot tests work on real folders with unique names under the temp path and delete them in
 * finally blocks.
 */
namespace Hookwire.Desktop.Tests.Host;

public class DataPathsTests
{
    private static readonly DataPaths Data = new("/tmp/hookwire-data-test");

    [Theory]
    [InlineData("shot.png", "/tmp/hookwire-data-test/shot.png")]
    [InlineData("runs/one.replay", "/tmp/hookwire-data-test/runs/one.replay")]
    [InlineData("./a/../b.png", "/tmp/hookwire-data-test/b.png")]
    [InlineData("/tmp/hookwire-data-test/inside.png", "/tmp/hookwire-data-test/inside.png")]
    public void Paths_inside_the_data_folder_are_taken_relative_to_it(string path, string expected) =>
        Assert.Equal(expected, Data.Inside(path, out _));

    /// <summary>
    /// The -other row shares the root's leading text without lying in it, so a plain prefix
    /// comparison would wrongly take it. The root itself is refused too, since it names no file.
    /// </summary>
    [Theory]
    [InlineData("../escape.png")]
    [InlineData("a/../../escape.png")]
    [InlineData("/etc/passwd")]
    [InlineData("/tmp/hookwire-data-test-other/x.png")]
    [InlineData("/tmp/hookwire-data-test")]
    [InlineData("")]
    public void Paths_that_leave_the_data_folder_are_refused(string path)
    {
        Assert.Null(Data.Inside(path, out var problem));
        Assert.NotEmpty(problem);
    }

    [Fact]
    public void A_link_inside_the_data_folder_that_points_out_is_refused()
    {
        var root = Path.Combine(Path.GetTempPath(), "hookwire-links-" + Guid.NewGuid().ToString("N"));
        var outside = root + "-outside";
        Directory.CreateDirectory(root);
        Directory.CreateDirectory(outside);
        try
        {
            // By its text, away/shot.png stays inside the root; only following the link shows that
            // it leads out.
            Directory.CreateSymbolicLink(Path.Combine(root, "away"), outside);

            Assert.Null(new DataPaths(root).Inside("away/shot.png", out var problem));
            Assert.Contains("link", problem, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
            // Deleting the root removes the link but not the folder it points to, so that one is
            // deleted separately.
            Directory.Delete(outside, recursive: true);
        }
    }

    [Fact]
    public void The_command_line_folder_beats_the_environment()
    {
        Assert.Equal("/tmp/from-option", DataPaths.Resolve("/tmp/from-option", _ => "/tmp/from-env").Root);
        Assert.Equal("/tmp/from-env", DataPaths.Resolve(null, k => k == "HOOKWIRE_DATA_DIR" ? "/tmp/from-env" : null).Root);
    }

    [Fact]
    public void Screenshot_names_never_repeat_an_existing_file()
    {
        var root = Path.Combine(Path.GetTempPath(), "hookwire-shots-" + Guid.NewGuid().ToString("N"));
        try
        {
            var data = new DataPaths(root);
            // Both names are asked for at the same instant, so the clock cannot be what makes them
            // differ.
            var now = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Local);
            var first = data.NextScreenshot(now);
            Directory.CreateDirectory(Path.GetDirectoryName(first)!);
            // The first name must exist on disk before the second call, or there is no clash to
            // avoid.
            File.WriteAllText(first, "taken");

            var second = data.NextScreenshot(now);

            Assert.EndsWith("hookwire-20260102-030405.png", first, StringComparison.Ordinal);
            Assert.NotEqual(first, second);
            Assert.StartsWith(Path.Combine(root, DataPaths.ScreenshotFolder), second, StringComparison.Ordinal);
        }
        finally
        {
            // A failure before the folder is created would otherwise be hidden by an exception
            // from Delete.
            if (Directory.Exists(root))
            {
                Directory.Delete(root, recursive: true);
            }
        }
    }
}

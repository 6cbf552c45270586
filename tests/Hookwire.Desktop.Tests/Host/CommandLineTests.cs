/*
 * Feeds argument lists to CommandLine.Parse and checks the three things it hands back: the
 * options, an exit code and a message. Refused input gives null options and code 2, help gives
 * null options and code 0, and accepted input gives filled options. Scene names arrive through a
 * callback, so the tests can also count when Parse asks for them.
 */
namespace Hookwire.Desktop.Tests.Host;

public class CommandLineTests
{
    /// <summary>
    /// The order matters: the unknown-scene message is expected to list these names exactly as
    /// "demo, 1, menu".
    /// </summary>
    private static readonly string[] Scenes = ["demo", "1", "menu"];

    /// <summary>
    /// The rows cover missing values, malformed ones, sizes and times out of range, blank paths and
    /// options that exclude each other. NaN needs a row of its own because .NET can parse it as a
    /// float, and a check such as "less than zero" lets it through.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--scene")]
    [InlineData("--scene", "nowhere")]
    [InlineData("--windowed", "1280")]
    [InlineData("--windowed", "1280x")]
    [InlineData("--windowed", "100x100")]
    [InlineData("--windowed", "-1280x720")]
    [InlineData("--windowed", "99999x720")]
    [InlineData("--screenshot-after", "2")]
    [InlineData("--screenshot-after", "soon", "a.png")]
    [InlineData("--screenshot-after", "-1", "a.png")]
    [InlineData("--screenshot-after", "2", "a.jpg")]
    [InlineData("--quit-after", "NaN")]
    [InlineData("--quit-after", "-3")]
    [InlineData("--replay", "")]
    [InlineData("--record", " ")]
    [InlineData("--data-dir", "")]
    [InlineData("--level-file")]
    [InlineData("--level-file", "a.scene", "--scene", "1")]
    [InlineData("--level-file", "a.scene", "--replay", "b.replay")]
    public void A_bad_option_or_scene_is_one_message_and_exit_code_2(params string[] args)
    {
        var result = CommandLine.Parse(args, () => Scenes);

        Assert.Null(result.Options);
        Assert.Equal(2, result.ExitCode);
        Assert.False(string.IsNullOrWhiteSpace(result.Message));
        // .NET starts each stack trace line with this text, so an exception printed as the message
        // fails here.
        Assert.DoesNotContain("   at ", result.Message, StringComparison.Ordinal);
    }

    // The window's smallest size is 16:9 at 320 pixels wide.
    [Theory]
    [InlineData("320x180", true)]
    [InlineData("319x180", false)]
    [InlineData("320x179", false)]
    [InlineData("16384x16384", true)]
    [InlineData("16385x720", false)]
    [InlineData("1280x16385", false)]
    public void The_window_size_is_taken_from_320x180_to_16384x16384(string size, bool taken)
    {
        var result = CommandLine.Parse(["--windowed", size], () => Scenes);

        Assert.Equal(taken, result.Options is not null);
        if (!taken)
        {
            Assert.Contains("from 320x180 to 16384x16384", result.Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void The_README_states_the_smallest_window_the_game_enforces()
    {
        // The multiplication runs first in integer arithmetic: 320 * 9 / 16 is 2880 / 16 = 180.
        // Written as 9 / 16 * 320 it would give 0.
        var smallest = $"at least `{CommandLine.MinWindow}x{CommandLine.MinWindow * 9 / 16}`";
        Assert.Contains(smallest, File.ReadAllText(Path.Combine(Checkout.Root, "README.md")), StringComparison.Ordinal);
    }

    [Fact]
    public void An_unknown_scene_is_named_and_the_known_ones_listed()
    {
        var message = CommandLine.Parse(["--scene", "99"], () => Scenes).Message;

        Assert.Contains("\"99\"", message, StringComparison.Ordinal);
        Assert.Contains("demo, 1, menu", message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(false, "--mute", "--windowed", "800x450")]
    [InlineData(true, "--scene", "1")]
    [InlineData(true, "--scene", "99")]
    public void The_scene_names_are_asked_for_only_when_an_option_names_a_scene(bool asked, params string[] args)
    {
        // The names come from the content, which is still loading while the window opens.
        var calls = 0;
        // The callback counts its own calls. The row with the unknown scene 99 still expects one
        // call, so checking the name and listing the known ones in the message must share a single
        // lookup.
        CommandLine.Parse(args, () =>
        {
            calls++;
            return Scenes;
        });

        Assert.Equal(asked ? 1 : 0, calls);
    }

    [Fact]
    public void Every_option_is_read_into_the_host_options()
    {
        // Options that look opposed, such as a window size with fullscreen or record with replay,
        // are accepted together and each keeps its value.
        var options = CommandLine.Parse(
            ["--scene", "1", "--data-dir", "/tmp/x", "--windowed", "1920x1080", "--fullscreen", "--mute", "--console",
             "--record", "a.replay", "--replay", "b.replay", "--screenshot-after", "2.5", "shot.png", "--quit-after", "4"],
            () => Scenes).Options!;

        Assert.Equal("1", options.Scene);
        Assert.Equal("/tmp/x", options.DataDir);
        Assert.Equal((1920, 1080), options.Windowed);
        Assert.True(options.Fullscreen && options.Mute && options.Console);
        Assert.Equal("a.replay", options.Record);
        Assert.Equal("b.replay", options.Replay);
        Assert.Equal((2.5f, "shot.png"), options.ScreenshotAfter);
        Assert.Equal(4f, options.QuitAfter);
    }

    [Fact]
    public void The_authoring_and_accessibility_options_are_read_into_the_host_options()
    {
        var options = CommandLine.Parse(["--level-file", "draft.scene", "--high-contrast", "--reduced-motion"], () => Scenes).Options!;

        Assert.Equal("draft.scene", options.LevelFile);
        Assert.True(options.HighContrast && options.ReducedMotion);
    }

    /// <summary>
    /// A null first value means the arguments are refused. The .SCENE row shows that the extension
    /// is matched whatever its case, while the path is handed on unchanged.
    /// </summary>
    [Theory]
    [InlineData("/home/me/levels/draft.scene", "/home/me/levels/draft.scene")]
    [InlineData("Draft Two.SCENE", "Draft Two.SCENE")]
    [InlineData(null, "notes.txt")]
    [InlineData(null, "draft.scene", "--mute")]
    public void A_level_file_given_alone_opens_as_with_level_file_as_a_double_click_hands_it_over(string? levelFile, params string[] args)
    {
        var result = CommandLine.Parse(args, () => Scenes);

        // Anything else stays what it was: a stray word is a mistake, and options go with --level-file.
        Assert.Equal(levelFile, result.Options?.LevelFile);
        Assert.Equal(levelFile is null ? 2 : 0, result.ExitCode);
    }

    [Fact]
    public void No_options_start_the_game_as_it_is()
    {
        var result = CommandLine.Parse([], () => Scenes);

        // The two objects are separate instances, so this holds only while HostOptions compares by
        // value and Parse adds nothing of its own to the defaults.
        Assert.Equal(new HostOptions(), result.Options);
    }

    [Fact]
    public void Help_prints_the_options_and_exits_cleanly()
    {
        var result = CommandLine.Parse(["--help"], () => Scenes);

        Assert.Null(result.Options);
        // Options are null here just as after a mistake, so a caller can tell help from an error
        // only by the exit code.
        Assert.Equal(0, result.ExitCode);
        Assert.Contains("--screenshot-after", result.Message, StringComparison.Ordinal);
    }
}

/*
 * Checks the unpacked Linux release in two ways: by running its executable and by reading its
 * files. The published build is made once and shared by the whole class, while each test gets its
 * own test machine. Every test calls the build's Require first, so a machine that cannot publish
 * skips and a broken package script fails with its output. The screen tests run the release and
 * then the checkout's game with the same options in separate data folders, and compare the
 * screenshots each left there.
 */
using System.Buffers.Binary;
using Hookwire.Desktop.Tests.EndToEnd;
using Hookwire.Help;

namespace Hookwire.Desktop.Tests.Release;

/// <summary>
/// The Linux release started as a player starts it: its own executable, no .NET on the search path, a fresh home and
/// data folder. It must behave as the game run from the checkout does, and carry the checkout's content, not a stale
/// copy.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ReleaseTests(PublishedBuild build) : IClassFixture<PublishedBuild>, IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so this machine is not shared
    /// between cases, unlike the build.
    /// </summary>
    private readonly TestMachine _machine = new();

    public void Dispose() => _machine.Dispose();

    /// <summary>A player's machine: no SDK on the search path to fall back on, no runtime named to the game.</summary>
    private static Dictionary<string, string?> Bare(string emptyPath) => new()
    {
        ["PATH"] = emptyPath,
        ["DOTNET_ROOT"] = null,
    };

    [SkippableFact]
    public void The_archive_is_named_with_version_and_platform_and_its_single_executable_prints_the_version_with_no_dotnet_on_the_path()
    {
        // Must come before the build's files are touched: after a failed publish the folder may
        // not exist, and the checks below would hide the real cause.
        build.Require();
        using var empty = new TempFolder();
        Assert.Equal($"hookwire-{GameVersion.Number}-linux-x64.tar.gz", Path.GetFileName(build.Archive));
        Assert.True(File.Exists(build.In("libraylib.so")), "The window library's native file is not beside the game.");
        // Managed assemblies packed into the executable leave no .dll beside it; a loose one means
        // the release is not a single file.
        Assert.Empty(Directory.GetFiles(build.Folder, "*.dll"));

        using var game = GameProcess.StartExecutable(_machine, build.Executable, ["--version"], Bare(empty.Path));

        Assert.Equal(0, game.WaitForExit(Patience));
        Assert.Equal(GameVersion.Number, game.Output.Trim());
    }

    /// <summary>
    /// The last row passes no arguments of its own, so only the missing display can stop it. The
    /// first two must report their own mistake with code 2 although no display is named either, so
    /// options are checked before a window is needed.
    /// </summary>
    [SkippableTheory]
    [InlineData(2, "Unrecognized command or argument", "--bogus")]
    [InlineData(2, "Unknown scene \"nowhere\"", "--scene", "nowhere")]
    [InlineData(1, "needs a display")]
    public void The_release_fails_as_the_checkouts_game_does_one_clear_line_and_its_exit_code(int code, string message, params string[] args)
    {
        build.Require();
        using var empty = new TempFolder();
        using var data = new TempFolder();
        var bare = Bare(empty.Path);
        bare["DISPLAY"] = null;
        bare["WAYLAND_DISPLAY"] = null;

        using var game = GameProcess.StartExecutable(_machine, build.Executable, [.. args, "--data-dir", data.Path], bare);

        Assert.Equal(code, game.WaitForExit(Patience));
        Assert.Contains(message, game.Output, StringComparison.Ordinal);
        // A .NET stack trace starts its lines with this text, so an exception printed to the
        // player fails the test.
        Assert.DoesNotContain("   at ", game.Output, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void The_release_opens_the_menu_on_a_fresh_data_folder_as_the_checkouts_game_does_and_exits_0_after_quit_after()
    {
        build.Require();
        _machine.RequireDisplay();
        using var empty = new TempFolder();
        using var released = new TempFolder();
        using var checkout = new TempFolder();
        // The screenshot's name is relative and lands in the data folder, so each run needs its
        // own. Quitting at 6.5 leaves half a second after the picture at 6.
        string[] Args(string data) =>
            ["--data-dir", data, "--windowed", $"{Width}x{Height}", "--mute", "--reduced-motion", "--screenshot-after", "6", "menu.png", "--quit-after", "6.5"];

        string releasedLog;
        // The block disposes of the first game before the second one starts.
        using (var game = GameProcess.StartExecutable(_machine, build.Executable, Args(released.Path), Bare(empty.Path)))
        {
            Assert.Equal(0, game.WaitForExit(Patience));
            releasedLog = game.Output;
        }

        Assert.StartsWith($"[Log] Hookwire {GameVersion.Number} on linux-x64", releasedLog, StringComparison.Ordinal);
        Assert.Contains("Scene \"menu\" loaded.", releasedLog, StringComparison.Ordinal);
        using (var game = GameProcess.Start(_machine, Args(checkout.Path)))
        {
            Assert.Equal(0, game.WaitForExit(Patience));
        }

        // The same menu, drawn with the same fonts, once its buttons have faded in (at any frame rate).
        AssertSameScreen(checkout.File("menu.png"), released.File("menu.png"), releasedLog);
    }

    [SkippableFact]
    public void A_hint_in_the_release_lights_the_same_step_as_in_the_checkouts_game()
    {
        // The hint search copies boards by reflection: the one part of the game a trimmed framework could break.
        build.Require();
        _machine.RequireDisplay();
        EndToEnd.Desktop.RequireTool("xdotool");
        using var empty = new TempFolder();
        using var released = new TempFolder();
        using var checkout = new TempFolder();
        string[] Args(string data) =>
            ["--data-dir", data, "--scene", "5", "--windowed", $"{Width}x{Height}", "--mute", "--reduced-motion", "--screenshot-after", "3.5", "hint.png", "--quit-after", "4"];
        // Waits for the window before sending the key, then lets the game quit by itself. The key
        // has to arrive early enough for the hint to show in the picture at 3.5 seconds.
        string Hinted(GameProcess game)
        {
            Tools.Key(_machine, game.WindowId(Patience), "h");
            Assert.Equal(0, game.WaitForExit(Patience));
            return game.Output;
        }

        string releasedLog;
        using (var game = GameProcess.StartExecutable(_machine, build.Executable, Args(released.Path), Bare(empty.Path)))
        {
            releasedLog = Hinted(game);
        }

        using (var game = GameProcess.Start(_machine, Args(checkout.Path)))
        {
            Hinted(game);
        }

        AssertSameScreen(checkout.File("hint.png"), released.File("hint.png"), releasedLog);
    }

    /// <summary>Two screenshots of one moment agree but for a sliver of pixels; a hint alone covers six times as many.</summary>
    private static void AssertSameScreen(string expectedPath, string actualPath, string log)
    {
        using var expected = new Screenshot(expectedPath);
        using var shot = new Screenshot(actualPath);
        // Sizes are compared first, because the loop uses one picture's bounds to index both.
        Assert.Equal((expected.Width, expected.Height), (shot.Width, shot.Height));
        var differing = 0;
        // Every second pixel of every second row is sampled: 640 * 360 = 230400 points at
        // 1280x720.
        for (var y = 0; y < shot.Height; y += 2)
        {
            for (var x = 0; x < shot.Width; x += 2)
            {
                differing += Screenshot.IsNear(expected[x, y], shot[x, y], 8) ? 0 : 1;
            }
        }

        var share = differing / (double)(shot.Width / 2 * (shot.Height / 2));
        // At 1280x720 the limit is 460.8 points, so 460 differing points pass and 461 fail.
        Assert.True(share < 0.002, $"{share:P1} of the release's screen differs from the checkout's.\n{log}");
    }

    [SkippableFact]
    public void The_release_carries_the_checkouts_content_and_fonts_file_for_file()
    {
        build.Require();
        foreach (var (mine, packed) in new[] { ("content", "content"), (Path.Combine("src", "Hookwire.Desktop", "fonts"), "fonts") })
        {
            // Checkout cannot be null here: the build sets Problem when it finds none, and Require
            // has then skipped the test.
            var source = Path.Combine(build.Checkout!, mine);
            var release = build.In(packed);
            var expected = Files(source);
            // Equal lists rule out both missing and extra files, so each file read below exists on
            // both sides.
            Assert.Equal(expected, Files(release));
            foreach (var file in expected)
            {
                Assert.True(File.ReadAllBytes(Path.Combine(source, file)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(release, file))), $"{packed}/{file} differs from {mine}/{file}.");
            }
        }
    }

    [SkippableFact]
    public void The_desktop_entry_metainfo_icons_and_level_file_type_are_valid_and_name_what_the_release_holds()
    {
        build.Require();
        EndToEnd.Desktop.RequireTool("desktop-file-validate");
        EndToEnd.Desktop.RequireTool("appstreamcli");
        const string id = "org.hookwire.Hookwire";
        var entry = build.In("share", "applications", $"{id}.desktop");
        var metainfo = build.In("share", "metainfo", $"{id}.metainfo.xml");

        var (entryCode, entryOutput) = Tools.Run(_machine, "desktop-file-validate", [entry], Patience);
        // The validator must also be silent: a warning printed with exit code 0 still fails.
        Assert.True(entryCode == 0 && entryOutput.Trim().Length == 0, entryOutput);
        var (infoCode, infoOutput) = Tools.Run(_machine, "appstreamcli", ["validate", "--no-net", metainfo], Patience);
        Assert.True(infoCode == 0, infoOutput);

        var lines = File.ReadAllLines(entry);
        // The lines are a collection, so the whole line must match, not a part of it.
        Assert.Contains("Exec=hookwire %f", lines);
        Assert.True(File.Exists(build.Executable));
        var metainfoText = File.ReadAllText(metainfo);
        Assert.Contains($"<release version=\"{GameVersion.Number}\"", metainfoText, StringComparison.Ordinal);

        // The type the entry opens is the one the level-file type defines, for the files the game plays.
        var mime = File.ReadAllText(build.In("share", "mime", "packages", $"{id}.xml"));
        // Single throws when the key is missing or repeated. Only the closing semicolon is cut, so
        // an entry listing two types would keep the one between them and fail the match below.
        var type = lines.Single(l => l.StartsWith("MimeType=", StringComparison.Ordinal))["MimeType=".Length..].TrimEnd(';');
        Assert.Contains($"<mime-type type=\"{type}\">", mime, StringComparison.Ordinal);
        Assert.Contains($"<glob pattern=\"*{LevelFileDesk.Extension}\"/>", mime, StringComparison.Ordinal);

        foreach (var size in new[] { 16, 24, 32, 48, 64, 128, 256, 512 })
        {
            var png = File.ReadAllBytes(build.In("share", "icons", "hicolor", $"{size}x{size}", "apps", $"{id}.png"));
            // A PNG has an 8-byte signature, then the first chunk's length and name in 8 more, so
            // the big-endian width is at 16 and the height at 20.
            Assert.Equal((size, size), (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20))));
            using var picture = new Screenshot(build.In("share", "icons", "hicolor", $"{size}x{size}", "apps", $"{id}.png"));
            Assert.Equal(size, picture.Width);
        }

        Assert.True(File.Exists(build.In("share", "icons", "hicolor", "scalable", "apps", $"{id}.svg")));
    }

    /// <summary>
    /// The order in which a folder lists its files is not guaranteed, so paths are made relative
    /// and sorted by ordinal value before two folders are compared.
    /// </summary>
    private static List<string> Files(string folder) =>
        [.. Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(folder, f)).Order(StringComparer.Ordinal)];
}

/*
 * Runs the game with options or surroundings it cannot start with and checks the exit code and the
 * printed text: 2 for a bad option, 1 when there is no display or the help cannot be written. Two
 * of the tests start it through GameProcess; the third goes through a shell, which does the
 * redirecting.
 */
namespace Hookwire.Desktop.Tests.EndToEnd;

/// <summary>The real executable's start-up failures: a clear line and the exit code, never a stack trace.</summary>
public sealed class ExitCodeTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>
    /// xUnit builds a new instance of the class for each row of a theory, so no two rows share a
    /// machine.
    /// </summary>
    private readonly TestMachine _machine = new();

    public void Dispose() => _machine.Dispose();

    /// <summary>
    /// Values after the message gather into args, so the --screenshot-after row passes three
    /// arguments.
    /// </summary>
    [Theory]
    [InlineData(2, "Unrecognized command or argument", "--bogus")]
    [InlineData(2, "Unknown scene \"nowhere\"", "--scene", "nowhere")]
    [InlineData(2, "--windowed takes a size", "--windowed", "huge")]
    [InlineData(2, "stay in its data folder", "--screenshot-after", "1", "../../outside.png")]
    [InlineData(2, "\"/dev/null\": it is a device, not a file", "--replay", "/dev/null")]
    public void A_bad_option_is_one_clear_message_and_exit_code_2(int code, string message, params string[] args)
    {
        using var data = new TempFolder();
        using var game = GameProcess.Start(_machine, [.. args, "--data-dir", data.Path]);

        // Waiting also drains both output streams, so the checks below see the whole text.
        Assert.Equal(code, game.WaitForExit(Patience));
        Assert.Contains(message, game.Output, StringComparison.Ordinal);
        // Lines of a .NET stack trace begin with these three spaces and "at".
        Assert.DoesNotContain("   at ", game.Output, StringComparison.Ordinal);
    }

    // The window speaks X alone: a Wayland display without XWayland's DISPLAY is no display for it.
    [Theory]
    [InlineData(null, null, "neither DISPLAY nor WAYLAND_DISPLAY is set")]
    [InlineData(":97531", null, "\":97531\" does not answer")]
    [InlineData(null, "wayland-97531", "only the Wayland display \"wayland-97531\" is set")]
    [InlineData(":97531", "wayland-97531", "\":97531\" does not answer")]
    public void Without_a_display_the_game_says_so_and_exits_with_1(string? display, string? wayland, string why)
    {
        using var data = new TempFolder();
        // A null value removes the variable, so a row with null holds even where the surrounding
        // session has a display.
        using var game = GameProcess.Start(_machine, ["--data-dir", data.Path], new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland });

        Assert.Equal(1, game.WaitForExit(Patience));
        Assert.Contains("needs a display", game.Output, StringComparison.Ordinal);
        Assert.Contains(why, game.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", game.Output, StringComparison.Ordinal);
    }

    // A terminal that takes nothing: the help cannot be shown (exit 1), a bad option is still a bad option (exit 2),
    // and neither is a stack trace.
    [SkippableTheory]
    [InlineData("--help >/dev/full", 1)]
    [InlineData("--bogus 2>/dev/full", 2)]
    public void A_full_terminal_is_an_exit_code_and_no_crash(string redirected, int code)
    {
        Skip.IfNot(File.Exists("/dev/full"), "no /dev/full here");
        using var data = new TempFolder();
        var exe = Path.Combine(AppContext.BaseDirectory, "Hookwire.Desktop.dll");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        // Every write to /dev/full fails as on a full disk. The shell returns the exit code of its
        // last command, here the game's, and the quotes keep paths with spaces whole.
        var (exit, output) = Tools.Run(_machine, "/bin/sh", ["-c", $"\"{dotnet}\" \"{exe}\" --data-dir \"{data.Path}\" {redirected}"], Patience);

        Assert.Equal(code, exit);
        Assert.DoesNotContain("   at ", output, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled exception", output, StringComparison.Ordinal);
    }
}

namespace Hookwire.Desktop.Tests.EndToEnd;

/// <summary>The real executable's start-up failures: a clear line and the exit code, never a stack trace.</summary>
public sealed class ExitCodeTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly TestMachine _machine = new();

    public void Dispose() => _machine.Dispose();

    [Theory]
    [InlineData(2, "Unrecognized command or argument", "--bogus")]
    [InlineData(2, "Unknown scene \"nowhere\"", "--scene", "nowhere")]
    [InlineData(2, "--windowed takes a size", "--windowed", "huge")]
    [InlineData(2, "stay in its data folder", "--screenshot-after", "1", "../../outside.png")]
    [InlineData(2, "not a replay", "--replay", "/dev/null")]
    public void A_bad_option_is_one_clear_message_and_exit_code_2(int code, string message, params string[] args)
    {
        using var data = new TempFolder();
        using var game = GameProcess.Start(_machine, [.. args, "--data-dir", data.Path]);

        Assert.Equal(code, game.WaitForExit(Patience));
        Assert.Contains(message, game.Output, StringComparison.Ordinal);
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
        using var game = GameProcess.Start(_machine, ["--data-dir", data.Path], new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland });

        Assert.Equal(1, game.WaitForExit(Patience));
        Assert.Contains("needs a display", game.Output, StringComparison.Ordinal);
        Assert.Contains(why, game.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", game.Output, StringComparison.Ordinal);
    }
}

namespace Hookwire.Desktop.Tests.EndToEnd;

/// <summary>
/// What the window tests need from the machine: an X display, xdotool, a sound server. A test whose needs are not
/// met reports itself as skipped, never as passed; with HOOKWIRE_REQUIRE_DESKTOP=1 (CI) it fails instead.
/// </summary>
internal static class Desktop
{
    public const string RequireVariable = "HOOKWIRE_REQUIRE_DESKTOP";

    public static bool Required => Environment.GetEnvironmentVariable(RequireVariable) == "1";

    public static void RequireDisplay()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            Unavailable("no X display (DISPLAY is not set)");
            return;
        }

        // ":N" or ":N.S": the server's socket tells whether it is up.
        var number = display.TrimStart(':').Split('.')[0];
        if (display.StartsWith(':') && !File.Exists($"/tmp/.X11-unix/X{number}") && !Directory.Exists($"/tmp/.X11-unix/X{number}"))
        {
            Unavailable($"the X display {display} is not running");
        }
    }

    public static void RequireTool(string tool)
    {
        if (Which(tool) is null)
        {
            Unavailable($"{tool} is not installed");
        }
    }

    /// <summary>A PulseAudio server that answers, with the null sink the test script loads.</summary>
    public static void RequireSoundServer()
    {
        RequireTool("pactl");
        RequireTool("parec");
        var (code, output) = Tools.Run("pactl", ["list", "short", "sinks"], TimeSpan.FromSeconds(10));
        if (code != 0)
        {
            Unavailable("no PulseAudio server answers");
        }
        else if (!output.Contains("nullsink", StringComparison.Ordinal))
        {
            Unavailable("PulseAudio has no sink named nullsink");
        }
    }

    public static string? Which(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var path = Path.Combine(dir, tool);
            if (File.Exists(path))
            {
                return path;
            }
        }

        return null;
    }

    private static void Unavailable(string why)
    {
        if (Required)
        {
            Assert.Fail($"The desktop test cannot run: {why}, and {RequireVariable}=1 makes that a failure.");
        }

        Skip.If(true, $"Skipped: {why}.");
    }
}

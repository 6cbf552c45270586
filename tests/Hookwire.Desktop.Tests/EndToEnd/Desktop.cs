namespace Hookwire.Desktop.Tests.EndToEnd;

/// <summary>
/// What the window tests need from the machine: Xvfb, xdotool, PulseAudio and its tools, each test starting its own
/// servers (<see cref="TestMachine"/>). A test whose needs are not met reports itself as skipped, never as passed;
/// with HOOKWIRE_REQUIRE_DESKTOP=1 (CI) it fails instead.
/// </summary>
internal static class Desktop
{
    public const string RequireVariable = "HOOKWIRE_REQUIRE_DESKTOP";

    public static bool Required => Environment.GetEnvironmentVariable(RequireVariable) == "1";

    public static void RequireTool(string tool)
    {
        if (Which(tool) is null)
        {
            Unavailable($"{tool} is not installed");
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

    public static void Unavailable(string why)
    {
        if (Required)
        {
            Assert.Fail($"The desktop test cannot run: {why}, and {RequireVariable}=1 makes that a failure.");
        }

        Skip.If(true, $"Skipped: {why}.");
    }
}

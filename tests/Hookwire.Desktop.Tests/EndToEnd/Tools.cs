using System.Diagnostics;
using System.Globalization;

namespace Hookwire.Desktop.Tests.EndToEnd;

/// <summary>
/// Runs a helper program (xdotool, pactl) on the test's own machine to its end and returns its exit code and output,
/// and plays the hand's gestures on the test's own display.
/// </summary>
internal static class Tools
{
    public static (int Code, string Output) Run(TestMachine machine, string tool, IEnumerable<string> args, TimeSpan timeout)
    {
        using var process = Process.Start(machine.Prepare(tool, args)) ?? throw new InvalidOperationException($"{tool} did not start.");
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            return (-1, $"{tool} timed out");
        }

        process.WaitForExit();
        return (process.ExitCode, output.Result + error.Result);
    }

    /// <summary>
    /// A real click of the left button on a window pixel, paced as a hand clicks: the pointer rests on the spot a
    /// moment before the button goes down, and the button is held a tenth of a second. The pauses are the gesture
    /// itself, not waits for the game.
    /// </summary>
    public static void Click(TestMachine machine, int windowId, int x, int y)
    {
        Check(Run(machine, "xdotool", ["mousemove", "--window", Id(windowId), Number(x), Number(y)], TimeSpan.FromSeconds(10)));
        Thread.Sleep(150);
        Check(Run(machine, "xdotool", ["mousedown", "1"], TimeSpan.FromSeconds(10)));
        Thread.Sleep(120);
        Check(Run(machine, "xdotool", ["mouseup", "1"], TimeSpan.FromSeconds(10)));
    }

    /// <summary>Moves the pointer to a window pixel.</summary>
    public static void MoveTo(TestMachine machine, int windowId, int x, int y) =>
        Check(Run(machine, "xdotool", ["mousemove", "--window", Id(windowId), Number(x), Number(y)], TimeSpan.FromSeconds(10)));

    /// <summary>A real key press on the window: down, held a tenth of a second as a finger holds it, up.</summary>
    public static void Key(TestMachine machine, int windowId, string key)
    {
        Check(Run(machine, "xdotool", ["keydown", "--window", Id(windowId), key], TimeSpan.FromSeconds(10)));
        Thread.Sleep(120);
        Check(Run(machine, "xdotool", ["keyup", "--window", Id(windowId), key], TimeSpan.FromSeconds(10)));
    }

    /// <summary>Holds a key down on the window until <paramref name="done"/> says so or the time is up, then lets go.</summary>
    public static void Hold(TestMachine machine, int windowId, string key, Func<bool> done, TimeSpan longest)
    {
        Check(Run(machine, "xdotool", ["keydown", "--window", Id(windowId), key], TimeSpan.FromSeconds(10)));
        Wait.Until(done, longest);

        // The window may be gone by now: letting go of the key is then nobody's business.
        Run(machine, "xdotool", ["keyup", "--window", Id(windowId), key], TimeSpan.FromSeconds(10));
    }

    /// <summary>The window's size, as "WxH".</summary>
    public static string WindowSize(TestMachine machine, int windowId)
    {
        var (code, geometry) = Run(machine, "xdotool", ["getwindowgeometry", Id(windowId)], TimeSpan.FromSeconds(10));
        Assert.True(code == 0 && geometry.Contains("Geometry:", StringComparison.Ordinal), $"xdotool could not measure the window: {geometry}");
        return geometry.Split("Geometry:")[1].Trim();
    }

    private static string Id(int windowId) => windowId.ToString(CultureInfo.InvariantCulture);

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void Check((int Code, string Output) result) =>
        Assert.True(result.Code == 0, $"xdotool failed: {result.Output}");
}

using System.Diagnostics;

namespace Hookwire.Desktop.Tests.EndToEnd;

/// <summary>Runs a helper program (xdotool, pactl) to its end and returns its exit code and output.</summary>
internal static class Tools
{
    public static (int Code, string Output) Run(string tool, IEnumerable<string> args, TimeSpan timeout)
    {
        var info = new ProcessStartInfo(tool)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        using var process = Process.Start(info) ?? throw new InvalidOperationException($"{tool} did not start.");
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

    /// <summary>A real click of the left button on a window pixel: down, a tenth of a second, up, as a hand clicks.</summary>
    public static void Click(int windowId, int x, int y)
    {
        var id = windowId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var sx = x.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var sy = y.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Check(Run("xdotool", ["mousemove", "--window", id, sx, sy], TimeSpan.FromSeconds(10)));
        Thread.Sleep(150);
        Check(Run("xdotool", ["mousedown", "1"], TimeSpan.FromSeconds(10)));
        Thread.Sleep(120);
        Check(Run("xdotool", ["mouseup", "1"], TimeSpan.FromSeconds(10)));
    }

    /// <summary>A real key press on the window: down, a tenth of a second, up.</summary>
    public static void Key(int windowId, string key)
    {
        var id = windowId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Check(Run("xdotool", ["keydown", "--window", id, key], TimeSpan.FromSeconds(10)));
        Thread.Sleep(120);
        Check(Run("xdotool", ["keyup", "--window", id, key], TimeSpan.FromSeconds(10)));
    }

    /// <summary>Holds a key down on the window until <paramref name="done"/> says so or the time is up, then lets go.</summary>
    public static void Hold(int windowId, string key, Func<bool> done, TimeSpan longest)
    {
        var id = windowId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Check(Run("xdotool", ["keydown", "--window", id, key], TimeSpan.FromSeconds(10)));
        var held = System.Diagnostics.Stopwatch.StartNew();
        while (!done() && held.Elapsed < longest)
        {
            Thread.Sleep(50);
        }

        // The window may be gone by now: letting go of the key is then nobody's business.
        Run("xdotool", ["keyup", "--window", id, key], TimeSpan.FromSeconds(10));
    }

    private static void Check((int Code, string Output) result) =>
        Assert.True(result.Code == 0, $"xdotool failed: {result.Output}");
}

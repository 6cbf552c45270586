using System.Globalization;
using System.Text;
using Hookwire.Desktop.Tests.EndToEnd;
using Hookwire.Menus;
using Xunit.Abstractions;

namespace Hookwire.Desktop.Tests.Reliability;

/// <summary>
/// The real window loading scene after scene: once warmed up, its resident memory stays where it is, whatever the
/// textures, texts and sounds of each scene.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowSoakTests(ITestOutputHelper output) : IDisposable
{
    private const int Width = 960;
    private const int Height = 540;
    private const int Loads = 500;
    private const int WarmUp = 100;

    /// <summary>
    /// Frames from one press of the restart button to the next: the level loads and its cover lifts in between. The
    /// frames are long ones, a fifth of a second of game time each, so the soak takes minutes of game and not of the
    /// test's time.
    /// </summary>
    private const int FramesALoad = 8;

    private const float FrameTime = 0.2f;

    private readonly TestMachine _machine = new();
    private readonly TempFolder _data = new();

    public void Dispose()
    {
        _data.Dispose();
        _machine.Dispose();
    }

    /// <summary>Level 1 restarted with its own button, again and again, as a replay plays it.</summary>
    private string RestartingReplay()
    {
        var level = GameLayout.Open("1");
        var button = level.Scene.MainCamera!.WorldToScreen(level.Scene.FindAll<RestartLevel>().Single().SceneObject.Position, Width, Height);
        var at = string.Create(CultureInfo.InvariantCulture, $"{button.X:R} {button.Y:R}");
        var text = new StringBuilder("hookwire-replay 1\nscene 1\n");
        for (var frame = 0; frame < Loads * FramesALoad; frame++)
        {
            text.Append(CultureInfo.InvariantCulture, $"f {FrameTime:R} {Width} {Height} {at}\n");
            switch (frame % FramesALoad)
            {
                case 1:
                    text.Append(CultureInfo.InvariantCulture, $"p 0 d {at}\n");
                    break;
                case 2:
                    text.Append(CultureInfo.InvariantCulture, $"p 0 u {at}\n");
                    break;
            }
        }

        var path = _data.File("restarts.replay");
        File.WriteAllText(path, text.ToString());
        return path;
    }

    /// <summary>The process's resident memory, or null once it has ended.</summary>
    private static long? ResidentKilobytes(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                {
                    return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
                }
            }
        }
        catch (IOException)
        {
        }

        return null;
    }

    [SkippableFact]
    public void Five_hundred_scene_loads_grow_the_window_s_memory_by_less_than_5_MB_after_warm_up()
    {
        _machine.RequireDisplay();
        Skip.IfNot(OperatingSystem.IsLinux(), "resident memory is read from /proc");
        var replay = RestartingReplay();
        var seconds = ((Loads * FramesALoad * FrameTime) + 2f).ToString("0.#", CultureInfo.InvariantCulture);

        using var game = GameProcess.Start(_machine, ["--replay", replay, "--data-dir", _data.Path, "--windowed", $"{Width}x{Height}", "--mute", "--quit-after", seconds]);
        int Loaded() => game.Output.Split('\n').Count(l => l.Contains("Scene \"1\" loaded.", StringComparison.Ordinal));
        var patience = TimeSpan.FromSeconds(Loads * FramesALoad / 10);
        Assert.True(SpinWait.SpinUntil(() => Loaded() >= WarmUp || game.HasExited, patience), game.Output);
        var warm = ResidentKilobytes(game.Id);
        Assert.True(warm is not null, $"the game ended after {Loaded()} loads:\n{game.Output}");
        var samples = new List<(int Loads, long Kilobytes)> { (Loaded(), warm.Value) };
        while (Loaded() < Loads && ResidentKilobytes(game.Id) is { } now)
        {
            samples.Add((Loaded(), now));
            Thread.Sleep(2000);
        }

        // The last look, taken once every load is done and before the game closes.
        if (ResidentKilobytes(game.Id) is { } last)
        {
            samples.Add((Loaded(), last));
        }

        foreach (var (loads, kb) in samples)
        {
            output.WriteLine($"{loads} loads: {kb / 1024.0:F1} MB");
        }

        Assert.True(samples[^1].Loads >= Loads, $"only {Loaded()} loads:\n{game.Output}");
        var grown = samples[^1].Kilobytes - warm.Value;
        Assert.True(grown < 5 * 1024, $"grew by {grown / 1024.0:F1} MB from load {samples[0].Loads} to {samples[^1].Loads}");
        Assert.Equal(0, game.WaitForExit(patience));
    }
}

using System.Globalization;
using System.Text;

namespace Hookwire.Desktop.Tests.EndToEnd;

/// <summary>
/// The signal seen travelling in the real window: a replayed press on a level's start piece, and screenshots a
/// tenth of a second and four tenths after it, the second showing more of the route lit than the first.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SignalGlowWindowTests : IDisposable
{
    private readonly TestMachine _machine = new();

    public void Dispose() => _machine.Dispose();

    private const int Width = 1280;
    private const int Height = 720;
    private const float Frame = 1f / 60f;

    /// <summary>The press comes once the board is uncovered; it is let go one frame later.</summary>
    private const int PressFrame = 180;

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private static string S(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>A replay of the level: the pointer on the start piece, pressed and let go, then away from the board.</summary>
    private static string PressReplay(string level, (int X, int Y) at)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"hookwire-replay 1\nscene {level}\n");
        for (var f = 0; f < PressFrame + 90; f++)
        {
            var pointer = f <= PressFrame + 1 ? $"{at.X} {at.Y}" : "-";
            text.Append(CultureInfo.InvariantCulture, $"f {S(Frame)} {Width} {Height} {pointer}\n");
            if (f == PressFrame)
            {
                text.Append(CultureInfo.InvariantCulture, $"p 0 d {at.X} {at.Y}\n");
            }
            else if (f == PressFrame + 1)
            {
                text.Append(CultureInfo.InvariantCulture, $"p 0 u {at.X} {at.Y}\n");
            }
        }

        return text.ToString();
    }

    /// <summary>How many pixels of the view show the glow's core colour.</summary>
    private static int Glowing(Screenshot shot)
    {
        var core = Screenshot.Bytes(BoardFx.GlowCore);
        var count = 0;
        for (var y = 0; y < shot.Height; y += 1)
        {
            for (var x = 0; x < shot.Width; x += 1)
            {
                if (Screenshot.IsNear(core, shot[x, y], 14))
                {
                    count++;
                }
            }
        }

        return count;
    }

    private int ShotAfterPress(TempFolder data, string replay, float seconds, string name)
    {
        // The press is let go in frame PressFrame + 1: the signal sets off when that frame has run.
        var at = ((PressFrame + 2) * Frame) + seconds;
        using var game = GameProcess.Start(
            _machine,
            ["--replay", replay, "--data-dir", data.Path, "--windowed", $"{Width}x{Height}", "--screenshot-after", at.ToString("R", CultureInfo.InvariantCulture), name, "--quit-after", "4"]);
        Assert.Equal(0, game.WaitForExit(Patience));
        using var shot = new Screenshot(data.File(name));
        return Glowing(shot);
    }

    [SkippableTheory]
    [InlineData("7")]
    [InlineData("20")]
    public void A_press_on_the_start_piece_sends_a_glow_along_the_route_that_has_grown_between_100_and_400_ms(string level)
    {
        _machine.RequireDisplay();
        using var data = new TempFolder();
        var runner = GameLayout.Open(level);
        var starter = GameLayout.Pixel(GameLayout.ToScreen(runner, runner.Find("Starter")!.Position, Width, Height));
        var replay = data.File("press.replay");
        File.WriteAllText(replay, PressReplay(level, starter));

        var before = ShotAfterPress(data, replay, -0.5f, "before.png");
        var early = ShotAfterPress(data, replay, 0.1f, "early.png");
        var late = ShotAfterPress(data, replay, 0.4f, "late.png");

        Assert.Equal(0, before);
        Assert.True(early > 0, $"no glow 100 ms after the press on level {level}");
        Assert.True(late > early * 1.5, $"the glow did not travel on level {level}: {early} pixels lit at 100 ms, {late} at 400 ms");
    }
}

using System.Globalization;
using System.Text.RegularExpressions;
using Hookwire.Content;

namespace Hookwire.Desktop.Tests.EndToEnd;

/// <summary>
/// The window's frame, host included (input, the player's aids, the draw list, the pictures and texts, the GUI pass),
/// allocates nothing once warm while a scene stands still: the figure the host writes to its log when it closes.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed partial class HostFrameAllocationTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;
    private const float FrameTime = 1f / 60f;
    private const float Seconds = 8f;

    /// <summary>Frames the figure must rest on: a couple of seconds' worth after the warm-up, on a slow machine.</summary>
    private const int FewestFrames = 60;

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>
    /// The game runs here as it ships: its code compiled once, without the runtime compiling the hot methods again
    /// in the background while the frames run.
    /// </summary>
    /// <remarks>
    /// Left on, the background compiler asks the runtime many type questions, which fill the runtime's own cache of
    /// type checks. Whichever thread next checks a type when it is full allocates the cache's larger table, and on a
    /// loaded machine the compiler works late enough that the frame's thread does so in a warm frame: 12,336 B, once,
    /// in whatever step of the frame it fell (the table going from 256 entries to 512). That is the runtime's work,
    /// not the frame's; anything the frame allocates still shows.
    /// </remarks>
    private static readonly Dictionary<string, string?> AsShipped = new() { ["DOTNET_TieredCompilation"] = "0" };

    private readonly TestMachine _machine = new();

    public void Dispose() => _machine.Dispose();

    /// <param name="hover">Whether the pointer rests on the scene's first button, lit and with the hand cursor.</param>
    [SkippableTheory]
    [InlineData("50", false)]
    [InlineData(GameContent.MenuScene, true)]
    public void A_scene_at_rest_allocates_nothing_a_frame_once_warm(string scene, bool hover)
    {
        _machine.RequireDisplay();
        using var data = new TempFolder();
        var replay = data.File("rest.replay");
        Vector2? pointer = hover ? ToVector(GameLayout.PlayButton(Width, Height)) : null;
        using (var writer = new StreamWriter(replay))
        {
            ReplayFile.WriteHeader(writer, scene);
            for (var i = 0; i < (int)(Seconds / FrameTime) + 60; i++)
            {
                ReplayFile.WriteFrame(writer, new InputFrame { DeltaTime = FrameTime, Width = Width, Height = Height, Mouse = pointer });
            }
        }

        using var game = GameProcess.Start(
            _machine,
            ["--replay", replay, "--data-dir", data.Path, "--windowed", $"{Width}x{Height}", "--mute", "--quit-after", Seconds.ToString(CultureInfo.InvariantCulture)],
            AsShipped);
        Assert.Equal(0, game.WaitForExit(Patience));

        var log = File.ReadAllText(data.File("hookwire.log"));
        Assert.Contains($"Scene \"{scene}\" loaded.", log, StringComparison.Ordinal);
        var figure = Figure().Match(log);
        Assert.True(figure.Success, log);
        var (bytes, frames) = (long.Parse(figure.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(figure.Groups[2].Value, CultureInfo.InvariantCulture));
        Assert.True(frames >= FewestFrames, $"only {frames} warm frames were counted: {figure.Value}");
        // The log beside the figure: a frame that allocates is most often one in which something was logged.
        Assert.True(bytes == 0, $"{figure.Value}\nThe game's log:\n{log}");
    }

    private static Vector2 ToVector((int X, int Y) p) => new(p.X, p.Y);

    [GeneratedRegex(@"Allocated (\d+) B in (\d+) warm frames, \d+ B at most in one\.")]
    private static partial Regex Figure();
}

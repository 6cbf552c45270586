using System.Globalization;
using System.Text;
using Hookwire.Content;
using Hookwire.Platform;

namespace Hookwire.Bench;

/// <summary>
/// An input replay for the desktop build that plays a level with the checker's solution, worked out on the headless
/// engine with the window's own frame time and size: the engine runs the same frames from the same input on both, so
/// the presses land where the headless run put them.
/// </summary>
/// <remarks>The text is the host's replay format: a header, the scene, then one "f" line a frame and its "p" lines.</remarks>
internal sealed class ReplayScript
{
    public const int Width = 1280;
    public const int Height = 720;
    public const float FrameTime = 1f / 60f;

    private ReplayScript(string text, double seconds)
    {
        Text = text;
        Seconds = seconds;
    }

    public string Text { get; }

    /// <summary>Game seconds from the first frame until the level was won.</summary>
    public double Seconds { get; }

    public static ReplayScript Play(string level)
    {
        var content = Levels.Content;
        var solution = LevelSolver.Solve(content, level);
        var registry = new SceneRegistry();
        content.Register(registry);
        var runner = new HeadlessRunner(registry, new MemoryProgressStore(), FrameTime, content.CueInfos);
        runner.Engine.Input.ScreenWidth = Width;
        runner.Engine.Input.ScreenHeight = Height;
        runner.Load(level);

        var presses = new Dictionary<long, Vector2>();
        var session = new PlaySession(runner, level);
        foreach (var move in solution.Solution)
        {
            if (!session.Opened || runner.Find(move.Target) is not { } target)
            {
                throw new InvalidOperationException($"Level {level}: {move} cannot be pressed.");
            }

            // The runner presses the middle of the piece through the camera, in the frame it runs next.
            presses[runner.Engine.FrameCount + 1] = runner.Scene.MainCamera!.WorldToScreen(target.Position, Width, Height);
            if (!session.Play(move) || session.LostLife)
            {
                throw new InvalidOperationException($"Level {level}: {move} did not settle or cost a life at {FrameTime:0.###} s a frame.");
            }
        }

        if (!session.Won)
        {
            throw new InvalidOperationException($"Level {level} was not won by its solution at {FrameTime:0.###} s a frame.");
        }

        var text = new StringBuilder();
        var c = CultureInfo.InvariantCulture;
        text.Append(c, $"hookwire-replay 1\nscene {level}\n");
        for (long frame = 1; frame <= runner.Engine.FrameCount; frame++)
        {
            text.Append(c, $"f {FrameTime:R} {Width} {Height} -\n");
            if (presses.TryGetValue(frame, out var at))
            {
                text.Append(c, $"p 0 d {at.X:R} {at.Y:R}\np 0 u {at.X:R} {at.Y:R}\n");
            }
        }

        return new ReplayScript(text.ToString(), runner.Engine.FrameCount * (double)FrameTime);
    }
}

using System.Globalization;
using Hookwire.Content;
using Hookwire.Desktop;
using Hookwire.Platform;

namespace Hookwire.Bench.Window;

/// <summary>
/// An input replay for the desktop build that plays a level with the checker's solution, worked out on the headless
/// engine with the window's own frame time and size: the engine runs the same frames from the same input on both, so
/// the presses land where the headless run put them.
/// </summary>
/// <remarks>Written by the host's own replay writer, one frame a physics step, the pointer outside the window.</remarks>
internal sealed class ReplayScript
{
    public const int Width = 1280;
    public const int Height = 720;
    public const float FrameTime = 1f / 60f;

    private ReplayScript(string text, double seconds, string next)
    {
        Text = text;
        Seconds = seconds;
        Next = next;
    }

    public string Text { get; }

    /// <summary>The scene the win moves on to (the next level, or the ending after the last): its load shows the level was won.</summary>
    public string Next { get; }

    /// <summary>Game seconds from the first frame until the level was won.</summary>
    public double Seconds { get; }

    public static ReplayScript Play(GameContent content, string level)
    {
        var solution = LevelSolver.Solve(content, level);
        var registry = new SceneRegistry();
        content.Register(registry);
        var runner = new HeadlessRunner(registry, new MemoryProgressStore(), FrameTime, content.CueInfos);
        runner.Engine.Input.ScreenWidth = Width;
        runner.Engine.Input.ScreenHeight = Height;
        runner.Load(level);

        // The window draws a small board zoomed into its room and maps a press back through the zoom, so a press
        // must land where the piece is drawn, not where the game keeps it.
        var board = BoardView.For(runner.Scene);
        var view = ViewTransform.For(runner.Scene.MainCamera!, Width, Height);

        var presses = new Dictionary<long, Vector2>();
        var session = new PlaySession(runner, level);
        foreach (var move in solution.Solution)
        {
            if (!session.Opened || runner.Find(move.Target) is not { } target)
            {
                throw new InvalidOperationException($"Level {level}: {move} cannot be pressed.");
            }

            // The runner presses the middle of the piece, in the frame it runs next.
            presses[runner.Engine.FrameCount + 1] = Vector2.Transform(board.Seen(target.Position), view.WorldToScreen);
            if (!session.Play(move) || session.LostLife)
            {
                throw new InvalidOperationException($"Level {level}: {move} did not settle or cost a life at {FrameTime:0.###} s a frame.");
            }
        }

        if (!session.Won)
        {
            throw new InvalidOperationException($"Level {level} was not won by its solution at {FrameTime:0.###} s a frame.");
        }

        var text = new StringWriter(CultureInfo.InvariantCulture);
        ReplayFile.WriteHeader(text, level);
        var frame = new InputFrame { DeltaTime = FrameTime, Width = Width, Height = Height };
        for (long n = 1; n <= runner.Engine.FrameCount; n++)
        {
            frame.Pointers.Clear();
            if (presses.TryGetValue(n, out var at))
            {
                frame.Pointers.Add(new PointerEvent(0, true, at));
                frame.Pointers.Add(new PointerEvent(0, false, at));
            }

            ReplayFile.WriteFrame(text, frame);
        }

        return new ReplayScript(text.ToString(), runner.Engine.FrameCount * (double)FrameTime, runner.Engine.SceneName);
    }
}

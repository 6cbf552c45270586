using Hookwire.Content;
using Hookwire.Level;
using Hookwire.Platform;

namespace Hookwire.Desktop.Tests.EndToEnd;

/// <summary>
/// Writes a replay that plays levels from 1 with the keyboard alone: Tab until the focus stands on the piece that
/// each solution presses next, then Enter. The frames are worked out on the headless engine with the host's own focus
/// ring, frame for frame as the window will play them.
/// </summary>
internal static class KeyReplay
{
    private const float FrameTime = 1f / 60f;

    /// <summary>Writes the replay; returns how many seconds of game time it lasts.</summary>
    public static float Write(string path, int width, int height, int lastLevel)
    {
        var content = GameContent.Load();
        var runner = new HeadlessRunner(new SceneRegistry(), new MemoryProgressStore(), FrameTime, content.CueInfos) { RunGui = false };
        content.Register(runner.Scenes);
        var engine = runner.Engine;
        engine.Input.ScreenWidth = width;
        engine.Input.ScreenHeight = height;
        runner.Load("1");
        var ring = new FocusRing();
        var frames = new List<InputFrame>();

        void Frame(Key? key, FocusMove move = FocusMove.None, bool press = false)
        {
            var f = new InputFrame { DeltaTime = FrameTime, Width = width, Height = height };
            if (key is { } k)
            {
                f.Keys.Add(new KeyChange(k, true));
                f.Keys.Add(new KeyChange(k, false));
            }

            ring.Update(engine, move, press);
            engine.RunFrame(FrameTime);
            frames.Add(f);
        }

        void Wait(Func<bool> until, double seconds)
        {
            var end = engine.Time + seconds;
            while (!until() && engine.Time < end)
            {
                Frame(null);
            }

            Assert.True(until(), $"level {engine.SceneName}: waited {seconds} s in vain");
        }

        for (var level = 1; level <= lastLevel; level++)
        {
            var name = General.LevelName(level);
            Assert.Equal(name, engine.SceneName);
            var solution = LevelSolver.Solve(content, name);
            Assert.True(solution.Finishable, solution.Failure);
            Wait(() => ring.Targets.Any(t => t.Name == PlayMove.StartTarget) && !(engine.CurrentScene!.Find("General")!.GetComponent<General>()!.IsBBlocked()), 10);
            foreach (var move in solution.Solution)
            {
                var target = engine.CurrentScene!.Find(move.Target)!;
                for (var tabs = 0; ring.Focused != target; tabs++)
                {
                    Assert.True(tabs <= ring.Targets.Count, $"level {name}: Tab never reached {move.Target}");
                    Frame(Key.Tab, FocusMove.Next);
                }

                Frame(Key.Enter, press: true);
                var quiet = 0;
                Wait(() => engine.SceneName != name || (quiet = engine.CurrentScene!.LiveRoutineCount == 0 ? quiet + 1 : 0) > 20, 30);
            }

            Wait(() => engine.SceneName != name, 30);
        }

        using var writer = new StreamWriter(path);
        ReplayFile.WriteHeader(writer, "1");
        foreach (var f in frames)
        {
            ReplayFile.WriteFrame(writer, f);
        }

        return frames.Count * FrameTime;
    }
}

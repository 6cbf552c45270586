using BenchmarkDotNet.Attributes;
using Hookwire.Platform;

namespace Hookwire.Bench;

/// <summary>
/// Frames of the largest level (the one whose scene holds the most objects) while its bars roll: the engine's own
/// frame, one physics step long, with no drawing. Each iteration loads the level, turns its switches as the checker's
/// solution does and presses the start piece; the frames measured are those right after that press, while its three
/// bars roll and none has closed yet, and then every frame of the roll until the last of those bars has closed. The
/// baseline is the same number of frames of the same level at rest: what a frame of that scene costs with nothing
/// moving. Figures are per frame.
/// </summary>
[MemoryDiagnoser]
[IterationCount(100)]
public class RollingFrame
{
    /// <summary>Frames after the first press in which bars roll and no hook closes (the content's level 50 has 7).</summary>
    public const int RollingFrames = 7;

    /// <summary>Every frame from the first press until its bars have closed (25 in level 50).</summary>
    public const int RollFrames = 25;

    /// <summary>Rolls played before any is measured: an iteration is short, and the code must be compiled for speed.</summary>
    private const int WarmRolls = 200;

    private HeadlessRunner _runner = null!;
    private string _level = null!;
    private SolveResult _solution = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runner = Levels.Runner();
        _level = RollingBars.LargestLevel(_runner);
        _solution = LevelSolver.Solve(Levels.Content, _level);

        // The figures mean what they say only if the frames measured are what they claim to be.
        var session = PressStart();
        for (var frame = 0; frame < RollFrames; frame++)
        {
            if (frame < RollingFrames && !RollingBars.OnlyRolling(session))
            {
                throw new InvalidOperationException($"Level {_level}: frame {frame} after the press is not one of rolling bars alone.");
            }

            if (!session.Hooks.Any(RollingBars.Rolls) && !session.Hooks.Any(RollingBars.Closes))
            {
                throw new InvalidOperationException($"Level {_level}: the roll was over after {frame} frames.");
            }

            Frame();
        }

        for (var i = 0; i < WarmRolls; i++)
        {
            PressStart();
            Frames(RollFrames);
        }
    }

    // Each iteration also leaves the next one ready: the in-process harness of the short mode reads allocations in a
    // run of its own that it does not set up, and would read the frames after the roll instead.
    [IterationSetup(Targets = [nameof(BarsRolling), nameof(WholeRoll)])]
    [IterationCleanup(Targets = [nameof(BarsRolling), nameof(WholeRoll)])]
    public void LoadAndPress() => PressStart();

    [IterationSetup(Target = nameof(AtRest))]
    [IterationCleanup(Target = nameof(AtRest))]
    public void LoadAndOpen() => Open();

    [Benchmark(Baseline = true, OperationsPerInvoke = RollingFrames)]
    public void AtRest() => Frames(RollingFrames);

    [Benchmark(OperationsPerInvoke = RollingFrames)]
    public void BarsRolling() => Frames(RollingFrames);

    [Benchmark(OperationsPerInvoke = RollFrames)]
    public void WholeRoll() => Frames(RollFrames);

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Frame();
        }
    }

    private void Frame() => _runner.Engine.RunFrame(PlaySession.FrameTime);

    private PlaySession Open()
    {
        // A roll cut short by the reload would keep its cue looping over the next one, as the restart button's does.
        _runner.Engine.Audio.StopAll();
        _runner.Load(_level);
        var session = new PlaySession(_runner, _level);
        if (!session.Opened)
        {
            throw new InvalidOperationException($"Level {_level} never opened.");
        }

        return session;
    }

    /// <summary>Opens the level, turns the switches the solution turns before its first start, and presses start.</summary>
    private PlaySession PressStart()
    {
        var session = Open();
        foreach (var move in _solution.Solution.TakeWhile(m => !m.IsStart))
        {
            session.Play(move);
        }

        _runner.Press(PlayMove.StartTarget);
        return session;
    }
}

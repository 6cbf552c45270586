using BenchmarkDotNet.Attributes;
using Hookwire.Signal;

namespace Hookwire.Bench;

/// <summary>
/// One <c>Kick</c> removes the route of a generated 100 x 100 board: the call a hook makes on its last cable, here
/// on the route's last cable (the far corner). Every piece holds the route's number, so the wave runs through all
/// 10,000 and starts each one's fade. A fresh board is loaded before each kick.
/// </summary>
public class RemovalWave : BoardBenchmark
{
    private CableChecker _last = null!;
    private PlainBoard _plain = null!;
    private Action _kick = null!;
    private Action _walk = null!;

    [GlobalSetup]
    public void Setup()
    {
        ReloadBoard();
        _plain = new PlainBoard(Runner.Scene, Side);
        var (x, y) = GeneratedBoard.Cell(Side, LastCableStep());
        var plainLast = _plain.IndexOf(x, y);
        _kick = () => _last.Kick(GeneratedBoard.Route);
        _walk = () => _plain.Wave(plainLast);

        // Every piece must drop the number.
        Stack.Run(_kick);
        var scene = Runner.Scene;
        Expect("The wave", scene.FindAll<CableChecker>().Count(c => c.deleteList.Count == 0)
            + scene.FindAll<Switch>().Count(s => s.deleteList.Count == 0));
        _plain.Reset();
        Stack.Run(_walk);
        Expect("The plain walk", _plain.Reached);
    }

    /// <summary>On the worker, as the game loads a level and plays it on one thread.</summary>
    [IterationSetup(Target = nameof(Kick))]
    public void ReloadBoard() =>
        Stack.Run(() => _last = LoadBoard().Find($"cable {LastCableStep()}")!.GetComponent<CableChecker>()!);

    [IterationSetup(Target = nameof(PlainWalk))]
    public void ResetPlain() => _plain.Reset();

    [Benchmark(Baseline = true)]
    public void PlainWalk() => Stack.Run(_walk);

    [Benchmark]
    public void Kick() => Stack.Run(_kick);

    /// <summary>The route's last step that is a cable (every seventh step is a switch).</summary>
    private static int LastCableStep()
    {
        var step = Pieces - 1;
        return step % GeneratedBoard.SwitchEvery == GeneratedBoard.SwitchEvery - 1 ? step - 1 : step;
    }
}

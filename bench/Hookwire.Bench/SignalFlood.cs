using BenchmarkDotNet.Attributes;
using Hookwire.Signal;

namespace Hookwire.Bench;

/// <summary>
/// One press of the start piece floods a generated 100 x 100 board (10,000 cables and switches): the whole flood
/// runs inside the press, from the spread's work list. Between presses the clock runs on until every guard has
/// cleared.
/// </summary>
public class SignalFlood : BoardBenchmark
{
    /// <summary>Longer than the switches' guard of 0.1 s, so the next press floods the whole board again.</summary>
    private const double Pause = 0.2;

    private PlainBoard _plain = null!;
    private Action _press = null!;
    private Action _walk = null!;

    [GlobalSetup]
    public void Setup()
    {
        var scene = LoadBoard();
        _press = scene.Find("Starter")!.GetComponent<StartSignal>()!.OnPressed;
        _plain = new PlainBoard(scene, Side);
        _walk = _plain.Flood;

        // A probing cable or switch keeps its guard routine waiting after the press: one per piece at least.
        Stack.Run(_press);
        Expect("The flood", Math.Min(scene.LiveRoutineCount, Pieces));
        _plain.Reset();
        Stack.Run(_walk);
        Expect("The plain walk", _plain.Reached);
    }

    /// <summary>On the worker, as the game runs its frames and its presses on one thread.</summary>
    [IterationSetup(Target = nameof(Press))]
    public void ClearGuards() => Stack.Run(() => Runner.StepSeconds(Pause));

    [IterationSetup(Target = nameof(PlainWalk))]
    public void ResetPlain() => _plain.Reset();

    [Benchmark(Baseline = true)]
    public void PlainWalk() => Stack.Run(_walk);

    [Benchmark]
    public void Press() => Stack.Run(_press);
}

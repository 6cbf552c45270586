using BenchmarkDotNet.Attributes;
using Hookwire.Platform;
using Hookwire.Signal;

namespace Hookwire.Bench;

/// <summary>
/// One press of the start piece floods a generated 100 x 100 board (10,000 cables and switches): the whole flood
/// runs inside the press, as nested calls. Between presses the clock runs on until every guard has cleared.
/// </summary>
[MemoryDiagnoser]
public class SignalFlood : IDisposable
{
    public const int Side = 100;

    /// <summary>Longer than the switches' guard of 0.1 s, so the next press floods the whole board again.</summary>
    private const double Pause = 0.2;

    private readonly DeepStack _deep = new();
    private HeadlessRunner _runner = null!;
    private StartSignal _start = null!;
    private PlainBoard _plain = null!;
    private Action _press = null!;
    private Action _walk = null!;

    [Params(BoardShape.Route, BoardShape.Junctions)]
    public BoardShape Shape { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _runner = new HeadlessRunner { RunGui = false };
        _runner.Scenes.Register(GeneratedBoard.SceneName, scene => GeneratedBoard.Build(scene, Side, Shape));
        _runner.Load(GeneratedBoard.SceneName);
        _runner.Step();
        var scene = _runner.Scene;
        _start = scene.Find("Starter")!.GetComponent<StartSignal>()!;
        _plain = new PlainBoard(scene, Side);
        _press = _start.OnPressed;
        _walk = _plain.Flood;

        // Every piece must get the signal, or the figure is of a smaller flood. A probing cable or switch keeps
        // its guard routine waiting after the press: one per piece at least.
        _deep.Run(_press);
        if (scene.LiveRoutineCount < Side * Side)
        {
            throw new InvalidOperationException($"The flood reached {scene.LiveRoutineCount} pieces of {Side * Side}.");
        }

        _plain.Reset();
        _deep.Run(_walk);
        if (_plain.Reached != Side * Side)
        {
            throw new InvalidOperationException($"The plain walk reached {_plain.Reached} pieces of {Side * Side}.");
        }
    }

    [IterationSetup(Target = nameof(Press))]
    public void ClearGuards() => _runner.StepSeconds(Pause);

    [IterationSetup(Target = nameof(PlainWalk))]
    public void ResetPlain() => _plain.Reset();

    [Benchmark(Baseline = true)]
    public void PlainWalk() => _deep.Run(_walk);

    [Benchmark]
    public void Press() => _deep.Run(_press);

    public void Dispose()
    {
        _deep.Dispose();
        GC.SuppressFinalize(this);
    }
}

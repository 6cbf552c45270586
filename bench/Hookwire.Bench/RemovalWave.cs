using BenchmarkDotNet.Attributes;
using Hookwire.Platform;
using Hookwire.Signal;

namespace Hookwire.Bench;

/// <summary>
/// One <c>Kick</c> removes the route of a generated 100 x 100 board: the call a hook makes on its last cable, here
/// on the route's last piece (the far corner). Every piece holds the route's number, so the wave runs through all
/// 10,000 and starts each one's fade. A fresh board is loaded before each kick.
/// </summary>
[MemoryDiagnoser]
public class RemovalWave : IDisposable
{
    public const int Side = 100;

    private readonly DeepStack _deep = new();
    private HeadlessRunner _runner = null!;
    private CableChecker _last = null!;
    private PlainBoard _plain = null!;
    private Action _kick = null!;
    private Action _walk = null!;

    [Params(BoardShape.Route, BoardShape.Junctions)]
    public BoardShape Shape { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _runner = new HeadlessRunner { RunGui = false };
        _runner.Scenes.Register(GeneratedBoard.SceneName, scene => GeneratedBoard.Build(scene, Side, Shape));
        LoadBoard();
        _plain = new PlainBoard(_runner.Scene, Side);
        var (x, y) = GeneratedBoard.Cell(Side, LastCableStep());
        var plainLast = _plain.IndexOf(x, y);
        _kick = () => _last.Kick(GeneratedBoard.Route);
        _walk = () => _plain.Wave(plainLast);

        // Every piece must drop the number, or the figure is of a smaller wave.
        Kick();
        var left = _runner.Scene.FindAll<CableChecker>().Count(c => c.deleteList.Count > 0)
            + _runner.Scene.FindAll<Switch>().Count(s => s.deleteList.Count > 0);
        if (left != 0)
        {
            throw new InvalidOperationException($"The wave left {left} pieces on the route.");
        }

        _plain.Reset();
        PlainWalk();
        if (_plain.Reached != Side * Side)
        {
            throw new InvalidOperationException($"The plain walk reached {_plain.Reached} pieces of {Side * Side}.");
        }
    }

    [IterationSetup(Target = nameof(Kick))]
    public void LoadBoard()
    {
        _runner.Load(GeneratedBoard.SceneName);
        _runner.Step();
        _last = _runner.Scene.Find($"cable {LastCableStep()}")!.GetComponent<CableChecker>()!;
    }

    [IterationSetup(Target = nameof(PlainWalk))]
    public void ResetPlain() => _plain.Reset();

    [Benchmark(Baseline = true)]
    public void PlainWalk() => _deep.Run(_walk);

    [Benchmark]
    public void Kick() => _deep.Run(_kick);

    public void Dispose()
    {
        _deep.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>The route's last step that is a cable (every seventh step is a switch).</summary>
    private static int LastCableStep()
    {
        var step = (Side * Side) - 1;
        return step % GeneratedBoard.SwitchEvery == GeneratedBoard.SwitchEvery - 1 ? step - 1 : step;
    }
}

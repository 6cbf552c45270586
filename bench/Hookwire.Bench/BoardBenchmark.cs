using BenchmarkDotNet.Attributes;
using Hookwire.Platform;

namespace Hookwire.Bench;

/// <summary>
/// What the flood and the wave benchmarks share: a generated 100 x 100 board loaded in a headless runner, and the
/// normal-stack worker that both the game's calls and the plain walk run on.
/// </summary>
[MemoryDiagnoser]
public abstract class BoardBenchmark : IDisposable
{
    public const int Side = 100;
    public const int Pieces = Side * Side;

    private HeadlessRunner? _runner;

    [Params(BoardShape.Route, BoardShape.Junctions)]
    public BoardShape Shape { get; set; }

    private protected NormalStack Stack { get; } = new();

    private protected HeadlessRunner Runner => _runner ?? throw new InvalidOperationException("No board is loaded.");

    public void Dispose()
    {
        Stack.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Loads a fresh board and runs its first frame, so every piece has made its start step.</summary>
    private protected Scene LoadBoard()
    {
        if (_runner is null)
        {
            _runner = new HeadlessRunner { RunGui = false };
            _runner.Scenes.Register(GeneratedBoard.SceneName, scene => GeneratedBoard.Build(scene, Side, Shape));
        }

        _runner.Load(GeneratedBoard.SceneName);
        _runner.Step();
        return _runner.Scene;
    }

    /// <summary>A benchmark of a smaller flood or wave than the board's is no figure at all.</summary>
    private protected static void Expect(string what, int reached)
    {
        if (reached != Pieces)
        {
            throw new InvalidOperationException($"{what} reached {reached} pieces of {Pieces}.");
        }
    }
}

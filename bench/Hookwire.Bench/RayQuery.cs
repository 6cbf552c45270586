using BenchmarkDotNet.Attributes;
using Hookwire.Platform;

namespace Hookwire.Bench;

/// <summary>
/// Ray queries on a square board of pieces: the engine's grid against testing every collider with the same box test.
/// The queries are the game's own: neighbour probes along the four axes (25 and 38 long, every layer but the probe
/// layer) from random pieces, and one camera press in eight. Figures are per query.
/// </summary>
[MemoryDiagnoser]
public class RayQuery
{
    public const int Queries = 256;

    /// <summary>Board pitch: pieces of 20 lie 24 apart, so a probe of 25 reaches the next one.</summary>
    private const float Pitch = 24f;
    private const float PieceSize = 20f;
    private const int ProbeMask = -257;
    private const float PressLength = 100000f;

    private readonly Query[] _queries = new Query[Queries];
    private HeadlessRunner _runner = null!;
    private PhysicsWorld _world = null!;
    private BoxCollider[] _all = [];

    [Params(100, 1_000, 10_000)]
    public int Colliders { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var side = (int)Math.Ceiling(Math.Sqrt(Colliders));
        _runner = new HeadlessRunner { RunGui = false };
        _runner.Run("board", scene =>
        {
            for (var i = 0; i < Colliders; i++)
            {
                var piece = scene.CreateObject($"piece {i}");
                piece.Tag = "Cable";
                piece.LocalPosition = new Vector3(i % side * Pitch, i / side * Pitch, 0f);
                piece.AddComponent<BoxCollider>().Size = new Vector3(PieceSize, PieceSize, 10f);
            }
        });
        _runner.Step();
        _world = _runner.Scene.Physics;
        _all = [.. _runner.Scene.FindAll<BoxCollider>()];

        var random = new Random(20_240_601);
        Vector3[] axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY];
        for (var q = 0; q < Queries; q++)
        {
            var at = _all[random.Next(_all.Length)].SceneObject.Position;
            _queries[q] = q % 8 == 7
                ? new Query(at with { Z = -PressLength * 0.5f }, Vector3.UnitZ, PressLength, -1)
                : new Query(at, axes[random.Next(4)], random.Next(2) == 0 ? 25f : 38f, ProbeMask);
        }

        // The baseline is only a baseline if it finds what the grid finds.
        for (var q = 0; q < Queries; q++)
        {
            var grid = Grid(_queries[q]);
            var every = EveryCollider(_queries[q]);
            if (grid != every)
            {
                throw new InvalidOperationException($"Query {q}: the grid found {grid?.SceneObject.Name}, every collider {every?.SceneObject.Name}.");
            }
        }
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Queries)]
    public int TestEveryCollider()
    {
        var hits = 0;
        for (var q = 0; q < _queries.Length; q++)
        {
            hits += EveryCollider(_queries[q]) is null ? 0 : 1;
        }

        return hits;
    }

    [Benchmark(OperationsPerInvoke = Queries)]
    public int UniformGrid()
    {
        var hits = 0;
        for (var q = 0; q < _queries.Length; q++)
        {
            hits += Grid(_queries[q]) is null ? 0 : 1;
        }

        return hits;
    }

    private BoxCollider? Grid(in Query q) =>
        _world.Raycast(q.Origin, q.Direction, q.Length, q.Mask, hitTriggers: false, out var hit) ? hit.Collider : null;

    /// <summary>The same rules as the engine's query (solid, on a layer of the mask, queryable, nearest, ties to the oldest).</summary>
    private BoxCollider? EveryCollider(in Query q)
    {
        BoxCollider? best = null;
        var bestT = q.Length;
        for (var i = 0; i < _all.Length; i++)
        {
            var c = _all[i];
            if (c.IsTrigger || ((q.Mask >> c.SceneObject.Layer) & 1) == 0 || !c.IsQueryable)
            {
                continue;
            }

            var t = c.IntersectRay(q.Origin, q.Direction);
            if (t >= 0f && (t < bestT || (t == bestT && (best is null || c.Id < best.Id))))
            {
                best = c;
                bestT = t;
            }
        }

        return best;
    }

    private readonly record struct Query(Vector3 Origin, Vector3 Direction, float Length, int Mask);
}

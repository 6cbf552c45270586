using BenchmarkDotNet.Attributes;
using Hookwire.Platform;
using Hookwire.Signal;

namespace Hookwire.Bench;

/// <summary>
/// One upward "Hit" to an antenna, the message path of the game whose receivers take no routine: the antenna's own
/// object (sprite, collider, button, animator and its receiver), its group above it (the second receiver), the board
/// and the level root. Against it, the same two receivers called directly through their receiver interface, in the
/// order the message reaches them: what is left is the price of the route.
/// </summary>
[MemoryDiagnoser]
public class UpwardMessage
{
    private HeadlessRunner _runner = null!;
    private SceneObject _antenna = null!;
    private GroupReceiver _group = null!;
    private IHitReceiver _first = null!;
    private IHitReceiver _second = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runner = new HeadlessRunner { RunGui = false };
        _runner.Run("message", scene =>
        {
            var level = scene.CreateObject("Level");
            var board = scene.CreateObject("Board", level);
            var group = scene.CreateObject("Group", board);
            _group = group.AddComponent<GroupReceiver>();
            _antenna = scene.CreateObject("Antena", group);
            _antenna.Tag = "Antena";
            _antenna.AddComponent<Sprite>();
            _antenna.AddComponent<BoxCollider>();
            _antenna.AddComponent<Button>();
            _antenna.AddComponent<SpriteAnimator>();
            var receiver = _antenna.AddComponent<AntennaReceiver>();
            receiver.Group = _group;
            _first = receiver;
            _second = _group;
        });
        _runner.Step();

        // Both paths must deliver to the same two receivers.
        var before = _group.Hits;
        DirectCall();
        var direct = _group.Hits - before;
        Message();
        var routed = _group.Hits - before - direct;
        if (direct != 2 || routed != 2)
        {
            throw new InvalidOperationException($"Receivers reached: {direct} by direct calls, {routed} by the message.");
        }
    }

    [Benchmark(Baseline = true)]
    public int DirectCall()
    {
        _first.Hit();
        _second.Hit();
        return _group.Hits;
    }

    [Benchmark]
    public int Message()
    {
        _runner.Engine.SendMessageUpwards<HitMessage>(_antenna, requireReceiver: false);
        return _group.Hits;
    }

    public sealed class GroupReceiver : Component, IHitReceiver
    {
        public int Hits;

        public Routine? Hit()
        {
            Hits++;
            return null;
        }
    }

    public sealed class AntennaReceiver : Component, IHitReceiver
    {
        public GroupReceiver? Group;

        public Routine? Hit()
        {
            Group!.Hits++;
            return null;
        }
    }
}

using System.Reflection;
using BenchmarkDotNet.Attributes;
using Hookwire.Platform;

namespace Hookwire.Bench;

/// <summary>
/// One upward "Hit" to an antenna, the message path of the game whose receivers take no routine: the antenna's own
/// object (sprite, collider, button, animator and its receiver), its group above it (the second receiver), the board
/// and the level root. The engine's cached delegates against reflection: find the method by name on each component,
/// then invoke it.
/// </summary>
[MemoryDiagnoser]
public class UpwardMessage
{
    private const string Message = "Hit";
    private const BindingFlags Receivers = BindingFlags.Instance | BindingFlags.Public;

    private HeadlessRunner _runner = null!;
    private SceneObject _antenna = null!;
    private GroupReceiver _group = null!;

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
            _antenna.AddComponent<AntennaReceiver>().Group = _group;
        });
        _runner.Step();

        // Both paths must deliver to the same two receivers.
        var before = _group.Hits;
        Reflection();
        var byReflection = _group.Hits - before;
        CachedDelegates();
        var byDelegates = _group.Hits - before - byReflection;
        if (byReflection != 2 || byDelegates != 2)
        {
            throw new InvalidOperationException($"Receivers reached: {byReflection} by reflection, {byDelegates} by delegates.");
        }
    }

    [Benchmark(Baseline = true)]
    public int Reflection()
    {
        for (var node = _antenna; node is not null; node = node.Parent)
        {
            var components = node.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var method = components[i].GetType().GetMethod(Message, Receivers, Type.EmptyTypes);
                method?.Invoke(components[i], null);
            }
        }

        return _group.Hits;
    }

    [Benchmark]
    public int CachedDelegates()
    {
        _runner.Engine.SendMessageUpwards(_antenna, Message, requireReceiver: false);
        return _group.Hits;
    }

    public sealed class GroupReceiver : Component
    {
        public int Hits;

        public void Hit() => Hits++;
    }

    public sealed class AntennaReceiver : Component
    {
        public GroupReceiver? Group;

        public void Hit() => Group!.Hits++;
    }
}

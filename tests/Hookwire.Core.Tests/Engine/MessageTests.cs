/*
 * Checks messages sent from an object up through its ancestors. A message is a type argument with
 * static members: Receives picks the components by interface, and Deliver calls the receiver and
 * may return a routine for the engine to start. Tree builds root, mid and leaf with receivers that
 * share one journal, so its entries show who was reached and in which order.
 */
using Hookwire.Platform;

namespace Hookwire.Core.Tests.Engine;

public class MessageTests
{
    public interface IPing
    {
        void Ping();
    }

    public interface ILater
    {
        Routine Later();
    }

    public interface IUnheard
    {
        void Unheard();
    }

    private readonly struct Ping : IUpwardMessage
    {
        public static string Name => "Ping";

        public static bool Receives(Component component) => component is IPing;

        /// <summary>
        /// Null tells the engine that the call is complete and there is no routine to start.
        /// </summary>
        public static Routine? Deliver(Component receiver)
        {
            ((IPing)receiver).Ping();
            return null;
        }
    }

    private readonly struct Later : IUpwardMessage
    {
        public static string Name => "Later";

        public static bool Receives(Component component) => component is ILater;

        public static Routine? Deliver(Component receiver) => ((ILater)receiver).Later();
    }

    private readonly struct Unheard : IUpwardMessage
    {
        public static string Name => "Unheard";

        public static bool Receives(Component component) => component is IUnheard;

        public static Routine? Deliver(Component receiver)
        {
            ((IUnheard)receiver).Unheard();
            return null;
        }
    }

    private sealed class Receiver : Component, IPing, ILater
    {
        public List<string> Journal { get; set; } = [];

        public void Ping() => Journal.Add($"ping {SceneObject.Name}");

        public Routine Later()
        {
            // Written during the send, since the routine runs up to its first yield there. The
            // rest follows once 0.02 s have passed, which takes two frames of 1/60 s.
            Journal.Add($"later {SceneObject.Name} 0");
            yield return 0.02f;
            Journal.Add($"later {SceneObject.Name} 1");
        }
    }

    /// <summary>Has operations named like the messages, but is the receiver of none.</summary>
    private sealed class NamedAlike : Component
    {
        public List<string> Journal { get; set; } = [];

        public void Ping() => Journal.Add("named alike");

        public void Unheard() => Journal.Add("named alike");
    }

    private static (HeadlessRunner, SceneObject Leaf, SceneObject Mid, SceneObject Root, List<string>) Tree()
    {
        var runner = new HeadlessRunner();
        var journal = new List<string>();
        SceneObject leaf = null!, mid = null!, root = null!;
        runner.Run("s", scene =>
        {
            root = scene.CreateObject("root");
            mid = scene.CreateObject("mid", root);
            leaf = scene.CreateObject("leaf", mid);
            // Components are added in the order leaf, root, mid, so a delivery in order of
            // creation would not pass for one that climbs the tree.
            foreach (var o in new[] { leaf, root, mid })
            {
                o.AddComponent<Receiver>().Journal = journal;
                o.AddComponent<NamedAlike>().Journal = journal;
            }

            // A second receiver on the same object: both must hear the message, hence two leaf
            // entries.
            leaf.AddComponent<Receiver>().Journal = journal;
        });
        runner.Step();
        return (runner, leaf, mid, root, journal);
    }

    [Fact]
    public void A_message_reaches_its_receivers_on_the_target_then_on_each_ancestor_up_to_the_root()
    {
        var (runner, leaf, _, _, journal) = Tree();

        Assert.True(runner.Engine.SendMessageUpwards<Ping>(leaf, requireReceiver: true));

        // The components that only have an operation of the message's name are passed over.
        Assert.Equal(["ping leaf", "ping leaf", "ping mid", "ping root"], journal);
        Assert.Empty(runner.Logged(LogKind.Error));
    }

    [Fact]
    public void A_receiver_that_answers_with_a_routine_has_it_started_with_its_first_step_inside_the_send()
    {
        var (runner, _, mid, _, journal) = Tree();

        // Sent from mid, so leaf, which lies below it, is not reached.
        runner.Engine.SendMessageUpwards<Later>(mid, requireReceiver: false);
        Assert.Equal(["later mid 0", "later root 0"], journal);

        runner.Step(2);
        Assert.Equal(["later mid 0", "later root 0", "later mid 1", "later root 1"], journal);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_send_that_finds_no_receiver_logs_one_error_by_the_message_s_name_only_when_one_is_required(bool required, int errors)
    {
        var (runner, leaf, _, _, journal) = Tree();

        // The objects carry a component with an Unheard method but without the interface, so the
        // send finds no receiver and returns false whether or not one is required.
        Assert.False(runner.Engine.SendMessageUpwards<Unheard>(leaf, required));

        Assert.Empty(journal);
        var logged = runner.Logged(LogKind.Error).ToList();
        // The count has to be checked by itself, because Assert.All passes on an empty list.
        Assert.Equal(errors, logged.Count);
        Assert.All(logged, e => Assert.Contains("\"Unheard\"", e.Message, StringComparison.Ordinal));
    }

    [Fact]
    public void A_disabled_component_of_an_active_object_still_receives_messages()
    {
        var (runner, leaf, _, _, journal) = Tree();
        foreach (var receiver in leaf.Components.OfType<Receiver>())
        {
            // Enabled governs a component's step callbacks, not messages, so both leaf receivers
            // still answer.
            receiver.Enabled = false;
        }

        runner.Engine.SendMessageUpwards<Ping>(leaf, requireReceiver: true);

        Assert.Equal(["ping leaf", "ping leaf", "ping mid", "ping root"], journal);
    }

    [Fact]
    public void Sending_from_nothing_or_from_an_inactive_object_delivers_nothing()
    {
        var (runner, leaf, _, _, journal) = Tree();
        // An inactive target stops the whole send: mid and root are still active, yet they hear
        // nothing either.
        leaf.SetActive(false);

        runner.Engine.SendMessageUpwards<Ping>(null, requireReceiver: false);
        runner.Engine.SendMessageUpwards<Ping>(leaf, requireReceiver: false);

        Assert.Empty(journal);
    }
}

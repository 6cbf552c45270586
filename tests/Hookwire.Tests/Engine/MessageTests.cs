/*
 * Checks how SendMessageUpwards finds methods by name on an object's components and then on its
 * ancestors. The nested components record each call they get, so a test can compare the order and
 * number of deliveries with an expected list. Tree builds a three-level hierarchy whose receivers
 * share one journal; the optional-argument and interface tests build their own scenes. A routine's
 * later entries appear only once the runner steps, which separates work done inside the send from
 * work resumed afterwards.
 */
using Hookwire.Platform;

namespace Hookwire.Tests.Engine;

public class MessageTests
{
    private sealed class Receiver : Component
    {
        /// <summary>
        /// Settable so that Tree can hand one list to every receiver; entries from different
        /// objects then keep their relative order.
        /// </summary>
        public List<string> Journal { get; set; } = [];

        public void Hit() => Journal.Add($"hit {SceneObject.Name}");

        public Routine StopMove()
        {
            Journal.Add($"stop {SceneObject.Name} 0");
            yield return 0.02f;
            Journal.Add($"stop {SceneObject.Name} 1");
        }
    }

    private sealed class TakesOptional : Component
    {
        /// <summary>
        /// Holds the argument of each call, so a call that passed null still counts as one entry
        /// and differs from no call.
        /// </summary>
        public List<SceneObject?> Calls { get; } = [];

        public void Hit(SceneObject? last = null) => Calls.Add(last);
    }

    public interface IDone
    {
        void Done();

        Routine Later();
    }

    /// <summary>Answers "Done" only through its interface, as a class named like its message must.</summary>
    private sealed class Contracted : Component, IDone
    {
        public List<string> Journal { get; } = [];

        /// <summary>
        /// An explicit implementation is not a public method of the class, so a lookup of "Done"
        /// among the class's public methods alone would miss it.
        /// </summary>
        void IDone.Done() => Journal.Add("done");

        Routine IDone.Later()
        {
            Journal.Add("later 0");
            yield return 0.02f;
            Journal.Add("later 1");
        }
    }

    private sealed class Overriding : Component, IDone
    {
        public List<string> Journal { get; } = [];

        public void Done() => Journal.Add("public done");

        /// <summary>
        /// Must stay silent in the test: an "interface done" entry would mean the interface was
        /// preferred to the public method or called as well as it.
        /// </summary>
        void IDone.Done() => Journal.Add("interface done");

        Routine IDone.Later()
        {
            // Makes this an iterator that ends at once, enough to satisfy the interface.
            yield break;
        }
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
            // Receivers are added in the order leaf, root, mid, which differs from the parent
            // chain, so delivery in order of addition would not pass for an upward walk.
            foreach (var o in new[] { leaf, root, mid })
            {
                o.AddComponent<Receiver>().Journal = journal;
            }

            // The second receiver on the leaf shows that a send reaches every match on one object,
            // hence "hit leaf" twice in the expected journals.
            leaf.AddComponent<Receiver>().Journal = journal;
        });
        runner.Step();
        return (runner, leaf, mid, root, journal);
    }

    [Fact]
    public void A_message_reaches_the_target_then_each_ancestor_up_to_the_root()
    {
        var (runner, leaf, _, _, journal) = Tree();

        Assert.True(runner.Engine.SendMessageUpwards(leaf, "Hit", requireReceiver: true));

        Assert.Equal(["hit leaf", "hit leaf", "hit mid", "hit root"], journal);
        Assert.Empty(runner.Logged(LogKind.Error));
    }

    [Fact]
    public void A_receiver_that_returns_a_routine_has_it_started_with_its_first_step_inside_the_send()
    {
        var (runner, _, mid, _, journal) = Tree();

        runner.Engine.SendMessageUpwards(mid, "StopMove", requireReceiver: false);
        // Read before any further frame: the "0" entries can only come from inside the send. The
        // leaf is absent because the send starts at mid and goes up.
        Assert.Equal(["stop mid 0", "stop root 0"], journal);

        runner.Step(2);
        Assert.Equal(["stop mid 0", "stop root 0", "stop mid 1", "stop root 1"], journal);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_send_that_finds_no_receiver_logs_one_error_only_when_one_is_required(bool required, int errors)
    {
        var (runner, leaf, _, _, _) = Tree();

        Assert.False(runner.Engine.SendMessageUpwards(leaf, "NoSuchOperation", required));

        Assert.Equal(errors, runner.Logged(LogKind.Error).Count());
    }

    [Fact]
    public void A_disabled_component_of_an_active_object_still_receives_messages()
    {
        var (runner, leaf, _, _, journal) = Tree();
        // Disables both of the leaf's receivers but leaves the object active; the expected journal
        // is the same as with them enabled.
        foreach (var receiver in leaf.Components.OfType<Receiver>())
        {
            receiver.Enabled = false;
        }

        runner.Engine.SendMessageUpwards(leaf, "Hit", requireReceiver: true);

        Assert.Equal(["hit leaf", "hit leaf", "hit mid", "hit root"], journal);
    }

    [Fact]
    public void Sending_from_nothing_or_from_an_inactive_object_delivers_nothing()
    {
        var (runner, leaf, _, _, journal) = Tree();
        // Mid and root stay active, so the empty journal also shows that an inactive target stops
        // the send from reaching its ancestors.
        leaf.SetActive(false);

        runner.Engine.SendMessageUpwards(null, "Hit", requireReceiver: false);
        runner.Engine.SendMessageUpwards(leaf, "Hit", requireReceiver: false);

        Assert.Empty(journal);
    }

    [Fact]
    public void A_receiver_with_an_optional_argument_gets_its_default()
    {
        var runner = new HeadlessRunner();
        TakesOptional target = null!;
        runner.Run("s", scene => target = scene.CreateObject("Moving").AddComponent<TakesOptional>());

        runner.Engine.SendMessageUpwards(target.SceneObject, "Hit", requireReceiver: true);

        // One null entry means one call, with the declared default filled in for the argument the
        // send never supplied.
        Assert.Equal([null], target.Calls);
    }

    [Fact]
    public void A_component_receives_a_message_through_its_public_interface_and_its_own_public_method_comes_first()
    {
        var runner = new HeadlessRunner();
        Contracted contracted = null!;
        Overriding overriding = null!;
        runner.Run("s", scene =>
        {
            contracted = scene.CreateObject("contracted").AddComponent<Contracted>();
            overriding = scene.CreateObject("overriding").AddComponent<Overriding>();
        });
        runner.Step();

        Assert.True(runner.Engine.SendMessageUpwards(contracted.SceneObject, "Done", requireReceiver: true));
        runner.Engine.SendMessageUpwards(contracted.SceneObject, "Later", requireReceiver: true);
        runner.Engine.SendMessageUpwards(overriding.SceneObject, "Done", requireReceiver: true);
        // Lets the routine behind "Later" pass its 0.02 s wait and write "later 1"; without these
        // frames the journal would end at "later 0".
        runner.Step(2);

        Assert.Equal(["done", "later 0", "later 1"], contracted.Journal);
        Assert.Equal(["public done"], overriding.Journal);
        Assert.Empty(runner.Logged(LogKind.Error));
    }
}

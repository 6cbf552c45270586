/*
 * Checks that messages sent up a tree follow the tree as it stands, even when the engine already
 * holds a route. A Fixture builds the tree and gives all receivers one journal, and its Send
 * returns the names reached, in order. Tests send once to have a route kept, use Apply to change
 * the tree between sends or from inside a receiver, and compare the next sends with the expected
 * names.
 */
using Hookwire.Platform;
using Hookwire.Signal;

namespace Hookwire.Core.Tests.Perf;

/// <summary>
/// The engine keeps the receivers a message reached from each sender and walks that route on the next send. These
/// cases change the tree between and during sends: every send must still reach exactly whom a fresh walk up the tree
/// would reach at that moment.
/// </summary>
public class MessageRouteTests
{
    private sealed class Receiver : Component, IHitReceiver
    {
        /// <summary>
        /// Replaced by the fixture's list, so hits on different objects land in one list and show
        /// the order of delivery.
        /// </summary>
        public List<string> Journal { get; set; } = [];

        public Action<Receiver>? OnHit { get; set; }

        public Routine? Hit()
        {
            // The name is written before OnHit runs, so a receiver that throws still shows up as
            // reached.
            Journal.Add(SceneObject.Name);
            OnHit?.Invoke(this);
            return null;
        }
    }

    private sealed class Fixture
    {
        public HeadlessRunner Runner { get; } = new();

        public List<string> Journal { get; } = [];

        /// <summary>
        /// Filled in by the scene callback in the constructor, hence null! here.
        /// </summary>
        public SceneObject Root { get; private set; } = null!;

        public SceneObject Mid { get; private set; } = null!;

        public SceneObject Leaf { get; private set; } = null!;

        public SceneObject Other { get; private set; } = null!;

        public Receiver LeafReceiver { get; private set; } = null!;

        public Fixture()
        {
            // root > mid > leaf, with receivers on root and leaf; "other" is a second root with a receiver.
            Runner.Run("s", scene =>
            {
                Root = scene.CreateObject("root");
                Mid = scene.CreateObject("mid", Root);
                Leaf = scene.CreateObject("leaf", Mid);
                Other = scene.CreateObject("other");
                Root.AddComponent<Receiver>().Journal = Journal;
                LeafReceiver = Leaf.AddComponent<Receiver>();
                LeafReceiver.Journal = Journal;
                Other.AddComponent<Receiver>().Journal = Journal;
            });
            Runner.Step();
        }

        public List<string> Send()
        {
            Journal.Clear();
            Runner.Engine.SendMessageUpwards<HitMessage>(Leaf, requireReceiver: false);
            // Returns a copy, because the next Send clears the journal itself.
            return [.. Journal];
        }
    }

    /// <summary>
    /// The same lists serve for changes made during a send: the leaf is reached first, so its
    /// change comes before the walk has gone any higher. A second receiver on the leaf adds its
    /// name again, and moving the leaf under "other" drops "root".
    /// </summary>
    public static TheoryData<string, string[]> ChangesBetweenSends => new()
    {
        { "receiver added to an ancestor", ["leaf", "mid", "root"] },
        { "receiver added to the sender", ["leaf", "leaf", "root"] },
        { "sender moved under another root", ["leaf", "other"] },
    };

    [Theory]
    [MemberData(nameof(ChangesBetweenSends))]
    public void A_send_after_the_tree_changed_reaches_the_receivers_of_the_tree_as_it_is(string change, string[] expected)
    {
        var f = new Fixture();
        Assert.Equal(["leaf", "root"], f.Send());

        Apply(f, change);

        Assert.Equal(expected, f.Send());
        // The first send after the change may have to find the route anew; the second checks the
        // route kept from it.
        Assert.Equal(expected, f.Send());
    }

    [Theory]
    [MemberData(nameof(ChangesBetweenSends))]
    public void A_change_made_by_a_receiver_is_seen_by_the_rest_of_the_same_send(string change, string[] expected)
    {
        var f = new Fixture();
        // Has a route kept, so the change below happens while that route is being walked.
        f.Send();
        f.LeafReceiver.OnHit = _ =>
        {
            // Disarmed before the change, so that the second send does not apply it again.
            f.LeafReceiver.OnHit = null;
            Apply(f, change);
        };

        Assert.Equal(expected, f.Send());
        Assert.Equal(expected, f.Send());
    }

    [Theory]
    [MemberData(nameof(ChangesBetweenSends))]
    public void A_receiver_that_changes_the_tree_and_then_fails_leaves_the_rest_of_the_send_on_the_new_tree(string change, string[] expected)
    {
        var f = new Fixture();
        f.Send();
        f.LeafReceiver.OnHit = _ =>
        {
            f.LeafReceiver.OnHit = null;
            Apply(f, change);
            throw new InvalidOperationException("receiver fault");
        };

        Assert.Equal(expected, f.Send());
        // One entry for two sends, since the hook was disarmed before it threw. The fault is
        // logged and does not come out of Send.
        Assert.Single(f.Runner.Logged(LogKind.Exception), e => e.Message.Contains("receiver fault"));
        Assert.Equal(expected, f.Send());
    }

    [Fact]
    public void A_failing_receiver_is_logged_and_the_rest_of_the_route_still_gets_the_message()
    {
        var f = new Fixture();
        // This hook stays armed, so both sends fail at the leaf and two entries are expected.
        f.LeafReceiver.OnHit = _ => throw new InvalidOperationException("receiver fault");

        Assert.Equal(["leaf", "root"], f.Send());
        Assert.Equal(["leaf", "root"], f.Send());

        Assert.Equal(2, f.Runner.Logged(LogKind.Exception).Count(e => e.Message.Contains("receiver fault")));
    }

    [Fact]
    public void A_receiver_that_sends_the_same_message_from_the_same_object_gets_a_whole_nested_send()
    {
        var f = new Fixture();
        var depth = 0;
        f.LeafReceiver.OnHit = _ =>
        {
            // Only the first hit sends again. The order is outer leaf, nested leaf, nested root,
            // outer root. The nested call goes straight to the engine, because the fixture's Send
            // would clear the journal halfway.
            if (depth++ == 0)
            {
                f.Runner.Engine.SendMessageUpwards<HitMessage>(f.Leaf, requireReceiver: false);
            }
        };

        Assert.Equal(["leaf", "leaf", "root", "root"], f.Send());
    }

    /// <summary>
    /// A new receiver must be given the fixture's journal, or its hits would go to a list of its
    /// own that no test reads.
    /// </summary>
    private static void Apply(Fixture f, string change)
    {
        switch (change)
        {
            case "receiver added to an ancestor":
                f.Mid.AddComponent<Receiver>().Journal = f.Journal;
                break;
            case "receiver added to the sender":
                f.Leaf.AddComponent<Receiver>().Journal = f.Journal;
                break;
            case "sender moved under another root":
                f.Leaf.SetParent(f.Other);
                break;
        }
    }
}

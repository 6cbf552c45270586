/*
 * Checks the life of scene objects and their components: creation, enabling, start, steps,
 * switching off and on, and faults, along with the object tree's search, reparenting and rotation.
 * Most tests build a scene through a runner, with probes that write each callback into a journal,
 * then play frames and compare the journal or the component's state. Creation and enabling happen
 * as soon as an active object is built or activated, while the start step waits for the next
 * frame, so what is asserted before and after Step differs on purpose.
 */
using Hookwire.Platform;

namespace Hookwire.Core.Tests.Engine;

public class LifecycleTests
{
    [Fact]
    public void All_creation_steps_of_a_loaded_scene_run_before_any_start_step()
    {
        var journal = new List<string>();
        var runner = new HeadlessRunner();
        runner.Run("s", scene =>
        {
            foreach (var label in new[] { "a", "b" })
            {
                // Journal and label are set after AddComponent returns, yet the create entry
                // carries both: the creation step waits until the scene's builder is done. One
                // shared list shows the order across both probes.
                var p = scene.CreateObject(label).AddComponent<Probe>();
                p.Journal = journal;
                p.Label = label;
            }
        });

        Assert.Equal(["create a", "enabled a", "create b", "enabled b"], journal);
        runner.Step();
        // No physics entry appears because a single frame of 1/60 s does not fill a physics step
        // of 0.02 s.
        Assert.Equal(["create a", "enabled a", "create b", "enabled b", "start a", "start b", "frame a", "frame b"], journal);
    }

    [Fact]
    public void A_template_copy_is_created_inside_the_call_and_started_before_its_next_step()
    {
        var journal = new List<string>();
        var template = new Template("copy", root =>
        {
            var p = root.AddComponent<Probe>();
            p.Journal = journal;
            p.Label = "copy";
        });
        var runner = new HeadlessRunner();
        runner.Run("s", scene =>
        {
            var maker = scene.CreateObject("maker").AddComponent<Probe>();
            maker.Label = "maker";
            maker.Journal = journal;
            maker.OnStartDo = p =>
            {
                // Instantiate runs the template's builder, then the copy's create and enabled
                // steps, and only then returns. The entry written next is thus the third after the
                // maker's start.
                var copy = p.Scene.Instantiate(template, new Vector3(1, 2, -70));
                journal.Add($"made at {copy.Position}");
            };
        });

        runner.Step(3);

        var made = journal.IndexOf("start maker");
        Assert.Equal("create copy", journal[made + 1]);
        Assert.StartsWith("made at <1, 2, -70>", journal[made + 3]);
        Assert.True(journal.IndexOf("start copy") < journal.IndexOf("physics copy"));
        Assert.True(journal.IndexOf("start copy") < journal.IndexOf("frame copy"));
    }

    [Fact]
    public void Inactive_objects_and_everything_below_get_no_step_callbacks_but_direct_calls_work()
    {
        var runner = new HeadlessRunner();
        Probe child = null!;
        SceneObject parent = null!;
        runner.Run("s", scene =>
        {
            parent = scene.CreateObject("parent");
            child = scene.CreateObject("child", parent).AddComponent<Probe>();
        });
        runner.Step();
        parent.SetActive(false);
        // Cleared after the switch-off, so the disabled entry is gone and whatever is found later
        // came from the five frames or the direct call.
        child.Journal.Clear();

        runner.Step(5);
        child.Ping();

        Assert.Equal(["ping "], child.Journal);
        // Switching the parent off leaves the child's own flag on; only its state in the hierarchy
        // changes.
        Assert.False(child.SceneObject.ActiveInHierarchy);
        Assert.True(child.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Reactivating_an_object_calls_enabled_again_and_never_repeats_its_start()
    {
        var runner = new HeadlessRunner();
        Probe p = null!;
        runner.Run("s", scene => p = scene.CreateObject("o").AddComponent<Probe>());
        runner.Step();
        p.SceneObject.SetActive(false);
        p.SceneObject.SetActive(true);
        runner.Step();

        // Physics entries are left out because their number depends on how frames fill the 0.02 s
        // step, which is not the point here.
        Assert.Equal(
            ["create ", "enabled ", "start ", "frame ", "disabled ", "enabled ", "frame "],
            p.Journal.Where(j => !j.StartsWith("physics", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_object_created_inactive_is_created_and_started_when_first_activated()
    {
        var runner = new HeadlessRunner();
        Probe p = null!;
        runner.Run("s", scene =>
        {
            var o = scene.CreateObject("o");
            // Switched off before the component is added, so the probe misses creation during the
            // load and its journal is still empty after a whole frame.
            o.SetActive(false);
            p = o.AddComponent<Probe>();
        });
        runner.Step();
        Assert.Empty(p.Journal);

        p.SceneObject.SetActive(true);
        runner.Step();

        // The frame played while inactive left 1/60 s in the accumulator. This second frame fills
        // a physics step, and the start must come before it.
        Assert.Equal(["create ", "enabled ", "start ", "physics ", "frame "], p.Journal);
    }

    [Fact]
    public void An_exception_in_a_callback_is_logged_with_its_trace_and_the_frame_goes_on()
    {
        // Without ExpectExceptions the runner would rethrow the logged fault from Step and the
        // assertions would not be reached.
        var runner = new HeadlessRunner().ExpectExceptions();
        Probe after = null!;
        runner.Run("s", scene =>
        {
            var bad = scene.CreateObject("bad").AddComponent<Probe>();
            bad.OnStartDo = _ => throw new InvalidOperationException("boom");
            after = scene.CreateObject("after").AddComponent<Probe>();
        });

        runner.Step();

        var logged = Assert.Single(runner.Logged(LogKind.Exception));
        Assert.Contains("boom", logged.Message);
        Assert.Equal("boom", Assert.IsType<InvalidOperationException>(logged.Exception).Message);
        // The throwing lambda is written in this class, so the class name in the trace shows that
        // it leads back to the place of the throw.
        Assert.Contains(nameof(LifecycleTests), logged.StackTrace);
        // This probe was created after the faulty one, so its frame entry shows that the fault did
        // not cut the frame short.
        Assert.Contains("frame ", after.Journal);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(32)]
    [InlineData(int.MinValue)]
    public void A_layer_outside_0_to_31_is_refused(int layer)
    {
        var runner = new HeadlessRunner();
        var scene = runner.Run("s", _ => { });
        var o = scene.CreateObject("piece");

        var e = Assert.Throws<ArgumentOutOfRangeException>(() => o.Layer = layer);
        Assert.Contains("\"piece\"", e.Message);
    }

    /// <summary>
    /// Of three objects named x, the first is inactive and the last is a root that follows a, so
    /// the search goes down into a and returns its second child.
    /// </summary>
    [Fact]
    public void Find_returns_the_first_active_object_in_tree_order()
    {
        var runner = new HeadlessRunner();
        var scene = runner.Run("s", _ => { });
        var a = scene.CreateObject("a");
        var hidden = scene.CreateObject("x", a);
        var second = scene.CreateObject("x", a);
        scene.CreateObject("x");
        hidden.SetActive(false);

        Assert.Same(second, scene.Find("x"));
        Assert.Null(scene.Find("missing"));
    }

    [Fact]
    public void Components_are_found_on_the_object_its_nearest_ancestor_or_below_it()
    {
        var runner = new HeadlessRunner();
        var scene = runner.Run("s", _ => { });
        var root = scene.CreateObject("root");
        var mid = scene.CreateObject("mid", root);
        var leaf = scene.CreateObject("leaf", mid);
        var far = root.AddComponent<Quiet>();
        var near = mid.AddComponent<Quiet>();
        var below = leaf.AddComponent<Probe>();

        // The search upwards starts at the object itself: leaf has no Quiet and gets mid's, not
        // the farther one on root, while root finds its own.
        Assert.Same(near, leaf.GetComponentInParent<Quiet>());
        Assert.Same(far, root.GetComponentInParent<Quiet>());
        Assert.Same(below, root.GetComponentInChildren<Probe>());
        Assert.Null(leaf.GetComponent<Quiet>());
        // Only direct children count, so leaf is not included.
        Assert.Equal(1, root.ChildCount);
        Assert.Same(leaf, mid.GetChild(0));
    }

    [Fact]
    public void Reparenting_keeps_the_local_transform_and_refuses_a_cycle()
    {
        var runner = new HeadlessRunner();
        var scene = runner.Run("s", _ => { });
        var a = scene.CreateObject("a");
        a.LocalPosition = new Vector3(10, 0, 0);
        var b = scene.CreateObject("b");
        b.LocalPosition = new Vector3(1, 2, 3);

        b.SetParent(a);

        // The local position (1, 2, 3) is kept and now read from a at x = 10, so the world
        // position moves to (11, 2, 3).
        Assert.Equal(new Vector3(11, 2, 3), b.Position);
        Assert.Same(a, b.Parent);
        Assert.DoesNotContain(b, scene.Roots);
        // b is already below a, so putting a under b would close a loop.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    [Fact]
    public void Four_quarter_turns_about_z_give_back_the_start_and_children_land_exactly()
    {
        var runner = new HeadlessRunner();
        var scene = runner.Run("s", _ => { });
        var turned = scene.CreateObject("switch");
        var arm = scene.CreateObject("arm", turned);
        arm.LocalPosition = new Vector3(20, 0, 0);
        var start = turned.LocalEulerAngles;
        var positions = new List<Vector3>();

        for (var i = 0; i < 4; i++)
        {
            var e = turned.LocalEulerAngles;
            // Each turn takes 90 from Z, and after four the angle must read as it did at the
            // start, not as 360 less.
            turned.LocalEulerAngles = new Vector3(e.X, e.Y, e.Z - 90f);
            positions.Add(arm.Position);
        }

        Assert.Equal(start, turned.LocalEulerAngles);
        // Compared without a tolerance: the quarter turns must give whole coordinates, where plain
        // single-precision sine and cosine would leave tiny remainders.
        Assert.Equal([new(0, -20, 0), new(-20, 0, 0), new(0, 20, 0), new(20, 0, 0)], positions);
    }

    [Fact]
    public void A_component_goes_from_state_to_state_as_its_object_and_its_switch_change()
    {
        var runner = new HeadlessRunner();
        Probe probe = null!;
        SceneObject holder = null!;
        runner.Run("s", scene =>
        {
            holder = scene.CreateObject("holder");
            holder.SetActive(false);
            probe = holder.AddComponent<Probe>();
            Assert.Equal(ComponentState.New, probe.State);
        });

        // An inactive object's component is not even created; activated, its start is due until the next frame.
        Assert.Equal(ComponentState.New, probe.State);
        holder.SetActive(true);
        Assert.Equal(ComponentState.StartDue, probe.State);
        probe.Enabled = false;
        // A component switched off before its start goes back to Created, not Off. Off is for one
        // that has started, which is how switching on again knows whether a start is still due.
        Assert.Equal(ComponentState.Created, probe.State);
        probe.Enabled = true;
        runner.Step();
        Assert.Equal(ComponentState.On, probe.State);
        holder.SetActive(false);
        Assert.Equal(ComponentState.Off, probe.State);
        holder.SetActive(true);
        Assert.Equal(ComponentState.On, probe.State);

        // Switched off and on before its start, it started once.
        Assert.Single(probe.Journal, "start ");
    }

    /// <summary>
    /// New cannot skip creation, Off cannot come to a second start, and Faulted has no way out, not
    /// even to itself.
    /// </summary>
    [Theory]
    [InlineData(ComponentState.New, ComponentState.On)]
    [InlineData(ComponentState.New, ComponentState.StartDue)]
    [InlineData(ComponentState.Off, ComponentState.StartDue)]
    [InlineData(ComponentState.Faulted, ComponentState.On)]
    [InlineData(ComponentState.Faulted, ComponentState.Faulted)]
    public void A_move_the_lifecycle_does_not_have_is_refused(ComponentState from, ComponentState to)
    {
        var runner = new HeadlessRunner();
        Probe probe = null!;
        runner.Run("s", scene =>
        {
            var holder = scene.CreateObject("p");
            // The inactive object keeps the probe in New, so the test alone drives its state.
            holder.SetActive(false);
            probe = holder.AddComponent<Probe>();
        });
        // Walks the probe to the starting state by allowed moves. Off is reached through Created,
        // StartDue and On, Faulted directly from New, and New needs no move.
        foreach (var step in from switch
        {
            ComponentState.Off => new[] { ComponentState.Created, ComponentState.StartDue, ComponentState.On, ComponentState.Off },
            ComponentState.Faulted => [ComponentState.Faulted],
            _ => [],
        })
        {
            probe.MoveTo(step);
        }

        var e = Assert.Throws<InvalidOperationException>(() => probe.MoveTo(to));
        Assert.Contains($"from {from} to {to}", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_component_whose_frame_step_throws_is_faulted_and_the_rest_of_its_object_plays_on()
    {
        var runner = new HeadlessRunner().ExpectExceptions();
        Probe bad = null!;
        Probe beside = null!;
        runner.Run("s", scene =>
        {
            var holder = scene.CreateObject("holder");
            // Added before its neighbour on the same object, so the fault falls ahead of the
            // neighbour's frame step in the same frame.
            bad = holder.AddComponent<Probe>();
            bad.OnFrameDo = _ => throw new InvalidOperationException("boom");
            beside = holder.AddComponent<Probe>();
        });

        runner.Step(10);

        Assert.Equal(ComponentState.Faulted, bad.State);
        // The entry is written before the handler throws, so one entry in ten frames means that
        // the step was not called again.
        Assert.Single(bad.Journal, "frame ");
        Assert.Single(runner.Logged(LogKind.Exception));
        Assert.Equal(10, beside.Journal.Count(j => j == "frame "));
        Assert.Equal(ComponentState.On, beside.State);
    }
}

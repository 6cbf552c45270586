/*
 * Exercises what happens when colliders of bars meet sensors and killers. The first tests build
 * hooks by hand inside a level scene and use `StopRecorder` journals to see who is told to stop,
 * and in what order. The later ones take complete hooks from the `Board` fixture and check which
 * parts a `HookPartKiller` switches off and how `numberOfElements` follows. Objects are usually
 * placed apart, stepped, and then moved into contact by setting their world position.
 */
using Hookwire.Hooks;
using Hookwire.Platform;
using Hookwire.Signal;

namespace Hookwire.Tests.Hooks;

public class BarContactTests
{
    /// <summary>
    /// What the sensor hangs on decides who is told besides the entering part's hook: only on A's
    /// bar is there a hook above the sensor. `AtSceneRoot` becomes a null parent.
    /// </summary>
    public enum SensorPlace
    {
        OnObstacle,
        AtSceneRoot,
        OnBarOfA,
    }

    /// <summary>
    /// A level scene "7" with the test's objects among its pieces: bars, sensors and moving objects only ever live
    /// in a level, beside its manager and fader.
    /// </summary>
    private static void Level(HeadlessRunner runner, Action<Scene> objects) => new Board().Then(objects).Load(runner, "7");

    /// <summary>
    /// The box is 10 wide, so a part reaches 5 to each side of its position; the distances in the
    /// tests below rely on that.
    /// </summary>
    private static SceneObject Part(Scene scene, string name, SceneObject bar, Vector3 at, string tag = "HookPart")
    {
        var part = scene.CreateObject(name, bar);
        part.Tag = tag;
        part.LocalPosition = at;
        part.AddComponent<BoxCollider>().Size = new Vector3(10, 10, 10);
        return part;
    }

    /// <summary>
    /// Hooks in one test share a journal, so its order is the order in which they were stopped.
    /// </summary>
    private static SceneObject Hook(Scene scene, string label, List<string> journal, SceneObject? parent = null)
    {
        var hook = scene.CreateObject(label, parent);
        var recorder = hook.AddComponent<StopRecorder>();
        recorder.Label = label;
        recorder.Journal = journal;
        return hook;
    }

    [Theory]
    // B's part enters the sensor: B is told first, then whatever carries the sensor.
    [InlineData(SensorPlace.OnObstacle, "HookPart", new[] { "B" })]
    [InlineData(SensorPlace.AtSceneRoot, "HookPart", new[] { "B" })]
    [InlineData(SensorPlace.OnBarOfA, "HookPart", new[] { "B", "A" })]
    [InlineData(SensorPlace.OnBarOfA, "Untagged", new string[0])]
    public void A_sensor_stops_the_entering_part_s_hook_and_then_its_own_parent(SensorPlace place, string tag, string[] stopped)
    {
        var runner = new HeadlessRunner(frameTime: 0.02f);
        var journal = new List<string>();
        SceneObject partOfB = null!;
        Level(runner, scene =>
        {
            var a = Hook(scene, "A", journal);
            var barA = scene.CreateObject("movingPart", a);
            var partOfA = Part(scene, "a1", barA, new Vector3(0, 0, 0));
            var obstacle = scene.CreateObject("obstacle");
            var sensor = scene.CreateObject("sensor", place switch
            {
                SensorPlace.OnObstacle => obstacle,
                SensorPlace.OnBarOfA => partOfA,
                _ => null,
            });
            // The world position is set after parenting, so the sensor spans y 16 to 24 wherever
            // it hangs. A's part ends at 5 and B's starts at 55, so nothing touches at first.
            sensor.Position = new Vector3(0, 20, 0);
            var box = sensor.AddComponent<BoxCollider>();
            box.Size = new Vector3(8, 8, 8);
            box.IsTrigger = true;
            sensor.AddComponent<PartCollision>();

            var b = Hook(scene, "B", journal);
            var barB = scene.CreateObject("movingPart", b);
            partOfB = Part(scene, "b1", barB, new Vector3(0, 60, 0), tag);
        });
        runner.Step(2);
        Assert.Empty(journal);

        // B's part now spans y 17 to 27. It overlaps the sensor but not A's part, so any entry in
        // the journal comes from the sensor.
        partOfB.Position = new Vector3(0, 22, 0);
        runner.Step(2);

        Assert.Equal(stopped, journal);
        Assert.Empty(runner.LogEntries);
    }

    [Fact]
    public void A_moving_object_set_off_by_Hit_goes_2_a_step_hides_from_probes_and_stops_on_StopMove()
    {
        var runner = new HeadlessRunner(frameTime: 0.02f);
        HookMove moving = null!;
        Level(runner, scene =>
        {
            var obj = scene.CreateObject("Moving");
            obj.LocalPosition = new Vector3(30, 5, 1);
            obj.AddComponent<BoxCollider>().Size = new Vector3(10, 10, 10);
            moving = obj.AddComponent<HookMove>();
        });
        runner.Step(3);
        Assert.Equal(new Vector3(30, 5, 1), moving.SceneObject.LocalPosition);

        // The move starts only with this message; the three steps before it left the object in
        // place. Five steps of 2 then take x from 30 to 40.
        Assert.True(runner.Engine.SendMessageUpwards<HitMessage>(moving.SceneObject, true));
        runner.Step(5);

        Assert.Equal(new Vector3(40, 5, 1), moving.SceneObject.LocalPosition);
        Assert.Null(moving.lastCable);
        // The ray runs along y 5, z 1, straight through the box at x 35 to 45, so a miss means
        // that the moving object is hidden from this mask and not merely out of the way.
        Assert.False(runner.Scene.Physics.Raycast(new Vector3(0, 5, 1), Vector3.UnitX, 100, -257, out _));

        runner.Engine.SendMessageUpwards<StopMoveMessage>(moving.SceneObject, false);
        runner.Step(5);
        Assert.Equal(new Vector3(40, 5, 1), moving.SceneObject.LocalPosition);
    }

    [Fact]
    public void A_collision_below_a_moving_object_stops_it_with_its_hook()
    {
        var runner = new HeadlessRunner(frameTime: 0.02f);
        var journal = new List<string>();
        HookMove moving = null!;
        SceneObject part = null!;
        Level(runner, scene =>
        {
            var carrier = scene.CreateObject("Moving");
            moving = carrier.AddComponent<HookMove>();
            // The hook is a child of the moving object, so a stop sent upwards from the part
            // passes the hook first and has to go on to the carrier above it.
            var hook = Hook(scene, "A", journal, carrier);
            part = Part(scene, "a1", scene.CreateObject("movingPart", hook), new Vector3(0, 100, 0));
            var sensor = scene.CreateObject("sensor", scene.CreateObject("obstacle"));
            var box = sensor.AddComponent<BoxCollider>();
            box.Size = new Vector3(8, 8, 8);
            box.IsTrigger = true;
            sensor.AddComponent<PartCollision>();
        });
        moving.Hit(null);
        runner.Step(2);

        // Setting the world position puts the part into the sensor at the origin, however far the
        // carrier has moved in the two steps before.
        part.Position = Vector3.Zero;
        runner.Step();

        Assert.False(moving.go);
        Assert.Equal(["A"], journal);
    }

    /// <summary>
    /// The one step after loading lets the board's components start before a test reads or changes
    /// them.
    /// </summary>
    private static (HeadlessRunner Runner, Scene Scene) Play(Board board)
    {
        var runner = new HeadlessRunner(frameTime: 0.02f);
        var scene = board.Load(runner, "7");
        runner.Step();
        return (runner, scene);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_killer_switches_off_each_part_of_its_own_hook_whole_and_counts_it_once(bool composite)
    {
        // With the default gap of 10 and a reach of 10, at 5 a step, the front part meets the
        // killer after (10 + 10) / 5 = 4 steps and the other two follow one step apart.
        var (runner, scene) = Play(new Board().Cable("c", 2, 0, [Board.R], [1]).Hook("hook", 3, 0, 1, parts: 3, reach: 10f, composite: composite));
        var hook = Board.TheHook(scene, "hook");
        var counts = Sampler.Watch(scene, () => hook.numberOfElements);

        hook.Go(Board.Get<CableChecker>(scene, "c").SceneObject);
        runner.WaitUntil("the hook moving", () => hook.moving, 2d);

        // One part a step reaches the killer; a composite part's second collider finds it already gone.
        Assert.Equal([2f, 1f, 0f], counts.Changes);
        var below = new List<SceneObject>();
        Collect(hook.movingPart, below);
        // A simple part is one object, so three parts make 3. A composite part is four, itself,
        // its group and two pieces, which makes 12.
        Assert.Equal(composite ? 12 : 3, below.Count);
        Assert.All(below, obj => Assert.False(obj.ActiveInHierarchy));
    }

    /// <summary>
    /// Walks the tree depth first and leaves out the starting node, so the bar itself is not among
    /// the objects that must be off.
    /// </summary>
    private static void Collect(SceneObject node, List<SceneObject> into)
    {
        foreach (var child in node.Children)
        {
            into.Add(child);
            Collect(child, into);
        }
    }

    [Theory]
    // A "HookPart" collider straight on the hook, one below a simple part, and a part of another hook.
    [InlineData("A")]
    [InlineData("A.part0")]
    [InlineData("B.bar")]
    public void A_killer_leaves_alone_what_is_not_a_bar_part_of_its_own_hook(string parentName)
    {
        var (runner, scene) = Play(new Board().Hook("A", 3, 0, 1, parts: 2).Hook("B", 3, 3, 2, parts: 2));
        var (a, b) = (Board.TheHook(scene, "A"), Board.TheHook(scene, "B"));
        var parent = parentName switch
        {
            "A" => a.SceneObject,
            "A.part0" => a.movingPart.GetChild(0),
            _ => b.movingPart,
        };

        var stray = Part(scene, "stray", parent, Vector3.Zero);
        // The stray is put right on A's killer whatever its parent, so contact is certain and only
        // its place in the tree can spare it.
        stray.Position = Board.Get<HookPartKiller>(scene, "A.killer").SceneObject.Position;
        runner.Step(2);

        Assert.True(stray.ActiveSelf);
        // Both counts are checked, because a stray wrongly taken could be charged to either hook
        // even if it stayed active.
        Assert.Equal(2, a.numberOfElements);
        Assert.Equal(2, b.numberOfElements);
    }

    [Fact]
    public void A_killer_without_a_hook_above_it_takes_nothing_even_from_a_part_without_ancestors()
    {
        var (runner, scene) = Play(new Board());
        var killer = scene.CreateObject("killer");
        var trigger = killer.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(6, 6, 6);
        trigger.IsTrigger = true;
        killer.AddComponent<HookPartKiller>();

        // Killer and stray both stay at the scene root's origin, so they overlap from the first
        // step. Neither has a parent, which tests the search for a hook on both sides.
        var stray = scene.CreateObject("stray");
        stray.Tag = "HookPart";
        stray.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 4);
        runner.Step(2);

        Assert.True(stray.ActiveSelf);
        // The stray staying active would not reveal a lookup that threw on a missing parent, so
        // the log is searched for exceptions too.
        Assert.DoesNotContain(runner.LogEntries, e => e.Kind == LogKind.Exception);
    }
}

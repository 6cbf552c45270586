using Hookwire.Platform;

namespace Hookwire.Core.Tests.Perf;

/// <summary>
/// A scene takes over the physics world and the routine slots of the scene it replaces, so that a level loaded again
/// does not grow them anew. Whatever a stale reference to the replaced scene does afterwards must stay out of the new
/// one: its colliders, its routines and its handles reach nothing live.
/// </summary>
public class SceneStorageTests
{
    private sealed class Host : Component
    {
        public int Steps { get; private set; }

        public Routine Count()
        {
            while (true)
            {
                Steps++;
                yield return 0f;
            }
        }
    }

    /// <summary>Scene "a": a box at the origin and a host; scene "b": a box at x = 100 and a host.</summary>
    private static HeadlessRunner TwoScenes()
    {
        var runner = new HeadlessRunner();
        foreach (var (name, x) in new[] { ("a", 0f), ("b", 100f) })
        {
            runner.Scenes.Register(name, scene =>
            {
                var box = scene.CreateObject($"box {name}");
                box.LocalPosition = new Vector3(x, 0f, 0f);
                box.AddComponent<BoxCollider>().Size = new Vector3(10f, 10f, 10f);
                scene.CreateObject($"host {name}").AddComponent<Host>();
            });
        }

        return runner;
    }

    private static SceneObject? RayAlongX(Scene scene) =>
        scene.Physics.Raycast(new Vector3(-50f, 0f, 0f), Vector3.UnitX, 400f, -1, out var hit) ? hit.SceneObject : null;

    [Fact]
    public void A_collider_of_the_replaced_scene_moved_into_the_ray_is_not_found_by_the_new_scene()
    {
        var runner = TwoScenes();
        var old = runner.Load("a");
        runner.Step();
        old.Physics.RaysHitTriggers = true;
        var oldBox = runner.Find("box a")!;
        Assert.Same(oldBox, RayAlongX(old));

        var scene = runner.Load("b");
        runner.Step();
        oldBox.LocalPosition = new Vector3(50f, 0f, 0f);
        oldBox.GetComponent<BoxCollider>()!.Size = new Vector3(20f, 20f, 10f);
        runner.Step();

        Assert.Equal("box b", RayAlongX(scene)?.Name);
        Assert.Null(RayAlongX(old));
        Assert.False(scene.Physics.RaysHitTriggers);
        Assert.Equal(1, scene.Physics.ColliderCount);
    }

    [Fact]
    public void A_routine_or_a_handle_of_the_replaced_scene_reaches_nothing_in_the_new_one()
    {
        var runner = TwoScenes();
        runner.Load("a");
        runner.Step();
        var oldHost = runner.Find("host a")!.GetComponent<Host>()!;
        var oldHandle = oldHost.StartRoutine(oldHost.Count());

        var scene = runner.Load("b");
        runner.Step();
        var host = runner.Find("host b")!.GetComponent<Host>()!;

        // The new scene's routine may sit in the very slot the old handle named.
        host.StartRoutine(host.Count());
        oldHost.StopRoutine(oldHandle);
        var late = oldHost.Steps;
        oldHost.StartRoutine(oldHost.Count());
        runner.Step(3);

        Assert.Equal(4, host.Steps);
        Assert.Equal(late + 1, oldHost.Steps);
        Assert.Equal(1, scene.LiveRoutineCount);
    }
}

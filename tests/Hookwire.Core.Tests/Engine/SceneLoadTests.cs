/*
 * Tests how the engine replaces one scene with another. WithScenes registers scenes that each hold
 * one object, named after the scene and carrying a Probe, so a lookup by name tells which scene is
 * live. LoadScene only files a request; the tests then step the runner, and the change shows after
 * that frame.
 */
using Hookwire.Platform;

namespace Hookwire.Core.Tests.Engine;

public class SceneLoadTests
{
    private static HeadlessRunner WithScenes(params string[] names)
    {
        var runner = new HeadlessRunner();
        foreach (var name in names)
        {
            runner.Scenes.Register(name, scene => scene.CreateObject("in " + name).AddComponent<Probe>());
        }

        return runner;
    }

    [Fact]
    public void A_load_is_applied_at_the_end_of_the_frame_and_replaces_everything()
    {
        var runner = WithScenes("a", "b");
        runner.Load("a");
        // Taken before the load, because the old object can no longer be found afterwards.
        var old = runner.Find("in a")!.GetComponent<Probe>()!;
        runner.Step();

        runner.Engine.LoadScene("b");
        Assert.Equal("a", runner.Engine.SceneName);
        runner.Step();

        Assert.Equal("b", runner.Engine.SceneName);
        Assert.Null(runner.Find("in a"));
        Assert.NotNull(runner.Find("in b"));
        // The label is empty, hence the trailing space. Being disabled is the last thing the old
        // probe records.
        Assert.Equal("disabled ", old.Journal[^1]);
    }

    [Fact]
    public void An_unknown_scene_logs_an_error_naming_it_and_keeps_the_current_one()
    {
        var runner = WithScenes("a");
        runner.Load("a");

        runner.Engine.LoadScene("nowhere");
        runner.Step();

        Assert.Equal("a", runner.Engine.SceneName);
        Assert.Contains("\"nowhere\"", Assert.Single(runner.Logged(LogKind.Error)).Message);
    }

    [Fact]
    public void A_load_the_gate_refuses_is_dropped_and_the_scene_plays_on_while_one_it_lets_through_loads()
    {
        var runner = WithScenes("a", "b");
        runner.Load("a");
        var asked = new List<string>();
        // The gate is set after the first load, so the list holds just the two later requests, one
        // entry for each: a refused load is not asked about again in the next frame.
        runner.Engine.LoadGate = name =>
        {
            asked.Add(name);
            return name != "a";
        };

        runner.Engine.LoadScene("a");
        runner.Step();
        var kept = runner.Find("in a");
        runner.Step();

        Assert.NotNull(kept);
        Assert.Same(kept, runner.Find("in a"));
        Assert.Null(runner.Engine.PendingLoad);
        Assert.Equal(1, runner.Engine.LoadCount);

        runner.Engine.LoadScene("b");
        runner.Step();
        Assert.Equal("b", runner.Engine.SceneName);
        Assert.Equal(["a", "b"], asked);
    }

    [Fact]
    public void Of_two_loads_requested_in_one_frame_the_last_one_wins()
    {
        var runner = WithScenes("a", "b", "c");
        runner.Load("a");

        runner.Engine.LoadScene("b");
        runner.Engine.LoadScene("c");
        runner.Step();

        Assert.Equal("c", runner.Engine.SceneName);
        // The two loads are a and c; b was replaced while still pending and was not built.
        Assert.Equal(2, runner.Engine.LoadCount);
    }

    [Fact]
    public void Reloading_a_scene_builds_it_afresh()
    {
        var runner = WithScenes("a");
        runner.Load("a");
        var first = runner.Find("in a");

        runner.Engine.LoadScene("a");
        runner.Step();

        Assert.NotSame(first, runner.Find("in a"));
        // A count of 1 shows that the old object is gone and does not stand beside the new one.
        Assert.Equal(1, runner.Scene.ObjectCount);
    }
}

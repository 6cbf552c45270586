using Hookwire.Platform;
using Hookwire.Signal;
using static Hookwire.Tests.Fixtures.Board;

namespace Hookwire.Tests.Signal;

/// <summary>A whole level played through: one press floods it, two spent bars send two waves that clear it, the next level loads.</summary>
public class FloodTests
{
    /// <summary>
    /// Route 1: Starter, a, b, switch sw, e, hook h1. Route 2: Starter, a, d, c, antennas A1 ~ A2, g, hook h2.
    /// The cables a, b, c, d form a ring; sw starts pointing up, away from e. Hook 1's bar is spent in a few steps,
    /// hook 2's well after route 1 has gone.
    /// </summary>
    private static Board Level() => new Board()
        .Antenna("A1", "group", 1, 2, [L], route: [2]).Antenna("A2", "group", 4, 2, [R], route: [2])
        .Cable("g", 5, 2, [R, L], route: [2]).Hook("h2", 6, 2, deleteNumber: 2, reach: 200f)
        .Cable("d", 1, 1, [D, R, U], route: [2]).Cable("c", 2, 1, [L, D], route: [2])
        .Starter(0, 0, [R], route: [1, 2]).Cable("a", 1, 0, [R, U, L], route: [1, 2]).Cable("b", 2, 0, [U, R, L], route: [1])
        .Switch("sw", 3, 0, [U], route: [1]).Cable("e", 4, 0, [R, L], route: [1]).Hook("h1", 5, 0, deleteNumber: 1, reach: 10f);

    private static readonly string[] Route1 = ["b", "sw", "e"];
    private static readonly string[] Route2 = ["Starter", "a", "d", "c", "A1", "A2", "g"];

    [Fact]
    public void One_press_floods_the_board_each_wave_removes_its_route_and_the_last_hook_loads_the_next_level()
    {
        var board = Level();
        var runner = new HeadlessRunner(frameTime: 0.01f);
        board.Register(runner, "2");
        var scene = board.Play(runner, "1");
        bool Active(string name) => Object(scene, name).ActiveSelf;

        // Turn the switch toward e, then press the start piece once.
        runner.Press("sw");
        runner.Press("Starter");

        Assert.Equal(["Go h2 from g", "Go h1 from e"], board.Journal);
        Assert.Equal([2, 2], new[] { "A1", "A2" }.Select(name => Get<SpriteAnimator>(scene, name).History.Count));

        // Hook 1's bar is spent: its wave runs back from e, and the start piece and a keep route 2.
        var fade = Sampler.Watch(scene, () => Get<CableChecker>(scene, "e").GetComponent<Sprite>()!.Color.A);
        runner.WaitUntil("hook h1 moving", () => TheHook(scene, "h1").moving, 1d);
        Assert.Equal([2], Get<StartSignal>(scene, "Starter").deleteList);
        Assert.Equal([2], Get<CableChecker>(scene, "a").deleteList);
        runner.StepSeconds(0.3);
        Assert.Equal(FloatSteps.PieceFade, fade.Changes);
        Assert.All(Route1, name => Assert.False(Active(name), name));
        Assert.All(Route2, name => Assert.True(Active(name), name));
        Assert.Equal("1", runner.Engine.SceneName);

        // Hook 2's wave takes the rest, through the antenna group; the level closes and moves on.
        runner.WaitUntil("hook h2 moving", () => TheHook(scene, "h2").moving, 1d);
        runner.StepSeconds(0.3);
        Assert.All(Route2, name => Assert.False(Active(name), name));
        Assert.Equal(["starter kill", "starter kill"], runner.Logged(LogKind.Log).Select(e => e.Message));

        runner.WaitUntil("level 2 loaded", () => runner.Engine.SceneName == "2", 1.5d);
        Assert.Equal(["rollend", "rollend", "levelFinished"], runner.Mixer.Played);
        Assert.Empty(runner.Logged(LogKind.Error).Concat(runner.Logged(LogKind.Exception)).Concat(runner.Logged(LogKind.Warning)));
    }
}

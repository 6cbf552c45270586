using Hookwire.Audio;
using Hookwire.Hooks;
using Hookwire.Platform;
using Hookwire.Signal;
using static Hookwire.Tests.Fixtures.Board;

namespace Hookwire.Tests.Hooks;

/// <summary>
/// A whole level played through presses: two hooks whose bars cross, so they must be sent one after the other.
/// </summary>
/// <remarks>
/// <code>
///   y=1          S ── c3 ── B     S looks up, at nothing, until it is turned a quarter to the right
///   y=0  Starter ── c1 ── c2 ── A
/// </code>
/// A's bar runs right along y = 0 and carries collision sensors; B's bar is turned to run down through x = 60, and at
/// rest it lies above A's way. Sent alone, each bar rolls out clear of the other; sent together, A's fifth part meets
/// B's front part where they cross. Route 1 (A's) is Starter, c1, c2; route 2 (B's) is Starter, c1, S, c3. The
/// hooks keep no journal: the cables call the hooks themselves.
/// </remarks>
public class CrossingLevelTests
{
    private static Board Crossing(int lifes = 3) => new Board()
        .Lifes(lifes).SoundDesk().Title()
        .Starter(0, 0, [R], [1, 2])
        .Cable("c1", 1, 0, [L, R, U], [1, 2])
        .Cable("c2", 2, 0, [L, R], [1])
        .Switch("S", 1, 1, [U], [2])
        .Cable("c3", 2, 1, [L, R], [2])
        .Hook("A", 3, 0, 1, parts: 6, reach: 40f, sensors: true, journal: false)
        .Hook("B", 3, 1, 2, parts: 3, turn: 270f, reach: 40f, journal: false);

    private static (HeadlessRunner Runner, Scene Scene) Play(Board board)
    {
        var runner = new HeadlessRunner(frameTime: 0.02f);
        board.Register(runner, "7", "8");
        return (runner, board.Play(runner, "7"));
    }

    /// <summary>A board piece by name, active or not: every piece carries one sprite.</summary>
    private static SceneObject PieceObject(Scene scene, string name) => Get<Sprite>(scene, name).SceneObject;

    private static bool Gone(Scene scene, string name) => !PieceObject(scene, name).ActiveSelf;

    private static void SendA(HeadlessRunner runner, Scene scene)
    {
        var a = TheHook(scene, "A");
        runner.Press("Starter");
        Assert.True(a.go);
        Assert.False(TheHook(scene, "B").go);
        runner.WaitUntil("hook A moving", () => a.moving, 3d);
        runner.WaitUntil("cable c2 gone", () => Gone(scene, "c2"), 1d);
    }

    [Fact]
    public void Sent_in_the_right_order_both_hooks_finish_the_routes_go_the_title_fades_and_the_next_level_loads()
    {
        var (runner, scene) = Play(Crossing());
        var title = Get<title>(scene, "Title");

        SendA(runner, scene);
        Assert.Equal([2], Get<StartSignal>(scene, "Starter").deleteList);
        Assert.Equal([2], Get<CableChecker>(scene, "c1").deleteList);
        Assert.True(title.textMesh.Color.A < 1f);

        runner.Press("S");
        runner.Press("Starter");
        var b = TheHook(scene, "B");
        Assert.True(b.go);
        Assert.Same(PieceObject(scene, "c3"), b.lastCable);
        runner.WaitUntil("hook B moving", () => b.moving, 3d);
        runner.StepSeconds(0.5);

        Assert.All(["Starter", "c1", "S", "c3"], piece => Assert.True(Gone(scene, piece), piece));
        Assert.True(title.textMesh.Color.A < 0f);
        Assert.Contains(runner.LogEntries, e => e.Message == "starter kill");
        Assert.Equal(3, Get<lifesControl>(scene, "Lifes").GetLife());
        runner.WaitUntil("level 8 loaded", () => runner.Scene.Name == "8", 3d);
        Assert.Equal([Cues.Roll, Cues.RollEnd, Cues.Roll, Cues.RollEnd, Cues.LevelFinished], runner.Mixer.Played);
        Assert.DoesNotContain(runner.LogEntries, e => e.Kind is LogKind.Error or LogKind.Exception);
    }

    [Fact]
    public void Sent_together_the_bars_collide_one_life_goes_both_rewind_and_the_right_order_still_finishes()
    {
        var (runner, scene) = Play(Crossing());
        var (a, b) = (TheHook(scene, "A"), TheHook(scene, "B"));
        var general = TheGeneral(scene);

        runner.Press("S");
        runner.Press("Starter");
        Assert.True(a.go && b.go);
        runner.WaitUntil("the fault of crossed bars", general.GetFault, 1d);

        Assert.Equal(2, Get<lifesControl>(scene, "Lifes").GetLife());
        Assert.True(general.IsBBlocked());
        Assert.False(a.go || b.go);
        runner.WaitUntil("the fault cleared and hook B free", () => !general.GetFault() && !general.IsBBlocked(), 2d);
        runner.Step(3);
        Assert.Equal(-10f, a.movingPart.LocalPosition.X);
        Assert.Equal(-10f, b.movingPart.LocalPosition.X);
        Assert.Equal((6, 3), (a.numberOfElements, b.numberOfElements));
        Assert.Equal(HookControl.BarBack, a.hiderAnimator.History[^1]);
        Assert.Equal(HookControl.BarBack, b.hiderAnimator.History[^1]);
        Assert.Equal(1, runner.Mixer.Played.Count(c => c == Cues.Fail));

        // Turned three more times the switch looks up again: A alone, then B alone.
        runner.Press("S");
        runner.Press("S");
        runner.Press("S");
        SendA(runner, scene);
        runner.Press("S");
        runner.Press("Starter");
        runner.WaitUntil("level 8 loaded", () => runner.Scene.Name == "8", 5d);
        Assert.Equal(2, runner.Mixer.Played.Count(c => c == Cues.RollEnd));
    }

    [Fact]
    public void Sent_together_with_one_life_left_B_takes_it_and_A_finds_none_and_the_level_restarts()
    {
        var (runner, scene) = Play(Crossing(lifes: 1));
        var (a, b) = (TheHook(scene, "A"), TheHook(scene, "B"));
        var general = TheGeneral(scene);

        runner.Press("S");
        runner.Press("Starter");
        runner.WaitUntil("the level ending", general.GetEnding, 1d);

        // B was told first: it took the last life and rewinds; A found none, shakes, and ended the level.
        Assert.Equal(0, Get<lifesControl>(scene, "Lifes").GetLife());
        Assert.Equal(HookControl.BarOpen, b.hiderAnimator.History[^1]);
        runner.Step(15);
        Assert.Equal(HookControl.BarBack, b.hiderAnimator.History[^1]);
        Assert.Equal(HookControl.BarOpen, a.hiderAnimator.History[^1]);

        runner.WaitUntil("the level loaded again", () => runner.Engine.LoadCount == 2, 3d);
        Assert.Equal("7", runner.Scene.Name);
        Assert.Equal(1, runner.Store.GetInt("restart", 0));
        Assert.Equal(1, Get<lifesControl>(runner.Scene, "Lifes").GetLife());
    }
}

using Hookwire.Platform;

namespace Hookwire.Core.Tests.Engine;

/// <summary>
/// The runner under every headless test: a fault the engine catches and logs fails the step that ran it, with the
/// original exception and stack, unless the test expects it; a wait that runs out says what it waited for.
/// </summary>
public class HeadlessRunnerTests
{
    public static TheoryData<string> Places => ["start step", "physics step", "frame step", "routine", "log callback"];

    /// <summary>A scene whose one component throws from the given place on its first frame.</summary>
    private static HeadlessRunner Faulty(string place)
    {
        var runner = new HeadlessRunner();
        runner.Run("s", scene =>
        {
            var probe = scene.CreateObject("faulty").AddComponent<Probe>();
            switch (place)
            {
                case "start step":
                    probe.OnStartDo = _ => Throw();
                    break;
                case "physics step":
                    probe.OnPhysicsDo = _ => Throw();
                    break;
                case "frame step":
                    probe.OnFrameDo = _ => Throw();
                    break;
                case "routine":
                    probe.OnStartDo = p => p.StartRoutine(Failing());
                    break;
                case "log callback":
                    probe.OnStartDo = p =>
                    {
                        p.Engine.Log.SetCallback((_, _, _) => Throw());
                        p.Engine.Log.Info("anything");
                    };
                    break;
            }
        });
        return runner;
    }

    private static void Throw() => throw new InvalidOperationException("the faulty part");

    private static Routine Failing()
    {
        yield return 0f;
        Throw();
    }

    [Theory]
    [MemberData(nameof(Places))]
    public void A_fault_the_engine_catches_fails_the_step_with_the_exception_thrown_where_it_happened(string place)
    {
        var runner = Faulty(place);

        var thrown = Assert.Throws<InvalidOperationException>(() => runner.Step(3));

        Assert.Equal("the faulty part", thrown.Message);
        Assert.Contains(nameof(Throw), thrown.StackTrace, StringComparison.Ordinal);

        // The engine played the frame on as it does in the game; it is the runner that will not let it pass.
        Assert.Contains(runner.LogEntries, e => ReferenceEquals(e.Exception, thrown));
    }

    [Theory]
    [MemberData(nameof(Places))]
    public void A_test_that_expects_faults_reads_them_from_the_log_and_plays_on(string place)
    {
        var runner = Faulty(place).ExpectExceptions();

        runner.Step(3);

        // Once: a component whose step threw gets no steps after, and a routine or a callback that threw is ended.
        var fault = Assert.Single(runner.Logged(LogKind.Exception)).Exception;
        Assert.Equal("the faulty part", Assert.IsType<InvalidOperationException>(fault).Message);
        Assert.Equal(3, runner.Engine.FrameCount);
    }

    [Fact]
    public void A_fault_while_a_scene_loads_fails_the_load()
    {
        var runner = new HeadlessRunner();
        runner.Scenes.Register("s", scene => scene.CreateObject("faulty").AddComponent<Probe>().OnCreateDo = _ => Throw());

        Assert.Throws<InvalidOperationException>(() => runner.Load("s"));
    }

    [Fact]
    public void A_wait_that_runs_out_says_what_it_waited_for_the_game_time_and_the_last_warnings()
    {
        var runner = new HeadlessRunner();
        runner.Run("level", _ => { });
        runner.Log.Warning("the hook has no bar");

        var e = Assert.Throws<TimeoutException>(() => runner.WaitUntil("the hook moving", () => false, 0.5));

        Assert.Contains("the hook moving", e.Message, StringComparison.Ordinal);
        Assert.Contains("to 0.50 s", e.Message, StringComparison.Ordinal);
        Assert.Contains("\"level\"", e.Message, StringComparison.Ordinal);
        Assert.Contains("[Warning] the hook has no bar", e.Message, StringComparison.Ordinal);
    }
}

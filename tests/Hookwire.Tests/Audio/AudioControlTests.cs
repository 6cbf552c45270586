using Hookwire.Audio;
using Hookwire.Hooks;
using Hookwire.Platform;

namespace Hookwire.Tests.Audio;

public class AudioControlTests
{
    // A level at rest with its sound desk and a hook to host the requests, as the hooks' end sequences host them; in
    // frames of 0.01 s, the 0.05 s guard lifts on the sixth frame (0.05 in single precision is a hair above 5 frames).
    private static (HeadlessRunner Runner, AudioControl Desk, HookControl Hook) Build()
    {
        var runner = new HeadlessRunner(frameTime: 0.01f);
        var scene = new Board().SoundDesk().Hook("hook", 0, 0).Rest(runner, "7");
        return (runner, Board.Get<AudioControl>(scene, AudioControl.ObjectName), Board.TheHook(scene, "hook"));
    }

    private static Routine Request(AudioControl desk, string which) =>
        which == nameof(AudioControl.PlayEnder) ? desk.PlayEnder() : desk.PlayClickUp();

    private static List<SoundCall> Fails(HeadlessRunner runner) =>
        runner.Mixer.Calls.Where(c => c.Kind == SoundCallKind.Play && c.Cue == Cues.Fail).ToList();

    [Theory]
    [InlineData("PlayEnder", "PlayEnder", 0, 1)]
    [InlineData("PlayEnder", "PlayEnder", 4, 1)]
    [InlineData("PlayEnder", "PlayClickUp", 3, 1)]
    [InlineData("PlayClickUp", "PlayEnder", 3, 1)]
    [InlineData("PlayEnder", "PlayEnder", 6, 2)]
    [InlineData("PlayClickUp", "PlayEnder", 6, 2)]
    public void Requests_within_the_guard_of_another_play_nothing(string first, string second, int framesBetween, int played)
    {
        var (runner, desk, hook) = Build();

        hook.StartRoutine(Request(desk, first));
        runner.Step(framesBetween);
        hook.StartRoutine(Request(desk, second));

        var fails = Fails(runner);
        Assert.Equal(played, fails.Count);
        Assert.All(fails, call => Assert.Equal(Cues.FullVolume, call.Volume));
    }

    [Fact]
    public void A_guard_whose_host_is_switched_off_never_lifts()
    {
        var (runner, desk, hook) = Build();
        hook.StartRoutine(desk.PlayEnder());

        hook.SceneObject.SetActive(false);
        runner.Step(20);
        desk.StartRoutine(desk.PlayClickUp());

        Assert.Single(Fails(runner));
    }
}

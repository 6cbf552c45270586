using Hookwire.Menus;
using Hookwire.Platform;

namespace Hookwire.Tests.Menus;

public sealed class Level40Tests
{
    // 1/64 s frames are exact in binary: a 0.01 s wait takes one frame, and the 1.7 s hold with the first 0.01 s wait
    // ends on the 110th frame after the one that starts the sequence, where the first tint comes.
    private const float Frame = 1f / 64f;
    private const int FirstTintFrames = 110;

    private sealed record Screen(HeadlessRunner Runner, MemoryProgressStore Store)
    {
        public level40 Level => Runner.Scene.FindAll<level40>().Single();

        public AnimationPlayer Player => Level.GetComponent<AnimationPlayer>()!;

        public Sprite[] Dots => [Level.kropka1!, Level.kropka2!, Level.kropka3!];

        public float DotAlpha => Dots.Select(d => d.Color.A).Distinct().Single();

        /// <summary>What the screen records: the level's manager and fader keep their own keys beside it.</summary>
        public IEnumerable<(string Key, int Value)> Seen => Store.Writes.Where(w => w.Key == "levelsOff");
    }

    /// <summary>
    /// Level 40 with the screen among its pieces, and level 39 to leave to. The screen hangs under a moved parent, so
    /// local and world positions differ.
    /// </summary>
    private static Screen Open(int levelsOff)
    {
        var store = Screens.Store(("levelsOff", levelsOff));
        var runner = Screens.Runner(store, Frame);
        Screens.Level(runner, "40", scene =>
        {
            var frame = scene.CreateObject("Frame");
            frame.LocalPosition = new Vector3(10, 5, 3);
            Screens.Level40Screen(scene, frame).SceneObject.LocalPosition = new Vector3(30, 20, -2);
        });
        Screens.Level(runner, "39", _ => { });
        Visit(runner);
        return new Screen(runner, store);
    }

    /// <summary>Loads the level and runs its first frame, in which the sequence starts.</summary>
    private static void Visit(HeadlessRunner runner)
    {
        runner.Load("40");
        runner.Step();
    }

    [Fact]
    public void The_first_visit_holds_then_fades_the_dots_in_ten_steps_and_only_then_plays_and_records_it()
    {
        var screen = Open(levelsOff: 0);
        Assert.Equal(-80f, screen.Level.SceneObject.Position.Z);

        screen.Runner.Step(FirstTintFrames - 1);
        Assert.Equal(0f, screen.DotAlpha);

        var alphas = new List<float>();
        for (var i = 0; i < 10; i++)
        {
            Assert.Empty(screen.Player.History);
            Assert.Equal(0, screen.Store.GetInt("levelsOff", 0));
            Assert.True(screen.Level.anchor!.Enabled);
            screen.Runner.Step();
            alphas.Add(screen.DotAlpha);
        }

        Assert.Equal(0.1f, alphas[0]);
        Assert.Equal(alphas.Order(), alphas);
        Assert.InRange(alphas[^1], 1f, 1.001f);
        Assert.Equal([Screens.Wave.Name], screen.Player.History);
        Assert.Equal([("levelsOff", 1)], screen.Seen);
        Assert.False(screen.Level.anchor!.Enabled);

        // Kept as the scene has always shown it: the sequence leaves the screen in front, at -80.
        screen.Runner.Step(10);
        Assert.Equal(-80f, screen.Level.SceneObject.Position.Z);
        Assert.Single(screen.Seen);
    }

    [Fact]
    public void A_visit_cut_short_in_the_hold_runs_the_whole_sequence_again_on_the_next_visit()
    {
        var screen = Open(levelsOff: 0);
        screen.Runner.Step(FirstTintFrames / 2);
        screen.Runner.Load("39");
        screen.Runner.Step(FirstTintFrames);
        Assert.Equal(0, screen.Store.GetInt("levelsOff", 0));

        Visit(screen.Runner);
        screen.Runner.Step(FirstTintFrames - 1);
        Assert.Equal(0f, screen.DotAlpha);
        screen.Runner.Step(10);

        Assert.Equal([Screens.Wave.Name], screen.Player.History);
        Assert.Equal(1, screen.Store.GetInt("levelsOff", 0));
    }

    [Fact]
    public void A_later_visit_shows_the_end_state_at_once_without_the_animation()
    {
        var screen = Open(levelsOff: 1);
        var obj = screen.Level.SceneObject;

        Assert.False(screen.Level.anchor!.Enabled);
        Assert.Equal(0f, obj.LocalPosition.X);
        Assert.Equal(0f, obj.Position.Z);
        Assert.Equal(1f, screen.DotAlpha);

        screen.Runner.Step(FirstTintFrames + 20);

        Assert.Equal(0f, obj.LocalPosition.X);
        Assert.Empty(screen.Player.History);
        Assert.Empty(screen.Seen);
    }
}

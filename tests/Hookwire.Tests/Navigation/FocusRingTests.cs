/*
 * Plays real levels through a FocusRing and checks that moving a focus and pressing matches
 * pressing the piece directly, and that the focus follows the pointer only when it moves. The
 * loaded content and the chosen level with its solution are lazy statics, so they are worked out
 * once and shared. Play runs the whole solution and takes the way of pressing as a delegate, so
 * the clicked and keyed runs differ in nothing else.
 */
using Hookwire.Content;
using Hookwire.Level;
using Hookwire.Platform;
using Hookwire.Tests.Content;

namespace Hookwire.Tests.Navigation;

public class FocusRingTests
{
    private static readonly Lazy<GameContent> Game = new(() => GameContent.Load());

    /// <summary>A level whose solution turns a switch before it starts the signal.</summary>
    private static readonly Lazy<(string Level, IReadOnlyList<PlayMove> Moves)> WithSwitch = new(() =>
    {
        // Levels 3 to 22 are tried in order. The query is lazy, so solving stops at the first
        // level that fits, and First throws if none does.
        var found = Enumerable.Range(3, 20)
            .Select(n => (General.LevelName(n), LevelSolver.Solve(Game.Value, General.LevelName(n))))
            .First(s => s.Item2.Finishable && s.Item2.Solution.Any(m => !m.IsStart));
        return (found.Item1, found.Item2.Solution);
    });

    [Fact]
    public void Pressing_through_the_focus_gives_the_game_the_very_events_of_clicking()
    {
        var (level, moves) = WithSwitch.Value;
        var clicked = Play(level, moves, (runner, target) => runner.Press(target));
        var keyed = Play(level, moves, (runner, target) =>
        {
            // Each move gets a new ring, so the walk does not depend on where the press before
            // left the focus.
            var ring = new FocusRing();
            ring.Update(runner.Engine, FocusMove.None, press: false);
            var guard = 0;
            while (ring.Focused != target)
            {
                // Turns an endless walk into a failure that names the piece: with 5 targets the
                // check passes six times and fails on the seventh.
                Assert.True(guard++ < ring.Targets.Count + 1, $"Tab never reached {target.Name}");
                ring.Update(runner.Engine, FocusMove.Next, press: false);
            }

            // The press must come after the walk, because a press with nothing focused only shows
            // the focus.
            ring.Update(runner.Engine, FocusMove.None, press: true);
            runner.Step();
        });

        Assert.Equal(clicked.Sounds, keyed.Sounds);
        Assert.Equal(clicked.Log, keyed.Log);
        Assert.Equal(clicked.Scenes, keyed.Scenes);
        // The presses are compared with the solution's length, so a Tab step counted as a press
        // would fail here.
        Assert.Equal(moves.Count, keyed.Presses);
    }

    /// <summary>
    /// Opens the level on a new runner with an empty store, so neither run sees the other's
    /// progress. Sound times are compared as text with two decimals, which hides differences
    /// smaller than that rounding.
    /// </summary>
    private static (List<string> Sounds, List<string> Log, List<string> Scenes, int Presses) Play(string level, IReadOnlyList<PlayMove> moves, Action<HeadlessRunner, SceneObject> press)
    {
        var runner = ContentFolder.Runner(Game.Value, new MemoryProgressStore());
        var session = new PlaySession(runner, level);
        Assert.True(session.Opened);
        var count = runner.Find("General")!.GetComponent<PressCount>()!;
        var scenes = new List<string>();
        foreach (var move in moves)
        {
            press(runner, runner.Find(move.Target)!);
            // Both ways of pressing get the same half second between moves, which keeps their
            // sound times comparable.
            runner.StepSeconds(0.5);
        }

        runner.WaitUntil($"level {session.Level} won", () => session.Won, 30);
        scenes.Add(runner.Engine.SceneName);
        return (
            runner.Mixer.Calls.Select(c => $"{c.Kind} {c.Cue} {c.Time:F2}").ToList(),
            runner.LogEntries.Select(e => $"{e.Kind} {e.Message}").ToList(),
            scenes,
            count.Presses);
    }

    /// <summary>
    /// One ring goes through all the steps, so their order matters: each check starts from the
    /// focus the step before left.
    /// </summary>
    [Fact]
    public void The_focus_follows_the_pointer_only_when_it_moves_and_a_first_press_only_shows_the_focus()
    {
        var runner = ContentFolder.Runner(Game.Value, new MemoryProgressStore());
        var session = new PlaySession(runner, WithSwitch.Value.Level);
        Assert.True(session.Opened);
        var ring = new FocusRing();
        var starter = runner.Find(PlayMove.StartTarget)!;
        var input = runner.Engine.Input;

        ring.Update(runner.Engine, FocusMove.None, press: true);
        Assert.NotNull(ring.Focused);
        Assert.True(ring.FromKeys);
        // No pointer event is waiting, so this first press reached nothing in the game.
        Assert.Empty(input.PendingPointer);

        // The pointer comes to rest on the start piece: the focus goes with it.
        input.PointerPosition = ring.Centres[ring.Targets.ToList().IndexOf(starter)];
        // Targets and Centres run in parallel, so the start piece's index in one gave its point in
        // the other.
        ring.Update(runner.Engine, FocusMove.None, press: false);
        Assert.Same(starter, ring.Focused);
        Assert.False(ring.FromKeys);

        // Keys move it away; the pointer standing still does not pull it back.
        ring.Update(runner.Engine, FocusMove.Next, press: false);
        Assert.NotSame(starter, ring.Focused);
        ring.Update(runner.Engine, FocusMove.None, press: false);
        Assert.NotSame(starter, ring.Focused);

        // A new scene forgets the focus.
        runner.Load(General.LevelName(1));
        // The ring learns of the new scene only in an update, so the focus is checked after one.
        ring.Update(runner.Engine, FocusMove.None, press: false);
        Assert.Null(ring.Focused);
    }
}

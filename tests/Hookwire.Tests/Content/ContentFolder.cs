using Hookwire.Content;
using Hookwire.Level;
using Hookwire.Platform;

namespace Hookwire.Tests.Content;

/// <summary>The game's content for tests: a runner with every scene registered, and levels made from text.</summary>
internal static class ContentFolder
{
    /// <summary>
    /// A level 12 that cannot be won: the hook's only route crosses a bar with sensors, and no switch sends that bar
    /// first.
    /// </summary>
    public const string UnwinnableLevel12 = """
        scene 12
        title "No way through"
        board
        . . . . . . . . . . . .
        . . . . + - - + A . . .
        . @ - - + . . . . . . .
        . . . . | . . . . . . .
        . . . . + - B . . . . .
        . . . . . . . . . . . .
        end
        A hook facing=D reach=4 bar=9 sensors=yes
        B hook facing=R reach=4 bar=3
        """;

    /// <summary>
    /// A biting bar across another hook's way, on a switch that starts on the biter: send it, turn twice, send the
    /// other. Par 4, two boards, one tempting first press (the other hook first).
    /// </summary>
    public static string Biter(string scene, string title = "Biter first") => $$"""
        scene {{scene}}
        title "{{title}}"
        par 4
        board
        . . . . . . . . . . . .
        . . . . + - - + A . . .
        . @ - - s . . . . . . .
        . . . . | . . . . . . .
        . . . . + - B . . . . .
        . . . . . . . . . . . .
        end
        s switch arms=U
        A hook facing=D reach=4 bar=9 sensors=yes cross=yes
        B hook facing=R reach=4 bar=3
        """;

    /// <summary>The game's content with some levels in place of the run's of the same numbers, each from its text.</summary>
    public static GameContent WithLevels(params string[] levels) =>
        levels.Aggregate(GameContent.Load(), (content, text) => content.WithScene(SceneParser.Parse("a test's level", text)));

    /// <summary>A headless runner with every scene and cue of the content, at one physics step a frame.</summary>
    public static HeadlessRunner Runner(GameContent content, IProgressStore? store = null)
    {
        var registry = new SceneRegistry();
        content.Register(registry);
        return new HeadlessRunner(registry, store, PlaySession.FrameTime, content.CueInfos) { RunGui = false };
    }

    /// <summary>
    /// Plays a level's moves with its press count watching, after turning the first switch of the moves round
    /// <paramref name="wastedTurns"/> times (four turns bring it back, so they only waste presses).
    /// </summary>
    public static (PlaySession Session, PressCount Count) PlayCounted(GameContent content, IProgressStore store, string level, IReadOnlyList<PlayMove> moves, int wastedTurns)
    {
        var runner = Runner(content, store);
        var session = new PlaySession(runner, level);
        Assert.True(session.Opened);
        var count = runner.Find(General.ObjectName)!.GetComponent<PressCount>()!;
        var turned = moves.First(m => !m.IsStart);
        foreach (var move in Enumerable.Repeat(turned, wastedTurns).Concat(moves))
        {
            Assert.True(session.Play(move));
            runner.StepSeconds(0.2);
        }

        return (session, count);
    }
}

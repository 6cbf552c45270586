using Hookwire.Platform;
using Hookwire.Signal;

namespace Hookwire.Tests.Signal;

/// <summary>
/// The fades and the cables' "Hit" routines are kept once finished and handed out again. A kept routine that is
/// still under way somewhere, or that still acts for the piece it last served, would make one piece fade another's
/// way or clear another's guard.
/// </summary>
public class KeptRoutineTests
{
    /// <summary>A level of <paramref name="count"/> pieces in a row, "piece 0" to "piece n", after its first frame.</summary>
    private static (Scene Scene, SceneObject[] Pieces) Pieces(int count)
    {
        var board = new Board();
        for (var i = 0; i < count; i++)
        {
            board.Block($"piece {i}", i * 3, 0);
        }

        var runner = new HeadlessRunner { RunGui = false };
        var scene = board.Load(runner);
        runner.Step();
        return (scene, [.. Enumerable.Range(0, count).Select(i => Board.Object(scene, $"piece {i}"))]);
    }

    private static Sprite SpriteOf(SceneObject piece) => piece.GetComponent<Sprite>()!;

    [Fact]
    public void A_fade_stopped_part_way_and_handed_out_again_fades_only_its_new_piece()
    {
        var (_, pieces) = Pieces(3);
        var first = PieceFade.Run(pieces[0], SpriteOf(pieces[0]));
        Assert.True(first.MoveNext());
        Assert.True(first.MoveNext());
        Assert.Equal(0.9f, SpriteOf(pieces[0]).Color.A, 5);

        // Stopped, as the scheduler stops a fade whose host went; disposed twice, it is still kept only once.
        first.Dispose();
        first.Dispose();
        var second = PieceFade.Run(pieces[1], SpriteOf(pieces[1]));
        var third = PieceFade.Run(pieces[2], SpriteOf(pieces[2]));
        Assert.NotSame(second, third);

        var steps = 0;
        while (second.MoveNext())
        {
            steps++;
        }

        // Ten waits, then the piece goes; the piece the fade served before is left where it stopped.
        Assert.Equal(10, steps);
        Assert.False(pieces[1].ActiveSelf);
        Assert.True(SpriteOf(pieces[1]).Color.A < 0f);
        Assert.True(pieces[0].ActiveSelf);
        Assert.Equal(0.9f, SpriteOf(pieces[0]).Color.A, 5);

        // The third starts from the top, whatever the object it was made from had done.
        Assert.True(third.MoveNext());
        Assert.True(third.MoveNext());
        Assert.Equal(0.9f, SpriteOf(pieces[2]).Color.A, 5);
        Assert.True(pieces[2].ActiveSelf);
    }

    [Fact]
    public void A_disposed_fade_does_nothing_more()
    {
        var (_, pieces) = Pieces(1);
        var fade = PieceFade.Run(pieces[0], SpriteOf(pieces[0]));
        Assert.True(fade.MoveNext());
        fade.Dispose();

        Assert.False(fade.MoveNext());
        Assert.Equal(1f, SpriteOf(pieces[0]).Color.A);
        Assert.True(pieces[0].ActiveSelf);
    }

    [Fact]
    public void A_kept_hit_routine_clears_only_the_guard_of_the_piece_it_now_serves()
    {
        // Two cables far apart that look nowhere, so a probe of either finds nothing.
        var runner = new HeadlessRunner { RunGui = false };
        var scene = new Board().Cable("a", 0, 0, []).Cable("b", 5, 0, []).Load(runner);
        runner.Step();
        var (a, b) = (Board.Get<CableChecker>(scene, "a"), Board.Get<CableChecker>(scene, "b"));
        IGuardedPiece guardA = a, guardB = b;

        // a's routine probes (nothing around it) and waits its window; it is stopped there and disposed twice.
        var first = a.Hit();
        Assert.True(first.MoveNext());
        Assert.True(guardA.CheckActive);
        first.Dispose();
        first.Dispose();

        var second = b.Hit();
        var third = b.Hit();
        Assert.NotSame(second, third);
        Assert.True(second.MoveNext());
        Assert.True(guardB.CheckActive);
        Assert.False(second.MoveNext());

        // b's guard cleared, a's kept: a stopped routine never clears the guard it held.
        Assert.False(guardB.CheckActive);
        Assert.True(guardA.CheckActive);
        Assert.False(first.MoveNext());
        Assert.True(guardA.CheckActive);
    }
}

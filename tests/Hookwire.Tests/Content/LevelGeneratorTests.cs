/*
 * Draws levels from seeds and holds the generator to its promises: each result parses, can be
 * finished, falls in the requested band and states its true par. The results are judged from their
 * text, parsed again as a level file would be, so nothing the generator knows beyond that text can
 * hide a fault. Further tests check that a seed fixes the drawing and that an untitled level is
 * named after the pieces it contains.
 */
using System.Collections.Concurrent;
using Hookwire.Content;

namespace Hookwire.Tests.Content;

public class LevelGeneratorTests
{
    private static readonly GameContent Content = GameContent.Load();

    /// <summary>
    /// With blocks, riding blocks take the red bars' part in many drawings; without, no drawing has one. With antennas,
    /// every drawing's trunk runs through one group.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_hundred_seeds_each_give_a_level_that_parses_is_proven_finishable_and_falls_in_its_band(bool blocks, bool antennas)
    {
        var chapter = LevelCurve.Of(37);
        var faults = new ConcurrentBag<string>();
        var withBlocks = 0;
        // The upper bound is exclusive, so seeds 1 to 100 run. They run in parallel, hence the
        // concurrent bag and the interlocked count, and faults are gathered so that one run
        // reports every failing seed.
        Parallel.For(1, 101, seed =>
        {
            var level = LevelGenerator.Generate(Content, (uint)seed, chapter.Band, "37", chapter.Name, blocks, antennas);
            // Null means no drawing was accepted within the allowed attempts; the return ends this
            // seed only, and the others go on.
            if (level is null)
            {
                faults.Add($"seed {seed}: nothing within {LevelGenerator.Attempts} drawings");
                return;
            }

            // Checked again here from its text alone, as a file would be.
            var file = SceneParser.Parse($"seed {seed}", level.Text);
            // Counts levels that hold at least one block, not the blocks themselves, so the total
            // cannot pass 100.
            if (file.Legend.Values.Any(p => p.Kind == PieceKind.Obstacle))
            {
                Interlocked.Increment(ref withBlocks);
            }

            // Fails both ways: antennas asked for but absent, and antennas present though not
            // asked for.
            if (file.Legend.Values.Any(p => p.Kind == PieceKind.Antenna) != antennas)
            {
                faults.Add($"seed {seed}: antennas {(antennas ? "missing" : "drawn unasked")}\n{level.Text}");
            }

            var with = Content.WithScene(file);
            var report = LevelChecker.Check(with, "37");
            // The order matters: Metrics is tested for null before the band reads it, and the
            // solver's par is read only once the report has passed.
            if (!report.Passed || report.Metrics is null || !chapter.Band.Holds(report.Metrics) || file.Par != report.Solve!.Par)
            {
                faults.Add($"seed {seed}: {string.Join("; ", report.Problems.Append(report.Solve?.Failure ?? ""))} {report.Metrics}\n{level.Text}");
            }
        });

        Assert.True(faults.IsEmpty, string.Join("\n", faults));
        if (blocks)
        {
            // Asking for blocks allows them without forcing them, so at least 30 of the 100 levels
            // must have one, while the other branch demands exactly none.
            Assert.InRange(withBlocks, 30, 100);
        }
        else
        {
            Assert.Equal(0, withBlocks);
        }
    }

    [Fact]
    public void The_same_seed_draws_the_same_file_and_another_seed_another()
    {
        var band = LevelCurve.Of(45).Band;
        var first = LevelGenerator.Generate(Content, 20261225, band, "45", "Daily")!;
        var again = LevelGenerator.Generate(Content, 20261225, band, "45", "Daily")!;
        // The neighbouring seed is the telling case, since seeds written as dates differ by only 1
        // from one day to the next.
        var other = LevelGenerator.Generate(Content, 20261226, band, "45", "Daily")!;
        Assert.Equal(first.Text, again.Text);
        Assert.NotEqual(first.Text, other.Text);
    }

    /// <summary>A drawn level without a title of its own is titled by what sets its order, never by its chapter.</summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_drawn_title_names_what_the_board_asks_for(bool blocks, bool antennas)
    {
        var chapter = LevelCurve.Of(37);
        var titles = new HashSet<string>(StringComparer.Ordinal);
        for (var seed = 1u; seed <= 12; seed++)
        {
            var level = LevelGenerator.Generate(Content, seed, chapter.Band, "37", title: null, blocks, antennas)!;
            var file = SceneParser.Parse($"seed {seed}", level.Text);
            // A hook counts as a biter only when its bar has sensors, so a board of plain hooks
            // gives 0 and its title must not mention a red bar.
            var biters = file.Legend.Values.Count(p => p.Kind == PieceKind.Hook && p.Sensors);
            var riders = file.Legend.Values.Count(p => p.Kind == PieceKind.Obstacle);
            Assert.NotEqual(chapter.Name, file.Title);
            // Comparing for equality checks both directions: the word must be there when the piece
            // is, and must be absent when it is not.
            Assert.Equal(biters > 0, file.Title!.Contains("red bar", StringComparison.OrdinalIgnoreCase));
            Assert.Equal(riders > 0, file.Title!.Contains("block", StringComparison.OrdinalIgnoreCase));
            Assert.Equal(antennas, file.Title!.Contains("antenna", StringComparison.OrdinalIgnoreCase));
            titles.Add(file.Title!);
        }

        // The checks above would also pass if all twelve boards shared one title, so the set must
        // hold at least two.
        Assert.True(titles.Count > 1, "every drawing got the same title");
    }
}

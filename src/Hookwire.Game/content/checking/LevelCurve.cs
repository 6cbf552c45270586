using System.Globalization;

namespace Hookwire.Content.Checking;

/// <summary>
/// The run of levels in chapters, each teaching one idea and then twisting it, and the rule the measured
/// difficulty must follow through them: the checker fails a level that breaks it.
/// </summary>
/// <remarks>
/// <para>From level 10 on, each level of a chapter after its first must be no easier for a random player than the
/// one before (its random win rate does not rise) and must ask for more: a higher par or more reachable states.
/// A rate cannot fall below none, so a rate that stays where it was counts as falling.</para>
/// <para>The last chapter, levels 40 to 50, must each need at least 6 presses, reach at least 500 states and be won
/// by fewer than 2 % of random players.</para>
/// </remarks>
public static class LevelCurve
{
    /// <summary>The first level whose chapter must climb.</summary>
    public const int CurveFrom = 10;

    public const int LastChapterFrom = 40;
    public const int LastChapterMinPar = 6;
    public const int LastChapterMinStates = 500;
    public const double LastChapterMaxWinRate = 0.02;

    public static readonly IReadOnlyList<Chapter> Chapters = Array.AsReadOnly<Chapter>(
    [
        new(1, "First presses", 1, 3, "the start piece, one hook, then several and a branching cable",
            new(1, 1, 0.5, 1.01, 0, 0, 0)),
        new(2, "Switches and biting bars", 4, 9, "turning a switch, sending hooks one at a time, red bars first, blocks that leave",
            new(2, 4, 0.2, 1.01, 1, 1, 50)),
        new(3, "Antenna groups", 10, 13, "an antenna passes the signal to every antenna of its group; only a cable feeds one, and one group can feed two places or another group",
            new(2, 4, 0.2, 1.01, 1, 2, 30)),
        new(4, "Junctions", 14, 17, "a junction sends the signal every way at once: clear its ways first or hold a branch back with a switch, and a junction stays until its last branch goes",
            new(2, 8, 0.1, 1.01, 1, 2, 30)),
        new(5, "Which hook goes first", 18, 21, "whose bar lies in whose way: red bars that wait, chains of bars, blocks that ride on a switch",
            new(5, 8, 0.05, 0.7, 2, 3, 60)),
        new(6, "Moving blocks", 22, 24, "a block set off slides on for good: clear its path first, then use the way it stood in",
            new(6, 16, 0.02, 0.3, 2, 3, 60)),
        new(7, "Speed and one life", 25, 28, "fast and slow bars sent together by one press, and levels with a single life",
            new(6, 40, 0.01, 0.7, 2, 3, 60)),
        new(8, "Two ideas at a time", 29, 34, "what the first chapters taught, two at a time: antennas before a switch, a junction held back, an elbow switch, a block and a red bar, the orange hook",
            new(6, 40, 0.01, 0.5, 2, 4, 60)),
        new(9, "Slow bars, shared ways, two groups", 35, 39, "a slow red bar that holds its crossing a long while, two antenna groups, a block on a shared cable, one life with five hooks",
            new(6, 100, 0, 0.3, 2, 3, 70)),
        new(10, "The last chapter", 40, 50, "junctions, elbows, antenna groups, sliding and riding blocks and orange hooks, one idea a level, on trunks, two halves and a loop; from level 40 the start waits while a hook rolls",
            new(LastChapterMinPar, LastChapterMinStates, 0, LastChapterMaxWinRate, 3, 4, 80, MinTempting: 1)),
    ]);

    /// <summary>The measured levels among reports, by level number.</summary>
    public static Dictionary<int, LevelMetrics> Measured(IEnumerable<LevelReport> reports)
    {
        ArgumentNullException.ThrowIfNull(reports);
        return reports
            .Where(r => r.Metrics is not null && int.TryParse(r.Scene, NumberStyles.None, CultureInfo.InvariantCulture, out _))
            .ToDictionary(r => int.Parse(r.Scene, CultureInfo.InvariantCulture), r => r.Metrics!);
    }

    public static Chapter Of(int level) =>
        Chapters.FirstOrDefault(c => level >= c.First && level <= c.Last)
        ?? throw new ArgumentOutOfRangeException(nameof(level), level, "expected a level from 1 to 50");

    /// <summary>Where the curve breaks, by level: the later level of each pair that does not climb, and any level of the last chapter below its floor.</summary>
    public static Dictionary<string, List<string>> Breaks(IReadOnlyDictionary<int, LevelMetrics> levels)
    {
        ArgumentNullException.ThrowIfNull(levels);
        var breaks = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        void Add(int level, string problem)
        {
            var name = level.ToString(CultureInfo.InvariantCulture);
            if (!breaks.TryGetValue(name, out var list))
            {
                breaks[name] = list = [];
            }

            list.Add(problem);
        }

        foreach (var (level, m) in levels.OrderBy(l => l.Key))
        {
            if (level > CurveFrom && levels.TryGetValue(level - 1, out var before) && Of(level - 1) == Of(level))
            {
                if (m.RandomWinRate > before.RandomWinRate)
                {
                    Add(level, string.Create(CultureInfo.InvariantCulture,
                        $"the curve breaks: random players win {m.RandomWinRate:P1}, more than the {before.RandomWinRate:P1} of level {level - 1} before it in its chapter"));
                }

                if (m.Par <= before.Par && m.States <= before.States)
                {
                    Add(level, string.Create(CultureInfo.InvariantCulture,
                        $"the curve breaks: par {m.Par} and {m.States} states ask no more than level {level - 1} before it in its chapter (par {before.Par}, {before.States} states)"));
                }
            }

            if (level >= LastChapterFrom)
            {
                if (m.Par < LastChapterMinPar)
                {
                    Add(level, $"the last chapter needs par {LastChapterMinPar} or more, found {m.Par}");
                }

                if (m.States < LastChapterMinStates)
                {
                    Add(level, $"the last chapter needs {LastChapterMinStates} reachable states or more, found {m.States}");
                }

                if (m.RandomWinRate >= LastChapterMaxWinRate)
                {
                    Add(level, string.Create(CultureInfo.InvariantCulture,
                        $"the last chapter needs a random win rate below {LastChapterMaxWinRate:P0}, found {m.RandomWinRate:P1}"));
                }
            }
        }

        return breaks;
    }
}

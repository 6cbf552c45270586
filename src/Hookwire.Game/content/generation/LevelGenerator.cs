using System.Globalization;
using System.Text;

namespace Hookwire.Content.Generation;

/// <summary>
/// Draws levels from a seed: a row of switches off a trunk from the start piece, each with hooks up or down, some
/// of whose bars bite and lie across a neighbour's way. A drawing is kept only once the checker has proved it can
/// be finished and its measured difficulty falls in the band asked for.
/// </summary>
/// <remarks>
/// <para>Switches stand four cells apart on the trunk; a switch's hook sits one or two cells up or down with its bar
/// rolling left or right along its row, three cells to its killer. A biting bar stands one cell off the trunk and
/// points away from it, and the next switch's hook on that side, a cell further out, rolls back across it: the
/// biter must be sent first. That is where the order, and the traps, come from. The last switch may also send the
/// signal on along the trunk to a hook at its end.</para>
/// <para>Asked for blocks, a pair may instead be set in order by a grey block riding on the first switch's route two
/// cells out, in the way of the next switch's hook rolling back along that row: it leaves only with its route.</para>
/// <para>Everything is drawn from one <see cref="Dice"/>, so a seed gives the same file on every run.</para>
/// </remarks>
public static class LevelGenerator
{
    /// <summary>Most drawings tried for one level before the generator gives up.</summary>
    public const int Attempts = 200;

    private const int Rows = 9;
    private const string Level40Scene = "40";
    private const int Level40Margin = 6;
    private const int Trunk = 4;

    /// <summary>Most hooks on a drawn board.</summary>
    private const int MaxHooks = 7;

    /// <summary>Draws, checks and grades until a level falls in <paramref name="band"/>; null if none did within <see cref="Attempts"/>.</summary>
    /// <param name="content">The game's content, which the drawn level joins under <paramref name="scene"/>.</param>
    /// <param name="seed">The seed: the same seed, band and scene give the same level.</param>
    /// <param name="band">What the level's metrics must fall in.</param>
    /// <param name="scene">The level's scene name: a level number.</param>
    /// <param name="title">The level's title; null titles it by what the drawing asks of the player.</param>
    /// <param name="blocks">Grey blocks riding on a route set the order in place of red bars.</param>
    /// <param name="antennas">The trunk runs through one antenna group, so every switch takes the signal at every press.</param>
    public static DrawnLevel? Generate(GameContent content, uint seed, DifficultyBand band, string scene, string? title, bool blocks = false, bool antennas = false)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(band);

        // Level 40's one-time screen stands at the left of its board.
        var screen = scene == Level40Scene;
        var leftMargin = screen ? Level40Margin : 0;
        var dice = new Dice(seed ^ Dice.StableSeed(scene));
        for (var attempt = 1; attempt <= Attempts; attempt++)
        {
            var text = Draw(ref dice, band, scene, title, leftMargin, blocks, antennas) + (screen ? "level40\n" : "");
            var graded = Grade(content, scene, text);
            if (graded is not { } found || !band.Holds(found.Metrics))
            {
                continue;
            }

            // The par found goes into the file, which is then checked once more as it stands.
            var final = text.Replace("\nboard\n", $"\npar {found.Metrics.Par}\nboard\n", StringComparison.Ordinal);
            var proved = Grade(content, scene, final);
            if (proved is { } ok && ok.Report.Passed && band.Holds(ok.Metrics))
            {
                return new DrawnLevel(scene, final, ok.Metrics, attempt);
            }
        }

        return null;
    }

    /// <summary>Checks and measures a level's text as the scene it names; null if it does not parse or cannot be finished.</summary>
    private static (LevelReport Report, LevelMetrics Metrics)? Grade(GameContent content, string scene, string text)
    {
        GameContent with;
        try
        {
            with = content.WithScene(SceneParser.Parse($"generated level {scene}", text));
        }
        catch (ContentFormatException)
        {
            return null;
        }

        var report = LevelChecker.Check(with, scene);
        var onlyPar = report.Problems.All(p => p.StartsWith("the file states no par", StringComparison.Ordinal));
        return onlyPar && report.Metrics is { } metrics ? (report, metrics) : null;
    }

    /// <summary>
    /// A drawn level's title, from what sets its order: the player should read in it what the board asks, and no
    /// more than that. Each fits the title line.
    /// </summary>
    internal static string Teaches(int biters, int riders, bool antennas = false)
    {
        if (antennas)
        {
            return (biters, riders) switch
            {
                (0, 0) => "Every antenna answers: turn the rest away",
                (_, 0) => "Every antenna answers, and red bars bite",
                (0, _) => "Every antenna answers, and blocks ride",
                _ => "Every antenna answers: red bars and blocks",
            };
        }

        static string Count(int n) => n switch { 2 => "Two", 3 => "Three", 4 => "Four", _ => n.ToString(CultureInfo.InvariantCulture) };
        return (biters, riders) switch
        {
            (0, 0) => "Each switch picks its hook: count the turns",
            (1, 0) => "The red bar first, then the hook across it",
            (_, 0) => $"{Count(biters)} red bars, each before the hook it bars",
            (0, 1) => "A riding block leaves with its own hook",
            (0, _) => $"{Count(riders)} riding blocks, each gone with its hook",
            (1, 1) => "A red bar and a riding block set the order",
            _ => "Red bars and riding blocks set the order",
        };
    }

    private static string Draw(ref Dice dice, DifficultyBand band, string scene, string? title, int leftMargin, bool blocks, bool antennas)
    {
        var start = leftMargin + 1;

        // With antennas the start's cable ends in an antenna and another stands before the first switch, two cells
        // of nothing between them.
        var first = start + (antennas ? 6 : 3);

        // Every switch, and a hook facing away from the last, within the board's columns.
        var room = ((BoardLayout.MaxCols - 2 - first) / 4) + 1;
        var switches = Math.Min(room, band.MinSwitches + dice.Next(band.MaxSwitches - band.MinSwitches + 1));
        var columns = Math.Min(BoardLayout.MaxCols, first + (4 * (switches - 1)) + 4);
        var grid = new char[Rows, columns];
        for (var r = 0; r < Rows; r++)
        {
            for (var c = 0; c < columns; c++)
            {
                grid[r, c] = BoardGrid.Empty;
            }
        }

        var legend = new StringBuilder();
        grid[Trunk, start] = '@';
        var last = first + (4 * (switches - 1));
        for (var c = start + 1; c < last; c++)
        {
            grid[Trunk, c] = '-';
        }

        if (antennas)
        {
            // Every gap in the trunk is bridged by the one group, so a press reaches every switch whichever way the
            // switches before it point: the player holds a hook back only by turning its switch away from it.
            legend.Append("a antenna group=sky\n");
            foreach (var (from, to) in Enumerable.Range(0, switches).Select(i => i == 0 ? (start + 2, first - 1) : (first + (4 * (i - 1)) + 1, first + (4 * i) - 1)))
            {
                for (var c = from; c <= to; c++)
                {
                    grid[Trunk, c] = c == from || c == to ? 'a' : BoardGrid.Empty;
                }
            }
        }

        // Each switch's hooks: which side, how far from the trunk.
        var branches = new List<(int Switch, int Sign, int Depth)>();
        var sides = "URDL";
        for (var i = 0; i < switches; i++)
        {
            var x = first + (4 * i);
            var name = (char)('s' + i);
            grid[Trunk, x] = name;
            legend.Append(CultureInfo.InvariantCulture, $"{name} switch arms={sides[dice.Next(4)]}\n");
            var up = dice.Next(3) != 0;
            var down = !up || dice.Next(2) == 0;
            foreach (var (wanted, sign) in new[] { (up, -1), (down, 1) })
            {
                if (wanted && branches.Count < MaxHooks - 1)
                {
                    branches.Add((i, sign, 1 + dice.Next(2)));
                }
            }
        }

        // A biting bar stands one cell off the trunk and points away from it; the next switch's hook on the same
        // side stands a cell further out and rolls back across the biter's bar: the biter must go first.
        var facing = new char[branches.Count];
        var reach = new int[branches.Count];
        var bites = new bool[branches.Count];
        var riders = new List<(int Row, int Col)>();
        for (var b = 0; b < branches.Count; b++)
        {
            var (i, sign, depth) = branches[b];
            var x = first + (4 * i);
            var neighbour = branches.FindIndex(o => o.Switch == i + 1 && o.Sign == sign);
            if (blocks && facing[b] == 0 && neighbour >= 0 && dice.Next(100) < band.BitePercent)
            {
                // A block rides on this route two cells out, in the way of the next switch's hook rolling back
                // along that row: it leaves only with its route, so this hook must be done first.
                branches[b] = (i, sign, 2);
                (facing[b], reach[b]) = ('R', 3);
                branches[neighbour] = (i + 1, sign, 1);
                (facing[neighbour], reach[neighbour]) = ('L', 5);
                riders.Add((Trunk + (sign * 2), x + 1));
            }
            else if (facing[b] == 0 && neighbour >= 0 && dice.Next(100) < band.BitePercent)
            {
                branches[b] = (i, sign, 1);
                (facing[b], reach[b], bites[b]) = (sign < 0 ? 'U' : 'D', 2, true);
                branches[neighbour] = (i + 1, sign, 2);
                (facing[neighbour], reach[neighbour]) = ('L', 5);
            }
            else if (facing[b] == 0)
            {
                facing[b] = x + 3 >= columns ? 'L' : x - 3 <= start ? 'R' : dice.Next(2) == 0 ? 'L' : 'R';
                reach[b] = 3;
            }
        }

        var hookName = 'A';
        for (var b = 0; b < branches.Count; b++, hookName++)
        {
            var (i, sign, depth) = branches[b];
            var x = first + (4 * i);
            for (var d = 1; d <= depth; d++)
            {
                grid[Trunk + (sign * d), x] = '|';
            }

            grid[Trunk + (sign * (depth + 1)), x] = hookName;
            var bar = bites[b] ? 2 : 2 + dice.Next(reach[b] > 3 ? 2 : 4);
            legend.Append(CultureInfo.InvariantCulture, $"{hookName} hook facing={facing[b]} reach={reach[b]} bar={bar}{(bites[b] ? " sensors=yes cross=yes" : "")}\n");
        }

        var rider = 'o';
        foreach (var (row, col) in riders)
        {
            grid[row, col] = rider;
            legend.Append(CultureInfo.InvariantCulture, $"{rider++} obstacle carrier=L\n");
        }

        // The last switch may send the signal on along the trunk to one more hook.
        if (last + 3 < columns && dice.Next(2) == 0)
        {
            grid[Trunk, last + 1] = '-';
            grid[Trunk, last + 2] = hookName;
            legend.Append(CultureInfo.InvariantCulture, $"{hookName} hook facing=R reach={Math.Min(3, columns - last - 3)} bar=2\n");
        }

        var text = new StringBuilder();
        title ??= Teaches(bites.Count(b => b), riders.Count, antennas);
        text.Append(CultureInfo.InvariantCulture, $"scene {scene}\ntitle \"{title}\"\n");
        text.Append("board\n");
        for (var r = 0; r < Rows; r++)
        {
            for (var c = 0; c < columns; c++)
            {
                text.Append(grid[r, c]);
                text.Append(c + 1 < columns ? ' ' : '\n');
            }
        }

        text.Append("end\n");
        text.Append(legend);
        return text.ToString();
    }
}

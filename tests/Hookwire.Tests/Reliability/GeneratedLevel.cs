/*
 * Writes the text of a random scene file in the game's own format. Make fills a character grid
 * where '.' means free, Walk lays a chain of cable cells, and Hook turns the end of a chain into a
 * hook and adds the legend line for it. Strays fill free cells only after the routes are laid, and
 * the finished grid is then written out between the header and the legend. Each random choice
 * comes from the one Random passed along, so the same size, seed and stray count give the same
 * text, and an added draw changes what follows it.
 */
using System.Globalization;
using System.Text;
using CsCheck;

namespace Hookwire.Tests.Reliability;

/// <summary>
/// Levels no author drew: a route walked at random from the start piece to a hook, perhaps a second route, switches
/// on them, and stray pieces around. Many build and play; the rest meet the board checks in new ways.
/// </summary>
internal static class GeneratedLevel
{
    /// <summary>
    /// Shares its order with Steps: index 0 is 'R' and (0, 1), index 2 is 'U' and (-1, 0). Hook
    /// uses one number for both, so reorder them together.
    /// </summary>
    private const string Sides = "RLUD";

    private static readonly (int Row, int Col)[] Steps = [(0, 1), (0, -1), (-1, 0), (1, 0)];

    public static readonly Gen<string> Any = Gen.Select(Gen.Int[1, 9], Gen.Int[2, 20], Gen.Int, Gen.Int[0, 6],
        (rows, cols, seed, strays) => Make(rows, cols, new Random(seed), strays));

    public static string Make(int rows, int cols, Random random, int strays)
    {
        var grid = new char[rows, cols];
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < cols; c++)
            {
                grid[r, c] = '.';
            }
        }

        var legend = new List<string>();
        var start = (random.Next(rows), random.Next(cols));
        grid[start.Item1, start.Item2] = '@';
        var route = Walk(grid, start, random, random.Next(1, 12));
        Hook(grid, route, 'H', random, legend);
        // A branch leaves from an inner cell, neither the start nor the end. With 3 cells, Next(1,
        // 2) can only give index 1; a single cell would make the range invalid and throw.
        if (route.Count > 2 && random.Next(2) == 0)
        {
            var branch = Walk(grid, route[random.Next(1, route.Count - 1)], random, random.Next(1, 8));
            Hook(grid, branch, 'J', random, legend);
        }

        // A switch on the route, pointing along it or anywhere.
        var onRoute = route.Where(p => grid[p.Row, p.Col] is '+' or '-' or '|').ToList();
        if (onRoute.Count > 0 && random.Next(2) == 0)
        {
            var (r, c) = onRoute[random.Next(onRoute.Count)];
            grid[r, c] = 's';
            legend.Add($"s switch arms={Sides[random.Next(4)]} turn={random.Next(4)}");
        }

        for (var i = 0; i < strays; i++)
        {
            var (r, c) = (random.Next(rows), random.Next(cols));
            // A stray that falls on a taken cell is dropped, so the count asked for is an upper
            // limit.
            if (grid[r, c] == '.')
            {
                grid[r, c] = "-|+#oMaa"[random.Next(8)];
            }
        }

        AddStrayLegend(grid, random, legend);
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"scene {random.Next(1, 51)}\n");
        if (random.Next(3) > 0)
        {
            text.Append("title \"A board nobody drew\"\n");
        }

        text.Append("board\n");
        for (var r = 0; r < rows; r++)
        {
            text.Append(string.Join(' ', Enumerable.Range(0, cols).Select(c => grid[r, c]))).Append('\n');
        }

        text.Append("end\n");
        legend.ForEach(l => text.Append(l).Append('\n'));
        if (random.Next(4) == 0)
        {
            text.Append(CultureInfo.InvariantCulture, $"lives {random.Next(1, 4)}\n");
        }

        if (random.Next(6) == 0)
        {
            text.Append("console debuger maxLines=4\n");
        }

        return text.ToString();
    }

    /// <summary>Cables from the cell after <paramref name="from"/> on, each to a free neighbour; the cells walked.</summary>
    private static List<(int Row, int Col)> Walk(char[,] grid, (int Row, int Col) from, Random random, int length)
    {
        var path = new List<(int Row, int Col)> { from };
        var at = from;
        for (var i = 0; i < length; i++)
        {
            // Only cells still '.' qualify, so a walk never crosses itself or an earlier route. A
            // boxed-in walk ends early, perhaps with nothing but its first cell.
            var free = Steps.Select(s => (Row: at.Row + s.Row, Col: at.Col + s.Col))
                .Where(p => p.Row >= 0 && p.Col >= 0 && p.Row < grid.GetLength(0) && p.Col < grid.GetLength(1) && grid[p.Row, p.Col] == '.')
                .ToList();
            if (free.Count == 0)
            {
                break;
            }

            at = free[random.Next(free.Count)];
            // The path still ends in the previous cell here, so this must run before the Add. A
            // step from (2,3) to (2,4) stays in its row and may draw '-'; one to (3,3) may draw
            // '|'.
            grid[at.Row, at.Col] = random.Next(3) == 0 ? (at.Row == path[^1].Row ? '-' : '|') : '+';
            path.Add(at);
        }

        return path;
    }

    /// <summary>Turns the end of a walk into a hook facing some way with room, when it has cables before it.</summary>
    private static void Hook(char[,] grid, List<(int Row, int Col)> path, char symbol, Random random, List<string> legend)
    {
        // The path includes the cell it started from, so 3 means that cell, one cable and the end.
        // A shorter walk keeps its cables and gets no hook.
        if (path.Count < 3)
        {
            return;
        }

        var (r, c) = path[^1];
        grid[r, c] = symbol;
        var side = random.Next(4);
        var room = 0;
        // The two var patterns always match and only name the next cell. A hook in column 2 of 6
        // facing R counts columns 3, 4 and 5, so room is 3.
        while (r + (Steps[side].Row * (room + 1)) is var rr && c + (Steps[side].Col * (room + 1)) is var cc
               && rr >= 0 && cc >= 0 && rr < grid.GetLength(0) && cc < grid.GetLength(1))
        {
            room++;
        }

        // Room 3 gives a reach of 1 to 3. Room 0 still gives 1, which points off the board.
        var reach = Math.Max(1, random.Next(1, room + 1));
        var extras = random.Next(4) switch
        {
            0 => " sensors=yes",
            1 => " cross=yes tweens=yes tweensValue=" + (0.5 + random.NextDouble()).ToString("0.##", CultureInfo.InvariantCulture),
            2 => " shape=composite",
            _ => "",
        };
        legend.Add($"{symbol} hook facing={Sides[side]} reach={reach} bar={random.Next(1, 4)}{extras}");
    }

    private static void AddStrayLegend(char[,] grid, Random random, List<string> legend)
    {
        // Read from the finished grid, so each symbol gets one legend line however many cells hold
        // it.
        var used = grid.Cast<char>().ToHashSet();
        if (used.Contains('o'))
        {
            legend.Add($"o obstacle carrier={Sides[random.Next(4)]}");
        }

        if (used.Contains('M'))
        {
            legend.Add($"M moving facing={Sides[random.Next(4)]}");
        }

        if (used.Contains('a'))
        {
            legend.Add("a antenna group=g");
        }
    }
}

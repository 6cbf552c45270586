/*
 * Draws the measured levels as one SVG text, built from top to bottom in a StringBuilder. Svg
 * works out the shared horizontal scale and the height, marks the chapters, then has Band draw
 * par, states and win rate with the same X function, so that a level stands at the same place in
 * all three. Each band gets a function that turns a level's metrics into a share from 0 to 1, and
 * Band turns that share into a height. Text that goes through Escape is made fit for XML, and
 * numbers go through Invariant.
 */
using System.Globalization;
using System.Text;

namespace Hookwire.Levels;

/// <summary>
/// The curve as a picture: per level its par, its reachable states on a log scale and its random win rate, in three
/// bands one above the other, with the chapters marked.
/// </summary>
internal static class CurvePlot
{
    private const double Width = 1000;
    private const double Left = 60;
    private const double Right = 20;
    private const double BandHeight = 150;
    private const double Gap = 40;
    private const double Top = 50;

    public static string Svg(IReadOnlyDictionary<int, LevelMetrics> levels)
    {
        // The highest level number sets the scale; with no levels, 1 stands in so that X does not
        // divide by zero.
        var last = levels.Count == 0 ? 1 : levels.Keys.Max();
        // Each level owns an equal slot and sits in its middle. With 50 levels a slot is 920 / 50
        // = 18.4 wide, so level 1 is at 69.2 and level 50 at 970.8.
        double X(int level) => Left + ((level - 0.5) / last * (Width - Left - Right));
        var height = Top + (3 * BandHeight) + (3 * Gap);
        var svg = new StringBuilder();
        svg.Append(Invariant($"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{Width}\" height=\"{height}\" font-family=\"sans-serif\" font-size=\"11\">\n"));
        svg.Append(Invariant($"<rect width=\"{Width}\" height=\"{height}\" fill=\"white\"/>\n"));

        // Chapters: a line at each one's start and its number above the bands.
        foreach (var chapter in LevelCurve.Chapters)
        {
            // Half a slot back from the level's centre, so the line falls between two levels; for
            // level 1 it is the band's left edge, 60.
            var x = X(chapter.First) - ((Width - Left - Right) / last / 2);
            svg.Append(Invariant($"<line x1=\"{x:0.0}\" y1=\"{Top - 10}\" x2=\"{x:0.0}\" y2=\"{height - Gap}\" stroke=\"#bbb\" stroke-dasharray=\"3,3\"/>\n"));
            svg.Append(Invariant($"<text x=\"{x + 3:0.0}\" y=\"{Top - 14}\" fill=\"#555\"><title>{Escape(chapter.Name)}: {Escape(chapter.Teaches)}</title>{chapter.Number}</text>\n"));
        }

        var maxPar = Math.Max(1, levels.Values.Select(m => m.Par).DefaultIfEmpty(1).Max());
        // At least 1, so the scale reaches 10 states or more and the division below is never by
        // zero. If the largest level has 1000 states, maxLog is 3 and a level with 10 states
        // stands a third of the way up.
        var maxLog = Math.Max(1, levels.Values.Select(m => Math.Log10(Math.Max(1, m.States))).DefaultIfEmpty(1).Max());
        Band(svg, 0, "par", levels, X, m => (double)m.Par / maxPar, m => m.Par.ToString(CultureInfo.InvariantCulture), "#1f77b4",
            $"0 to {maxPar}");
        Band(svg, 1, "states (log)", levels, X, m => Math.Log10(Math.Max(1, m.States)) / maxLog, m => m.States.ToString(CultureInfo.InvariantCulture), "#2ca02c",
            Invariant($"1 to {Math.Pow(10, maxLog):0}"));
        Band(svg, 2, "random win rate", levels, X, m => m.RandomWinRate, m => Invariant($"{m.RandomWinRate:P1}"), "#d62728", "0 to 100 %");

        // The last chapter's floor on the win rate.
        var y2 = BandTop(2) + BandHeight - (LevelCurve.LastChapterMaxWinRate * BandHeight);
        svg.Append(Invariant($"<line x1=\"{X(LevelCurve.LastChapterFrom) - 8:0.0}\" y1=\"{y2:0.0}\" x2=\"{X(last) + 8:0.0}\" y2=\"{y2:0.0}\" stroke=\"#d62728\" stroke-dasharray=\"2,2\"/>\n"));

        for (var level = 5; level <= last; level += 5)
        {
            svg.Append(Invariant($"<text x=\"{X(level):0.0}\" y=\"{height - Gap + 14}\" text-anchor=\"middle\">{level}</text>\n"));
        }

        svg.Append("</svg>\n");
        return svg.ToString();
    }

    private static double BandTop(int band) => Top + (band * (BandHeight + Gap));

    private static void Band(StringBuilder svg, int band, string name, IReadOnlyDictionary<int, LevelMetrics> levels, Func<int, double> x,
        Func<LevelMetrics, double> share, Func<LevelMetrics, string> label, string colour, string scale)
    {
        var top = BandTop(band);
        svg.Append(Invariant($"<rect x=\"{Left}\" y=\"{top}\" width=\"{Width - Left - Right}\" height=\"{BandHeight}\" fill=\"none\" stroke=\"#888\"/>\n"));
        svg.Append(Invariant($"<text x=\"{Left}\" y=\"{top - 4}\" font-weight=\"bold\">{Escape(name)}</text>\n"));
        svg.Append(Invariant($"<text x=\"{Width - Right}\" y=\"{top - 4}\" text-anchor=\"end\" fill=\"#555\">{Escape(scale)}</text>\n"));
        var points = new List<string>();
        // The line joins the points in list order, and a dictionary promises none, so the levels
        // are sorted first.
        foreach (var (level, m) in levels.OrderBy(l => l.Key))
        {
            // SVG counts y downwards, so the share is taken off the band's bottom: 0.25 in the
            // first band gives 200 - 37.5 = 162.5.
            var y = top + BandHeight - (Math.Clamp(share(m), 0, 1) * BandHeight);
            points.Add(Invariant($"{x(level):0.0},{y:0.0}"));
            svg.Append(Invariant($"<circle cx=\"{x(level):0.0}\" cy=\"{y:0.0}\" r=\"3\" fill=\"{colour}\"><title>level {level}: {Escape(label(m))}</title></circle>\n"));
        }

        svg.Append(Invariant($"<polyline points=\"{string.Join(" ", points)}\" fill=\"none\" stroke=\"{colour}\" stroke-width=\"1.5\"/>\n"));
    }

    private static string Escape(string text) => System.Security.SecurityElement.Escape(text) ?? "";

    /// <summary>
    /// Taking a FormattableString delays the formatting until the culture is set. A decimal comma
    /// from the machine's own culture would spoil the coordinates.
    /// </summary>
    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}

namespace Hookwire.Desktop;

/// <summary>Breaks text into lines that fit a width: at line breaks, then between words, then inside long words.</summary>
internal static class TextLayout
{
    public static List<string> Wrap(string text, float width, Func<string, float> measure)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(measure);
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            if (width <= 0f || measure(paragraph) <= width)
            {
                lines.Add(paragraph);
                continue;
            }

            var line = string.Empty;
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (measure(candidate) <= width)
                {
                    line = candidate;
                    continue;
                }

                if (line.Length > 0)
                {
                    lines.Add(line);
                }

                line = word;

                // A word wider than the whole line is cut where it stops fitting.
                while (line.Length > 1 && measure(line) > width)
                {
                    var fit = 1;
                    while (fit < line.Length && measure(line[..(fit + 1)]) <= width)
                    {
                        fit++;
                    }

                    lines.Add(line[..fit]);
                    line = line[fit..];
                }
            }

            lines.Add(line);
        }

        return lines;
    }
}

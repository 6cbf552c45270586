using System.Globalization;

namespace Hookwire.Desktop;

/// <summary>
/// The game's icon: the start piece's round button with its play mark. The window draws it at start-up, and the
/// release's icon files (every size, the Windows and macOS icon files, the scalable picture) are made from the same
/// shapes, so they cannot drift apart.
/// </summary>
/// <remarks>
/// The shapes are laid out on a 64-unit square and scaled to the size asked for; edges are smoothed by sampling each
/// pixel on a grid, so the small sizes stay round.
/// </remarks>
internal static class IconArt
{
    /// <summary>The size of the square the shapes are laid out on.</summary>
    public const int Design = 64;

    /// <summary>The size the window is given.</summary>
    public const int WindowSize = 64;

    public static readonly (byte R, byte G, byte B) Rim = (28, 96, 62);
    public static readonly (byte R, byte G, byte B) Face = (60, 200, 120);
    public static readonly (byte R, byte G, byte B) Mark = (250, 250, 250);

    private const float RimRadius = 31f;
    private const float FaceRadius = 25f;

    /// <summary>The play mark's corners, from the centre: pointing right, a little right of centre so it looks centred.</summary>
    private static readonly (float X, float Y)[] MarkCorners = [(-9f, -14f), (-9f, 14f), (15f, 0f)];

    /// <summary>Samples per pixel along each side.</summary>
    private const int Samples = 4;

    /// <summary>The icon at <paramref name="size"/> pixels square, as rows of red, green, blue and alpha bytes, top row first.</summary>
    public static byte[] Pixels(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        var rgba = new byte[size * size * 4];
        var scale = (float)Design / size;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                int r = 0, g = 0, b = 0, covered = 0;
                for (var sy = 0; sy < Samples; sy++)
                {
                    for (var sx = 0; sx < Samples; sx++)
                    {
                        // The sample's place on the design square, measured from its centre.
                        var dx = ((x + ((sx + 0.5f) / Samples)) * scale) - (Design / 2f);
                        var dy = ((y + ((sy + 0.5f) / Samples)) * scale) - (Design / 2f);
                        if (ColourAt(dx, dy) is { } c)
                        {
                            r += c.R;
                            g += c.G;
                            b += c.B;
                            covered++;
                        }
                    }
                }

                if (covered == 0)
                {
                    continue;
                }

                var at = ((y * size) + x) * 4;
                rgba[at] = (byte)((r + (covered / 2)) / covered);
                rgba[at + 1] = (byte)((g + (covered / 2)) / covered);
                rgba[at + 2] = (byte)((b + (covered / 2)) / covered);
                rgba[at + 3] = (byte)(((covered * 255) + (Samples * Samples / 2)) / (Samples * Samples));
            }
        }

        return rgba;
    }

    /// <summary>The same shapes as a scalable picture, for desktops that draw icons at any size.</summary>
    public static string Svg()
    {
        static string N(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
        static string Hex((byte R, byte G, byte B) c) => $"#{c.R:x2}{c.G:x2}{c.B:x2}";
        var c = Design / 2f;
        var points = string.Join(' ', MarkCorners.Select(p => $"{N(c + p.X)},{N(c + p.Y)}"));
        return $"""
            <svg xmlns="http://www.w3.org/2000/svg" width="{Design}" height="{Design}" viewBox="0 0 {Design} {Design}">
              <circle cx="{N(c)}" cy="{N(c)}" r="{N(RimRadius)}" fill="{Hex(Rim)}"/>
              <circle cx="{N(c)}" cy="{N(c)}" r="{N(FaceRadius)}" fill="{Hex(Face)}"/>
              <polygon points="{points}" fill="{Hex(Mark)}"/>
            </svg>

            """;
    }

    /// <summary>The colour of the topmost shape at a point of the design square (from its centre), or null outside them all.</summary>
    private static (byte R, byte G, byte B)? ColourAt(float x, float y)
    {
        var distance = MathF.Sqrt((x * x) + (y * y));
        if (distance > RimRadius)
        {
            return null;
        }

        if (distance > FaceRadius)
        {
            return Rim;
        }

        return InsideMark(x, y) ? Mark : Face;
    }

    private static bool InsideMark(float x, float y)
    {
        // Inside when the point is on the same side of all three edges.
        var sign = 0;
        for (var i = 0; i < MarkCorners.Length; i++)
        {
            var (ax, ay) = MarkCorners[i];
            var (bx, by) = MarkCorners[(i + 1) % MarkCorners.Length];
            var cross = ((bx - ax) * (y - ay)) - ((by - ay) * (x - ax));
            var side = Math.Sign(cross);
            if (side == 0)
            {
                continue;
            }

            if (sign != 0 && side != sign)
            {
                return false;
            }

            sign = side;
        }

        return true;
    }
}

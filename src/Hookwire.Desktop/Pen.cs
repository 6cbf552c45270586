using Raylib_cs;
using GameColor = Hookwire.Platform.Color;

namespace Hookwire.Desktop;

/// <summary>
/// Draws filled shapes given in a picture's own space (centred, y up, world units) through a transform to window
/// pixels. Every curve is cut into as many segments as its size on screen needs, so pictures stay crisp at any window
/// size and under any turn or scale.
/// </summary>
/// <remarks>
/// Shapes are convex polygons, sent as triangle strips; a picture builds anything else from several of them. Back-face
/// culling is off for the whole window, so the mirror of a y-up space into a y-down window needs no care here. Each
/// shape draws its own smooth edge, a half-clear rim a pixel wide around it, so the window needs no multisampling;
/// fills and rims are all triangles, so the driver gets a picture's shapes in one draw, not one per shape.
/// </remarks>
internal sealed unsafe class Pen
{
    private const int MaxPoints = 512;

    /// <summary>How far a shape's soft edge reaches out of it, in window pixels.</summary>
    private const float Rim = 1f;

    private readonly Vector2[] _points = new Vector2[MaxPoints];

    /// <summary>Two corners for each of the points: a strip's order of a fill, or a rim's inner and outer sides.</summary>
    private readonly Vector2[] _strip = new Vector2[(2 * MaxPoints) + 2];
    private Matrix3x2 _toScreen = Matrix3x2.Identity;
    private float _pixelsPerUnit = 1f;
    private float _alpha = 1f;

    /// <summary>Sets the transform from picture space to window pixels and the opacity every shape is multiplied by.</summary>
    public void Begin(Matrix3x2 toScreen, float alpha)
    {
        _toScreen = toScreen;
        _alpha = alpha;
        _pixelsPerUnit = PixelsPerUnitOf(toScreen);
    }

    /// <summary>How long one unit of picture space is on screen, averaged over both axes.</summary>
    public static float PixelsPerUnitOf(Matrix3x2 toScreen)
    {
        var x = new Vector2(toScreen.M11, toScreen.M12).Length();
        var y = new Vector2(toScreen.M21, toScreen.M22).Length();
        return MathF.Max(0.0001f, (x + y) * 0.5f);
    }

    public Matrix3x2 ToScreen => _toScreen;

    /// <summary>The opacity every shape of this pass is multiplied by.</summary>
    public float Alpha => _alpha;

    public float PixelsPerUnit => _pixelsPerUnit;

    public Vector2 Map(Vector2 local) => Vector2.Transform(local, _toScreen);

    public void Rect(Vector2 centre, Vector2 size, GameColor color)
    {
        var h = size * 0.5f;
        _points[0] = Map(centre + new Vector2(-h.X, -h.Y));
        _points[1] = Map(centre + new Vector2(h.X, -h.Y));
        _points[2] = Map(centre + new Vector2(h.X, h.Y));
        _points[3] = Map(centre + new Vector2(-h.X, h.Y));
        Fan(4, color);
    }

    public void RoundedRect(Vector2 centre, Vector2 size, float radius, GameColor color)
    {
        var h = size * 0.5f;
        radius = MathF.Min(radius, MathF.Min(h.X, h.Y));
        if (radius <= 0f)
        {
            Rect(centre, size, color);
            return;
        }

        var perCorner = Math.Clamp(Segments(radius) / 4, 2, (MaxPoints / 4) - 1);
        var n = 0;
        ReadOnlySpan<Vector2> corners =
        [
            new(h.X - radius, h.Y - radius),
            new(-h.X + radius, h.Y - radius),
            new(-h.X + radius, -h.Y + radius),
            new(h.X - radius, -h.Y + radius),
        ];
        for (var c = 0; c < 4; c++)
        {
            var start = c * MathF.PI * 0.5f;
            for (var i = 0; i <= perCorner; i++)
            {
                var a = start + (MathF.PI * 0.5f * i / perCorner);
                _points[n++] = Map(centre + corners[c] + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius));
            }
        }

        Fan(n, color);
    }

    public void Circle(Vector2 centre, float radius, GameColor color) => Sector(centre, radius, 0f, 360f, color);

    /// <summary>A pie slice from <paramref name="fromDegrees"/> to <paramref name="toDegrees"/>, counter-clockwise.</summary>
    public void Sector(Vector2 centre, float radius, float fromDegrees, float toDegrees, GameColor color)
    {
        if (radius <= 0f)
        {
            return;
        }

        var sweep = toDegrees - fromDegrees;
        var full = MathF.Abs(sweep) >= 360f;
        var count = Math.Clamp((int)MathF.Ceiling(Segments(radius) * MathF.Abs(sweep) / 360f), 3, MaxPoints - 2);
        var n = 0;
        if (!full)
        {
            _points[n++] = Map(centre);
        }

        for (var i = 0; i <= count; i++)
        {
            if (full && i == count)
            {
                break;
            }

            var a = (fromDegrees + (sweep * i / count)) * (MathF.PI / 180f);
            _points[n++] = Map(centre + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius));
        }

        Fan(n, color);
    }

    /// <summary>A band between two radii, from one angle to another (degrees, counter-clockwise).</summary>
    public void Ring(Vector2 centre, float inner, float outer, float fromDegrees, float toDegrees, GameColor color)
    {
        if (outer <= 0f || outer <= inner)
        {
            return;
        }

        inner = MathF.Max(0f, inner);
        var sweep = toDegrees - fromDegrees;
        var count = Math.Clamp((int)MathF.Ceiling(Segments(outer) * MathF.Abs(sweep) / 360f), 2, 256);
        var c = ToColor(color);
        var middle = Map(centre);

        // The band as one strip, then a rim along each of its curved sides (none across its ends).
        for (var i = 0; i <= count; i++)
        {
            var a = (fromDegrees + (sweep * i / count)) * (MathF.PI / 180f);
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            _strip[2 * i] = Map(centre + (dir * inner));
            _strip[(2 * i) + 1] = Map(centre + (dir * outer));
        }

        Strip(2 * (count + 1), c);
        for (var side = 0; side < 2; side++)
        {
            if (side == 0 && inner <= 0f)
            {
                continue;
            }

            for (var i = 0; i <= count; i++)
            {
                var p = _strip[(2 * i) + side];
                var away = Vector2.Normalize(p - middle) * (side == 0 ? -Rim : Rim);
                _points[i] = p;
                _strip[(2 * i) + side] = p + away;
                _strip[(2 * i) + 1 - side] = p;
            }

            Strip(2 * (count + 1), RimColor(c));
            for (var i = 0; i <= count; i++)
            {
                _strip[(2 * i) + side] = _points[i];
            }
        }
    }

    /// <summary>A straight band of the given width; <paramref name="round"/> caps both ends with half circles.</summary>
    public void Line(Vector2 from, Vector2 to, float width, GameColor color, bool round = false)
    {
        var along = to - from;
        var length = along.Length();
        if (length <= 0f || width <= 0f)
        {
            return;
        }

        var side = new Vector2(-along.Y, along.X) / length * (width * 0.5f);
        _points[0] = Map(from + side);
        _points[1] = Map(to + side);
        _points[2] = Map(to - side);
        _points[3] = Map(from - side);
        Fan(4, color);
        if (round)
        {
            Circle(from, width * 0.5f, color);
            Circle(to, width * 0.5f, color);
        }
    }

    /// <summary>A convex polygon given by its corners in order.</summary>
    public void Polygon(ReadOnlySpan<Vector2> corners, GameColor color)
    {
        var n = Math.Min(corners.Length, MaxPoints);
        for (var i = 0; i < n; i++)
        {
            _points[i] = Map(corners[i]);
        }

        Fan(n, color);
    }

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, GameColor color) => Polygon([a, b, c], color);

    /// <summary>An outline of a rectangle: four bands of the given width inside its edge.</summary>
    public void Frame(Vector2 centre, Vector2 size, float width, GameColor color)
    {
        var h = size * 0.5f;
        Rect(centre + new Vector2(0f, h.Y - (width * 0.5f)), new Vector2(size.X, width), color);
        Rect(centre - new Vector2(0f, h.Y - (width * 0.5f)), new Vector2(size.X, width), color);
        Rect(centre + new Vector2(h.X - (width * 0.5f), 0f), new Vector2(width, size.Y - (2f * width)), color);
        Rect(centre - new Vector2(h.X - (width * 0.5f), 0f), new Vector2(width, size.Y - (2f * width)), color);
    }

    /// <summary>Segments for a full circle of this radius: about one every four pixels, at least twelve.</summary>
    private int Segments(float radius) =>
        Math.Clamp((int)MathF.Ceiling(2f * MathF.PI * radius * _pixelsPerUnit / 4f), 12, 256);

    private void Fan(int count, GameColor color)
    {
        if (count < 3)
        {
            return;
        }

        // The convex polygon as a strip zigzagging between its two sides from its first corner.
        var c = ToColor(color);
        for (int i = 0, front = 0, back = count - 1; i < count; i++)
        {
            _strip[i] = _points[i % 2 == 0 ? front++ : back--];
        }

        Strip(count, c);

        // Its rim: each corner pushed out along the mean of its two sides' outward normals, far enough that both
        // sides move out by the rim's width.
        var middle = Vector2.Zero;
        for (var i = 0; i < count; i++)
        {
            middle += _points[i];
        }

        middle /= count;
        for (var i = 0; i <= count; i++)
        {
            var at = _points[i % count];
            var before = Outward(_points[(i + count - 1) % count], at, middle);
            var after = Outward(at, _points[(i + 1) % count], middle);
            var mean = before + after;
            var push = mean.LengthSquared() > 1e-6f ? Vector2.Normalize(mean) : after;
            var reach = Rim / MathF.Max(0.5f, Vector2.Dot(push, after));
            _strip[2 * i] = at;
            _strip[(2 * i) + 1] = at + (push * reach);
        }

        Strip(2 * (count + 1), RimColor(c));
    }

    /// <summary>The unit normal of the side from <paramref name="a"/> to <paramref name="b"/> that points away from <paramref name="inside"/>.</summary>
    private static Vector2 Outward(Vector2 a, Vector2 b, Vector2 inside)
    {
        var along = b - a;
        var length = along.Length();
        if (length < 1e-4f)
        {
            return Vector2.Zero;
        }

        var normal = new Vector2(-along.Y, along.X) / length;
        return Vector2.Dot(normal, a - inside) < 0f ? -normal : normal;
    }

    private void Strip(int count, Raylib_cs.Color c)
    {
        fixed (Vector2* points = _strip)
        {
            Raylib.DrawTriangleStrip(points, count, c);
        }
    }

    /// <summary>A rim covers about half of each pixel it crosses: the shape's colour at half its opacity.</summary>
    private static Raylib_cs.Color RimColor(Raylib_cs.Color c) => c with { A = (byte)(c.A / 2) };

    private Raylib_cs.Color ToColor(GameColor c) => Colors.ToRaylib(c, _alpha);
}

using GameColor = Hookwire.Platform.Color;

namespace Hookwire.Desktop;

// The hooks and what a hook's bar meets: housings, shutters, the bar and its path, and the killer's jaws.
internal sealed partial class Pictures
{
    /// <summary>
    /// The hook's housing with the hook's own mark: a shank bent into a J with a barb. A hook that never rewinds
    /// (<c>never=yes</c>) has studs round its rim, which stay in sight when the hider covers the middle.
    /// </summary>
    private void Hook(Vector2 size, GameColor color, bool never)
    {
        var u = Unit(size);
        var dark = Shade(color, 0.5f);
        _pen.RoundedRect(Vector2.Zero, size, u * 0.16f, dark);
        _pen.RoundedRect(Vector2.Zero, size - new Vector2(u * 0.1f), u * 0.12f, color);
        if (never)
        {
            var h = (size * 0.5f) - new Vector2(u * 0.1f);
            for (var i = 0; i < 8; i++)
            {
                var at = new Vector2(MathF.Round(MathF.Cos(i * MathF.PI / 4f)) * h.X, MathF.Round(MathF.Sin(i * MathF.PI / 4f)) * h.Y);
                _pen.Rect(at, new Vector2(u * 0.1f), dark);
            }
        }

        var ink = Ink(color);
        var w = u * 0.08f;
        var bend = new Vector2(0f, -u * 0.08f);
        var r = u * 0.16f;
        _pen.Line(new Vector2(r, u * 0.3f), new Vector2(r, bend.Y), w, ink, round: true);
        _pen.Ring(bend, r - (w * 0.5f), r + (w * 0.5f), 180f, 360f, ink);
        _pen.Triangle(new Vector2(-r - (w * 0.5f), bend.Y), new Vector2(-r + (w * 1.6f), bend.Y), new Vector2(-r - (w * 0.5f), bend.Y + (u * 0.14f)), ink);
    }

    /// <summary>A shutter: the cover over a hook's bar, with slats across it.</summary>
    private void Hider(Vector2 size, GameColor color)
    {
        var u = Unit(size);
        _pen.RoundedRect(Vector2.Zero, size, u * 0.12f, Shade(color, 0.45f));
        _pen.RoundedRect(Vector2.Zero, size - new Vector2(u * 0.08f), u * 0.09f, color);
        var slats = Math.Clamp((int)(MathF.Abs(size.Y) / (u * 0.22f)), 2, 12);
        var step = (MathF.Abs(size.Y) - (u * 0.2f)) / slats;
        var line = Shade(color, 0.3f);
        for (var i = 0; i < slats; i++)
        {
            var y = (-MathF.Abs(size.Y) * 0.5f) + (u * 0.1f) + (step * (i + 0.5f));
            _pen.Rect(new Vector2(0f, y), new Vector2(MathF.Abs(size.X) - (u * 0.24f), u * 0.035f), line);
        }
    }

    /// <summary>
    /// A chain link: a rounded plate with a slot through it. A part that carries a collision sensor
    /// (<c>sensor=yes</c>) has teeth along its sides: touching it costs a life.
    /// </summary>
    private void BarPart(Vector2 size, GameColor color, bool sensor)
    {
        var u = Unit(size);
        if (sensor)
        {
            var w = MathF.Abs(size.X);
            var hy = MathF.Abs(size.Y) * 0.5f;
            var teeth = Math.Max(2, (int)MathF.Round(w / (u * 0.5f)));
            var step = w / teeth;
            for (var i = 0; i < teeth; i++)
            {
                var x = (-w * 0.5f) + (step * i);
                for (var side = -1; side <= 1; side += 2)
                {
                    _pen.Triangle(new Vector2(x, side * hy * 0.8f), new Vector2(x + step, side * hy * 0.8f), new Vector2(x + (step * 0.5f), side * (hy + (u * 0.22f))), Shade(color, 0.35f));
                }
            }
        }

        _pen.RoundedRect(Vector2.Zero, size, u * 0.3f, Shade(color, 0.45f));
        _pen.RoundedRect(Vector2.Zero, size - new Vector2(u * 0.1f), u * 0.26f, color);
        _pen.RoundedRect(Vector2.Zero, new Vector2(MathF.Abs(size.X) * 0.55f, u * 0.22f), u * 0.11f, Shade(color, 0.55f));
        _pen.Rect(new Vector2(0f, (MathF.Abs(size.Y) * 0.5f) - (u * 0.14f)), new Vector2(MathF.Abs(size.X) * 0.5f, u * 0.05f), Colors.Lighten(color, 0.35f));
    }

    /// <summary>
    /// The lane a bar rolls along, from its hook to the killer (the picture's own +x): a rail with chevrons, so a
    /// player sees where the bar will go before it moves. A fast bar's lane is a double rail with each chevron
    /// doubled, and a slow bar's a broken rail with its chevrons twice as far apart, a brake bar behind each: the rail
    /// itself shows the speed along the whole lane, even where only a short piece of it is left in sight, so two lanes
    /// that cross tell which bar gets there first.
    /// </summary>
    private void BarPath(Vector2 size, GameColor color, string? speed)
    {
        var length = MathF.Abs(size.X);
        var h = MathF.Max(2f, MathF.Abs(size.Y));
        var fast = speed == StyleKeys.Fast;
        var slow = speed == StyleKeys.Slow;
        if (fast)
        {
            _pen.Rect(new Vector2(0f, h * 0.4f), new Vector2(length, h * 0.3f), color);
            _pen.Rect(new Vector2(0f, -h * 0.4f), new Vector2(length, h * 0.3f), color);
        }
        else if (slow)
        {
            var dash = h * 1.5f;
            for (var x = -length * 0.5f; x < length * 0.5f; x += dash * 2f)
            {
                var end = MathF.Min(x + dash, length * 0.5f);
                _pen.Rect(new Vector2((x + end) * 0.5f, 0f), new Vector2(end - x, h * 0.5f), color);
            }
        }
        else
        {
            _pen.Rect(Vector2.Zero, new Vector2(length, h * 0.5f), color);
        }

        var step = h * (slow ? 10f : 5f);
        var marks = Math.Max(1, (int)(length / step));
        for (var i = 0; i < marks; i++)
        {
            var x = (-length * 0.5f) + (step * (i + 0.5f));
            Chevron(new Vector2(x, 0f), h * 0.9f, left: false, color, h * 0.4f);
            if (fast)
            {
                Chevron(new Vector2(x + (h * 1.2f), 0f), h * 0.9f, left: false, color, h * 0.4f);
            }
            else if (slow)
            {
                // A bar across the rail behind the chevron, like a brake.
                _pen.Rect(new Vector2(x - (h * 1.4f), 0f), new Vector2(h * 0.5f, h * 2.4f), color);
            }
        }
    }

    /// <summary>Jaws: a bar with saw teeth along both long sides.</summary>
    private void Killer(Vector2 size, GameColor color)
    {
        var w = MathF.Abs(size.X);
        var h = MathF.Abs(size.Y);
        var dark = Shade(color, 0.5f);
        var vertical = h >= w;
        var length = vertical ? h : w;
        var depth = vertical ? w : h;
        var teeth = Math.Clamp((int)MathF.Round(length / (depth * 0.6f)), 2, 24);
        var step = length / teeth;
        var spine = depth * 0.3f;
        _pen.Rect(Vector2.Zero, vertical ? new Vector2(spine, h) : new Vector2(w, spine), dark);
        for (var i = 0; i < teeth; i++)
        {
            var a = (-length * 0.5f) + (step * i);
            for (var s = -1; s <= 1; s += 2)
            {
                var baseA = Along(vertical, a, s * spine * 0.5f);
                var baseB = Along(vertical, a + step, s * spine * 0.5f);
                var tip = Along(vertical, a + (step * 0.5f), s * depth * 0.5f);
                _pen.Triangle(baseA, baseB, tip, color);
            }
        }
    }

    private static Vector2 Along(bool vertical, float along, float across) =>
        vertical ? new Vector2(across, along) : new Vector2(along, across);
}

using Hookwire.Content;
using Raylib_cs;
using GameColor = Hookwire.Platform.Color;

namespace Hookwire.Desktop;

/// <summary>
/// Draws the named pictures of the game (docs/pictures.md) from shapes, in the picture's own space: centred on its
/// object, <c>Size</c> world units across, y up. Each kind has its own silhouette, not only its own colour, so the
/// board reads the same to a player who cannot tell the fills apart: wires are bands, the start piece a round button
/// with a play mark, switches a disc with a turn arrow, antennas a mast with waves, killers teeth, obstacles a cross.
/// </summary>
internal sealed class Pictures
{
    private readonly Pen _pen;
    private readonly Fonts _fonts;
    private readonly StyleCache _styles = new();

    public Pictures(Pen pen, Fonts fonts)
    {
        _pen = pen;
        _fonts = fonts;
    }

    /// <summary>How strongly the hovered picture's halo glows this frame, 0 to 1 (the host's pulse).</summary>
    public float HoverGlow { get; set; } = 1f;

    /// <summary>Draws one picture; <paramref name="pen"/> has been set to the sprite's transform.</summary>
    public void Draw(string picture, string style, Vector2 size, GameColor color, int frame, bool hovered)
    {
        var hints = _styles.Get(style);
        if (hovered)
        {
            Halo(picture, size, color);
            color = Colors.Lighten(color, 0.18f);
        }

        switch (picture)
        {
            case PictureNames.Starter:
                Starter(size, color);
                break;
            case PictureNames.Cable:
                Cable(size, color, hints.GetSides(StyleKeys.Arms));
                break;
            case PictureNames.CableTriple:
                TripleCentre(size, color);
                break;
            case PictureNames.CableArm:
                Arm(size, color, hints.GetSides(StyleKeys.Side));
                break;
            case PictureNames.Switch:
                Switch(size, color, hints.GetSides(StyleKeys.Arms));
                break;
            case PictureNames.Antenna:
                Antenna(size, color, frame);
                break;
            case PictureNames.Hook:
                Hook(size, color, IsSet(hints, StyleKeys.Never));
                break;
            case PictureNames.Hider:
                Hider(size, color);
                break;
            case PictureNames.BarPart:
                BarPart(size, color, IsSet(hints, StyleKeys.Sensor));
                break;
            case PictureNames.Killer:
                Killer(size, color);
                break;
            case PictureNames.Obstacle:
                Obstacle(size, color);
                break;
            case PictureNames.Sensor:
                Sensor(size, color);
                break;
            case PictureNames.Moving:
                Moving(size, color);
                break;
            case PictureNames.Life:
                Life(size, color);
                break;
            case PictureNames.Label:
                Label(size, color, hints.Get(StyleKeys.Text));
                break;
            case PictureNames.Fader:
                _pen.Rect(Vector2.Zero, size, color);
                break;
            case PictureNames.Button:
                Button(size, color);
                break;
            case PictureNames.ArrowLeft:
                RoundButton(size, color);
                Chevron(Vector2.Zero, Unit(size) * 0.2f, left: true, Ink(color), Unit(size) * 0.09f);
                break;
            case PictureNames.ArrowRight:
                RoundButton(size, color);
                Chevron(Vector2.Zero, Unit(size) * 0.2f, left: false, Ink(color), Unit(size) * 0.09f);
                break;
            case PictureNames.Restart:
                Restart(size, color);
                break;
            case PictureNames.Dot:
                _pen.Circle(Vector2.Zero, Unit(size) * 0.5f, color);
                break;
            case PictureNames.Panel:
                Panel(size, color);
                break;
            case PictureNames.BarPath:
                BarPath(size, color);
                break;
            default:
                Box(size, color);
                break;
        }
    }

    /// <summary>The picture's own outline, for the renderer's hover glow.</summary>
    internal static bool IsRound(string picture) =>
        picture is PictureNames.Starter or PictureNames.Switch or PictureNames.ArrowLeft or PictureNames.ArrowRight or PictureNames.Restart or PictureNames.Dot or PictureNames.Antenna;

    private void Halo(string picture, Vector2 size, GameColor color)
    {
        var glow = Colors.Lighten(color, 0.6f) with { A = 0.6f * HoverGlow * Math.Clamp(color.A, 0f, 1f) };
        var pad = Unit(size) * 0.09f;
        if (IsRound(picture))
        {
            var r = Unit(size) * 0.5f;
            _pen.Ring(Vector2.Zero, r, r + pad, 0f, 360f, glow);
        }
        else
        {
            _pen.RoundedRect(Vector2.Zero, size + new Vector2(pad * 2f), pad * 2f, glow);
        }
    }

    /// <summary>A yes-or-no style key: present and not "no", "false" or "0".</summary>
    internal static bool IsSet(StyleHints hints, string key) =>
        hints[key] is { } v && !v.Equals("no", StringComparison.OrdinalIgnoreCase)
        && !v.Equals("false", StringComparison.OrdinalIgnoreCase) && v != "0";

    private static float Unit(Vector2 size) => MathF.Min(MathF.Abs(size.X), MathF.Abs(size.Y));

    /// <summary>The colour of marks drawn on a face: near white, with the face's opacity.</summary>
    private static GameColor Ink(GameColor face) => new(1f, 1f, 1f, face.A * 0.95f);

    private static GameColor Shade(GameColor c, float amount) => Colors.Darken(c, amount);

    private void Box(Vector2 size, GameColor color)
    {
        var u = Unit(size);
        _pen.RoundedRect(Vector2.Zero, size, u * 0.18f, Shade(color, 0.3f));
        _pen.RoundedRect(new Vector2(0f, u * 0.03f), size - new Vector2(u * 0.1f), u * 0.14f, color);
        _pen.RoundedRect(new Vector2(0f, (size.Y * 0.5f) - (u * 0.16f)), new Vector2(size.X - (u * 0.3f), u * 0.08f), u * 0.04f, Colors.Lighten(color, 0.35f));
    }

    private void Panel(Vector2 size, GameColor color)
    {
        var u = Unit(size);
        _pen.RoundedRect(Vector2.Zero, size, u * 0.06f, Shade(color, 0.25f));
        _pen.RoundedRect(Vector2.Zero, size - new Vector2(u * 0.04f), u * 0.05f, color);
    }

    private void Button(Vector2 size, GameColor color)
    {
        var h = MathF.Abs(size.Y);
        var radius = h * 0.3f;
        _pen.RoundedRect(new Vector2(0f, -h * 0.06f), size, radius, Shade(color, 0.55f));
        _pen.RoundedRect(new Vector2(0f, h * 0.02f), size - new Vector2(0f, h * 0.08f), radius, color);
        // A thin shine along the top edge, clear of the caption in the middle.
        _pen.RoundedRect(new Vector2(0f, h * 0.34f), new Vector2(size.X - (radius * 2f), h * 0.07f), h * 0.035f, Colors.Lighten(color, 0.3f));
    }

    private void RoundButton(Vector2 size, GameColor color)
    {
        var r = Unit(size) * 0.5f;
        _pen.Circle(new Vector2(0f, -r * 0.08f), r, Shade(color, 0.55f));
        _pen.Circle(new Vector2(0f, r * 0.02f), r * 0.94f, color);
        _pen.Ring(new Vector2(0f, r * 0.02f), r * 0.72f, r * 0.8f, 30f, 150f, Colors.Lighten(color, 0.3f));
    }

    private void Chevron(Vector2 at, float reach, bool left, GameColor color, float width)
    {
        var dir = left ? -1f : 1f;
        var tip = at + new Vector2(dir * reach * 0.6f, 0f);
        _pen.Line(tip, at + new Vector2(-dir * reach * 0.6f, reach), width, color, round: true);
        _pen.Line(tip, at + new Vector2(-dir * reach * 0.6f, -reach), width, color, round: true);
    }

    private void Restart(Vector2 size, GameColor color)
    {
        RoundButton(size, color);
        var u = Unit(size);
        var ink = Ink(color);
        var r = u * 0.22f;
        _pen.Ring(Vector2.Zero, r - (u * 0.045f), r + (u * 0.045f), 60f, 330f, ink);
        var a = 60f * MathF.PI / 180f;
        var end = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        var tangent = new Vector2(MathF.Sin(a), -MathF.Cos(a));
        var normal = new Vector2(MathF.Cos(a), MathF.Sin(a));
        _pen.Triangle(end + (normal * u * 0.1f), end - (normal * u * 0.1f), end - (tangent * u * 0.12f), ink);
    }

    private void Starter(Vector2 size, GameColor color)
    {
        var r = Unit(size) * 0.5f;
        _pen.Circle(Vector2.Zero, r, Shade(color, 0.55f));
        _pen.Circle(Vector2.Zero, r * 0.84f, color);
        _pen.Ring(Vector2.Zero, r * 0.62f, r * 0.7f, 0f, 360f, Colors.Lighten(color, 0.35f));
        var ink = Ink(color);
        _pen.Triangle(new Vector2(-r * 0.2f, r * 0.32f), new Vector2(-r * 0.2f, -r * 0.32f), new Vector2(r * 0.36f, 0f), ink);
    }

    private static Vector2 SideVector(Sides side) => side switch
    {
        Sides.Left => -Vector2.UnitX,
        Sides.Right => Vector2.UnitX,
        Sides.Up => Vector2.UnitY,
        _ => -Vector2.UnitY,
    };

    /// <summary>
    /// The sides an arm can leave by, in the order they are drawn; made once, since a collection written in the loop
    /// is a new array for every cable and switch of every frame until the compiler proves it can live on the stack.
    /// </summary>
    private static readonly Sides[] EverySide = [Sides.Left, Sides.Right, Sides.Up, Sides.Down];

    /// <summary>
    /// How far an arm reaches past its piece's edge: a board's pieces stand a little apart, and arms that meet
    /// halfway read as one wire from piece to piece.
    /// </summary>
    private const float ArmReach = 1.25f;

    /// <summary>Wires from the centre past each named side's edge, cased in a darker sheath, meeting in a round node.</summary>
    private void Cable(Vector2 size, GameColor color, Sides arms, bool node = true)
    {
        var u = Unit(size);
        var half = size * 0.5f;
        var sheath = u * 0.36f;
        var core = u * 0.2f;
        var dark = Shade(color, 0.5f);
        for (var pass = 0; pass < 2; pass++)
        {
            foreach (var side in EverySide)
            {
                if ((arms & side) == 0)
                {
                    continue;
                }

                var v = SideVector(side);
                var end = new Vector2(v.X * half.X, v.Y * half.Y) * ArmReach;
                if (pass == 0)
                {
                    _pen.Line(Vector2.Zero, end, sheath, dark);
                }
                else
                {
                    _pen.Line(Vector2.Zero, end, core, color);
                }
            }

            if (node)
            {
                _pen.Circle(Vector2.Zero, pass == 0 ? u * 0.24f : u * 0.15f, pass == 0 ? dark : color);
            }
        }

        if (node)
        {
            _pen.Circle(Vector2.Zero, u * 0.06f, Colors.Lighten(color, 0.5f));
        }
    }

    /// <summary>
    /// One arm of a triple cable: its box is the arm itself, from the junction's centre to its side. The box's short
    /// side is a quarter of a piece, and the wire keeps a plain cable's widths for it.
    /// </summary>
    private void Arm(Vector2 size, GameColor color, Sides side)
    {
        var across = Unit(size);
        var half = size * 0.5f;
        // The arm's inner end is the junction's centre; its outer end reaches halfway to the next piece.
        var outer = (ArmReach * 2f) - 1f;
        var (from, to) = side switch
        {
            Sides.Up => (new Vector2(0f, -half.Y), new Vector2(0f, half.Y * outer)),
            Sides.Down => (new Vector2(0f, half.Y), new Vector2(0f, -half.Y * outer)),
            Sides.Left => (new Vector2(half.X, 0f), new Vector2(-half.X * outer, 0f)),
            _ => (new Vector2(-half.X, 0f), new Vector2(half.X * outer, 0f)),
        };
        _pen.Line(from, to, across * 1.44f, Shade(color, 0.5f));
        _pen.Line(from, to, across * 0.8f, color);
    }

    /// <summary>A square junction box: the triple cable's centre, where its four arms meet.</summary>
    private void TripleCentre(Vector2 size, GameColor color)
    {
        var u = Unit(size);
        var dark = Shade(color, 0.5f);
        _pen.RoundedRect(Vector2.Zero, new Vector2(u * 0.56f), u * 0.1f, dark);
        _pen.RoundedRect(Vector2.Zero, new Vector2(u * 0.4f), u * 0.06f, color);
        _pen.Rect(Vector2.Zero, new Vector2(u * 0.14f), Colors.Lighten(color, 0.5f));
    }

    /// <summary>A turnable disc with its arms and a curved arrow that says "press to turn".</summary>
    private void Switch(Vector2 size, GameColor color, Sides arms)
    {
        var u = Unit(size);
        var half = size * 0.5f;
        var dark = Shade(color, 0.5f);
        foreach (var side in EverySide)
        {
            if ((arms & side) == 0)
            {
                continue;
            }

            var v = SideVector(side);
            var end = new Vector2(v.X * half.X, v.Y * half.Y) * ArmReach;
            _pen.Line(v * u * 0.3f, end, u * 0.36f, dark);
            _pen.Line(v * u * 0.3f, end, u * 0.2f, color);
        }

        _pen.Circle(Vector2.Zero, u * 0.4f, dark);
        _pen.Circle(Vector2.Zero, u * 0.33f, color);
        var ink = Ink(color);
        var r = u * 0.19f;
        var w = u * 0.055f;
        _pen.Ring(Vector2.Zero, r - w, r + w, 110f, 380f, ink);

        // The head points clockwise, the way a press turns the switch.
        var a = 110f * MathF.PI / 180f;
        var at = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        var normal = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var clockwise = new Vector2(MathF.Sin(a), -MathF.Cos(a));
        _pen.Triangle(at + (normal * u * 0.11f), at - (normal * u * 0.11f), at - (clockwise * u * 0.13f), ink);
    }

    /// <summary>A mast on a foot, a ball on top and waves to both sides; a later frame of its clip sends a third wave.</summary>
    private void Antenna(Vector2 size, GameColor color, int frame)
    {
        var u = Unit(size);
        var dark = Shade(color, 0.5f);
        var top = new Vector2(0f, u * 0.2f);
        _pen.RoundedRect(new Vector2(0f, -u * 0.38f), new Vector2(u * 0.5f, u * 0.14f), u * 0.05f, dark);
        _pen.Triangle(new Vector2(-u * 0.14f, -u * 0.34f), new Vector2(u * 0.14f, -u * 0.34f), top, dark);
        _pen.Triangle(new Vector2(-u * 0.08f, -u * 0.32f), new Vector2(u * 0.08f, -u * 0.32f), top, color);
        _pen.Circle(top, u * 0.09f, color);
        var waves = 2 + (frame > 0 ? 1 : 0);
        for (var i = 0; i < waves; i++)
        {
            var r = u * (0.17f + (0.1f * i));
            var band = u * 0.035f;
            var c = i == 2 ? Colors.Lighten(color, 0.4f) : color;
            _pen.Ring(top, r - band, r + band, -40f, 40f, c);
            _pen.Ring(top, r - band, r + band, 140f, 220f, c);
        }
    }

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
    /// player sees where the bar will go before it moves.
    /// </summary>
    private void BarPath(Vector2 size, GameColor color)
    {
        var length = MathF.Abs(size.X);
        var h = MathF.Max(2f, MathF.Abs(size.Y));
        _pen.Rect(Vector2.Zero, new Vector2(length, h * 0.5f), color);
        var step = h * 5f;
        var marks = Math.Max(1, (int)(length / step));
        for (var i = 0; i < marks; i++)
        {
            var x = (-length * 0.5f) + (step * (i + 0.5f));
            Chevron(new Vector2(x, 0f), h * 0.9f, left: false, color, h * 0.4f);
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

    /// <summary>A fixed block marked with a cross.</summary>
    private void Obstacle(Vector2 size, GameColor color)
    {
        var u = Unit(size);
        var half = size * 0.5f;
        _pen.RoundedRect(Vector2.Zero, size, u * 0.1f, Shade(color, 0.55f));
        _pen.RoundedRect(Vector2.Zero, size - new Vector2(u * 0.12f), u * 0.07f, Shade(color, 0.25f));
        var inset = u * 0.2f;
        var w = u * 0.16f;
        _pen.Line(new Vector2(-half.X + inset, -half.Y + inset), new Vector2(half.X - inset, half.Y - inset), w, color, round: true);
        _pen.Line(new Vector2(-half.X + inset, half.Y - inset), new Vector2(half.X - inset, -half.Y + inset), w, color, round: true);
    }

    /// <summary>Four corner marks: where a collision is felt, without hiding what lies under it.</summary>
    private void Sensor(Vector2 size, GameColor color)
    {
        var u = Unit(size);
        var half = size * 0.5f;
        var arm = u * 0.3f;
        var w = u * 0.07f;
        var c = color with { A = color.A * 0.7f };
        for (var sx = -1; sx <= 1; sx += 2)
        {
            for (var sy = -1; sy <= 1; sy += 2)
            {
                var corner = new Vector2(sx * (half.X - (w * 0.5f)), sy * (half.Y - (w * 0.5f)));
                _pen.Line(corner, corner - new Vector2(sx * arm, 0f), w, c);
                _pen.Line(corner, corner - new Vector2(0f, sy * arm), w, c);
            }
        }
    }

    /// <summary>A cart with chevrons pointing the way it rolls (its own +x).</summary>
    private void Moving(Vector2 size, GameColor color)
    {
        var u = Unit(size);
        _pen.RoundedRect(Vector2.Zero, size, u * 0.2f, Shade(color, 0.5f));
        _pen.RoundedRect(Vector2.Zero, size - new Vector2(u * 0.1f), u * 0.16f, color);
        var ink = Ink(color);
        Chevron(new Vector2(-u * 0.12f, 0f), u * 0.16f, left: false, ink, u * 0.08f);
        Chevron(new Vector2(u * 0.14f, 0f), u * 0.16f, left: false, ink, u * 0.08f);
    }

    /// <summary>A heart: two lobes and a point.</summary>
    private void Life(Vector2 size, GameColor color)
    {
        var u = Unit(size);
        var r = u * 0.25f;
        var lobeY = u * 0.14f;
        var dark = Shade(color, 0.45f);
        for (var pass = 0; pass < 2; pass++)
        {
            var grow = pass == 0 ? u * 0.05f : 0f;
            var c = pass == 0 ? dark : color;
            _pen.Circle(new Vector2(-r * 0.95f, lobeY), r + grow, c);
            _pen.Circle(new Vector2(r * 0.95f, lobeY), r + grow, c);
            var side = (r * 1.95f) + grow;
            _pen.Polygon(
                [
                    new Vector2(-side, lobeY - (r * 0.15f)),
                    new Vector2(0f, lobeY - (r * 0.2f)),
                    new Vector2(side, lobeY - (r * 0.15f)),
                    new Vector2(0f, (-u * 0.46f) - grow),
                ],
                c);
        }

        _pen.Circle(new Vector2(-r * 1.1f, lobeY + (r * 0.35f)), r * 0.28f, Colors.Lighten(color, 0.55f));
    }

    /// <summary>Text that fills its box's height, shrunk to fit its width.</summary>
    private void Label(Vector2 size, GameColor color, string text)
    {
        if (text.Length == 0)
        {
            return;
        }

        TextPainter.Draw(_pen, _fonts.Display, text, Vector2.Zero, MathF.Abs(size.Y) * 0.8f, MathF.Abs(size.X), color);
    }
}

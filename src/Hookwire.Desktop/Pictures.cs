using GameColor = Hookwire.Platform.Color;

namespace Hookwire.Desktop;

/// <summary>
/// Draws the named pictures of the game (docs/pictures.md) from shapes, in the picture's own space: centred on its
/// object, <c>Size</c> world units across, y up. Each kind has its own silhouette, not only its own colour, so the
/// board reads the same to a player who cannot tell the fills apart: wires are bands, the start piece a round button
/// with a play mark, switches a disc with a turn arrow, antennas a mast with waves, killers teeth, obstacles a cross.
/// </summary>
internal sealed partial class Pictures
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

    /// <summary>Draws one picture; the pen it was made with has been set to the sprite's transform.</summary>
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
                Antenna(size, color, frame, GroupMark(hints));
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
                BarPath(size, color, hints.Get(StyleKeys.Speed));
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

    /// <summary>How much of a label's box height its text takes, leaving a margin above and below.</summary>
    public const float LabelTextHeight = 0.8f;

    /// <summary>Text that fills its box's height, shrunk to fit its width.</summary>
    private void Label(Vector2 size, GameColor color, string text)
    {
        if (text.Length == 0)
        {
            return;
        }

        TextPainter.Draw(_pen, _fonts.Display, text, Vector2.Zero, MathF.Abs(size.Y) * LabelTextHeight, MathF.Abs(size.X), color);
    }
}

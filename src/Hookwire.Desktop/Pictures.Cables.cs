using GameColor = Hookwire.Platform.Color;

namespace Hookwire.Desktop;

// The signal's pieces: wires, the triple cable's junction, switches and antennas, all drawn from the same arms.
internal sealed partial class Pictures
{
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
    /// One arm of a triple cable: its box is the junction's whole cell, and the arm runs from the centre past its own
    /// side's edge in a plain cable's widths, so the junction reads as a piece with arms and not as a slab.
    /// </summary>
    private void Arm(Vector2 size, GameColor color, Sides side)
    {
        var u = Unit(size);
        var half = size * 0.5f;
        var v = SideVector(side);
        var end = new Vector2(v.X * half.X, v.Y * half.Y) * ArmReach;
        _pen.Line(Vector2.Zero, end, u * 0.36f, Shade(color, 0.5f));
        _pen.Line(Vector2.Zero, end, u * 0.2f, color);
    }

    /// <summary>
    /// The junction box where a triple cable's arms meet: a square wider than the cable, with a cross on it that says
    /// the signal leaves by every arm at once. Its picture is smaller than a piece, so the box is drawn past it.
    /// </summary>
    private void TripleCentre(Vector2 size, GameColor color)
    {
        var u = Unit(size);
        _pen.RoundedRect(Vector2.Zero, new Vector2(u * 1.5f), u * 0.25f, Shade(color, 0.5f));
        _pen.RoundedRect(Vector2.Zero, new Vector2(u * 1.16f), u * 0.18f, color);
        // Dark on the box, so the cross stays in high contrast, where cables are drawn white.
        var mark = Shade(color, 0.55f);
        _pen.Line(new Vector2(-u * 0.36f, 0f), new Vector2(u * 0.36f, 0f), u * 0.16f, mark, round: true);
        _pen.Line(new Vector2(0f, -u * 0.36f), new Vector2(0f, u * 0.36f), u * 0.16f, mark, round: true);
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

    /// <summary>The shapes that tell one antenna group from another, in the order the board names its groups.</summary>
    internal enum GroupShape
    {
        None,
        Circle,
        Square,
        Triangle,
        Diamond,
    }

    /// <summary>The antenna's group mark from its style: the shape every antenna of that group carries.</summary>
    internal static GroupShape GroupMark(StyleHints hints) =>
        int.TryParse(hints.Get(StyleKeys.Group), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var mark) && mark > 0
            ? (GroupShape)(((mark - 1) % 4) + 1)
            : GroupShape.None;

    /// <summary>
    /// A mast on a foot, a ball on top and waves to both sides; a later frame of its clip sends a third wave. A badge
    /// at its foot carries its group's shape, so the antennas one press wakes together are seen before the press.
    /// </summary>
    private void Antenna(Vector2 size, GameColor color, int frame, GroupShape group)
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

        if (group != GroupShape.None)
        {
            GroupBadge(new Vector2(u * 0.34f, -u * 0.22f), u * 0.27f, color, group);
        }
    }

    /// <summary>A dark disc rimmed in the antenna's colour, with the group's shape on it in ink.</summary>
    private void GroupBadge(Vector2 at, float r, GameColor color, GroupShape group)
    {
        _pen.Circle(at, r, color);
        _pen.Circle(at, r * 0.8f, Shade(color, 0.7f));
        var ink = Ink(color);
        var s = r * 0.44f;
        switch (group)
        {
            case GroupShape.Circle:
                _pen.Circle(at, s, ink);
                break;
            case GroupShape.Square:
                _pen.Rect(at, new Vector2(s * 1.7f), ink);
                break;
            case GroupShape.Triangle:
                _pen.Triangle(at + new Vector2(0f, s * 1.1f), at + new Vector2(-s * 1.05f, -s * 0.75f), at + new Vector2(s * 1.05f, -s * 0.75f), ink);
                break;
            default:
                _pen.Polygon([at + new Vector2(0f, s * 1.15f), at + new Vector2(-s * 1.15f, 0f), at + new Vector2(0f, -s * 1.15f), at + new Vector2(s * 1.15f, 0f)], ink);
                break;
        }
    }
}

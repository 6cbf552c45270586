using System.Drawing;
using Hookwire.Platform;
using Raylib_cs;

namespace Hookwire.Desktop;

/// <summary>The board feedback's words over the view: the out-of-lives message, drawn over the fader's cover.</summary>
internal sealed class FeelOverlay
{
    public const string OutOfLivesText = "Out of lives: the level starts again";

    private readonly OverlayPainter _paint;
    private readonly Fonts _fonts;
    private readonly Func<bool> _hintsOn;
    private Scene? _cornerScene;
    private bool _cornerHints;
    private string? _corner;
    private Viewport _cornerView;
    private PointF _cornerAt;
    private Sprite? _cover;
    private bool _coverSought;

    /// <param name="hintsOn">Whether the player keeps the hint key on: the corner names it only then.</param>
    public FeelOverlay(Fonts fonts, Func<bool> hintsOn)
    {
        _paint = new OverlayPainter(fonts);
        _fonts = fonts;
        _hintsOn = hintsOn;
    }

    /// <summary>The corner line during play: which level this is, and the keys to the help and a hint.</summary>
    public static string? CornerText(Scene? scene, bool hintsOn) =>
        scene?.Find(Level.General.ObjectName) is not null && int.TryParse(scene.Name, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var level)
            ? CornerLine(level, hintsOn)
            : null;

    /// <summary>With hints turned off the H key does nothing, so the line does not offer it.</summary>
    public static string CornerLine(int level, bool hintsOn) =>
        hintsOn ? $"Level {level}   F1 help   H hint" : $"Level {level}   F1 help";

    /// <summary>
    /// How strongly the corner line shows: it belongs to the board, so it fades with it under the level's cover (the
    /// number card, the out-of-lives and win covers) instead of floating over the dark.
    /// </summary>
    public static float CornerOpacity(Scene scene, Sprite? cover)
    {
        if (!scene.HasStarted && scene.OpeningCover is not null)
        {
            return 0f;
        }

        return cover is null ? 1f : Math.Clamp(1f - cover.Color.A, 0f, 1f);
    }

    /// <summary>The level's cover sprite, which the level places as it starts.</summary>
    public static Sprite? CoverOf(Scene scene) =>
        scene.FindAll<Level.Fader>() is [var fader, ..] ? fader.GetComponent<Sprite>() : null;

    /// <summary>
    /// Whether the out-of-lives message is drawn: over the lit board it would flash for a moment before the cover
    /// darkens, so until the restart it waits for the cover to be fully up.
    /// </summary>
    public static bool MessageShows(BoardFx fx, Sprite? cover) =>
        fx.OutOfLivesShown && (!fx.OutOfLivesBeforeRestart || cover is null || cover.Color.A >= 0.99f);

    /// <summary>Where the corner line ends on the right: a gap short of the mute sign, which shares the corner.</summary>
    public static float CornerRight(Viewport view) => Overlay.MuteSignLeft(view) - OverlayPainter.Unit(view);

    /// <summary>The corner line's text height in window pixels.</summary>
    public static float CornerSize(Viewport view) => OverlayPainter.Unit(view) * 0.8f;

    /// <summary>
    /// Where the corner line is drawn, in window pixels, for a line <paramref name="width"/> pixels wide. Its place
    /// is the top right, beside the mute sign; but a long title reaches under it there (in the smallest windows, where
    /// the line cannot shrink with the view, most titles do), and then it goes to the foot of the view, centred
    /// between the level's buttons, where the board leaves a band free at any size.
    /// </summary>
    /// <param name="title">The title's box as drawn (<see cref="TitleBox"/>), or null for a level without one.</param>
    public static RectangleF CornerBox(Viewport view, float width, RectangleF? title)
    {
        var unit = OverlayPainter.Unit(view);
        var size = CornerSize(view);
        var top = new RectangleF(CornerRight(view) - width, view.Y + (unit * 1.1f), width, size);
        return title is { } box && !Clear(top, box, unit * 0.5f)
            ? new RectangleF(view.X + ((view.Width - width) / 2f), view.Y + view.Height - (unit * 1.1f) - size, width, size)
            : top;
    }

    /// <summary>Whether two boxes keep at least <paramref name="gap"/> pixels between them, on one axis or the other.</summary>
    public static bool Clear(RectangleF a, RectangleF b, float gap) =>
        !RectangleF.Inflate(a, gap, gap).IntersectsWith(b);

    /// <summary>
    /// The level title's box in window pixels, exactly as the label picture draws it (its text the label's height,
    /// shrunk to the label's width); null when the scene shows no title.
    /// </summary>
    public static RectangleF? TitleBox(Scene scene, ViewTransform view, Font display)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (scene.Find(BoardLayout.TitleName) is not { ActiveInHierarchy: true } obj
            || obj.GetComponent<Sprite>() is not { Enabled: true, Picture: PictureNames.Label } sprite
            || StyleHints.Parse(sprite.Style).Get(StyleKeys.Text) is not { Length: > 0 } text)
        {
            return null;
        }

        var w = obj.World;
        var toScreen = new Matrix3x2(w.M11, w.M12, w.M21, w.M22, w.M41, w.M42) * view.WorldToScreen;
        var ppu = Pen.PixelsPerUnitOf(toScreen);
        var (_, measured) = TextPainter.Fit(display, text, MathF.Abs(sprite.Size.Y) * Pictures.LabelTextHeight * ppu, MathF.Abs(sprite.Size.X) * ppu);
        var centre = Vector2.Transform(Vector2.Zero, toScreen);
        return new RectangleF(centre.X - (measured.X / 2f), centre.Y - (measured.Y / 2f), measured.X, measured.Y);
    }

    public void Draw(ViewTransform transform, BoardFx fx, Scene? scene)
    {
        var view = transform.View;
        var unit = OverlayPainter.Unit(view);
        var hints = _hintsOn();
        if (scene != _cornerScene || hints != _cornerHints)
        {
            // Worked out once a scene (and again when hints are switched): the frame itself allocates nothing.
            _cornerScene = scene;
            _cornerHints = hints;
            _corner = CornerText(scene, hints);
            _cover = null;
            _coverSought = false;
            _cornerView = default;
        }

        if (_corner is not null && view != _cornerView)
        {
            // Laid out again only when the window's size changes.
            _cornerView = view;
            _cornerAt = CornerBox(view, _paint.Width(_corner, CornerSize(view)), TitleBox(scene!, transform, _fonts.Display)).Location;
        }

        if (_corner is not null && scene!.HasStarted && !_coverSought)
        {
            // Looked up once the level has started, when its cover is in place.
            _cover = CoverOf(scene);
            _coverSought = true;
        }

        if (_corner is { } line && CornerOpacity(scene!, _cover) is var opacity and > 0f)
        {
            _paint.Begin(opacity);
            _paint.Text(line, new Vector2(_cornerAt.X, _cornerAt.Y), CornerSize(view), OverlayPainter.Quiet);
        }

        if (!MessageShows(fx, _cover))
        {
            return;
        }

        var size = unit * 1.6f;
        var width = _paint.Width(OutOfLivesText, size, bold: true) + (unit * 3f);
        var centre = new Vector2(view.X + (view.Width / 2f), view.Y + (view.Height / 2f));
        _paint.Begin(1f);
        _paint.Panel(centre, new Vector2(width, size * 2.2f), unit, OverlayPainter.Alarm);
        _paint.Text(OutOfLivesText, centre - new Vector2(0f, size * 0.6f), size, OverlayPainter.Ink, bold: true, centred: true);
    }
}

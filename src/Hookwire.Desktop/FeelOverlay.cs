using Hookwire.Platform;

namespace Hookwire.Desktop;

/// <summary>The board feedback's words over the view: the out-of-lives message, drawn over the fader's cover.</summary>
internal sealed class FeelOverlay
{
    public const string OutOfLivesText = "Out of lives: the level starts again";

    private readonly OverlayPainter _paint;
    private readonly Func<bool> _hintsOn;
    private Scene? _cornerScene;
    private bool _cornerHints;
    private string? _corner;
    private Sprite? _cover;
    private bool _coverSought;

    /// <param name="hintsOn">Whether the player keeps the hint key on: the corner names it only then.</param>
    public FeelOverlay(Fonts fonts, Func<bool> hintsOn)
    {
        _paint = new OverlayPainter(fonts);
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

    public void Draw(Viewport view, BoardFx fx, Scene? scene)
    {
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
        }

        if (_corner is not null && scene!.HasStarted && !_coverSought)
        {
            // Looked up once the level has started, when its cover is in place.
            _cover = CoverOf(scene);
            _coverSought = true;
        }

        if (_corner is { } line && CornerOpacity(scene!, _cover) is var opacity and > 0f)
        {
            // Top right, left of the place the mute sign takes.
            var cornerSize = unit * 0.8f;
            var at = new Vector2(CornerRight(view) - _paint.Width(line, cornerSize), view.Y + (unit * 1.1f));
            _paint.Begin(opacity);
            _paint.Text(line, at, cornerSize, OverlayPainter.Quiet);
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

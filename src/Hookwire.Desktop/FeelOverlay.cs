using Hookwire.Platform;

namespace Hookwire.Desktop;

/// <summary>The board feedback's words over the view: the out-of-lives message, drawn over the fader's cover.</summary>
internal sealed class FeelOverlay
{
    public const string OutOfLivesText = "Out of lives: the level starts again";

    private readonly OverlayPainter _paint;
    private Scene? _cornerScene;
    private string? _corner;

    public FeelOverlay(Fonts fonts) => _paint = new OverlayPainter(fonts);

    /// <summary>The corner line during play: which level this is, and the keys to the help and a hint.</summary>
    public static string? CornerText(Scene? scene) =>
        scene?.Find(Level.General.ObjectName) is not null && int.TryParse(scene.Name, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var level)
            ? $"Level {level}   F1 help   H hint"
            : null;

    public void Draw(Viewport view, BoardFx fx, Scene? scene)
    {
        var unit = OverlayPainter.Unit(view);
        if (scene != _cornerScene)
        {
            // Worked out once a scene: the frame itself allocates nothing.
            _cornerScene = scene;
            _corner = CornerText(scene);
        }

        if (_corner is { } corner)
        {
            // Top right, left of the place the mute sign takes.
            var cornerSize = unit * 0.8f;
            var at = new Vector2(view.X + view.Width - (unit * 3.4f) - _paint.Width(corner, cornerSize), view.Y + (unit * 1.1f));
            _paint.Begin(1f);
            _paint.Text(corner, at, cornerSize, OverlayPainter.Quiet);
        }

        if (!fx.OutOfLivesShown)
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

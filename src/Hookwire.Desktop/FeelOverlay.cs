using Hookwire.Platform;

namespace Hookwire.Desktop;

/// <summary>The board feedback's words over the view: the out-of-lives message, drawn over the fader's cover.</summary>
internal sealed class FeelOverlay
{
    public const string OutOfLivesText = "Out of lives: the level starts again";

    private readonly OverlayPainter _paint;

    public FeelOverlay(Fonts fonts) => _paint = new OverlayPainter(fonts);

    public void Draw(Viewport view, BoardFx fx)
    {
        if (!fx.OutOfLivesShown)
        {
            return;
        }

        var unit = OverlayPainter.Unit(view);
        var size = unit * 1.6f;
        var width = _paint.Width(OutOfLivesText, size, bold: true) + (unit * 3f);
        var centre = new Vector2(view.X + (view.Width / 2f), view.Y + (view.Height / 2f));
        _paint.Begin(1f);
        _paint.Panel(centre, new Vector2(width, size * 2.2f), unit, OverlayPainter.Alarm);
        _paint.Text(OutOfLivesText, centre - new Vector2(0f, size * 0.6f), size, OverlayPainter.Ink, bold: true, centred: true);
    }
}

using Hookwire.Platform;
using Raylib_cs;

namespace Hookwire.Desktop;

/// <summary>
/// Draws a scene into the window: the camera's 16:9 view letterboxed into the window, its background, then every
/// sprite and text mesh of the draw list, far to near, each through its picture.
/// </summary>
internal sealed class Renderer
{
    /// <summary>The bars around the view: darker than any background, so the view's edge is plain.</summary>
    private static readonly Raylib_cs.Color Letterbox = new(6, 6, 8, 255);

    private readonly DrawList _list = new();
    private readonly Pen _pen = new();
    private readonly Pictures _pictures;
    private readonly Fonts _fonts;

    public Renderer(Fonts fonts)
    {
        _fonts = fonts;
        _pictures = new Pictures(_pen, fonts);
    }

    public DrawList List => _list;

    /// <summary>The board's feedback marks, drawn over the board and under its cover and HUD; none when null.</summary>
    public BoardFx? Fx { get; set; }

    /// <summary>Things nearer than this are the HUD and the faders' cover: drawn over the board's marks.</summary>
    private const float BoardNear = -15f;

    /// <summary>Where the view was drawn in the last frame, in window pixels.</summary>
    public Viewport View { get; private set; }

    /// <summary>Where the last frame's world was drawn in the window: its view and the world-to-window transform.</summary>
    public ViewTransform Transform { get; private set; }

    /// <param name="palette">The colours to draw in: the scene's own, or the high-contrast ones.</param>
    /// <param name="hoverGlow">How strongly the pressable thing under the pointer glows, 0 to 1.</param>
    public void Draw(Scene? scene, int screenWidth, int screenHeight, SceneObject? hovered, Palette? palette = null, float hoverGlow = 1f)
    {
        palette ??= Palette.Game;
        _pictures.HoverGlow = hoverGlow;
        Raylib.ClearBackground(Letterbox);
        var camera = scene?.MainCamera;
        if (scene is null || camera is null || !camera.SceneObject.ActiveInHierarchy)
        {
            View = Camera.ViewportFor(screenWidth, screenHeight);
            Transform = new ViewTransform(View, Matrix3x2.Identity, 1f);
            return;
        }

        var view = ViewTransform.For(camera, screenWidth, screenHeight);
        View = view.View;
        Transform = view;
        var x = (int)MathF.Floor(view.View.X);
        var y = (int)MathF.Floor(view.View.Y);
        var w = (int)MathF.Ceiling(view.View.X + view.View.Width) - x;
        var h = (int)MathF.Ceiling(view.View.Y + view.View.Height) - y;
        Raylib.DrawRectangle(x, y, w, h, Colors.ToRaylib(palette.Background(camera.Background)));

        _list.Build(scene, hovered);
        Raylib.BeginScissorMode(x, y, w, h);
        var shake = Fx?.Shake ?? Vector2.Zero;
        var zoom = BoardView.Of(scene).Zoom;
        var board = zoom * Matrix3x2.CreateTranslation(shake) * view.WorldToScreen;
        var marked = Fx is null;

        // By index: a foreach through the list's read-only face would box its enumerator, and a draw item with it,
        // every frame.
        var items = _list.Items;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (!marked && item.Depth < BoardNear)
            {
                marked = true;
                DrawMarks(board, view);
            }

            _pen.Begin(item.Transform * (BoardView.OnBoard(item.Source.SceneObject) ? board : view.WorldToScreen), 1f);
            if (item.Sprite is { } sprite)
            {
                _pictures.Draw(sprite.Picture, sprite.Style, sprite.Size, palette.Tint(sprite, item.Tint), item.Frame, item.Hovered);
            }
            else if (item.Text is { } text)
            {
                TextPainter.Draw(_pen, _fonts.Display, text.Text, Vector2.Zero, text.Size, 0f, palette.Text(item.Tint));
            }
        }

        if (!marked)
        {
            DrawMarks(board, view);
        }

        if (OpeningCover(scene, palette) is { } cover)
        {
            _pen.Begin(Matrix3x2.Identity, 1f);
            _pen.Rect(new Vector2(x + (w / 2f), y + (h / 2f)), new Vector2(w, h), cover);
        }

        Raylib.EndScissorMode();
    }

    /// <summary>
    /// The cover drawn over the whole view this frame, if any: a scene loaded in this very frame has not run its
    /// start steps, so its fader does not exist yet, and it is drawn under the cover that fader will show.
    /// </summary>
    internal static Hookwire.Platform.Color? OpeningCover(Scene scene, Palette palette) =>
        !scene.HasStarted && scene.OpeningCover is { } cover ? palette.Cover(cover) : null;

    private void DrawMarks(Matrix3x2 board, ViewTransform view)
    {
        Fx!.Draw(_pen, board);
        if (Fx.WinVeil() is > 0f and var veil)
        {
            _pen.Begin(Matrix3x2.Identity, 1f);
            var v = view.View;
            _pen.Rect(new Vector2(v.X + (v.Width / 2f), v.Y + (v.Height / 2f)), new Vector2(v.Width, v.Height), BoardFx.GlowCore with { A = veil });
        }
    }
}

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

    /// <summary>Where the view was drawn in the last frame, in window pixels.</summary>
    public Viewport View { get; private set; }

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
            return;
        }

        var view = ViewTransform.For(camera, screenWidth, screenHeight);
        View = view.View;
        var x = (int)MathF.Floor(view.View.X);
        var y = (int)MathF.Floor(view.View.Y);
        var w = (int)MathF.Ceiling(view.View.X + view.View.Width) - x;
        var h = (int)MathF.Ceiling(view.View.Y + view.View.Height) - y;
        Raylib.DrawRectangle(x, y, w, h, Colors.ToRaylib(palette.Background(camera.Background)));

        _list.Build(scene, hovered);
        Raylib.BeginScissorMode(x, y, w, h);
        // By index: a foreach through the list's read-only face would box its enumerator, and a draw item with it,
        // every frame.
        var items = _list.Items;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            _pen.Begin(item.Transform * view.WorldToScreen, 1f);
            if (item.Sprite is { } sprite)
            {
                _pictures.Draw(sprite.Picture, sprite.Style, sprite.Size, palette.Tint(sprite, item.Tint), item.Frame, item.Hovered);
            }
            else if (item.Text is { } text)
            {
                TextPainter.Draw(_pen, _fonts.Display, text.Text, Vector2.Zero, text.Size, 0f, palette.Text(item.Tint));
            }
        }

        Raylib.EndScissorMode();
    }
}

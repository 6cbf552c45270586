using Hookwire.Platform;

namespace Hookwire.Desktop;

/// <summary>
/// Where the camera's fixed 16:9 view sits in the window, and how world points map to window pixels there. The rest
/// of the window is letterbox.
/// </summary>
internal readonly record struct ViewTransform(Viewport View, Matrix3x2 WorldToScreen, float PixelsPerUnit)
{
    public static ViewTransform For(Camera camera, int screenWidth, int screenHeight)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var at = camera.SceneObject.Position;
        return For(new Vector2(at.X, at.Y), camera.HalfHeight, screenWidth, screenHeight);
    }

    public static ViewTransform For(Vector2 cameraAt, float halfHeight, int screenWidth, int screenHeight)
    {
        var view = Camera.ViewportFor(screenWidth, screenHeight);
        var scale = halfHeight > 0f ? view.Height / (2f * halfHeight) : 0f;
        var centre = new Vector2(view.X + (view.Width * 0.5f), view.Y + (view.Height * 0.5f));

        // World y grows upwards, window y downwards.
        var m = Matrix3x2.CreateTranslation(-cameraAt)
            * Matrix3x2.CreateScale(scale, -scale)
            * Matrix3x2.CreateTranslation(centre);
        return new ViewTransform(view, m, scale);
    }
}

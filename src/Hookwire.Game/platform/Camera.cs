namespace Hookwire.Platform;

/// <summary>
/// An orthographic camera looking along +z at the x–y plane. The view is always 16:9; the host letterboxes it into
/// any window. Nearer things have smaller z.
/// </summary>
public sealed class Camera : Component
{
    public const float Aspect = 16f / 9f;

    /// <summary>Half the view's height in world units.</summary>
    public float HalfHeight { get; set; } = 180f;

    public float HalfWidth => HalfHeight * Aspect;

    public Color Background { get; set; } = new(0.08f, 0.09f, 0.12f, 1f);

    /// <summary>Where the 16:9 view sits inside a window of the given size, in window pixels.</summary>
    public static Viewport ViewportFor(int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0)
        {
            return new Viewport(0, 0, 0, 0);
        }

        var width = (float)screenWidth;
        var height = width / Aspect;
        if (height > screenHeight)
        {
            height = screenHeight;
            width = height * Aspect;
        }

        return new Viewport((screenWidth - width) * 0.5f, (screenHeight - height) * 0.5f, width, height);
    }

    /// <summary>
    /// The world point (x, y) under a window pixel, at the camera's z; null when the pixel lies in a letterbox bar.
    /// </summary>
    public Vector3? ScreenToWorld(Vector2 screen, int screenWidth, int screenHeight)
    {
        var view = ViewportFor(screenWidth, screenHeight);
        if (view.Width <= 0f || screen.X < view.X || screen.Y < view.Y || screen.X > view.X + view.Width || screen.Y > view.Y + view.Height)
        {
            return null;
        }

        var u = (screen.X - view.X) / view.Width;
        var v = (screen.Y - view.Y) / view.Height;
        var at = SceneObject.Position;
        return new Vector3(at.X + ((u - 0.5f) * 2f * HalfWidth), at.Y + ((0.5f - v) * 2f * HalfHeight), at.Z);
    }

    /// <summary>The window pixel where a world point is drawn.</summary>
    public Vector2 WorldToScreen(Vector3 world, int screenWidth, int screenHeight)
    {
        var view = ViewportFor(screenWidth, screenHeight);
        var at = SceneObject.Position;
        var u = ((world.X - at.X) / (2f * HalfWidth)) + 0.5f;
        var v = 0.5f - ((world.Y - at.Y) / (2f * HalfHeight));
        return new Vector2(view.X + (u * view.Width), view.Y + (v * view.Height));
    }

    /// <summary>World units per window pixel at this window size.</summary>
    public float PixelsPerUnit(int screenWidth, int screenHeight) =>
        ViewportFor(screenWidth, screenHeight).Height / (2f * HalfHeight);
}

using Raylib_cs;

namespace Hookwire.Desktop;

/// <summary>The window's icon, drawn at start-up like everything else: the start piece's round button with its play mark.</summary>
internal static class WindowIcon
{
    private const int Size = 64;

    public static void Apply()
    {
        var image = Raylib.GenImageColor(Size, Size, new Raylib_cs.Color(0, 0, 0, 0));
        var c = Size / 2;
        Raylib.ImageDrawCircle(ref image, c, c, c - 1, new Raylib_cs.Color(28, 96, 62, 255));
        Raylib.ImageDrawCircle(ref image, c, c, c - 7, new Raylib_cs.Color(60, 200, 120, 255));
        Raylib.ImageDrawTriangle(
            ref image,
            new Vector2(c - 9, c - 14),
            new Vector2(c - 9, c + 14),
            new Vector2(c + 15, c),
            new Raylib_cs.Color(250, 250, 250, 255));
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }
}

using System.Runtime.InteropServices;
using Raylib_cs;

namespace Hookwire.Desktop;

/// <summary>The window's icon, drawn at start-up from <see cref="IconArt"/>, the same shapes as the release's icon files.</summary>
internal static class WindowIcon
{
    public static unsafe void Apply()
    {
        var size = IconArt.WindowSize;
        var pixels = IconArt.Pixels(size);

        // A blank image of the right size and pixel format, filled with the icon's bytes.
        var image = Raylib.GenImageColor(size, size, new Raylib_cs.Color(0, 0, 0, 0));
        Marshal.Copy(pixels, 0, (nint)image.Data, pixels.Length);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }
}

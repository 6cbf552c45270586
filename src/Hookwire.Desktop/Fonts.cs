using Hookwire.Platform;
using Raylib_cs;

namespace Hookwire.Desktop;

/// <summary>
/// The fonts the host draws with, shipped beside the executable with their licence: a bold face for the scene's
/// titles, numbers and labels, rasterized large and mipmapped so it stays smooth from tiny to full screen, and a
/// regular face rasterized at the GUI's own pixel size, so the console's small text is sharp.
/// </summary>
/// <remarks>
/// The large face's atlas and its mipmaps are made on the CPU (<see cref="PrepareDisplay"/>), off the main thread
/// while the window opens: asking the GL driver for mipmaps of a 2048-pixel atlas took well over 100 ms of start-up
/// on a software renderer. Only the upload waits for the window.
/// </remarks>
internal sealed class Fonts : IDisposable
{
    public const string Folder = "fonts";
    public const string DisplayFile = "DejaVuSans-Bold.ttf";
    public const string InterfaceFile = "DejaVuSans.ttf";

    /// <summary>Glyph height of the scene font's atlas: the largest text a full-screen view shows.</summary>
    private const int DisplayRasterSize = 112;

    private readonly List<Font> _owned = [];

    /// <param name="display">The large face, made by <see cref="PrepareDisplay"/>; its owner still disposes it.</param>
    public Fonts(EngineLog log, float dpiScale, FontAtlas display)
    {
        Display = Upload(log, display, TextureFilter.Trilinear);
        InterfaceSize = 16;
        var interfaceSize = (int)MathF.Round(InterfaceSize * Math.Max(1f, dpiScale));
        using var face = FontAtlas.Make(Path.Combine(AppContext.BaseDirectory, Folder, InterfaceFile), interfaceSize, mipmaps: false);
        Interface = Upload(log, face, TextureFilter.Bilinear);
    }

    public Font Display { get; }

    public Font Interface { get; }

    /// <summary>The GUI's text height in window pixels.</summary>
    public float InterfaceSize { get; }

    /// <summary>Starts making the large face's atlas on a worker; it needs no window.</summary>
    public static Task<FontAtlas> PrepareDisplay() =>
        Task.Run(() => FontAtlas.Make(Path.Combine(AppContext.BaseDirectory, Folder, DisplayFile), DisplayRasterSize, mipmaps: true));

    private Font Upload(EngineLog log, FontAtlas atlas, TextureFilter filter)
    {
        if (atlas.Problem is { } problem)
        {
            log.Warning($"Font \"{atlas.Path}\" {problem}; text is drawn with the plain built-in font.");
            return Raylib.GetFontDefault();
        }

        var font = atlas.Upload();
        if (font.Texture.Id == 0)
        {
            log.Warning($"Font \"{atlas.Path}\" could not be put on the graphics card; text is drawn with the plain built-in font.");
            return Raylib.GetFontDefault();
        }

        Raylib.SetTextureFilter(font.Texture, filter);
        _owned.Add(font);
        return font;
    }

    public void Dispose()
    {
        foreach (var font in _owned)
        {
            Raylib.UnloadFont(font);
        }

        _owned.Clear();
    }
}

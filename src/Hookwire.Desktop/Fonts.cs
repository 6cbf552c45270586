using Hookwire.Platform;
using Raylib_cs;

namespace Hookwire.Desktop;

/// <summary>
/// The fonts the host draws with, shipped beside the executable with their licence: a bold face for the scene's
/// titles, numbers and labels, rasterized large and mipmapped so it stays smooth from tiny to full screen, and a
/// regular face rasterized at the GUI's own pixel size, so the console's small text is sharp.
/// </summary>
/// <remarks>
/// Both atlases, and the large face's mipmaps, are made on the CPU (<see cref="Prepare"/>), off the main thread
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

    /// <summary>The GUI's text height in window pixels at a window scale of 1.</summary>
    private const int InterfacePixels = 16;

    /// <param name="faces">The faces made by <see cref="Prepare"/>; their owner still disposes them.</param>
    public Fonts(EngineLog log, float dpiScale, PreparedFaces faces)
    {
        ArgumentNullException.ThrowIfNull(faces);
        Display = Upload(log, faces.Display, TextureFilter.Trilinear);
        var interfaceSize = InterfacePixelsAt(dpiScale);
        if (faces.Interface.Size == interfaceSize)
        {
            Interface = Upload(log, faces.Interface, TextureFilter.Bilinear);
        }
        else
        {
            // A window on a denser screen than the worker guessed: its own size, sharp there.
            using var face = MakeInterface(interfaceSize);
            Interface = Upload(log, face, TextureFilter.Bilinear);
        }
    }

    public Font Display { get; }

    public Font Interface { get; }

    /// <summary>The GUI's text height in window pixels.</summary>
    public float InterfaceSize => InterfacePixels;

    /// <summary>
    /// Starts making both faces' atlases on a worker, since they need no window: the GUI's at the pixel size of a
    /// window of scale 1, which most screens give.
    /// </summary>
    public static Task<PreparedFaces> Prepare() => Task.Run(() =>
        new PreparedFaces(FontAtlas.Make(Path.Combine(AppContext.BaseDirectory, Folder, DisplayFile), DisplayRasterSize, mipmaps: true), MakeInterface(InterfacePixelsAt(1f))));

    /// <summary>The GUI face's pixel size in a window of the given scale: never below its size at scale 1.</summary>
    internal static int InterfacePixelsAt(float dpiScale) => (int)MathF.Round(InterfacePixels * Math.Max(1f, dpiScale));

    private static FontAtlas MakeInterface(int size) =>
        FontAtlas.Make(Path.Combine(AppContext.BaseDirectory, Folder, InterfaceFile), size, mipmaps: false);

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

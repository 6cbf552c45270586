using Hookwire.Platform;
using Raylib_cs;

namespace Hookwire.Desktop;

/// <summary>
/// The fonts the host draws with, shipped beside the executable with their licence: a bold face for the scene's
/// titles, numbers and labels, rasterized large and mipmapped so it stays smooth from tiny to full screen, and a
/// regular face rasterized at the GUI's own pixel size, so the console's small text is sharp.
/// </summary>
internal sealed class Fonts : IDisposable
{
    public const string Folder = "fonts";
    public const string DisplayFile = "DejaVuSans-Bold.ttf";
    public const string InterfaceFile = "DejaVuSans.ttf";

    /// <summary>Glyph height of the scene font's atlas: the largest text a full-screen view shows.</summary>
    private const int DisplayRasterSize = 112;

    private readonly List<Font> _owned = [];

    public Fonts(EngineLog log, float dpiScale)
    {
        var folder = Path.Combine(AppContext.BaseDirectory, Folder);
        Display = Load(log, Path.Combine(folder, DisplayFile), DisplayRasterSize, TextureFilter.Trilinear, mipmaps: true);
        InterfaceSize = 16;
        Interface = Load(log, Path.Combine(folder, InterfaceFile), (int)MathF.Round(InterfaceSize * Math.Max(1f, dpiScale)), TextureFilter.Bilinear, mipmaps: false);
    }

    public Font Display { get; }

    public Font Interface { get; }

    /// <summary>The GUI's text height in window pixels.</summary>
    public float InterfaceSize { get; }

    private Font Load(EngineLog log, string path, int size, TextureFilter filter, bool mipmaps)
    {
        if (!File.Exists(path))
        {
            log.Warning($"Font \"{path}\" is missing; text is drawn with the plain built-in font.");
            return Raylib.GetFontDefault();
        }

        var codepoints = Codepoints();
        var font = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
        if (font.Texture.Id == 0)
        {
            log.Warning($"Font \"{path}\" could not be loaded; text is drawn with the plain built-in font.");
            return Raylib.GetFontDefault();
        }

        if (mipmaps)
        {
            var texture = font.Texture;
            Raylib.GenTextureMipmaps(ref texture);
            font.Texture = texture;
        }

        Raylib.SetTextureFilter(font.Texture, filter);
        _owned.Add(font);
        return font;
    }

    /// <summary>Printable ASCII, Latin-1 and the few typographic signs a label may use.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c < 256; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2192, 0x2665, 0x266A]);
        return [.. list];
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

using Raylib_cs;

namespace Hookwire.Desktop;

/// <summary>
/// One face rasterized into an atlas image in memory, with its glyphs, ready to be put on the graphics card once
/// the window is up. Made on any thread; uploaded, once, on the window's.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    /// <summary>Empty pixels around each glyph in an atlas, so filtering never bleeds a neighbour in.</summary>
    private const int GlyphPadding = 4;

    private readonly int _size;
    private readonly int _count;
    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private Image _image;

    private FontAtlas(string path, int size, int count, GlyphInfo* glyphs, Rectangle* recs, Image image, string? problem)
    {
        Path = path;
        _size = size;
        _count = count;
        _glyphs = glyphs;
        _recs = recs;
        _image = image;
        Problem = problem;
    }

    public string Path { get; }

    /// <summary>Why there is no atlas ("is missing", "could not be read"), or null.</summary>
    public string? Problem { get; }

    public static FontAtlas Make(string path, int size, bool mipmaps)
    {
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Failed(path, File.Exists(path) ? $"could not be read ({e.Message})" : "is missing");
        }

        // The rasterizer reads wherever the file's offsets point: a file that is not a whole font is turned away here.
        if (FontFile.Problem(file) is { } problem)
        {
            return Failed(path, problem);
        }

        var codepoints = Codepoints();
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* points = codepoints)
        {
            glyphs = Raylib.LoadFontData(data, file.Length, size, points, codepoints.Length, FontType.Default);
        }

        if (glyphs is null)
        {
            return Failed(path, "could not be read as a font");
        }

        Rectangle* recs;
        var image = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
        if (image.Data is null)
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            return Failed(path, "could not be laid out in an atlas");
        }

        if (mipmaps)
        {
            Raylib.ImageMipmaps(&image);
        }

        // Each glyph's own bitmap is in the atlas now; text is drawn from the atlas alone, so the bitmaps go
        // (unloading the font later frees the glyphs, whose emptied images free nothing).
        for (var i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }

        return new FontAtlas(path, size, codepoints.Length, glyphs, recs, image, null);
    }

    /// <summary>Puts the atlas on the graphics card; the font then owns the glyphs, and the image is freed.</summary>
    public Font Upload()
    {
        if (_glyphs is null)
        {
            throw new InvalidOperationException($"The atlas of \"{Path}\" has been uploaded or freed already.");
        }

        var texture = Raylib.LoadTextureFromImage(_image);
        Raylib.UnloadImage(_image);
        var font = new Font
        {
            BaseSize = _size,
            GlyphCount = _count,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = _recs,
            Glyphs = _glyphs,
        };
        _glyphs = null;
        _recs = null;
        _image = default;
        return font;
    }

    /// <summary>
    /// Frees an atlas that never reached the graphics card (the window did not open, or the game could not load);
    /// once uploaded the font owns what it held, and this does nothing.
    /// </summary>
    public void Dispose()
    {
        if (_glyphs is null)
        {
            return;
        }

        Raylib.UnloadFontData(_glyphs, _count);
        Raylib.MemFree(_recs);
        Raylib.UnloadImage(_image);
        _glyphs = null;
        _recs = null;
        _image = default;
    }

    private static FontAtlas Failed(string path, string problem) => new(path, 0, 0, null, null, default, problem);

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
}

using Raylib_cs;

namespace Hookwire.Desktop;

/// <summary>
/// One face rasterized into an atlas image in memory, with its glyphs, ready to be put on the graphics card once
/// the window is up. Made on any thread; uploaded, once, on the window's.
/// </summary>
/// <remarks>
/// The atlas keeps one byte a pixel, the glyphs' coverage: the window library lays it out as white and coverage, two
/// bytes a pixel, of which the white says nothing. On the card the coverage is read as the alpha of white
/// (<see cref="CoverageTexture"/>), so text draws exactly as from the two-byte atlas in half the memory, which a
/// software driver keeps in main memory; a driver that cannot read it so gets the two-byte atlas.
/// </remarks>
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

    /// <summary>The glyphs' pixel size it was rasterized at; 0 when there is no atlas.</summary>
    public int Size => _size;

    /// <summary>Why there is no atlas ("is missing", "could not be read"), or null.</summary>
    public string? Problem { get; }

    /// <summary>
    /// The face's glyph metrics as a font with nothing on the graphics card: it measures text as the uploaded font
    /// will, before any window opens, but draws nothing. Good until the atlas is uploaded or freed.
    /// </summary>
    public Font Metrics => new() { BaseSize = _size, GlyphCount = _count, GlyphPadding = GlyphPadding, Recs = _recs, Glyphs = _glyphs };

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

        var coverage = CoverageOf(image);
        Raylib.UnloadImage(image);
        image = coverage;
        CropToGlyphs(&image, recs, codepoints.Length);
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

        Texture2D texture;
        if (CoverageTexture.Readable)
        {
            texture = Raylib.LoadTextureFromImage(_image);
            CoverageTexture.ReadAsAlpha(texture);
        }
        else
        {
            var whiteAndCoverage = WhiteAndCoverage(_image);
            texture = Raylib.LoadTextureFromImage(whiteAndCoverage);
            Raylib.UnloadImage(whiteAndCoverage);
        }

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

    /// <summary>
    /// Cuts off the empty rows the layout leaves below the last row of glyphs: it rounds the atlas up to a power of
    /// two, and for the large face a fifth of it is empty, some 0.6 MB on the graphics card for nothing. The glyphs'
    /// places do not move: the cut only takes rows from the bottom, whole blocks of <see cref="KeptRows"/> of them.
    /// </summary>
    internal static void CropToGlyphs(Image* image, Rectangle* recs, int count)
    {
        var bottom = 0f;
        for (var i = 0; i < count; i++)
        {
            bottom = MathF.Max(bottom, recs[i].Y + recs[i].Height);
        }

        var rows = Math.Min(image->Height, ((int)MathF.Ceiling(bottom + GlyphPadding) + KeptRows - 1) / KeptRows * KeptRows);
        if (rows > 0 && rows < image->Height)
        {
            Raylib.ImageCrop(image, new Rectangle(0, 0, image->Width, rows));
        }
    }

    /// <summary>The crop's step in rows, so the first six mipmap levels of the large face still halve evenly.</summary>
    internal const int KeptRows = 64;

    /// <summary>The coverage of an atlas laid out as white and coverage, one byte a pixel, in a new image.</summary>
    internal static Image CoverageOf(Image whiteAndCoverage)
    {
        if (whiteAndCoverage.Format != PixelFormat.UncompressedGrayAlpha || whiteAndCoverage.Mipmaps != 1)
        {
            throw new ArgumentException($"Expected one level of white and coverage, got {whiteAndCoverage.Mipmaps} of {whiteAndCoverage.Format}.", nameof(whiteAndCoverage));
        }

        var pixels = whiteAndCoverage.Width * whiteAndCoverage.Height;
        var from = (byte*)whiteAndCoverage.Data;
        var to = (byte*)Raylib.MemAlloc((uint)pixels);
        for (var i = 0; i < pixels; i++)
        {
            to[i] = from[(2 * i) + 1];
        }

        return new Image { Data = to, Width = whiteAndCoverage.Width, Height = whiteAndCoverage.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
    }

    /// <summary>
    /// A coverage atlas, every level of it, laid out again as white and coverage, for a driver that cannot read
    /// one byte as alpha. The levels lie one after the other in both layouts, so the bytes map one to two.
    /// </summary>
    internal static Image WhiteAndCoverage(Image coverage)
    {
        if (coverage.Format != PixelFormat.UncompressedGrayscale)
        {
            throw new ArgumentException($"Expected coverage, got {coverage.Format}.", nameof(coverage));
        }

        var bytes = Raylib.GetPixelDataSize(coverage.Width, coverage.Height, PixelFormat.UncompressedGrayscale);
        for (int level = 1, w = coverage.Width, h = coverage.Height; level < coverage.Mipmaps; level++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            bytes += Raylib.GetPixelDataSize(w, h, PixelFormat.UncompressedGrayscale);
        }

        var from = (byte*)coverage.Data;
        var to = (byte*)Raylib.MemAlloc((uint)(2 * bytes));
        for (var i = 0; i < bytes; i++)
        {
            to[2 * i] = byte.MaxValue;
            to[(2 * i) + 1] = from[i];
        }

        return new Image { Data = to, Width = coverage.Width, Height = coverage.Height, Mipmaps = coverage.Mipmaps, Format = PixelFormat.UncompressedGrayAlpha };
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

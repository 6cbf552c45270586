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
internal sealed unsafe class Fonts : IDisposable
{
    public const string Folder = "fonts";
    public const string DisplayFile = "DejaVuSans-Bold.ttf";
    public const string InterfaceFile = "DejaVuSans.ttf";

    /// <summary>Glyph height of the scene font's atlas: the largest text a full-screen view shows.</summary>
    private const int DisplayRasterSize = 112;

    /// <summary>Empty pixels around each glyph in an atlas, so filtering never bleeds a neighbour in.</summary>
    private const int GlyphPadding = 4;

    private readonly List<Font> _owned = [];

    /// <param name="display">The large face, made by <see cref="PrepareDisplay"/>.</param>
    public Fonts(EngineLog log, float dpiScale, FontAtlas display)
    {
        Display = Upload(log, display, TextureFilter.Trilinear);
        InterfaceSize = 16;
        var interfaceSize = (int)MathF.Round(InterfaceSize * Math.Max(1f, dpiScale));
        Interface = Upload(log, FontAtlas.Make(Path.Combine(AppContext.BaseDirectory, Folder, InterfaceFile), interfaceSize, mipmaps: false), TextureFilter.Bilinear);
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

    /// <summary>
    /// One face rasterized into an atlas image in memory, with its glyphs, ready to be put on the graphics card once
    /// the window is up. Made on any thread; uploaded, once, on the window's.
    /// </summary>
    internal sealed class FontAtlas
    {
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
                throw new InvalidOperationException($"The atlas of \"{Path}\" has been uploaded already.");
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
}

/*
 * Exercises the font code that runs before a window exists: making an atlas, changing its pixel
 * format, cropping it and checking font files. FontAtlas.Make reports a bad file through Problem
 * instead of throwing, and Upload then refuses to run. The pixel tests handle native Raylib
 * images, which have to be unloaded by hand, so they copy the bytes into arrays before freeing and
 * assert afterwards. The last test damages copies of a shipped face through small helpers that
 * patch its table directory.
 */
using System.Buffers.Binary;
using System.Text;
using Raylib_cs;

namespace Hookwire.Desktop.Tests.Host;

/// <summary>The font atlas is made in memory, with no window, so that start-up can make it on a worker.</summary>
public class FontAtlasTests
{
    /// <summary>
    /// The fonts are read from beside the test program, so the build has to copy them there.
    /// </summary>
    private static string Shipped(string file) => Path.Combine(AppContext.BaseDirectory, Fonts.Folder, file);

    [Fact]
    public void The_shipped_face_is_rasterized_without_a_window()
    {
        var path = Shipped(Fonts.DisplayFile);

        var atlas = FontAtlas.Make(path, 112, mipmaps: true);

        Assert.Null(atlas.Problem);
        Assert.Equal(path, atlas.Path);
    }

    [Fact]
    public async Task The_worker_makes_the_gui_face_at_the_size_a_window_of_scale_1_asks_for()
    {
        // Made at another size, the worker's atlas would be thrown away and made again on the window's thread.
        using var faces = await Fonts.Prepare();

        Assert.Equal((null, null), (faces.Display.Problem, faces.Interface.Problem));
        Assert.Equal(Fonts.InterfacePixelsAt(1f), faces.Interface.Size);
        // Shows that the size really depends on the scale; with one fixed size the check above
        // would prove nothing.
        Assert.NotEqual(Fonts.InterfacePixelsAt(1f), Fonts.InterfacePixelsAt(2f));
    }

    [Fact]
    public void An_atlas_freed_before_the_window_opened_is_not_uploaded_and_frees_once()
    {
        var atlas = FontAtlas.Make(Shipped(Fonts.InterfaceFile), 16, mipmaps: false);

        atlas.Dispose();
        // The second call must do nothing, since freeing native memory twice can bring the process
        // down.
        atlas.Dispose();

        // No window is open here, so the refusal has to come before the graphics card is used.
        Assert.Throws<InvalidOperationException>(() => atlas.Upload());
    }

    [Fact]
    public unsafe void The_atlas_keeps_the_coverage_and_gives_back_white_and_coverage_on_every_level()
    {
        // 6 x 4 pixels of white, each with a coverage of its own; mipmapped, 3 x 2 and 1 x 1 follow.
        var whiteAndCoverage = new Image { Width = 6, Height = 4, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha, Data = Raylib.MemAlloc(48) };
        // Each pixel takes two bytes, grey then alpha, so 24 pixels fill the 48 bytes. The
        // coverages run from 0 to 230 in tens and are all different, so a swapped or lost pixel
        // shows.
        var pixels = (byte*)whiteAndCoverage.Data;
        for (var i = 0; i < 24; i++)
        {
            pixels[2 * i] = byte.MaxValue;
            pixels[(2 * i) + 1] = (byte)(i * 10);
        }

        var coverage = FontAtlas.CoverageOf(whiteAndCoverage);
        // The source is freed before the coverage is read, so CoverageOf must return an image with
        // memory of its own.
        Raylib.UnloadImage(whiteAndCoverage);
        Assert.Equal(PixelFormat.UncompressedGrayscale, coverage.Format);
        Assert.Equal(Enumerable.Range(0, 24).Select(i => (byte)(i * 10)), new Span<byte>(coverage.Data, 24).ToArray());

        // Raylib may move the pixels to a larger block here, so pointers into the image have to be
        // taken after this call.
        Raylib.ImageMipmaps(&coverage);
        Assert.Equal(3, coverage.Mipmaps);
        var back = FontAtlas.WhiteAndCoverage(coverage);
        // The levels lie one after another in memory: 24, 6 and 1 bytes, 31 in all. The image with
        // white added has twice that, 62.
        var levels = new Span<byte>(coverage.Data, 24 + 6 + 1).ToArray();
        var pairs = new Span<byte>(back.Data, 2 * levels.Length).ToArray();
        Raylib.UnloadImage(coverage);
        Raylib.UnloadImage(back);

        Assert.Equal((PixelFormat.UncompressedGrayAlpha, 3), (back.Format, back.Mipmaps));
        Assert.Equal(levels.SelectMany(c => new[] { byte.MaxValue, c }), pairs);
    }

    // The glyphs stay where the layout put them; only empty rows below the lowest glyph (and its padding) go, in
    // whole blocks, and an atlas the glyphs fill is left as it is.
    [Theory]
    [InlineData(100f, 20f, 256, 128)]
    [InlineData(0f, 60f, 256, 64)]
    [InlineData(0f, 61f, 256, 128)]
    [InlineData(200f, 50f, 256, 256)]
    public unsafe void The_atlas_loses_only_the_empty_rows_below_its_glyphs(float top, float height, int rows, int kept)
    {
        var image = Raylib.GenImageColor(64, rows, Raylib_cs.Color.Black);
        Raylib.ImageFormat(&image, PixelFormat.UncompressedGrayscale);
        // Taken after ImageFormat, which replaces the pixel buffer.
        var data = (byte*)image.Data;
        for (var i = 0; i < 64 * rows; i++)
        {
            // Each row is filled with its own number, so a shifted row can be recognised. A byte
            // holds 0 to 255, which limits the image to 256 rows.
            data[i] = (byte)(i / 64);
        }

        // The second glyph reaches lowest and decides the crop. A bottom at 60 still fits in 64
        // rows but 61 needs 128, so four rows are kept free under it; a bottom at 120 gives 128,
        // and one at 250 keeps all 256.
        Rectangle* recs = stackalloc Rectangle[] { new(0, 0, 10, 10), new(20, top, 10, height) };

        FontAtlas.CropToGlyphs(&image, recs, 2);
        var size = (image.Width, image.Height);
        var cropped = (byte*)image.Data;
        var firstColumn = new byte[image.Height];
        for (var y = 0; y < image.Height; y++)
        {
            // The width is unchanged by the crop, so a row still starts at each multiple of 64.
            firstColumn[y] = cropped[y * 64];
        }

        Raylib.UnloadImage(image);

        Assert.Equal((64, kept), size);
        Assert.Equal(Enumerable.Range(0, kept).Select(y => (byte)y), firstColumn);
    }

    // The rasterizer follows the file's offsets wherever they point: handed any of these, it read past the bytes it
    // was given and took the whole process down, now and then (whether it did hung on what memory lay beyond).
    [Theory]
    [InlineData("missing", "is missing")]
    [InlineData("text", "is not a font file")]
    [InlineData("cut", "is cut short: a table runs past its end")]
    public void A_missing_or_broken_font_file_is_a_reason_not_a_crash(string file, string problem)
    {
        using var folder = new TempFolder("hookwire-font-");
        var path = folder.File("face.ttf");
        // The missing case writes nothing, so the path names a file that does not exist.
        switch (file)
        {
            case "text":
                File.WriteAllText(path, "not a font at all");
                break;
            case "cut":
                // The first 2000 bytes hold the whole table directory but not all the tables it
                // points to.
                File.WriteAllBytes(path, File.ReadAllBytes(Shipped(Fonts.InterfaceFile))[..2000]);
                break;
        }

        var atlas = FontAtlas.Make(path, 16, mipmaps: false);

        Assert.Equal(problem, atlas.Problem);
        Assert.Throws<InvalidOperationException>(() => atlas.Upload());
    }

    [Theory]
    [InlineData("whole display face", null)]
    [InlineData("whole interface face", null)]
    [InlineData("eight bytes", "is too short to be a font file")]
    [InlineData("text", "is not a font file")]
    [InlineData("collection of faces", "is not a font file")]
    [InlineData("cut inside the table directory", "has a table directory that runs past its end")]
    [InlineData("cut after the table directory", "is cut short: a table runs past its end")]
    [InlineData("no head table", "lacks its \"head\" table")]
    [InlineData("short hhea table", "has a \"hhea\" table too short for what it must hold")]
    [InlineData("character map pointing outside itself", "has a character map that runs past its end")]
    public void Only_a_whole_font_reaches_the_rasterizer(string bytes, string? problem)
    {
        // Only the first row reads the display face; the others use the interface face, whole or
        // damaged.
        var face = File.ReadAllBytes(Shipped(bytes == "whole display face" ? Fonts.DisplayFile : Fonts.InterfaceFile));
        var data = bytes switch
        {
            "eight bytes" => face[..8],
            "text" => Encoding.ASCII.GetBytes("not a font at all, though long enough to pass for a header"),
            "collection of faces" => [.. "ttcf"u8, .. face[4..]],
            "cut inside the table directory" => face[..100],
            "cut after the table directory" => face[..2000],
            "no head table" => Retag(face, "head", "heed"),
            "short hhea table" => Resize(face, "hhea", 10),
            "character map pointing outside itself" => AimFirstEncodingAt(face, 0x00FFFFFF),
            _ => face,
        };

        Assert.Equal(problem, FontFile.Problem(data));
    }

    /// <summary>The table directory record of that tag, found as the rasterizer finds it.</summary>
    private static int Record(byte[] face, string tag)
    {
        // The number of tables is a big-endian 16-bit value at byte 4 of the file.
        int tables = BinaryPrimitives.ReadUInt16BigEndian(face.AsSpan(4));
        for (var i = 0; i < tables; i++)
        {
            // A 12-byte header is followed by records of 16 bytes: tag, checksum, offset and
            // length, four bytes each. The third record starts at 12 + 32 = 44.
            var at = 12 + (16 * i);
            if (Encoding.ASCII.GetString(face, at, 4) == tag)
            {
                return at;
            }
        }

        // Stops the test with a clear reason if the shipped font changes, rather than patching
        // unrelated bytes.
        throw new InvalidOperationException($"The shipped face has no \"{tag}\" table.");
    }

    private static byte[] Retag(byte[] face, string tag, string other)
    {
        var copy = (byte[])face.Clone();
        // The new tag must also be four ASCII characters, or it would run into the checksum or
        // leave part of the old tag.
        Encoding.ASCII.GetBytes(other).CopyTo(copy, Record(face, tag));
        return copy;
    }

    private static byte[] Resize(byte[] face, string tag, uint length)
    {
        var copy = (byte[])face.Clone();
        // Byte 12 of the record is the length. Only the stated length changes; the table's data
        // stays in place.
        BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(Record(face, tag) + 12), length);
        return copy;
    }

    private static byte[] AimFirstEncodingAt(byte[] face, uint offset)
    {
        var copy = (byte[])face.Clone();
        // Byte 8 of the record holds the table's offset from the start of the file.
        var cmap = (int)BinaryPrimitives.ReadUInt32BigEndian(face.AsSpan(Record(face, "cmap") + 8));
        // The character map opens with a 4-byte header, and its first encoding record has two
        // 16-bit ids before its offset, so the offset sits at byte 8. It counts from the start of
        // the table, and 0x00FFFFFF, about 16.7 million, lies far beyond it.
        BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(cmap + 4 + 4), offset);
        return copy;
    }
}

using Raylib_cs;

namespace Hookwire.Desktop.Tests.Host;

/// <summary>The font atlas is made in memory, with no window, so that start-up can make it on a worker.</summary>
public class FontAtlasTests
{
    [Fact]
    public void The_shipped_face_is_rasterized_without_a_window()
    {
        var path = Path.Combine(AppContext.BaseDirectory, Fonts.Folder, Fonts.DisplayFile);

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
        Assert.NotEqual(Fonts.InterfacePixelsAt(1f), Fonts.InterfacePixelsAt(2f));
    }

    [Fact]
    public void An_atlas_freed_before_the_window_opened_is_not_uploaded_and_frees_once()
    {
        var path = Path.Combine(AppContext.BaseDirectory, Fonts.Folder, Fonts.InterfaceFile);
        var atlas = FontAtlas.Make(path, 16, mipmaps: false);

        atlas.Dispose();
        atlas.Dispose();

        Assert.Throws<InvalidOperationException>(() => atlas.Upload());
    }

    [Fact]
    public unsafe void The_atlas_keeps_the_coverage_and_gives_back_white_and_coverage_on_every_level()
    {
        // 6 x 4 pixels of white, each with a coverage of its own; mipmapped, 3 x 2 and 1 x 1 follow.
        var whiteAndCoverage = new Image { Width = 6, Height = 4, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha, Data = Raylib.MemAlloc(48) };
        var pixels = (byte*)whiteAndCoverage.Data;
        for (var i = 0; i < 24; i++)
        {
            pixels[2 * i] = byte.MaxValue;
            pixels[(2 * i) + 1] = (byte)(i * 10);
        }

        var coverage = FontAtlas.CoverageOf(whiteAndCoverage);
        Raylib.UnloadImage(whiteAndCoverage);
        Assert.Equal(PixelFormat.UncompressedGrayscale, coverage.Format);
        Assert.Equal(Enumerable.Range(0, 24).Select(i => (byte)(i * 10)), new Span<byte>(coverage.Data, 24).ToArray());

        Raylib.ImageMipmaps(&coverage);
        Assert.Equal(3, coverage.Mipmaps);
        var back = FontAtlas.WhiteAndCoverage(coverage);
        var levels = new Span<byte>(coverage.Data, 24 + 6 + 1).ToArray();
        var pairs = new Span<byte>(back.Data, 2 * levels.Length).ToArray();
        Raylib.UnloadImage(coverage);
        Raylib.UnloadImage(back);

        Assert.Equal((PixelFormat.UncompressedGrayAlpha, 3), (back.Format, back.Mipmaps));
        Assert.Equal(levels.SelectMany(c => new[] { byte.MaxValue, c }), pairs);
    }

    [Fact]
    public void A_face_whose_tables_run_past_its_end_is_not_handed_to_the_rasterizer()
    {
        var face = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, Fonts.Folder, Fonts.InterfaceFile));

        Assert.True(FontAtlas.TablesFit(face));
        Assert.False(FontAtlas.TablesFit(face.AsSpan(0, face.Length / 2)));
        Assert.False(FontAtlas.TablesFit(face.AsSpan(0, 20)));
        Assert.False(FontAtlas.TablesFit("not a font at all"u8));
    }

    [Theory]
    [InlineData(null, "is missing")]
    [InlineData("not a font at all", "could not be read as a font")]
    public void A_missing_or_broken_font_file_is_a_reason_not_a_crash(string? contents, string problem)
    {
        var path = Path.Combine(Path.GetTempPath(), "hookwire-font-" + Guid.NewGuid().ToString("N") + ".ttf");
        if (contents is not null)
        {
            File.WriteAllText(path, contents);
        }

        try
        {
            var atlas = FontAtlas.Make(path, 16, mipmaps: false);

            Assert.Equal(problem, atlas.Problem);
            Assert.Throws<InvalidOperationException>(() => atlas.Upload());
        }
        finally
        {
            File.Delete(path);
        }
    }
}

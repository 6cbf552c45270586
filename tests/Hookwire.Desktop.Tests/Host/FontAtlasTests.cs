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
    public void An_atlas_freed_before_the_window_opened_is_not_uploaded_and_frees_once()
    {
        var path = Path.Combine(AppContext.BaseDirectory, Fonts.Folder, Fonts.InterfaceFile);
        var atlas = FontAtlas.Make(path, 16, mipmaps: false);

        atlas.Dispose();
        atlas.Dispose();

        Assert.Throws<InvalidOperationException>(() => atlas.Upload());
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

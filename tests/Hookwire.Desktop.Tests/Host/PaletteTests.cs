/*
 * Checks that the high-contrast palette recolours a scene without losing what its colours and
 * opacity tell the player. The test loads an inline board through a headless runner, picks sprites
 * out of the running scene by picture and style, and passes them to the palette directly, so
 * nothing is drawn. The scene has to be open first, since the sprites and the camera come from it.
 */
using Hookwire.Content;
using Hookwire.Platform;

namespace Hookwire.Desktop.Tests.Host;

public class PaletteTests
{
    // A small board with all three kinds of bar the palette must keep apart: a plain one, one with sensors and an
    // orange hook's bar that never rewinds.
    private const string ThreeBars = """
        scene 49
        title "Three kinds of bar"
        par 3
        board
        . . . . . . . . . . . . . . . . . . . .
        . . . . . . . . . . . . . . . . . . . .
        . . . . . . . . . . . . . . . . . . . .
        . . . . . . A . . . . . . . . . . . . .
        . . . . . . | . . . . . . . . . . . . .
        . . . . @ - + - - - - - - - - + . . . .
        . . . . . . | . . . . . . . . | . . . .
        . . . . . . B . . . . . . . . C . . . .
        . . . . . . . . . . . . . . . . . . . .
        end
        A hook facing=R reach=5 bar=9 sensors=yes cross=yes
        B hook facing=U reach=6 bar=2
        C hook facing=U reach=3 bar=2 neverEnder=yes
        """;

    private static HeadlessRunner Open(string text)
    {
        var runner = new HeadlessRunner();
        // The board joins the game's own content under the number on its "scene" line, so any text
        // given here must say scene 49 for the load below to find it.
        GameContent.Load().WithScene(SceneParser.Parse("three bars", text)).Register(runner.Scenes);
        runner.Load("49");
        runner.Step();
        return runner;
    }

    private static Sprite SpriteOf(HeadlessRunner runner, string picture, Func<Sprite, bool>? which = null) =>
        runner.Scene.FindAll<Sprite>().First(s => s.Picture == picture && (which?.Invoke(s) ?? true));

    [Fact]
    public void High_contrast_keeps_the_scene_s_opacity_and_the_warning_of_sensor_bars_and_red_hooks()
    {
        var runner = Open(ThreeBars);
        var plainPart = SpriteOf(runner, PictureNames.BarPart, s => !s.Style.Contains(StyleKeys.Sensor, StringComparison.Ordinal));
        var sensorPart = SpriteOf(runner, PictureNames.BarPart, s => s.Style == StyleKeys.Set(StyleKeys.Sensor));
        // The board has three hooks, yet two tints must remain after Distinct: the palette may
        // fold some hooks together but has to keep one kind apart.
        var hooks = runner.Scene.FindAll<Sprite>().Where(s => s.Picture == PictureNames.Hook).Select(s => Palette.HighContrast.Tint(s, s.Fill)).Distinct().ToList();

        // Only the alpha differs from the sprite's own fill, so 0.25 coming back shows that
        // opacity passes through the recolouring.
        var faded = Palette.HighContrast.Tint(plainPart, plainPart.Fill with { A = 0.25f });
        var sensor = Palette.HighContrast.Tint(sensorPart, sensorPart.Fill);

        Assert.Equal(0.25f, faded.A);
        Assert.NotEqual(Palette.HighContrast.Tint(plainPart, plainPart.Fill), sensor);
        Assert.Equal(2, hooks.Count);
        Assert.Equal(new Color(0f, 0f, 0f, 1f), Palette.HighContrast.Background(runner.Scene.MainCamera!.Background));
    }
}

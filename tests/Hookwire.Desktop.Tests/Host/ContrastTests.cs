/*
 * Works out contrast and hue from palette colours and compares them with fixed limits, with no
 * window open. The first test builds a DrawList per scene, picks the colour behind each sprite,
 * and gathers the pairs whose Ratio is too low. Ratio rests on Luminance and Linear, while the
 * title test turns the drawn colours into degrees with Hue and looks them up in Named. Both loops
 * over the levels also check that they met enough pieces or words, so they cannot pass by finding
 * nothing.
 */
using Hookwire.Content;
using Hookwire.Platform;

namespace Hookwire.Desktop.Tests.Host;

/// <summary>
/// Every piece, bar lane and text of every level stands out from what it is drawn on: 3:1 in the game's colours,
/// 7:1 in high contrast, worked out from the colours the renderer would draw.
/// </summary>
public class ContrastTests
{
    /// <summary>
    /// Sprites with these pictures are not measured themselves. A Panel can still be the background
    /// of a caption that stands on it.
    /// </summary>
    private static readonly HashSet<string> Backdrops = [PictureNames.Fader, PictureNames.Panel, PictureNames.Box];

    public static TheoryData<bool, double> Palettes() => new() { { false, 3.0 }, { true, 7.0 } };

    [Theory]
    [MemberData(nameof(Palettes))]
    public void Every_piece_lane_and_text_of_every_level_stands_out_from_its_background(bool highContrast, double least)
    {
        var palette = highContrast ? Palette.HighContrast : Palette.Game;
        // Failures are collected rather than asserted at once, so one run reports all of them; the
        // set drops repeats and keeps the order stable.
        var failures = new SortedSet<string>(StringComparer.Ordinal);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // The fifty levels and the screens around them, whose buttons carry their captions.
        var scenes = Enumerable.Range(1, 50).Select(l => l.ToString(System.Globalization.CultureInfo.InvariantCulture)).Concat([GameContent.MenuScene, "ending", "developer"]);
        foreach (var name in scenes)
        {
            var runner = EndToEnd.GameLayout.Open(name);
            var list = new DrawList();
            list.Build(runner.Scene);
            var background = palette.Background(runner.Scene.MainCamera!.Background);
            foreach (var item in list.Items)
            {
                // The ratio is only meaningful for opaque colours, so a sprite that is partly
                // faded is skipped instead of being measured as if it were solid.
                if (item.Sprite is not { } sprite || Backdrops.Contains(sprite.Picture) || item.Tint.A < 0.99f)
                {
                    continue;
                }

                // A caption stands on its button, not on the view.
                var behind = background;
                // Only a label whose parent has a sprite other than a label changes its
                // background; a label without one is measured against the view.
                if (sprite.Picture == PictureNames.Label && sprite.SceneObject.Parent?.GetComponent<Sprite>() is { } under && under.Picture != PictureNames.Label)
                {
                    // Captions on a Fader or a Box are left out, while those on a Panel go on to
                    // be measured against the panel's colour.
                    if (Backdrops.Contains(under.Picture) && under.Picture != PictureNames.Panel)
                    {
                        continue;
                    }

                    behind = palette.Tint(under, Colors.Times(under.Fill, under.Color));
                }

                var drawn = palette.Tint(sprite, item.Tint);
                var ratio = Ratio(drawn, behind);
                seen.Add(sprite.Picture);
                if (ratio < least)
                {
                    failures.Add($"{name}: {sprite.Picture} ({sprite.Style}) {ratio:F2}:1");
                }
            }
        }

        // The first set is the required minimum: if one of these pictures was never measured, the
        // test fails even with no contrast failure.
        Assert.Superset(new HashSet<string>([PictureNames.Starter, PictureNames.Cable, PictureNames.Hook, PictureNames.BarPath, PictureNames.BarPart, PictureNames.Switch, PictureNames.Label]), seen);
        Assert.Empty(failures);
    }

    [Fact]
    public void A_level_tiles_unearned_star_is_seen_on_the_tile_focused_or_not()
    {
        // The host's screens draw in one set of colours whichever palette the board uses.
        foreach (var tile in new[] { Navigator.ButtonFill, Navigator.FocusFill })
        {
            var ratio = Ratio(Navigator.EmptyStarRim, tile);
            Assert.True(ratio >= 3.0, $"an unearned star's rim stands {ratio:F2}:1 on its tile");
        }
    }

    /// <summary>The contrast ratio of two colours by their relative luminance, the lighter over the darker.</summary>
    private static double Ratio(Color a, Color b)
    {
        var la = Luminance(a);
        var lb = Luminance(b);
        // Putting the lighter colour on top makes the order of the arguments irrelevant. White on
        // black gives 1.05 / 0.05 = 21, and equal colours give 1.
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>
    /// The weights add up to 1, so white has luminance 1 and black 0.
    /// </summary>
    private static double Luminance(Color c) => (0.2126 * Linear(c.R)) + (0.7152 * Linear(c.G)) + (0.0722 * Linear(c.B));

    private static double Linear(float channel)
    {
        // Colours are floats that can lie outside 0 to 1, so they are clamped to what a screen can
        // show.
        var v = Math.Clamp(channel, 0f, 1f);
        // Undoes the sRGB curve, because luminance must be summed in linear light: a channel of
        // 0.5 becomes about 0.214, not 0.5.
        return v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
    }

    /// <summary>The colour words the levels' titles use, what they name, and the hues (degrees) that word covers.</summary>
    private static readonly (string Words, string Picture, string? Style, float From, float To)[] Named =
    [
        ("green start", PictureNames.Starter, null, 90f, 150f),
        ("orange switch", PictureNames.Switch, null, 18f, 45f),
        ("red bar", PictureNames.BarPart, StyleKeys.Set(StyleKeys.Sensor), -20f, 18f),
        ("orange hook", PictureNames.Hook, StyleKeys.Set(StyleKeys.Never), 18f, 45f),
        ("teal block", PictureNames.Moving, null, 160f, 190f),
    ];

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_title_that_names_a_colour_names_the_colour_its_piece_is_drawn_in(bool highContrast)
    {
        var palette = highContrast ? Palette.HighContrast : Palette.Game;
        var named = 0;
        foreach (var level in Enumerable.Range(1, 50))
        {
            var runner = EndToEnd.GameLayout.Open(level.ToString(System.Globalization.CultureInfo.InvariantCulture));
            var title = runner.Find("Title")?.GetComponent<Sprite>()?.Style ?? string.Empty;
            foreach (var (words, picture, style, from, to) in Named)
            {
                if (!title.Contains(words, StringComparison.OrdinalIgnoreCase))
                {
                    continue;
                }

                // A null style in Named accepts the picture in whatever style it has.
                var sprites = runner.Scene.FindAll<Sprite>().Where(s => s.Picture == picture && (style is null || s.Style == style)).ToList();
                Assert.True(sprites.Count > 0, $"level {level} names a {words} but has none");
                foreach (var sprite in sprites)
                {
                    var hue = Hue(palette.Tint(sprite, Colors.Times(sprite.Fill, sprite.Color)));
                    // Hue returns 0 up to 360, but the red range starts below zero. Hues more than
                    // half a turn above the range's middle are moved down a turn: for -20 to 18
                    // the middle is -1, so 350 becomes -10 and fits.
                    hue = hue > 180f + ((from + to) / 2f) ? hue - 360f : hue;
                    Assert.True(hue >= from && hue <= to, $"level {level} says \"{words}\" but draws it at hue {hue:F0}");
                }

                named++;
            }
        }

        Assert.True(named >= 5, $"only {named} colour words were found in the titles");
    }

    private static float Hue(Color c)
    {
        var max = MathF.Max(c.R, MathF.Max(c.G, c.B));
        var min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        var d = max - min;
        // Grey has no strongest channel, and going on would divide by zero.
        if (d <= 0f)
        {
            return 0f;
        }

        // The strongest channel picks the sector: red is centred on 0, green on 2 and blue on 4,
        // in steps of 60 degrees. Pure green gives 2, which is 120 degrees.
        var h = max == c.R ? (c.G - c.B) / d : max == c.G ? 2f + ((c.B - c.R) / d) : 4f + ((c.R - c.G) / d);
        // Reds leaning to blue come out negative: -0.5 is -30 degrees, which the added turn makes
        // 330.
        return ((h * 60f) + 360f) % 360f;
    }
}

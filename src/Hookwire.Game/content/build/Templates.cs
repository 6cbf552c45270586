using Hookwire.Level;
using Hookwire.Platform;

namespace Hookwire.Content.Build;

/// <summary>The faders' templates: each load builds a fresh copy.</summary>
internal static class Templates
{
    /// <summary>Larger than the 16:9 view (640 by 360 units), so no edge of the board peeks out while it covers.</summary>
    private static readonly Vector2 CoverSize = new(700f, 420f);

    /// <summary>What both faders cover the view with, opaque.</summary>
    public static Color CoverColour => Look.Cover;

    /// <summary>
    /// The in-level fader: a dark cover that starts opaque (the board stays hidden until it uncovers), a box that
    /// takes every press while it covers, and the level number in front of it, invisible until the number fade.
    /// </summary>
    public static Template LevelFader() => new("Fader", root =>
    {
        var sprite = SceneBuilder.AddSprite(root, PictureNames.Fader, CoverSize, Look.Cover);
        sprite.Color = Color.White;
        SceneBuilder.AddBox(root, new Vector3(CoverSize, 2f));
        var number = root.Scene.CreateObject("Number", root);
        number.LocalPosition = new Vector3(0f, 0f, -1f);
        var text = number.AddComponent<TextMesh>();
        text.Size = 72f;
        text.Color = Color.WhiteAlpha(0f);
        var control = number.AddComponent<numberControl>();
        root.AddComponent<Fader>().nC = control;
    });

    /// <summary>
    /// The menu fader: created 20 units below the view's centre, so it is taller to cover the view all the same.
    /// It has no box: the menu's buttons stay pressable while it uncovers.
    /// </summary>
    public static Template MenuFader() => new("MenuFader", root =>
    {
        var sprite = SceneBuilder.AddSprite(root, PictureNames.Fader, CoverSize + new Vector2(0f, 60f), Look.Cover);
        sprite.Color = Color.White;
        root.AddComponent<fader2>();
    });
}

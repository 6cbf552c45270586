using Hookwire.Audio;
using Hookwire.Diag;
using Hookwire.Platform;

namespace Hookwire.Content.Build;

/// <summary>
/// Turns a parsed scene file into scene objects. Levels get their board (see <see cref="BoardPlan"/> for what is
/// derived), the level manager, lives, title, buttons and fader; the menu, loader and ending get their screens.
/// Every scene gets a main camera and its own "SoundDesk".
/// </summary>
internal static class SceneBuilder
{
    /// <summary>The camera sits in front of everything it sees; nearer things have smaller z.</summary>
    public const float CameraZ = -100f;

    public const string CameraName = "Main Camera";

    public const string SoundDeskName = "SoundDesk";

    /// <summary>Builds a scene file into a fresh scene.</summary>
    /// <exception cref="ContentFormatException">The board cannot be built as drawn.</exception>
    public static void Build(SceneFile file, Scene scene)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(scene);
        Build(file, file.Kind == SceneKind.Level ? BoardPlan.Make(file) : null, scene);
    }

    /// <summary>Builds a scene from a plan already worked out (the game works each board out once, when it loads).</summary>
    public static void Build(SceneFile file, BoardPlan? plan, Scene scene)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(scene);
        if (file.Console is { MaxLines: < 0 } bad)
        {
            throw new ContentFormatException(file.Path, bad.Where.Line, bad.Where.Column, $"expected maxLines of 0 or more, found {bad.MaxLines}");
        }

        AddCamera(scene);
        scene.CreateObject(SoundDeskName).AddComponent<AudioControl>();
        if (file.Kind == SceneKind.Level)
        {
            LevelBuilder.Build(file, plan ?? BoardPlan.Make(file), scene);
        }
        else
        {
            ScreenBuilder.Build(file, scene);
        }

        foreach (var label in file.Labels)
        {
            AddLabel(scene, null, "Label", label.Text, new Vector3(label.At, BoardLayout.HudZ), label.Size, Look.Text);
        }

        if (file.Console is { } console)
        {
            var obj = scene.CreateObject("Console");
            LogConsoleMaxLines(obj, console);
        }
    }

    private static void LogConsoleMaxLines(SceneObject obj, ConsoleDef console)
    {
        if (console.Component == "MyLog")
        {
            obj.AddComponent<MyLog>().maxLines = console.MaxLines;
        }
        else
        {
            obj.AddComponent<debuger>().maxLines = console.MaxLines;
        }
    }

    private static void AddCamera(Scene scene)
    {
        var camera = scene.CreateObject(CameraName);
        camera.LocalPosition = new Vector3(0f, 0f, CameraZ);
        camera.AddComponent<Camera>();
    }

    /// <summary>A line of text drawn by the host's "label" picture, as wide as its text needs.</summary>
    internal static SceneObject AddLabel(Scene scene, SceneObject? parent, string name, string text, Vector3 at, float size, Color fill)
    {
        var obj = scene.CreateObject(name, parent);
        obj.LocalPosition = at;
        var sprite = obj.AddComponent<Sprite>();
        sprite.Picture = PictureNames.Label;
        sprite.Style = StyleKeys.Pair(StyleKeys.Text, text);
        sprite.Fill = fill;
        sprite.Size = new Vector2(MathF.Max(size, text.Length * size * 0.6f), size * 1.25f);
        sprite.Order = 10;
        return obj;
    }

    internal static Sprite AddSprite(SceneObject obj, string picture, Vector2 size, Color fill, string style = "", int order = 0)
    {
        var sprite = obj.AddComponent<Sprite>();
        sprite.Picture = picture;
        sprite.Size = size;
        sprite.Fill = fill;
        sprite.Style = style;
        sprite.Order = order;
        return sprite;
    }

    internal static BoxCollider AddBox(SceneObject obj, Vector3 size, bool trigger = false, Vector3 centre = default)
    {
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = centre;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>A pressable button: a picture, a box the press ray can land on, the toolkit's button and a caption.</summary>
    internal static SceneObject AddButton(Scene scene, string name, string picture, Vector3 at, Vector2 size, string? caption)
    {
        var obj = scene.CreateObject(name);
        obj.LocalPosition = at;
        AddSprite(obj, picture, size, Look.Button);
        AddBox(obj, new Vector3(size, 4f));
        obj.AddComponent<Button>();
        if (caption is not null)
        {
            AddLabel(scene, obj, "Caption", caption, new Vector3(0f, 0f, -1f), MathF.Min(20f, size.Y * 0.5f), Look.Text);
        }

        return obj;
    }
}

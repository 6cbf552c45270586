using Hookwire.Platform;

namespace Hookwire.Content.Build;

/// <summary>
/// The engine's smallest playable scene: a picture and a button under it; pressing the button fades the picture out.
/// It shows, headless and in the window alike, that presses, routines and tints reach the screen.
/// </summary>
public static class DemoScene
{
    public const string Name = "demo";

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(Name, Build);
    }

    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var camera = scene.CreateObject("Main Camera");
        camera.LocalPosition = new Vector3(0, 0, -100);
        camera.AddComponent<Camera>();

        var picture = scene.CreateObject("Picture");
        picture.LocalPosition = new Vector3(0, 40, 0);
        var sprite = picture.AddComponent<Sprite>();
        sprite.Size = new Vector2(120, 120);
        sprite.Picture = PictureNames.Box;
        sprite.Fill = new Color(0.95f, 0.55f, 0.2f, 1f);

        var button = scene.CreateObject("FadeButton");
        button.LocalPosition = new Vector3(0, -90, 0);
        var face = button.AddComponent<Sprite>();
        face.Size = new Vector2(160, 40);
        face.Picture = PictureNames.Button;
        face.Fill = new Color(0.3f, 0.6f, 0.95f, 1f);
        button.AddComponent<BoxCollider>().Size = new Vector3(160, 40, 10);
        button.AddComponent<Button>();
        button.AddComponent<DemoFade>().Target = sprite;

        var label = scene.CreateObject("Label", button);
        label.LocalPosition = new Vector3(0, 0, -1);
        var text = label.AddComponent<TextMesh>();
        text.Text = "Fade";
        text.Size = 20;
    }
}

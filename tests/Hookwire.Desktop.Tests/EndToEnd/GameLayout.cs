using Hookwire.Content;
using Hookwire.Menus;
using Hookwire.Platform;

namespace Hookwire.Desktop.Tests.EndToEnd;

/// <summary>
/// Where things of the real content stand in a window of a given size, worked out on the headless engine from the
/// same scene files the game reads.
/// </summary>
internal static class GameLayout
{
    private static readonly Lazy<GameContent> Content = new(GameContent.Load);

    public static HeadlessRunner Open(string scene)
    {
        var runner = new HeadlessRunner();
        Content.Value.Register(runner.Scenes);
        runner.Load(scene);
        runner.Step();
        return runner;
    }

    public static Vector2 ToScreen(HeadlessRunner runner, Vector3 world, int width, int height)
    {
        // The window draws a level's board zoomed to fill its room; a world point of the board is seen through it.
        var view = ViewTransform.For(runner.Scene.MainCamera!, width, height);
        return Vector2.Transform(BoardView.For(runner.Scene).Seen(world), view.WorldToScreen);
    }

    public static (int X, int Y) Pixel(Vector2 p) => ((int)MathF.Round(p.X), (int)MathF.Round(p.Y));

    /// <summary>The menu's play button.</summary>
    public static (int X, int Y) PlayButton(int width, int height)
    {
        var menu = Open(GameContent.MenuScene);
        return Pixel(ToScreen(menu, menu.Scene.FindAll<StartGame>().Single().SceneObject.Position, width, height));
    }

    /// <summary>Level 1's start piece: its centre, and a point on its face clear of its play mark.</summary>
    public static ((int X, int Y) Centre, (int X, int Y) Face, Color Colour) StartPiece(int width, int height)
    {
        var level = Open("1");
        var starter = level.Find("Starter")!;
        var sprite = starter.GetComponent<Sprite>()!;
        var at = starter.Position;
        var face = at - new Vector3(0f, sprite.Size.Y * 0.22f, 0f);
        return (Pixel(ToScreen(level, at, width, height)), Pixel(ToScreen(level, face, width, height)), Colors.Times(sprite.Fill, sprite.Color));
    }

    public static int StoredCurrent(string dataDir) =>
        new FileProgressStore(dataDir, new EngineLog()).GetInt("current", 0);
}

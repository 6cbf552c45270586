using Hookwire.Level;
using Hookwire.Menus;
using Hookwire.Platform;

namespace Hookwire.Tests.Menus;

/// <summary>
/// The game's scenes in small: level scenes "1" to "50" are whole levels (a level manager, its fader, one hook),
/// the others a camera; every scene has a camera to press through, and each test adds the buttons it needs.
/// </summary>
internal static class Screens
{
    public const int LastLevel = 50;

    /// <summary>The menu fader: a cover that uncovers the menu by itself and covers it again on the start.</summary>
    public static readonly Template MenuFader = new("MenuFader", root =>
    {
        root.AddComponent<Sprite>().Picture = "fader";
        root.AddComponent<fader2>();
    });

    /// <summary>The level-40 screen's own animation.</summary>
    public static readonly AnimationClip Wave = new("wave", false, Keyframe.Rest(0f), Keyframe.Rest(1f));

    public static HeadlessRunner Runner(MemoryProgressStore store, float frameTime = 1f / 60f) =>
        new(store: store, frameTime: frameTime);

    public static MemoryProgressStore Store(params (string Key, int Value)[] values)
    {
        var store = new MemoryProgressStore();
        foreach (var (key, value) in values)
        {
            store.SetInt(key, value);
        }

        store.Writes.Clear();
        return store;
    }

    /// <summary>Registers the levels "1" to "50", each a one-hook level with the same extra content.</summary>
    public static void Levels(HeadlessRunner runner, Action<Scene> content)
    {
        for (var level = 1; level <= LastLevel; level++)
        {
            Level(runner, General.LevelName(level), content);
        }
    }

    /// <summary>Registers one level scene: a level manager, its fader and one hook, then the extra content.</summary>
    public static void Level(HeadlessRunner runner, string name, Action<Scene> content)
    {
        ArgumentNullException.ThrowIfNull(runner);
        var board = new Board().CountedHook("Hook");
        runner.Scenes.Register(name, scene =>
        {
            board.Build(scene);
            content(scene);
        });
    }

    public static void Register(HeadlessRunner runner, string name, Action<Scene> content) =>
        runner.Scenes.Register(name, scene =>
        {
            var camera = scene.CreateObject("Main Camera");
            camera.LocalPosition = new Vector3(0, 0, -100);
            camera.AddComponent<Camera>();
            content(scene);
        });

    /// <summary>A pressable object at x along the bottom of the view, so the buttons of a scene never cover each other.</summary>
    public static T Button<T>(Scene scene, string name, float x)
        where T : Component, new()
    {
        var obj = scene.CreateObject(name);
        obj.LocalPosition = new Vector3(x, -150, 0);
        obj.AddComponent<BoxCollider>().Size = new Vector3(40, 40, 10);
        obj.AddComponent<Button>();
        return obj.AddComponent<T>();
    }

    /// <summary>
    /// Loads a scene and plays until it has settled (a level's fader has uncovered the board and finished), then
    /// forgets the store's writes so far, so a test sees only what its own presses write.
    /// </summary>
    public static void Enter(HeadlessRunner runner, string name)
    {
        runner.Load(name);
        runner.Step();
        Settle(runner);
        ((MemoryProgressStore)runner.Store).Writes.Clear();
    }

    /// <summary>Plays until no timed routine is left: a level's board uncovered, and on level 40 its screen done.</summary>
    public static void Settle(HeadlessRunner runner) =>
        runner.WaitUntil("every timed routine of the scene to end", () => runner.Scene.LiveRoutineCount == 0, 10d);

    /// <summary>Whether the level's number text became visible at any frame from now until the scene settles.</summary>
    public static bool ShowsNumber(HeadlessRunner runner)
    {
        runner.Step();
        var text = Board.TheFader(runner.Scene).nC!.GetComponent<TextMesh>()!;
        var shown = false;
        runner.WaitUntil("the scene to settle", () =>
        {
            shown |= text.Color.A > 0f;
            return runner.Scene.LiveRoutineCount == 0;
        }, 10d);
        return shown;
    }

    /// <summary>The level-40 screen: anchored at the right of the view, with its animation and three clear dots.</summary>
    public static level40 Level40Screen(Scene scene, SceneObject? parent = null)
    {
        var screen = scene.CreateObject("Level40", parent);
        var anchor = screen.AddComponent<ScreenAnchor>();
        anchor.ViewPoint = new Vector2(0.75f, 0.5f);
        screen.AddComponent<AnimationPlayer>().DefaultClip = Wave;
        var level = screen.AddComponent<level40>();
        level.anchor = anchor;
        level.kropka1 = Dot(scene, screen, "kropka1");
        level.kropka2 = Dot(scene, screen, "kropka2");
        level.kropka3 = Dot(scene, screen, "kropka3");
        return level;
    }

    private static Sprite Dot(Scene scene, SceneObject parent, string name)
    {
        var sprite = scene.CreateObject(name, parent).AddComponent<Sprite>();
        sprite.Picture = "dot";
        sprite.Color = Color.WhiteAlpha(0f);
        return sprite;
    }
}

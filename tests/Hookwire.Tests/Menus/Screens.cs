using Hookwire.Platform;

namespace Hookwire.Tests.Menus;

/// <summary>
/// Small stand-ins for the game's scenes: every scene has a camera to press through, level scenes are "1" to "50",
/// and each test adds the buttons it needs.
/// </summary>
internal static class Screens
{
    public const int LastLevel = 50;

    public static HeadlessRunner Runner(MemoryProgressStore? store = null, float frameTime = 1f / 60f) =>
        new(store: store ?? new MemoryProgressStore(), frameTime: frameTime);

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

    /// <summary>Registers the scenes "1" to "50" with the same content.</summary>
    public static void Levels(HeadlessRunner runner, Action<Scene> content)
    {
        for (var level = 1; level <= LastLevel; level++)
        {
            Register(runner, level.ToString(System.Globalization.CultureInfo.InvariantCulture), content);
        }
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

    /// <summary>Loads a scene and runs its first frame, so its start steps have run.</summary>
    public static void Enter(HeadlessRunner runner, string name)
    {
        runner.Load(name);
        runner.Step();
    }
}

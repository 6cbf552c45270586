using Hookwire.Level;
using Hookwire.Platform;

namespace Hookwire.Tests.Fixtures;

/// <summary>
/// A small level scene described one piece per line on a grid, and rebuilt from that description on every load
/// (a restart or a next-level load builds it afresh, as the game would).
/// </summary>
/// <remarks>
/// <para>Every board is a whole level scene: a camera, the scene object "General" with <see cref="General"/> and
/// <see cref="BS"/>, a hooks root "Hooks" (the hooks' parent), the in-level fader template, then the pieces.</para>
/// <para>Grid cell (x, y) lies at world (20x, 20y). Pieces have 10-unit boxes, so a neighbour one cell away is met
/// 15 units out (inside the signal reach of 25) and one two cells away across an empty cell 35 units out (only a
/// cable's kick reach of 38 gets there).</para>
/// <para>What reaches the hooks and the stand-in moving objects is written into <see cref="Journal"/>:
/// "Go hook from cable" for hooks, "Hit label" for moving objects.</para>
/// </remarks>
internal sealed partial class Board
{
    public const float Cell = 20f;
    public const float PieceSize = 10f;

    public static readonly Vector3 R = Vector3.UnitX;
    public static readonly Vector3 L = -Vector3.UnitX;
    public static readonly Vector3 U = Vector3.UnitY;
    public static readonly Vector3 D = -Vector3.UnitY;

    private readonly List<Action<Scene, SceneObject>> _pieces = [];

    /// <summary>What the hooks and the stand-in moving objects were told, in order, across every load.</summary>
    public List<string> Journal { get; } = [];

    /// <summary>A plain child of "Hooks" with no collider: a hook that only counts for the level manager.</summary>
    public Board CountedHook(string name) => Add((scene, hooks) => scene.CreateObject(name, hooks));

    /// <summary>Anything else the board needs, run in its place on every build (a layer, a rotation, a setting).</summary>
    public Board Then(Action<Scene> step) => Add(step);

    /// <summary>Registers the board under a scene name and loads it; its start steps run with the first frame.</summary>
    public Scene Load(HeadlessRunner runner, string level = "1")
    {
        ArgumentNullException.ThrowIfNull(runner);
        Register(runner, level);
        return runner.Load(level);
    }

    /// <summary>Registers the board under each of the given scene names (each load builds it afresh).</summary>
    public void Register(HeadlessRunner runner, params string[] levels)
    {
        ArgumentNullException.ThrowIfNull(runner);
        foreach (var level in levels)
        {
            runner.Scenes.Register(level, Build);
        }
    }

    /// <summary>Loads the board and plays until the fader's box lets presses through to the board.</summary>
    public Scene Play(HeadlessRunner runner, string level = "1")
    {
        var scene = Load(runner, level);
        runner.Step();
        runner.WaitUntil("the fader to uncover the board", () => !FaderBox(scene).Enabled, 10d);
        return scene;
    }

    /// <summary>
    /// Loads the board and plays until no timed routine is left: the fader has uncovered the board and ended, so
    /// whatever a test starts next runs alone and its timing counts from the moment it starts.
    /// </summary>
    public Scene Rest(HeadlessRunner runner, string level = "1")
    {
        var scene = Load(runner, level);
        runner.Step();
        runner.WaitUntil("the level to come to rest", () => scene.LiveRoutineCount == 0, 10d);
        return scene;
    }

    /// <summary>
    /// Plays the board on a fresh runner whose frames last 0.01 s, so a 0.02 s wait is two or three frames.
    /// </summary>
    public (HeadlessRunner Runner, Scene Scene) Run(string level = "1")
    {
        var runner = new HeadlessRunner(frameTime: 0.01f);
        return (runner, Play(runner, level));
    }

    /// <summary>The scene "ending": a camera and nothing else.</summary>
    public static void RegisterEnding(HeadlessRunner runner)
    {
        ArgumentNullException.ThrowIfNull(runner);
        runner.Scenes.Register("ending", scene => AddCamera(scene));
    }

    /// <summary>The in-level fader: a screen-sized opaque cover with its box, and the number text "Number".</summary>
    public static Template FaderTemplate() => new("Fader", root =>
    {
        var sprite = root.AddComponent<Sprite>();
        sprite.Picture = "fader";
        sprite.Size = new Vector2(700f, 400f);
        root.AddComponent<BoxCollider>().Size = new Vector3(700f, 400f, 1f);
        var fader = root.AddComponent<Fader>();
        var number = root.Scene.CreateObject("Number", root);
        number.LocalPosition = new Vector3(0f, 0f, -1f);
        var text = number.AddComponent<TextMesh>();
        text.Color = NumberColour;
        fader.nC = number.AddComponent<numberControl>();
    });

    /// <summary>The number text's colour before any number fade.</summary>
    public static readonly Color NumberColour = new(0.2f, 0.4f, 0.6f, 0f);

    public static Fader TheFader(Scene scene) => Get<Fader>(scene, "Fader");

    public static BoxCollider FaderBox(Scene scene) => TheFader(scene).GetComponent<BoxCollider>()!;

    public static General TheGeneral(Scene scene) => Get<General>(scene, "General");

    /// <summary>The component of a kind on the object of that name, active or not.</summary>
    public static T Get<T>(Scene scene, string name)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.FindAll<T>().Single(c => c.SceneObject.Name == name);
    }

    /// <summary>The object of that name, active or not.</summary>
    public static SceneObject Object(Scene scene, string name)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.FindAll<Component>().Select(c => c.SceneObject).Distinct().Single(o => o.Name == name);
    }

    private Board Add(Action<Scene> piece) => Add((scene, _) => piece(scene));

    private Board Add(Action<Scene, SceneObject> piece)
    {
        _pieces.Add(piece);
        return this;
    }

    /// <summary>Builds the board into a scene: what <see cref="Register"/> runs on each load.</summary>
    public void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        AddCamera(scene);
        var general = scene.CreateObject("General");
        var manager = general.AddComponent<General>();
        general.AddComponent<BS>();
        var hooks = scene.CreateObject("Hooks");
        manager.hooksRoot = hooks;
        manager.faderPrefab = FaderTemplate();
        foreach (var piece in _pieces)
        {
            piece(scene, hooks);
        }
    }

    private static void AddCamera(Scene scene)
    {
        var camera = scene.CreateObject("Main Camera");
        camera.LocalPosition = new Vector3(0f, 0f, -100f);
        camera.AddComponent<Camera>();
    }

    internal static SceneObject Piece(Scene scene, string name, string tag, int x, int y, string picture, bool pressable, SceneObject? parent = null)
    {
        var obj = scene.CreateObject(name, parent);
        obj.Tag = tag;
        obj.Position = new Vector3(x * Cell, y * Cell, 0f);
        obj.AddComponent<Sprite>().Picture = picture;
        obj.AddComponent<BoxCollider>().Size = new Vector3(PieceSize, PieceSize, PieceSize);
        if (pressable)
        {
            obj.AddComponent<Button>();
        }

        return obj;
    }
}

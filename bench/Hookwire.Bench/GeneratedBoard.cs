using Hookwire.Level;
using Hookwire.Platform;
using Hookwire.Signal;

namespace Hookwire.Bench;

/// <summary>
/// A level scene with a square board of cables and switches on one route (removal number 1), for the flood and the
/// removal wave at scale.
/// </summary>
/// <remarks>
/// Cell (x, y) lies at world (20x, 20y) with a 10-unit box: a neighbour is met 15 out, inside the signal's reach of
/// 25, and the piece beyond it 35 out, beyond it. Every seventh piece along the route is a switch. The start piece
/// stands left of cell (0, 0) and looks right. Around the board stand what every level has: a camera, the level
/// manager "General" with its button state, the hooks root and the in-level fader.
/// </remarks>
internal static class GeneratedBoard
{
    public const float Pitch = 20f;
    public const int Route = 1;
    public const int SwitchEvery = 7;

    /// <summary>A level's name, as the level manager reads its number from it.</summary>
    public const string SceneName = "1";

    private const float PieceSize = 10f;

    private static readonly Vector3[] Axes = [Vector3.UnitX, Vector3.UnitY, -Vector3.UnitX, -Vector3.UnitY];

    /// <summary>The cell of the route's <paramref name="step"/>-th piece: left to right, then right to left above.</summary>
    public static (int X, int Y) Cell(int side, int step)
    {
        var y = step / side;
        var x = step % side;
        return (y % 2 == 0 ? x : side - 1 - x, y);
    }

    public static void Build(Scene scene, int side, BoardShape shape)
    {
        var camera = scene.CreateObject("Main Camera");
        camera.LocalPosition = new Vector3(side * Pitch / 2f, side * Pitch / 2f, -100f);
        camera.AddComponent<Camera>();
        var general = scene.CreateObject(General.ObjectName);
        var manager = general.AddComponent<General>();
        general.AddComponent<BS>();
        manager.hooksRoot = scene.CreateObject("Hooks");
        manager.faderPrefab = new Template("Fader", root =>
        {
            root.AddComponent<Sprite>().Size = new Vector2(700f, 400f);
            root.AddComponent<BoxCollider>().Size = new Vector3(700f, 400f, 1f);
            var fader = root.AddComponent<Fader>();
            var number = root.Scene.CreateObject("Number", root);
            number.AddComponent<TextMesh>();
            fader.nC = number.AddComponent<numberControl>();
        });

        var board = scene.CreateObject("Board");
        var start = Piece(scene, board, "Starter", "Starter", -1, 0, pressable: true).AddComponent<StartSignal>();
        start.raycastDirection = [Vector3.UnitX];
        start.deleteList.Add(Route);
        var count = side * side;
        for (var step = 0; step < count; step++)
        {
            var (x, y) = Cell(side, step);
            var look = shape == BoardShape.Junctions ? [.. Axes] : AlongRoute(side, step);
            if (step % SwitchEvery == SwitchEvery - 1)
            {
                var piece = Piece(scene, board, $"switch {step}", "Switch", x, y, pressable: true).AddComponent<Switch>();
                piece.raycastDirection = look;
                piece.deleteList.Add(Route);
            }
            else
            {
                var piece = Piece(scene, board, $"cable {step}", "Cable", x, y, pressable: false).AddComponent<CableChecker>();
                piece.raycastDirection = look;
                piece.deleteList.Add(Route);
            }
        }
    }

    /// <summary>Forward to the next piece, then back to the one before (the start piece, for the first).</summary>
    private static Vector3[] AlongRoute(int side, int step)
    {
        var here = Cell(side, step);
        var back = step == 0 ? (X: -1, Y: 0) : Cell(side, step - 1);
        var toBack = new Vector3(back.X - here.X, back.Y - here.Y, 0f);
        if (step == (side * side) - 1)
        {
            return [toBack];
        }

        var next = Cell(side, step + 1);
        return [new Vector3(next.X - here.X, next.Y - here.Y, 0f), toBack];
    }

    private static SceneObject Piece(Scene scene, SceneObject board, string name, string tag, int x, int y, bool pressable)
    {
        var obj = scene.CreateObject(name, board);
        obj.Tag = tag;
        obj.LocalPosition = new Vector3(x * Pitch, y * Pitch, 0f);
        obj.AddComponent<Sprite>();
        obj.AddComponent<BoxCollider>().Size = new Vector3(PieceSize, PieceSize, PieceSize);
        if (pressable)
        {
            obj.AddComponent<Button>();
        }

        return obj;
    }
}

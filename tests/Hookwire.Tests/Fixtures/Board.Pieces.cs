using Hookwire.Platform;
using Hookwire.Signal;

namespace Hookwire.Tests.Fixtures;

/// <summary>The board's pieces: one call per piece, at a grid cell, with its probe directions and its routes.</summary>
internal sealed partial class Board
{
    /// <summary>The start piece, named and tagged "Starter".</summary>
    public Board Starter(int x, int y, Vector3[] look, int[]? route = null) => Add(scene =>
    {
        var start = Piece(scene, "Starter", "Starter", x, y, "starter", pressable: true).AddComponent<StartSignal>();
        start.raycastDirection = [.. look];
        start.deleteList.AddRange(route ?? []);
    });

    public Board Cable(string name, int x, int y, Vector3[] look, int[]? route = null, Vector3[]? skip = null) =>
        Add(scene => MakeCable(scene, name, x, y, look, route, skip));

    /// <summary>A triple cable with its four arms, named "name.left", "name.right", "name.up" and "name.down".</summary>
    public Board Triple(string name, int x, int y, Vector3[] look, int[]? route = null, Vector3[]? skip = null) => Add(scene =>
    {
        var cable = MakeCable(scene, name, x, y, look, route, skip);
        cable.triple = true;
        cable.left = Arm(cable.SceneObject, "left", "L");
        cable.right = Arm(cable.SceneObject, "right", "R");
        cable.up = Arm(cable.SceneObject, "up", "U");
        cable.down = Arm(cable.SceneObject, "down", "D");
    });

    public Board Switch(string name, int x, int y, Vector3[] look, int[]? route = null, Vector3[]? skip = null) => Add(scene =>
    {
        var piece = Piece(scene, name, "Switch", x, y, "switch", pressable: true).AddComponent<Switch>();
        piece.raycastDirection = [.. look];
        piece.deleteList.AddRange(route ?? []);
        (piece.blockTriplePieceFade, piece.blockTriplePieceFade2) = Exclusions(skip);
    });

    /// <summary>An antenna under the group object <paramref name="group"/> (made at the root on first use).</summary>
    public Board Antenna(string name, string group, int x, int y, Vector3[] look, int[]? route = null, Vector3[]? skip = null) => Add(scene =>
    {
        var parent = scene.Find(group) ?? MakeGroup(scene, group);
        var obj = Piece(scene, name, "Antena", x, y, "antenna", pressable: true, parent: parent);
        var animator = obj.AddComponent<SpriteAnimator>();
        animator.DefaultClip = new AnimationClip("pulse", false, Keyframe.Rest(0f), Keyframe.Rest(0.3f));
        var piece = obj.AddComponent<Antena>();
        piece.raycastDirection = [.. look];
        piece.deleteList.AddRange(route ?? []);
        piece.animat = animator;
        (piece.blockTriplePieceFade, piece.blockTriplePieceFade2) = Exclusions(skip);
    });

    /// <summary>A stand-in moving object: named "Moving", it journals "Hit label" for every "Hit".</summary>
    public Board Moving(string label, int x, int y) => Listener("Moving", x, y, label: label);

    /// <summary>An object of any name and tag that journals "Hit label" for every "Hit" it receives.</summary>
    public Board Listener(string name, int x, int y, string tag = "Untagged", string? label = null) => Add(scene =>
    {
        var listener = Piece(scene, name, tag, x, y, "moving", pressable: false).AddComponent<MovingStandIn>();
        listener.Label = label ?? name;
        listener.Journal = Journal;
    });

    /// <summary>Any other object with a collider: a bar part ("HookPart"), an obstacle, a mislabelled piece.</summary>
    public Board Block(string name, int x, int y, string tag = "Untagged") =>
        Add(scene => Piece(scene, name, tag, x, y, "obstacle", pressable: false));

    private static CableChecker MakeCable(Scene scene, string name, int x, int y, Vector3[] look, int[]? route, Vector3[]? skip)
    {
        var cable = Piece(scene, name, "Cable", x, y, "cable", pressable: false).AddComponent<CableChecker>();
        cable.raycastDirection = [.. look];
        cable.deleteList.AddRange(route ?? []);
        (cable.blockTriplePieceFade, cable.blockTriplePieceFade2) = Exclusions(skip);
        return cable;
    }

    private static SceneObject Arm(SceneObject centre, string side, string style)
    {
        var arm = centre.Scene.CreateObject($"{centre.Name}.{side}", centre);
        var sprite = arm.AddComponent<Sprite>();
        sprite.Picture = "cable-arm";
        sprite.Style = $"side={style}";
        return arm;
    }

    private static SceneObject MakeGroup(Scene scene, string name)
    {
        var group = scene.CreateObject(name);
        group.AddComponent<AntenasControl>();
        return group;
    }

    private static (Vector3, Vector3) Exclusions(Vector3[]? skip) => skip switch
    {
        null or [] => (Vector3.Zero, Vector3.Zero),
        [var a] => (a, Vector3.Zero),
        [var a, var b] => (a, b),
        _ => throw new ArgumentException("A piece has at most two exclusion vectors.", nameof(skip)),
    };
}

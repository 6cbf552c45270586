using Hookwire.Platform;

namespace Hookwire.Desktop;

/// <summary>
/// How the window shows a level's board: scaled up and centred in the room between the title and the buttons, so a
/// small board does not sit small in a big view. Only the board (its pieces and its hooks) is scaled; the title,
/// lives, buttons, faders and the GUI keep their places. Presses on the board are mapped back through the same
/// zoom before the game sees them, so the game, its probes and its rules see the board exactly where it is.
/// </summary>
internal sealed class BoardView
{
    /// <summary>The most a board is scaled: a one-row board should not fill the screen.</summary>
    public const float MaxZoom = 1.8f;

    /// <summary>Half the room the board may fill, in world units: clear of the title above and the buttons below.</summary>
    private static readonly Vector2 Room = new(300f, 128f);

    public static readonly BoardView None = new(null, Matrix3x2.Identity);

    private BoardView(Scene? scene, Matrix3x2 zoom)
    {
        Scene = scene;
        Zoom = zoom;
        Matrix3x2.Invert(zoom, out var back);
        Unzoom = back;
        Scale = zoom.M11;
    }

    public Scene? Scene { get; }

    /// <summary>World points of the board to the points they are drawn at.</summary>
    public Matrix3x2 Zoom { get; }

    public Matrix3x2 Unzoom { get; }

    public float Scale { get; }

    private static BoardView _last = None;

    /// <summary>The view of the scene's board, worked out once a scene (the host draws one scene at a time).</summary>
    public static BoardView Of(Scene? scene)
    {
        if (_last.Scene != scene)
        {
            _last = For(scene);
        }

        return _last;
    }

    /// <summary>The view of a scene's board: no zoom for a scene without one.</summary>
    public static BoardView For(Scene? scene)
    {
        if (scene is null || scene.Find(BoardLayout.BoardRoot) is not { } board)
        {
            return scene is null ? None : new BoardView(scene, Matrix3x2.Identity);
        }

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        Grow(board, ref min, ref max);
        if (scene.Find(BoardLayout.HooksRoot) is { } hooks)
        {
            Grow(hooks, ref min, ref max);
        }

        if (min.X > max.X)
        {
            return new BoardView(scene, Matrix3x2.Identity);
        }

        var size = max - min;
        var centre = (min + max) * 0.5f;
        var scale = MathF.Min(MaxZoom, MathF.Min(2f * Room.X / MathF.Max(size.X, 1f), 2f * Room.Y / MathF.Max(size.Y, 1f)));
        if (scale <= 1f)
        {
            // A board that already fills its room stays as it is built.
            return new BoardView(scene, Matrix3x2.Identity);
        }

        var at = scene.MainCamera?.SceneObject.Position ?? Vector3.Zero;
        var zoom = Matrix3x2.CreateTranslation(-centre) * Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(at.X, at.Y);
        return new BoardView(scene, zoom);
    }

    /// <summary>The corners of every sprite under the object, where the scene builds them.</summary>
    private static void Grow(SceneObject obj, ref Vector2 min, ref Vector2 max)
    {
        if (obj.GetComponent<Sprite>() is { } sprite && sprite.Fill.A > 0f)
        {
            var world = obj.World;
            var half = sprite.Size * 0.5f;
            foreach (var corner in (ReadOnlySpan<Vector2>)[new(-half.X, -half.Y), new(half.X, -half.Y), new(-half.X, half.Y), new(half.X, half.Y)])
            {
                var p = Vector3.Transform(new Vector3(corner, 0f), world);
                min = Vector2.Min(min, new Vector2(p.X, p.Y));
                max = Vector2.Max(max, new Vector2(p.X, p.Y));
            }
        }

        for (var i = 0; i < obj.ChildCount; i++)
        {
            Grow(obj.GetChild(i), ref min, ref max);
        }
    }

    /// <summary>Whether an object is part of the board, and so drawn through the zoom.</summary>
    public static bool OnBoard(SceneObject obj)
    {
        var root = obj;
        while (root.Parent is { } up)
        {
            root = up;
        }

        return root.Name is BoardLayout.BoardRoot or BoardLayout.HooksRoot;
    }

    /// <summary>Hands the game a frame with every pointer the player pointed at mapped by <see cref="ToGame(Engine, Vector2, ViewTransform)"/>.</summary>
    public void ToGame(Engine engine, InputFrame from, InputFrame into)
    {
        from.CopyTo(into);
        var camera = engine.CurrentScene?.MainCamera;
        if (Zoom.IsIdentity || camera is null)
        {
            return;
        }

        var view = ViewTransform.For(camera, from.Width, from.Height);
        into.Mouse = from.Mouse is { } m ? ToGame(engine, m, view) : null;
        for (var i = 0; i < into.Pointers.Count; i++)
        {
            into.Pointers[i] = into.Pointers[i] with { Screen = ToGame(engine, into.Pointers[i].Screen, view) };
        }
    }

    /// <summary>Where a world point of the board is seen, in world units of the view.</summary>
    public Vector2 Seen(Vector3 world) => Vector2.Transform(new Vector2(world.X, world.Y), Zoom);

    /// <summary>
    /// The window pixel the game should be told of for a pixel the player pointed at: the pixel itself over anything
    /// off the board (a button, the title, a fader's cover), else the pixel where the board point drawn there
    /// really lies.
    /// </summary>
    public Vector2 ToGame(Engine engine, Vector2 pixel, ViewTransform view)
    {
        if (Zoom.IsIdentity)
        {
            return pixel;
        }

        if (engine.ButtonAt(pixel) is { } direct && !OnBoard(direct))
        {
            return pixel;
        }

        Matrix3x2.Invert(view.WorldToScreen, out var screenToWorld);
        var seen = Vector2.Transform(pixel, screenToWorld);
        var world = Vector2.Transform(seen, Unzoom);
        return Vector2.Transform(world, view.WorldToScreen);
    }
}

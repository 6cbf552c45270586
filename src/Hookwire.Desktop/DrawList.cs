using Hookwire.Platform;

namespace Hookwire.Desktop;

/// <summary>
/// Gathers what a scene shows: every enabled sprite and text mesh on an active object, in the pose its animators give
/// it, sorted far to near by depth, then by <see cref="Sprite.Order"/>, then by tree order.
/// </summary>
/// <remarks>
/// Knows nothing of the window, so tests check what would be drawn on a headless scene. The list is reused from frame
/// to frame; building it allocates nothing once it has grown to the size of the scene.
/// </remarks>
internal sealed class DrawList
{
    private readonly List<DrawItem> _items = [];
    private SceneObject? _hovered;
    private int _sequence;

    public IReadOnlyList<DrawItem> Items => _items;

    /// <summary>Rebuilds the list for a scene; <paramref name="hovered"/> is the button under the pointer, if any.</summary>
    public void Build(Scene? scene, SceneObject? hovered = null)
    {
        _items.Clear();
        _hovered = hovered;
        _sequence = 0;
        if (scene is null)
        {
            return;
        }

        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            Visit(roots[i], Matrix4x4.Identity, 1f);
        }

        _items.Sort(static (a, b) =>
        {
            var byDepth = b.Depth.CompareTo(a.Depth);
            if (byDepth != 0)
            {
                return byDepth;
            }

            var byOrder = a.Order.CompareTo(b.Order);
            return byOrder != 0 ? byOrder : a.Sequence.CompareTo(b.Sequence);
        });
    }

    /// <param name="correction">
    /// What turns an object's own world matrix into the one it is seen with: identity unless an animation player
    /// above it holds a pose.
    /// </param>
    private void Visit(SceneObject obj, Matrix4x4 correction, float alpha)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        // Only the pressable object itself lights up, not the labels and parts below it.
        var hovered = obj == _hovered;
        var world = obj.World;
        var player = obj.GetComponent<AnimationPlayer>();
        if (player is { Enabled: true } && !IsRest(player.Pose) && Matrix4x4.Invert(world, out var inverse))
        {
            // The whole object, and everything under it, moves with the player's pose in the object's own space.
            correction = inverse * PoseMatrix(player.Pose) * world * correction;
            alpha *= player.Pose.Alpha;
        }

        var seen = world * correction;
        var animator = obj.GetComponent<SpriteAnimator>();
        var own = seen;
        var ownAlpha = alpha;
        var frame = 0;
        if (animator is { Enabled: true })
        {
            own = PoseMatrix(animator.Pose) * seen;
            ownAlpha *= animator.Pose.Alpha;
            frame = animator.Pose.Frame;
        }
        else if (player is { Enabled: true })
        {
            frame = player.Pose.Frame;
        }

        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Sprite { Enabled: true } sprite:
                    Add(sprite, own, sprite.Order, Multiply(sprite.Fill, sprite.Color, ownAlpha), frame, hovered);
                    break;
                case TextMesh { Enabled: true } text:
                    Add(text, own, text.Order, text.Color with { A = text.Color.A * ownAlpha }, frame, hovered);
                    break;
            }
        }

        for (var i = 0; i < obj.ChildCount; i++)
        {
            Visit(obj.GetChild(i), correction, alpha);
        }
    }

    private void Add(Component source, Matrix4x4 m, int order, Color tint, int frame, bool hovered)
    {
        var flat = new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
        _items.Add(new DrawItem(source, flat, m.M43, order, _sequence++, tint, frame, hovered));
    }

    private static Color Multiply(Color fill, Color tint, float alpha) =>
        new(fill.R * tint.R, fill.G * tint.G, fill.B * tint.B, fill.A * tint.A * alpha);

    private static bool IsRest(Keyframe pose) =>
        pose.Offset == Vector3.Zero && pose.Scale == Vector3.One && pose.Rotation == 0f && pose.Alpha == 1f;

    /// <summary>A pose as a matrix in its object's own space: scale, then turn about z, then offset.</summary>
    internal static Matrix4x4 PoseMatrix(Keyframe pose) =>
        Matrix4x4.CreateScale(pose.Scale)
        * Matrix4x4.CreateRotationZ(pose.Rotation * (MathF.PI / 180f))
        * Matrix4x4.CreateTranslation(pose.Offset);
}

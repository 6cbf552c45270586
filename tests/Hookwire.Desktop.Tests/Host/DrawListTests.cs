/*
 * Builds small scenes in a HeadlessRunner and inspects the DrawList made from them, without
 * drawing anything. Build runs a scene, steps it once and returns both the runner and a first
 * list. Tests of animation or hovering discard that list, because they change something afterwards
 * and must build a new one to see it. The items' order, tint, transform, frame and hover mark are
 * what the tests compare.
 */
using Hookwire.Platform;

namespace Hookwire.Desktop.Tests.Host;

/// <summary>What the renderer would draw of a scene: order, visibility, tints and animation poses.</summary>
public class DrawListTests
{
    /// <summary>
    /// The list shows the scene as it stood after one step and is not refreshed by later steps.
    /// </summary>
    private static (HeadlessRunner Runner, DrawList List) Build(Action<Scene> build)
    {
        var runner = new HeadlessRunner();
        runner.Run("scene", build);
        runner.Step();
        var list = new DrawList();
        list.Build(runner.Engine.CurrentScene);
        return (runner, list);
    }

    private static Sprite Add(Scene scene, string name, float z, int order = 0, SceneObject? parent = null)
    {
        var obj = scene.CreateObject(name, parent);
        // The position is local, so a child given z 0 lies at its parent's depth. With x and y at
        // 0, only depth, order and place in the tree separate the sprites.
        obj.LocalPosition = new Vector3(0, 0, z);
        var sprite = obj.AddComponent<Sprite>();
        sprite.Order = order;
        return sprite;
    }

    private static string[] Names(DrawList list) => list.Items.Select(i => i.Source.SceneObject.Name).ToArray();

    [Fact]
    public void Far_things_draw_first_then_by_order_then_in_tree_order()
    {
        // A larger z is farther away, so 10 comes before 0 and -70 comes last although it was
        // added first. The three at z 0 are sorted by order, and the tie between board-a and
        // board-b falls back to the order they were added.
        var (_, list) = Build(scene =>
        {
            Add(scene, "near", -70);
            Add(scene, "far", 10);
            Add(scene, "board-high", 0, order: 2);
            Add(scene, "board-a", 0);
            Add(scene, "board-b", 0);
        });

        Assert.Equal(["far", "board-a", "board-b", "board-high", "near"], Names(list));
    }

    [Fact]
    public void Inactive_objects_everything_below_them_and_disabled_sprites_are_not_drawn()
    {
        var (_, list) = Build(scene =>
        {
            var gone = Add(scene, "gone", 0).SceneObject;
            Add(scene, "child-of-gone", 0, parent: gone);
            // Only the parent is switched off; the child's own state is untouched and it must
            // vanish through its parent. The hidden object stays active and loses just its sprite.
            gone.SetActive(false);
            Add(scene, "hidden", 0).Enabled = false;
            Add(scene, "shown", 0);
        });

        Assert.Equal(["shown"], Names(list));
    }

    [Fact]
    public void A_tint_multiplies_the_fill_and_keeps_an_opacity_past_zero_for_the_window_to_clamp()
    {
        var (_, list) = Build(scene =>
        {
            var s = Add(scene, "piece", 0);
            s.Fill = new Color(0.5f, 1f, 0.25f, 1f);
            // A tiny negative opacity, such as float rounding can leave at the end of a fade. The
            // white colour leaves the fill's red, green and blue as they are.
            s.Color = Color.WhiteAlpha(-7.45e-8f);
        });

        var tint = list.Items[0].Tint;
        Assert.Equal((0.5f, 1f, 0.25f), (tint.R, tint.G, tint.B));
        Assert.True(tint.A < 0f);
        Assert.Equal(0, Colors.ToRaylib(tint).A);
    }

    [Fact]
    public void An_animation_player_moves_and_fades_its_object_and_everything_below_it()
    {
        var (runner, _) = Build(scene =>
        {
            var root = Add(scene, "root", 0).SceneObject;
            root.LocalPosition = new Vector3(100, 0, 0);
            var child = Add(scene, "child", 0, parent: root).SceneObject;
            child.LocalPosition = new Vector3(10, 0, 0);
            var player = root.AddComponent<AnimationPlayer>();
            player.DefaultClip = new AnimationClip("slide", false,
                new Keyframe(0f, Vector3.Zero, Vector3.One, 0f, 1f),
                new Keyframe(1f, new Vector3(0, 50, 0), new Vector3(2, 2, 1), 90f, 0.5f));
        });
        // The clip starts only now, after the list from Build was made, so that list holds no
        // pose.
        runner.Find("root")!.GetComponent<AnimationPlayer>()!.Play();
        // This goes past the last keyframe at 1 second, so the values below also show that a clip
        // that does not loop holds its final pose.
        runner.StepSeconds(1.1);
        var list = new DrawList();
        list.Build(runner.Engine.CurrentScene);

        var root = list.Items.Single(i => i.Source.SceneObject.Name == "root");
        var child = list.Items.Single(i => i.Source.SceneObject.Name == "child");
        // The clip's offset is added to the object's own place: (100, 0) plus (0, 50).
        Assert.Equal(new Vector2(100, 50), Vector2.Transform(Vector2.Zero, root.Transform));

        // Scaled by 2 and turned a quarter: the child's 10 units along x now stand 20 units up.
        var at = Vector2.Transform(Vector2.Zero, child.Transform);
        Assert.Equal(100f, at.X, 3);
        // The child's turned offset (0, 20) is added to the root's posed place (100, 50), which
        // gives (100, 70).
        Assert.Equal(70f, at.Y, 3);
        Assert.Equal(0.5f, child.Tint.A, 3);
        // The pose exists only in the draw list. The game still sees the child at 100 + 10, so an
        // animation does not move what game logic reads.
        Assert.Equal(new Vector3(110, 0, 0), runner.Find("child")!.Position);
    }

    [Fact]
    public void A_sprite_animator_poses_only_its_own_object_and_gives_its_frame()
    {
        var (runner, _) = Build(scene =>
        {
            var antenna = Add(scene, "antenna", 0).SceneObject;
            Add(scene, "label", 0, parent: antenna);
            var animator = antenna.AddComponent<SpriteAnimator>();
            animator.DefaultClip = new AnimationClip("wave", true,
                new Keyframe(0f, Vector3.Zero, Vector3.One, 0f, 1f, 0),
                new Keyframe(0.5f, new Vector3(0, 4, 0), Vector3.One, 0f, 0.4f, 2),
                new Keyframe(1f, Vector3.Zero, Vector3.One, 0f, 1f, 0));
        });
        runner.Find("antenna")!.GetComponent<SpriteAnimator>()!.Play();
        // Half a second lands around the middle keyframe, where the opacity is 0.4 and the frame
        // is 2.
        runner.StepSeconds(0.5);
        var list = new DrawList();
        list.Build(runner.Engine.CurrentScene);

        var antenna = list.Items.Single(i => i.Source.SceneObject.Name == "antenna");
        var label = list.Items.Single(i => i.Source.SceneObject.Name == "label");
        Assert.Equal(2, antenna.Frame);
        // The limit is looser than 0.4 because the steps need not end exactly on the keyframe.
        Assert.True(antenna.Tint.A < 0.6f);
        // Unlike under an AnimationPlayer, the child keeps its full opacity and its place.
        Assert.Equal(1f, label.Tint.A);
        Assert.Equal(Vector2.Zero, Vector2.Transform(Vector2.Zero, label.Transform));
    }

    [Fact]
    public void Only_the_object_under_the_pointer_is_marked_as_hovered()
    {
        var (runner, _) = Build(scene =>
        {
            var button = Add(scene, "button", 0).SceneObject;
            Add(scene, "caption", -1, parent: button);
            Add(scene, "other", 0);
        });
        var list = new DrawList();

        // The second argument is the object under the pointer. The caption is its child and is
        // still not marked, so hovering does not pass down the tree.
        list.Build(runner.Engine.CurrentScene, runner.Find("button"));

        Assert.Equal(["button"], list.Items.Where(i => i.Hovered).Select(i => i.Source.SceneObject.Name));
    }
}

/*
 * Tests how pointer presses reach a button in the world, and how the camera maps between screen
 * and world. Board builds a camera at z = -100 and a button at (40, 20, 0) with a Counter on the
 * same object, and the tests read that counter. Input comes either from the runner's Press or from
 * pointer events queued by hand, which take effect when the runner steps.
 */
using Hookwire.Platform;

namespace Hookwire.Core.Tests.Engine;

public class PressTests
{
    private sealed class Counter : Component, IPressable
    {
        public int Presses { get; private set; }

        public void OnPressed() => Presses++;
    }

    private static (HeadlessRunner, Counter) Board(Action<Scene>? more = null)
    {
        var runner = new HeadlessRunner();
        Counter counter = null!;
        runner.Run("s", scene =>
        {
            var cam = scene.CreateObject("camera");
            cam.LocalPosition = new Vector3(0, 0, -100);
            cam.AddComponent<Camera>();
            var piece = scene.CreateObject("Starter");
            piece.LocalPosition = new Vector3(40, 20, 0);
            piece.AddComponent<BoxCollider>().Size = new Vector3(16, 16, 16);
            piece.AddComponent<Button>();
            counter = piece.AddComponent<Counter>();
            // Extra objects join while the scene is being built, so they are in place before the
            // first frame runs.
            more?.Invoke(scene);
        });
        runner.Step();
        return (runner, counter);
    }

    [Fact]
    public void A_press_and_release_on_the_same_button_presses_it()
    {
        var (runner, counter) = Board();

        runner.Press("Starter");

        Assert.Equal(1, counter.Presses);
    }

    [Fact]
    public void A_covering_collider_nearer_the_camera_blocks_the_press()
    {
        var (runner, counter) = Board(scene =>
        {
            var fader = scene.CreateObject("fader");
            // At z = -70 the fader lies between the camera at -100 and the button at 0, and at
            // 1000 units wide it covers the button.
            fader.LocalPosition = new Vector3(0, 0, -70);
            fader.AddComponent<BoxCollider>().Size = new Vector3(1000, 1000, 1);
        });

        runner.Press("Starter");
        Assert.Equal(0, counter.Presses);

        runner.Find("fader")!.GetComponent<BoxCollider>()!.Enabled = false;
        // The same runner is used again, so this also shows that the blocked press left nothing
        // behind that would spoil the next one.
        runner.Press("Starter");
        Assert.Equal(1, counter.Presses);
    }

    [Fact]
    public void A_release_away_from_the_pressed_button_presses_nothing()
    {
        var (runner, counter) = Board();
        var input = runner.Engine.Input;
        var cam = runner.Scene.MainCamera!;
        input.AddPointer(new PointerEvent(0, true, cam.WorldToScreen(new Vector3(40, 20, 0), 1280, 720)));
        // The button spans x 32 to 48, so a release at x = -100 is well off it. Both events are
        // queued before the one step and handled in their order.
        input.AddPointer(new PointerEvent(0, false, cam.WorldToScreen(new Vector3(-100, 20, 0), 1280, 720)));

        runner.Step();

        Assert.Equal(0, counter.Presses);
    }

    [Fact]
    public void With_multi_touch_off_a_second_finger_is_ignored_while_the_first_is_down()
    {
        var (runner, counter) = Board();
        var input = runner.Engine.Input;
        input.MultiTouchEnabled = false;
        var at = runner.Scene.MainCamera!.WorldToScreen(new Vector3(40, 20, 0), 1280, 720);
        var away = runner.Scene.MainCamera!.WorldToScreen(new Vector3(-200, 0, 0), 1280, 720);
        // Pointer 0 goes down on empty space and is not released, so it still holds the input when
        // pointer 1 makes a full press and release on the button.
        input.AddPointer(new PointerEvent(0, true, away));
        input.AddPointer(new PointerEvent(1, true, at));
        input.AddPointer(new PointerEvent(1, false, at));

        runner.Step();

        Assert.Equal(0, counter.Presses);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1000, 1000)]
    [InlineData(2560, 1080)]
    public void Screen_and_world_map_onto_each_other_at_any_window_size(int width, int height)
    {
        var (runner, _) = Board();
        var cam = runner.Scene.MainCamera!;
        var world = new Vector3(123, -45, -100);

        var screen = cam.WorldToScreen(world, width, height);
        var back = cam.ScreenToWorld(screen, width, height);

        Assert.NotNull(back);
        Assert.Equal(world.X, back.Value.X, 2);
        Assert.Equal(world.Y, back.Value.Y, 2);
        // Windows of 1000 by 1000 and 2560 by 1080 are not 16:9, so there the viewport cannot be
        // the whole window, and the mapping above has to allow for that.
        var view = Camera.ViewportFor(width, height);
        Assert.Equal(16f / 9f, view.Width / view.Height, 3);
    }
}

/*
 * Feeds hand-made input frames to GuiState and InputRouter and checks who receives each press, key
 * and typed character. A GUI pass goes Feed, BeginPass, the controls, EndPass, and the state
 * object carries presses and keyboard focus from one pass to the next. The router tests first run
 * such a pass, so that the GUI knows its controls, and then let Apply share a later frame between
 * the GUI and the game's input. All frames are 1280 by 720, with the button near the top right and
 * the text area along the left edge.
 */
using Hookwire.Platform;

namespace Hookwire.Desktop.Tests.Host;

/// <summary>The GUI's input rules and the router that shares presses and keys between the GUI and the game.</summary>
public class GuiTests
{
    private static readonly GuiRect Button = new(1180, 10, 80, 20);
    private static readonly GuiRect Area = new(0, 0, 426, 720);

    /// <summary>
    /// Builds one frame. A pointer event is added only when both a position and a direction are
    /// given: a null direction means the pointer merely rests there, and a direction without a
    /// position is dropped. Typed values are Unicode code points or the special codes of
    /// InputFrame, such as Backspace.
    /// </summary>
    private static InputFrame Frame(Vector2? mouse = null, bool? down = null, params int[] typed)
    {
        var f = new InputFrame { DeltaTime = 1f / 60f, Width = 1280, Height = 720, Mouse = mouse };
        if (down is { } d && mouse is { } m)
        {
            f.Pointers.Add(new PointerEvent(0, d, m));
        }

        f.Typed.AddRange(typed);
        return f;
    }

    /// <summary>
    /// Runs one whole pass with a single button and returns whether it was clicked in that pass.
    /// The same GuiState has to be passed in for press and release, since a click spans several
    /// passes.
    /// </summary>
    private static bool ButtonPass(GuiState gui, InputFrame frame)
    {
        gui.Feed(frame);
        gui.BeginPass();
        var clicked = gui.Button(Button);
        gui.EndPass();
        return clicked;
    }

    [Fact]
    public void A_button_clicks_once_when_the_pointer_goes_down_and_up_on_it()
    {
        var gui = new GuiState();
        var on = new Vector2(1200, 20);

        Assert.False(ButtonPass(gui, Frame(on, down: true)));
        Assert.False(ButtonPass(gui, Frame(on)));
        // The click is reported on the release, not on the press, and the pass after it reports
        // none.
        Assert.True(ButtonPass(gui, Frame(on, down: false)));
        Assert.False(ButtonPass(gui, Frame(on)));
    }

    [Theory]
    [InlineData(1200f, 20f, 10f, 10f)]
    [InlineData(10f, 10f, 1200f, 20f)]
    public void A_press_and_release_that_do_not_both_land_on_the_button_do_not_click(float downX, float downY, float upX, float upY)
    {
        var gui = new GuiState();

        ButtonPass(gui, Frame(new Vector2(downX, downY), down: true));

        Assert.False(ButtonPass(gui, Frame(new Vector2(upX, upY), down: false)));
    }

    [Fact]
    public void A_text_area_takes_typing_only_after_a_press_on_it_and_until_a_press_elsewhere()
    {
        var gui = new GuiState();
        string Pass(InputFrame f, string text)
        {
            gui.Feed(f);
            gui.BeginPass();
            var edited = gui.TextArea(Area, text);
            gui.EndPass();
            return edited;
        }

        // The area ends at x 426, so the pointer at 900 is outside; nothing has pressed the area
        // yet and the typed x is ignored.
        Assert.Equal("log", Pass(Frame(new Vector2(900, 300), null, 'x'), "log"));
        Assert.Equal("log", Pass(Frame(new Vector2(100, 100), down: true), "log"));
        Assert.True(gui.WantsKeyboard);
        // Typed codes apply in order at the end of the text: "log" loses its g, then gains a line
        // break, a and b, giving "lo\nab".
        Assert.Equal("lo\nab", Pass(Frame(new Vector2(100, 100), null, InputFrame.Backspace, InputFrame.NewLine, 'a', 'b'), "log"));
        Assert.Equal("x\U0001F600", Pass(Frame(new Vector2(100, 100), null, 0x1F600), "x"));
        // U+1F600 takes two chars in a string. Backspace has to remove both, as removing one would
        // leave half a surrogate pair.
        Assert.Equal("x", Pass(Frame(new Vector2(100, 100), null, InputFrame.Backspace), "x\U0001F600"));

        Pass(Frame(new Vector2(900, 300), down: true), "log");

        Assert.False(gui.WantsKeyboard);
        Assert.Equal("log", Pass(Frame(new Vector2(900, 300), null, 'z'), "log"));
    }

    [Fact]
    public void A_press_on_a_gui_control_never_reaches_the_board_beneath_it_and_other_presses_do()
    {
        var runner = new HeadlessRunner();
        var board = runner.Run("board", scene =>
        {
            scene.CreateObject("Main Camera").AddComponent<Camera>();
            var pad = scene.CreateObject("Pad");
            // The collider is far larger than the view, so a press that gets past the GUI hits the
            // pad wherever it lands.
            pad.AddComponent<BoxCollider>().Size = new Vector3(10000, 10000, 1);
            pad.AddComponent<Button>();
            pad.AddComponent<PressCounter>();
        });
        var gui = new GuiState();
        var router = new InputRouter();
        void Frame(InputFrame f)
        {
            router.Apply(f, runner.Engine.Input, gui);
            runner.Engine.RunFrame(f.DeltaTime);
        }

        // No later frame in this test runs a GUI pass, so this one is what tells the GUI where its
        // button is before the router asks. The pointer is kept off the button here.
        ButtonPass(gui, GuiTests.Frame(new Vector2(5, 5)));
        Frame(GuiTests.Frame(new Vector2(1200, 20), down: true));
        Frame(GuiTests.Frame(new Vector2(1200, 20), down: false));
        var counter = runner.Find("Pad")!.GetComponent<PressCounter>()!;
        Assert.Equal(0, counter.Presses);

        Frame(GuiTests.Frame(new Vector2(600, 400), down: true));
        Frame(GuiTests.Frame(new Vector2(600, 400), down: false));
        Assert.Equal(1, counter.Presses);
    }

    private sealed class PressCounter : Component, IPressable
    {
        public int Presses { get; private set; }

        public void OnPressed() => Presses++;
    }

    [Fact]
    public void While_a_text_area_has_the_keyboard_the_game_sees_no_keys()
    {
        var gui = new GuiState();
        var router = new InputRouter();
        var input = new InputState();
        // This frame carries M going down, with no press and nothing typed; it is applied only
        // after the text area has gained focus.
        var escape = Frame(new Vector2(100, 100));
        escape.Keys.Add(new KeyChange(Key.M, true));
        // The press lands inside the area and its pass is completed, so focus is already held when
        // the router sees the key.
        gui.Feed(Frame(new Vector2(100, 100), down: true));
        gui.BeginPass();
        gui.TextArea(Area, string.Empty);
        gui.EndPass();

        router.Apply(escape, input, gui);

        Assert.False(input.IsKeyHeld(Key.M));
    }
}

using Hookwire.Platform;

namespace Hookwire.Desktop.Tests.EndToEnd;

/// <summary>
/// The engine's demo scene in the real window: a real click on its button fades the picture, and a replayed press
/// leaves the picture, frame for frame, exactly as faded as the headless engine has it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class DemoWindowTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly TestMachine _machine = new();

    public void Dispose() => _machine.Dispose();

    [SkippableFact]
    public void A_real_click_on_the_fade_button_fades_the_picture_out()
    {
        _machine.RequireDisplay();
        Desktop.RequireTool("xdotool");
        using var data = new TempFolder();
        using var game = OpenDemo(data, out var window);

        Tools.Click(_machine, window, Width / 2, ScreenY(-90));

        // The fade is twenty steps of game time: a busy machine draws fewer frames, so look again until it is done.
        var background = Screenshot.Bytes(new Camera().Background);
        var look = System.Diagnostics.Stopwatch.StartNew();
        (int R, int G, int B) seen;
        do
        {
            using var picture = new Screenshot(game.TakeScreenshot(window, data.Path, Patience));
            seen = picture[Width / 2, ScreenY(40)];
        }
        while (!Screenshot.IsNear(background, seen, 3) && look.Elapsed < TimeSpan.FromSeconds(20));

        // F12 leaves one picture: the window library's own capture beside it is taken away.
        Assert.Empty(Directory.GetFiles(data.Path, "screenshot*.png"));
        Screenshot.Near(background, seen, 3, "where the faded picture was");
    }

    [SkippableFact]
    public void F11_and_alt_enter_switch_between_the_window_and_the_full_screen()
    {
        _machine.RequireDisplay();
        Desktop.RequireTool("xdotool");
        using var data = new TempFolder();
        using var game = OpenDemo(data, out var window);
        var screen = Tools.Run(_machine, "xdotool", ["getdisplaygeometry"], Patience).Output.Trim().Replace(' ', 'x');

        var windowed = $"{Width}x{Height}";
        Assert.Equal(windowed, SizeAfter(window, windowed, () => { }));
        Assert.Equal(screen, SizeAfter(window, screen, () => Tools.Key(_machine, window, "F11")));
        Assert.Equal(windowed, SizeAfter(window, windowed, () => Tools.Key(_machine, window, "F11")));
        Assert.Equal(screen, SizeAfter(window, screen, () => Tools.Key(_machine, window, "alt+Return")));
    }

    /// <summary>The demo in a window of its own, up and showing its first frame.</summary>
    private GameProcess OpenDemo(TempFolder data, out int window)
    {
        var game = GameProcess.Start(_machine, ["--scene", "demo", "--windowed", $"{Width}x{Height}", "--data-dir", data.Path, "--quit-after", "30"]);
        Assert.True(game.WaitFor("first frame after", Patience), game.Output);
        window = game.WindowId(Patience);
        return game;
    }

    /// <summary>The window's size once a key took effect, or, when it never reaches the size expected, its last size.</summary>
    private string SizeAfter(int window, string expected, Action press)
    {
        press();
        Wait.Until(() => Tools.WindowSize(_machine, window) == expected, TimeSpan.FromSeconds(10));
        return Tools.WindowSize(_machine, window);
    }

    [SkippableFact]
    public void A_replayed_press_fades_the_picture_exactly_as_far_as_the_headless_engine()
    {
        _machine.RequireDisplay();
        using var data = new TempFolder();
        const float shotAt = 0.6f;
        var frames = Frames(count: 60, pressAt: 20, releaseAt: 23);
        var replay = data.File("press.replay");
        using (var writer = new StreamWriter(replay))
        {
            ReplayFile.WriteHeader(writer, DemoScene.Name);
            frames.ForEach(f => ReplayFile.WriteFrame(writer, f));
        }

        var alpha = HeadlessAlphaAt(frames, shotAt);
        Assert.InRange(alpha, 0.2f, 0.8f);

        using var game = GameProcess.Start(_machine, ["--replay", replay, "--windowed", $"{Width}x{Height}", "--data-dir", data.Path,
            "--screenshot-after", shotAt.ToString(System.Globalization.CultureInfo.InvariantCulture), "mid.png", "--quit-after", "0.9"]);
        Assert.Equal(0, game.WaitForExit(Patience));

        using var picture = new Screenshot(data.File("mid.png"));
        Screenshot.Near(ExpectedBoxCentre(alpha), picture[Width / 2, ScreenY(40)], 4, $"the picture at opacity {alpha}");
    }

    /// <summary>Frames of a sixtieth of a second with the pointer on the fade button, pressed and released at two frames.</summary>
    private static List<InputFrame> Frames(int count, int pressAt, int releaseAt)
    {
        var at = new Vector2(Width / 2f, ScreenY(-90));
        var frames = new List<InputFrame>();
        for (var i = 0; i < count; i++)
        {
            var f = new InputFrame { DeltaTime = 1f / 60f, Width = Width, Height = Height, Mouse = at };
            if (i == pressAt || i == releaseAt)
            {
                f.Pointers.Add(new PointerEvent(0, i == pressAt, at));
            }

            frames.Add(f);
        }

        return frames;
    }

    /// <summary>The same frames through the same input path on the headless engine: the picture's opacity at the shot.</summary>
    private static float HeadlessAlphaAt(List<InputFrame> frames, float seconds)
    {
        var runner = new HeadlessRunner();
        DemoScene.Register(runner.Scenes);
        runner.Load(DemoScene.Name);
        var router = new InputRouter();
        var gui = new GuiState();
        foreach (var f in frames)
        {
            router.Apply(f, runner.Engine.Input, gui);
            runner.Engine.RunFrame(f.DeltaTime);
            if (runner.Engine.Time >= seconds)
            {
                return runner.Find("Picture")!.GetComponent<Sprite>()!.Color.A;
            }
        }

        throw new InvalidOperationException("The frames end before the shot.");
    }

    /// <summary>
    /// The box picture is a darker plate under its face; at opacity a both layers blend over the background, so its
    /// centre shows face·a + (1 − a)·(plate·a + (1 − a)·background).
    /// </summary>
    private static (int R, int G, int B) ExpectedBoxCentre(float a)
    {
        var face = new Color(0.95f, 0.55f, 0.2f, 1f);
        var plate = Colors.Darken(face, 0.3f);
        var bg = new Camera().Background;
        float Mix(float f, float p, float b) => (f * a) + ((1f - a) * ((p * a) + ((1f - a) * b)));
        return Screenshot.Bytes(new Color(Mix(face.R, plate.R, bg.R), Mix(face.G, plate.G, bg.G), Mix(face.B, plate.B, bg.B), 1f));
    }

    /// <summary>The window row of a world y in the demo's view: 180 units above and below the centre, 720 pixels tall.</summary>
    private static int ScreenY(float worldY) => (int)MathF.Round((Height / 2f) - (worldY * Height / 360f));
}

/*
 * Plays the demo scene headless, presses its fade button and follows the picture's alpha until the
 * fade reports that it has finished.
 */
using Hookwire.Platform;

namespace Hookwire.Core.Tests.Engine;

public class DemoSceneTests
{
    [Fact]
    public void Pressing_the_demo_button_fades_the_picture_out_in_twenty_steps()
    {
        var runner = new HeadlessRunner();
        DemoScene.Register(runner.Scenes);
        runner.Load(DemoScene.Name);
        runner.Step();
        var picture = runner.Find("Picture")!.GetComponent<Sprite>()!;

        var fade = runner.Find("FadeButton")!.GetComponent<DemoFade>()!;

        runner.Press("FadeButton");
        // 0.2 s is 12 frames, about six two-frame waits, so the alpha must be part way down.
        runner.StepSeconds(0.2);
        Assert.InRange(picture.Color.A, 0.3f, 0.9f);

        // Each 0.02 s wait lasts two frames at 60 frames a second.
        runner.WaitUntil("the fade finished", () => fade.Finished == 1, 1.0);
        Assert.True(picture.Color.A <= 0f);
    }
}

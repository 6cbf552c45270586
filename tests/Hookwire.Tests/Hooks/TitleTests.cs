/*
 * Checks the fade of the title's text, which a hook runs as its own routine by starting Hide. Two
 * hooks name the same title, so a fade can be started again by the other one and stops when the
 * hook that hosts it is switched off. Build sets up the level at rest, and Fade steps it while
 * collecting the alphas that follow.
 */
using Hookwire.Hooks;
using Hookwire.Platform;

namespace Hookwire.Tests.Hooks;

public class TitleTests
{
    /// <summary>
    /// Three different channels, none of them 0 or 1, so a fade that touched more than the alpha
    /// would be noticed.
    /// </summary>
    private static readonly Color Tinted = new(0.2f, 0.5f, 0.8f, 1f);

    // A level at rest with its title and two hooks that name it, in frames of 0.01 s: every tint of the fade is
    // one frame.
    private static (HeadlessRunner Runner, title Title, HookControl Hook, HookControl Other) Build()
    {
        var runner = new HeadlessRunner(frameTime: 0.01f);
        var scene = new Board()
            .Title()
            .Then(scene => scene.Find("Title")!.GetComponent<Sprite>()!.Color = Tinted)
            .Hook("A", 0, 0)
            .Hook("B", 0, 3)
            .Rest(runner, "7");
        var (a, b) = (Board.TheHook(scene, "A"), Board.TheHook(scene, "B"));
        // Both hooks must have found the title, since the tests start the same routine from either
        // of them.
        Assert.All([a, b], hook => Assert.NotNull(hook.tit));
        return (runner, a.tit!, a, b);
    }

    private static List<float> Fade(HeadlessRunner runner, title text)
    {
        var alphas = new List<float>();
        // Forty frames are twice what a full fade needs, so tints beyond the twentieth would be
        // caught as well.
        for (var frame = 0; frame < 40; frame++)
        {
            runner.Step();
            var alpha = text.textMesh.Color.A;
            if (alphas.Count == 0 ? alpha != 1f : alpha != alphas[^1])
            {
                alphas.Add(alpha);
            }
        }

        return alphas;
    }

    /// <summary>
    /// Steps of 0.05 from 0.95 down give 0.05 as the nineteenth value. The twentieth lands on 0 or
    /// a trace below it through rounding, hence the range. The object stays active: the text is
    /// only made transparent.
    /// </summary>
    [Fact]
    public void Hide_fades_in_twenty_tints_to_just_below_zero_and_keeps_the_colour()
    {
        var (runner, text, hook, _) = Build();

        hook.StartRoutine(text.Hide());
        var alphas = Fade(runner, text);

        Assert.Equal(20, alphas.Count);
        for (var i = 0; i < 19; i++)
        {
            Assert.Equal(0.95f - (0.05f * i), alphas[i], 1e-5f);
        }

        Assert.InRange(alphas[^1], -1e-5f, 0f);
        Assert.Equal(Tinted with { A = alphas[^1] }, text.textMesh.Color);
        Assert.True(text.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_second_hook_sharing_the_title_shows_it_again_and_fades_it_again()
    {
        var (runner, text, hook, other) = Build();
        hook.StartRoutine(text.Hide());
        Fade(runner, text);

        other.StartRoutine(text.Hide());
        runner.Step();

        Assert.Equal(0.95f, text.textMesh.Color.A, 1e-6f);
        // One tint was already used by the single step above, which leaves 19 of the 20.
        Assert.Equal(19, Fade(runner, text).Count);
    }

    /// <summary>
    /// Five frames bring the alpha to 1 - 5 * 0.05 = 0.75. The routine belongs to the hook, not the
    /// title, so it ends with the hook although the title is still active.
    /// </summary>
    [Fact]
    public void The_fade_stops_where_it_stands_when_its_hook_is_switched_off()
    {
        var (runner, text, hook, _) = Build();
        hook.StartRoutine(text.Hide());
        runner.Step(5);
        var alpha = text.textMesh.Color.A;

        hook.SceneObject.SetActive(false);
        runner.Step(30);

        Assert.Equal(0.75f, alpha, 1e-5f);
        Assert.Equal(alpha, text.textMesh.Color.A);
    }
}

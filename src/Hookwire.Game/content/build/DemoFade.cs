using Hookwire.Platform;

namespace Hookwire.Content.Build;

/// <summary>Fades its target picture to transparent in twenty steps when pressed.</summary>
internal sealed class DemoFade : Component, IPressable
{
    public Sprite? Target { get; set; }

    /// <summary>How many fades have run to their end.</summary>
    public int Finished { get; private set; }

    public void OnPressed()
    {
        if (Target is not null)
        {
            StartRoutine(Fade(Target));
        }
    }

    private Routine Fade(Sprite target)
    {
        var alpha = 1f;
        while (alpha > 0f)
        {
            alpha -= 0.05f;
            yield return 0.02f;
            target.Color = target.Color.WithAlpha(alpha);
        }

        Finished++;
    }
}

using Hookwire.Platform;

namespace Hookwire.Level;

/// <summary>
/// The in-level fader: when created it shows the level's number (unless this load is a restart or level 1), holds,
/// then uncovers the board; <see cref="EndScene"/> covers it again before the next load.
/// </summary>
public sealed class Fader : Component
{
    private Sprite? sprite;

    /// <summary>The number text that shows the level's number.</summary>
    internal numberControl? nC;

    private BoxCollider? box;

    /// <summary>The opening sequence; the fader starts it on itself when it starts.</summary>
    public Routine StartScene()
    {
        var sceneName = Scene.Name;
        if (Engine.Progress.GetInt(ProgressKeys.Restart, 1) == 0 && sceneName != "1")
        {
            var alpha = 0f;
            do
            {
                alpha += 0.2f;
                yield return 0.02f;
                nC!.ChangeAlpha(alpha);
            }
            while (alpha < 1f);

            alpha = 1f;
            yield return 0.5f;

            while (alpha > 0f)
            {
                alpha -= 0.08f;
                yield return 0.02f;
                nC!.ChangeAlpha(alpha);
            }
        }

        // Level 40 keeps the board hidden longer the first time, while its own screen plays.
        if (sceneName == "40" && Engine.Progress.GetInt(ProgressKeys.LevelsOff, 0) == 0)
        {
            yield return 3f;
        }
        else
        {
            yield return 0.5f;
        }

        var uncover = 1f;
        do
        {
            uncover -= 0.04f;
            yield return 0.02f;
            sprite!.Color = Color.WhiteAlpha(uncover);
            if (uncover > 0.5f)
            {
                // From the first uncovering step on, presses reach the board.
                box!.Enabled = false;
            }
        }
        while (uncover > 0f);

        // Only an opening sequence that ran to its end clears the restart mark; an interrupted one leaves it for
        // the next load.
        Engine.Progress.SetInt(ProgressKeys.Restart, 0);
    }

    /// <summary>The closing sequence, started by the level manager as its own routine.</summary>
    public Routine EndScene() => SceneCover.Close(sprite!);

    protected override void OnCreate()
    {
        box = GetComponent<BoxCollider>();
        sprite = GetComponent<Sprite>();
    }

    protected override void OnStart() => StartRoutine(StartScene());
}

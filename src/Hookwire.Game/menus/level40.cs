using Hookwire.Level;
using Hookwire.Platform;

namespace Hookwire.Menus;

/// <summary>
/// The screen of level 40: on the first visit it steps in front of the board, fades its three dots in and plays its
/// animation, then records that the player has seen it; every later visit shows the end state at once.
/// </summary>
internal sealed class level40 : Component
{
    /// <summary>In front of the level's fader (-70), so the screen stays visible while the board is uncovered.</summary>
    private const float SequenceDepth = -80f;

    /// <summary>How long the screen holds before its dots start to fade in.</summary>
    private const float HoldSeconds = 1.7f;

    /// <summary>Keeps the screen at its place on the view until the sequence, or the end state, lets it go.</summary>
    public ScreenAnchor? anchor;

    public Sprite? kropka1;
    public Sprite? kropka2;
    public Sprite? kropka3;

    private AnimationPlayer? player;

    /// <summary>The one-time sequence; cut short by a scene change, it leaves "levelsOff" at 0 and runs again next time.</summary>
    public Routine GoLeft()
    {
        var at = SceneObject.Position;
        SceneObject.Position = at with { Z = SequenceDepth };
        yield return HoldSeconds;

        var alpha = 0f;
        do
        {
            alpha += 0.1f;
            yield return 0.01f;
            TintDots(alpha);
        }
        while (alpha < 1f);

        anchor!.Enabled = false;
        player?.Play();
        Engine.Progress.SetInt(ProgressKeys.LevelsOff, 1);
    }

    /// <summary>Puts the screen at once where a finished sequence would leave it, without the animation.</summary>
    /// <remarks>The sequence leaves the screen at depth -80, this at 0; both are what the scene has always shown.</remarks>
    public void BeLeft()
    {
        anchor!.Enabled = false;
        SceneObject.LocalPosition = SceneObject.LocalPosition with { X = 0f };
        SceneObject.Position = SceneObject.Position with { Z = 0f };
        TintDots(1f);
    }

    protected override void OnStart()
    {
        player = GetComponent<AnimationPlayer>();
        if (Engine.Progress.GetInt(ProgressKeys.LevelsOff, 0) != 0)
        {
            BeLeft();
        }
        else
        {
            StartRoutine(GoLeft());
        }
    }

    private void TintDots(float alpha)
    {
        var tint = Color.WhiteAlpha(alpha);
        kropka1!.Color = tint;
        kropka2!.Color = tint;
        kropka3!.Color = tint;
    }
}

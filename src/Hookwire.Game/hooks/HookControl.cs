using System.Globalization;
using Hookwire.Audio;
using Hookwire.Level;
using Hookwire.Platform;
using Hookwire.Signal;

namespace Hookwire.Hooks;

/// <summary>
/// A hook at the end of a route: the signal sets its bar rolling, the killer eats the bar part by part, and when
/// the bar is spent the hook closes, sends the removal wave back through the cable that reached it last, fades the
/// level title and reports to the level manager. A bar part that runs into an obstacle makes it spend a life and
/// rewind, or, with no life left, stop the level and restart it.
/// </summary>
/// <remarks>
/// Hooks coordinate only through the level manager's flags: a collision sets the fault, and every rolling hook
/// rewinds on its next physics step; the last life lost sets the ending, and from then on every hook only silences
/// its roll. A finished hook (<see cref="moving"/> set) stays finished for the rest of the level.
/// </remarks>
internal sealed class HookControl : Component, IHook, IStopMoveReceiver
{
    public const float DefaultTweensValue = 1.5f;

    /// <summary>From this level on a rolling hook keeps the start piece blocked until its bar is done.</summary>
    public const int BlockingLevel = 40;

    public const string BarOpen = "BarOpen";
    public const string BarOpenCross = "BarOpenCross";
    public const string BarClose = "BarClose";
    public const string BarCloseCross = "BarCloseCross";
    public const string BarBack = "BarBack";

    /// <summary>The bar's step on each physics step outside the speed mode.</summary>
    private const float FixedStep = 5f;

    private const float HiderFadeStep = 0.1f;
    private const float HiderFadeWait = 0.02f;
    private const float ShakeStep = 0.5f;
    private const float ShakeWait = 0.02f;
    private const float ShakeNudge = 2f;
    private const float RewindStep = 8f;
    private const float RewindWait = 0.02f;
    private const float OpenWait = 0.01f;

    internal bool go;

    /// <summary>A collision stops this hook without its own rewind or shake.</summary>
    public bool neverEnder;

    /// <summary>The bar: its direct children are the bar parts, and the hook moves it along its local x.</summary>
    public SceneObject movingPart = null!;

    /// <summary>Plays the bar's clips; the sprite beside it fades out when the bar is spent.</summary>
    public SpriteAnimator hiderAnimator = null!;

    internal General general = null!;

    /// <summary>The removal number sent back through the last cable.</summary>
    public int deleteNumber;

    /// <summary>Opens and closes with the crossed clips.</summary>
    public bool cross;

    /// <summary>The end of the bar has been handled; it is never handled again within the level.</summary>
    internal bool moving;

    internal SceneObject? lastCable;

    internal int numberOfElements;

    /// <summary>The opening clip has played and the bar has not been rewound since.</summary>
    internal bool isPlaying;

    internal int startingNumberOfElements;

    /// <summary>Speed mode: a longer bar rolls faster.</summary>
    public bool tweens;

    /// <summary>Divisor of the speed mode.</summary>
    public float tweensValue = DefaultTweensValue;

    /// <summary>The roll cue while it plays.</summary>
    internal SoundHandle looped;

    /// <summary>The level title to fade when the bar is spent; a hook may have none.</summary>
    public title? tit;

    internal float startingPosition;

    internal lifesControl? lifesCont;

    internal AudioControl? audioControl;

    protected override void OnStart()
    {
        general = Find(General.ObjectName)!.GetComponent<General>()!;
        lifesCont = Find(lifesControl.ObjectName)?.GetComponent<lifesControl>();
        numberOfElements = movingPart.ChildCount;
        startingNumberOfElements = numberOfElements;
        startingPosition = movingPart.LocalPosition.X;
        audioControl = Find(AudioControl.ObjectName)?.GetComponent<AudioControl>();

        // A divisor of 0 or below would send the bar to infinity or backwards, and its rewind would never end.
        if (!(tweensValue > 0f))
        {
            Engine.Log.Warning(
                $"Hook \"{SceneObject.Name}\": tweensValue {tweensValue.ToString(CultureInfo.InvariantCulture)} is not above 0; using {DefaultTweensValue.ToString(CultureInfo.InvariantCulture)}.");
            tweensValue = DefaultTweensValue;
        }
    }

    /// <summary>A cable that carries the signal found this hook. May come many times; the last caller is kept.</summary>
    public void Go(SceneObject last)
    {
        // A route's cables still carry the signal while they fade, and a cable shared with another route stays: a
        // later press must not wake a finished hook, nor block the start piece for good from level 40 on.
        if (moving)
        {
            return;
        }

        if (General.LevelNumber(Scene.Name) >= BlockingLevel)
        {
            general.BlockButton(true);
        }

        if (looped.IsEmpty && audioControl is not null)
        {
            looped = Engine.Audio.Play(Cues.Roll, Cues.FullVolume);
        }

        lastCable = last;
        go = true;
        if (!isPlaying)
        {
            isPlaying = true;
            hiderAnimator.Play(cross ? BarOpenCross : BarOpen);
        }
    }

    protected override void OnPhysicsStep()
    {
        if (general.GetEnding())
        {
            SilenceRoll();
            return;
        }

        if (go)
        {
            if (general.GetFault())
            {
                go = false;
                StartRoutine(EndLive());
            }
            else
            {
                MoveBar(BarStep);
            }
        }

        if (numberOfElements == 0 && !moving)
        {
            moving = true;
            go = false;
            StartRoutine(EndHideBar());

            // A bar with no parts ends before any cable reached the hook: there is no route to remove.
            if (lastCable is not null)
            {
                lastCable.GetComponent<CableChecker>()!.Kick(deleteNumber);
            }

            if (tit is not null)
            {
                StartRoutine(tit.Hide());
            }
        }
    }

    /// <summary>Closes the spent bar, fades the hider out over 0.2 s, then counts the hook as done.</summary>
    public Routine EndHideBar()
    {
        SilenceRoll();
        Engine.Audio.Play(Cues.RollEnd, Cues.FullVolume);
        hiderAnimator.Play(cross ? BarCloseCross : BarClose);
        var hider = hiderAnimator.GetComponent<Sprite>()!;
        var alpha = 1f;
        alpha -= HiderFadeStep;
        yield return HiderFadeWait;
        hider.Color = Color.WhiteAlpha(alpha);
        while (alpha > 0f)
        {
            alpha -= HiderFadeStep;
            yield return HiderFadeWait;
            hider.Color = Color.WhiteAlpha(alpha);
        }

        StartRoutine(general.RemoveOneHook());
        general.BlockButton(false);
    }

    /// <summary>One bar part reached the killer. No lower bound: the end is taken only at exactly 0.</summary>
    public void RemovePart() => numberOfElements -= 1;

    /// <summary>A bar part ran into an obstacle, this hook's or another's: spend a life, or end the level.</summary>
    /// <remarks>
    /// Whether this hook rewinds or shakes depends on whether it was rolling when the message came; the life, the
    /// fault or the ending and the blocked button take effect either way. A finished hook stays finished: the end of
    /// its bar was handled once, and the level's hook count lowered once.
    /// </remarks>
    public void StopMove()
    {
        // A level without lives cannot be lost.
        if (lifesCont is null)
        {
            return;
        }

        if (lifesCont.GetLife() >= 1)
        {
            // The life goes inside this call, so a second "StopMove" from the same contact sees the lower count.
            StartRoutine(lifesCont.RemoveLife());
            general.SetFault(true);
            general.BlockButton(true);
            if (go && !neverEnder)
            {
                StartRoutine(EndLive());
            }

            go = false;
        }
        else
        {
            general.Ending(true);
            general.BlockButton(true);
            if (go && !neverEnder)
            {
                StartRoutine(EndAnimation());
            }

            go = false;
            StartRoutine(general.RestartLevel());
        }
    }

    /// <summary>A life was spent: shake, run the bar back to its start, and be ready for the next signal.</summary>
    public Routine EndLive()
    {
        SilenceRoll();
        looped = default;
        foreach (var wait in OpenAndShake())
        {
            yield return wait;
        }

        while (movingPart.LocalPosition.X > startingPosition)
        {
            yield return RewindWait;
            MoveBar(-RewindStep);
        }

        movingPart.LocalPosition = movingPart.LocalPosition with { X = startingPosition };
        hiderAnimator.Play(BarBack);
        isPlaying = false;
        general.SetFault(false);
        general.BlockButton(false);
        Engine.Watcher?.RewindDone(SceneObject);
    }

    /// <summary>The last life was lost: shake once while the level manager restarts the level.</summary>
    /// <remarks>The roll is not silenced here: the physics step does that on every step while the level ends.</remarks>
    public Routine EndAnimation()
    {
        foreach (var wait in OpenAndShake())
        {
            yield return wait;
        }

        PlayFail();
    }

    /// <summary>
    /// How far a bar of <paramref name="parts"/> parts moves on each physics step: in the speed mode the longer the
    /// bar, the faster it rolls; otherwise a fixed step. The board builder sizes the killer by it.
    /// </summary>
    public static float StepOf(bool tweens, int parts, float tweensValue) => tweens ? parts / tweensValue : FixedStep;

    private float BarStep => StepOf(tweens, startingNumberOfElements, tweensValue);

    /// <summary>How both failures begin: "fail", the opening clip, a moment, then the shake.</summary>
    private IEnumerable<float> OpenAndShake()
    {
        PlayFail();
        hiderAnimator.Play(cross ? BarOpenCross : BarOpen);
        yield return OpenWait;
        foreach (var wait in Shake())
        {
            yield return wait;
        }
    }

    /// <summary>Four nudges back by 2 and four forward, one every 0.02 s: the bar ends where it began.</summary>
    private IEnumerable<float> Shake()
    {
        var value1 = 2f;
        while (value1 > 0f)
        {
            value1 -= ShakeStep;
            yield return ShakeWait;
            MoveBar(-ShakeNudge);
        }

        while (value1 < 2f)
        {
            value1 += ShakeStep;
            yield return ShakeWait;
            MoveBar(ShakeNudge);
        }
    }

    /// <summary>The desk's guarded "fail", hosted by this hook; a level without a desk fails in silence.</summary>
    private void PlayFail()
    {
        if (audioControl is not null)
        {
            StartRoutine(audioControl.PlayEnder());
        }
    }

    private void MoveBar(float dx) => movingPart.LocalPosition += new Vector3(dx, 0f, 0f);

    /// <summary>Pauses and then stops the roll cue; the handle stays unless the caller empties it.</summary>
    private void SilenceRoll()
    {
        if (!looped.IsEmpty)
        {
            Engine.Audio.Pause(looped);
            Engine.Audio.Stop(looped);
        }
    }
}

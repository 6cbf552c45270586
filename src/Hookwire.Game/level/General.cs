using System.Globalization;
using Hookwire.Audio;
using Hookwire.Platform;

namespace Hookwire.Level;

/// <summary>
/// The level manager of a level scene (the scene object "General"): records progress, creates the level's fader,
/// counts the hooks down to the next level, runs the restart after the last life, holds the flags that pieces and
/// hooks consult, and quits when the back key is held.
/// </summary>
/// <remarks>
/// The creation step records "current" and "max" before any start step of the scene, so everything that reads the
/// record when the level starts (the level arrows) already sees this level in it.
/// </remarks>
public sealed class General : Component
{
    /// <summary>The scene object that carries the level manager, by which every piece and hook finds it.</summary>
    public const string ObjectName = "General";

    /// <summary>The scene that follows the last level.</summary>
    private const string LastScene = "ending";

    /// <summary>The fader's depth: in front of the whole board, so its box takes every press while it covers.</summary>
    private const float FaderDepth = -70f;

    private bool ending;
    private bool restarting;

    /// <summary>The in-level fader, created at the camera when the level starts.</summary>
    internal Template? faderPrefab;

    private SceneObject? fader;

    /// <summary>The scene a win leads to instead of the next level; the level of the day is no step of the run.</summary>
    public string? afterWin;

    /// <summary>The parent whose direct children are the level's hooks.</summary>
    public SceneObject? hooksRoot;

    private int startingHooksNumber;
    private SceneObject? cam;
    private readonly int maxLevel = 50;
    private bool bblock;
    private bool fault;
    private BS? bs;

    /// <summary>Hooks still to finish: the press count reads it to see the level finished.</summary>
    public int HooksLeft => startingHooksNumber;

    public bool GetEnding() => ending;

    public void Ending(bool z) => ending = z;

    /// <summary>Blocks or frees presses on the start piece, and keeps <see cref="BS"/> in step with it.</summary>
    public void BlockButton(bool a)
    {
        bblock = a;
        bs!.Pressed(a);
    }

    public bool IsBBlocked() => bblock;

    public bool GetFault() => fault;

    public void SetFault(bool b) => fault = b;

    /// <summary>One hook has finished; the last one closes the screen and moves on to the next scene.</summary>
    /// <remarks>
    /// Started by the hook on itself, so it ends if that hook is switched off. Only the step from 1 to 0 ends the
    /// level: further calls take the count below zero and do nothing.
    /// </remarks>
    public Routine RemoveOneHook()
    {
        startingHooksNumber--;
        if (startingHooksNumber != 0)
        {
            yield break;
        }

        var lastLevel = Scene.Name == maxLevel.ToString(CultureInfo.InvariantCulture);
        if (lastLevel)
        {
            // Record the finished game now, not after the wait: a quit or an arrow press in the next second
            // must not lose it.
            Engine.Progress.SetInt(ProgressKeys.Ended, 1);
        }

        Engine.Watcher?.LevelWon();
        StartRoutine(fader!.GetComponent<Fader>()!.EndScene());
        yield return 1f;

        Engine.Audio.Play(Cues.LevelFinished, Cues.FullVolume);
        Engine.LoadScene(afterWin ?? (lastLevel ? LastScene : LevelName(LevelNumber(Scene.Name) + 1)));
    }

    /// <summary>The last life was lost: close the screen and load this level again, marked as a restart.</summary>
    public Routine RestartLevel()
    {
        if (restarting)
        {
            yield break;
        }

        restarting = true;
        Engine.Watcher?.OutOfLives();
        yield return 0.5f;

        StartRoutine(fader!.GetComponent<Fader>()!.EndScene());
        yield return 1f;

        // Tells the reloaded level's fader not to show the number again.
        Engine.Progress.SetInt(ProgressKeys.Restart, 1);
        Engine.LoadScene(Scene.Name);
    }

    /// <summary>The exit button's call. The application quits only through the back key.</summary>
    public void Exit()
    {
    }

    /// <summary>A level scene's number, from its name ("12" is level 12).</summary>
    public static int LevelNumber(string sceneName) =>
        int.Parse(sceneName, NumberStyles.None, CultureInfo.InvariantCulture);

    /// <summary>The name of the scene of a level: its number as plain decimal text.</summary>
    public static string LevelName(int level) => level.ToString(CultureInfo.InvariantCulture);

    protected override void OnCreate()
    {
        bs = GetComponent<BS>();
        var progress = Engine.Progress;
        progress.SetInt(ProgressKeys.Current, LevelNumber(Scene.Name));
        var current = progress.GetInt(ProgressKeys.Current, 0);
        if (current > progress.GetInt(ProgressKeys.Max, 0))
        {
            progress.SetInt(ProgressKeys.Max, current);
        }

        cam = Scene.MainCamera!.SceneObject;
    }

    protected override void OnStart()
    {
        // One touch at a time: a second finger must not press a piece while the first is down.
        Engine.Input.MultiTouchEnabled = false;
        startingHooksNumber = hooksRoot!.ChildCount;
        var at = cam!.Position;
        fader = Scene.Instantiate(faderPrefab!, new Vector3(at.X, at.Y, FaderDepth));
    }

    protected override void OnFrame()
    {
        if (Engine.Input.IsKeyHeld(Key.Escape))
        {
            Engine.Quit();
        }
    }
}

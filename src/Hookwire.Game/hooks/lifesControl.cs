using Hookwire.Platform;

namespace Hookwire.Hooks;

/// <summary>
/// The lives of one level, on "Lifes": the count the hooks ask before they spend a life, and the three icons that
/// shrink away as lives go. The count is a scene setting; a restart builds a fresh display.
/// </summary>
internal sealed class lifesControl : Component
{
    /// <summary>The scene object that carries the display, by which the hooks find it.</summary>
    public const string ObjectName = "Lifes";

    /// <summary>From taking a life to being ready again: 0.2 s before the icon moves, its shrink, then a rest.</summary>
    private const float IconDelay = 0.2f;
    /// <summary>One shrink of an icon, or one unit of a slide of the container.</summary>
    private const float StepWait = 0.01f;
    private const float ShrinkStep = 0.1f;
    private const float RestAfterIcon = 0.3f;

    /// <summary>How far <see cref="GoIn"/> slides the container out of view.</summary>
    private const float HiddenX = -30f;

    /// <summary>Taken when the count goes from 1 to 0.</summary>
    public SceneObject life1 = null!;

    /// <summary>Taken when the count goes from 3 to 2.</summary>
    public SceneObject life2 = null!;

    /// <summary>Taken when the count goes from 2 to 1.</summary>
    public SceneObject life3 = null!;

    public int lifes = 3;

    /// <summary>The container that <see cref="GoOut"/> and <see cref="GoIn"/> slide.</summary>
    public SceneObject cont = null!;

    /// <summary>Set from the moment a life is taken until its icon is gone: one collision costs one life.</summary>
    public bool removing;

    public int GetLife() => lifes;

    /// <summary>
    /// Takes one life unless one is being taken already. The hook starts it on itself; the count drops inside that
    /// call, so every "StopMove" after it sees the lower count at once.
    /// </summary>
    public Routine RemoveLife()
    {
        if (removing)
        {
            yield break;
        }

        removing = true;
        lifes -= 1;
        yield return IconDelay;
        StartRoutine(RemoveLifeAnim());
    }

    /// <summary>Slides the container in until it reaches 0; the last step may pass it.</summary>
    public Routine GoOut()
    {
        while (cont.LocalPosition.X < 0f)
        {
            yield return StepWait;
            cont.LocalPosition += new Vector3(1f, 0f, 0f);
        }
    }

    /// <summary>Slides the container out of view and leaves it exactly at its hidden place.</summary>
    public Routine GoIn()
    {
        while (cont.LocalPosition.X > HiddenX)
        {
            yield return StepWait;
            cont.LocalPosition -= new Vector3(1f, 0f, 0f);
        }

        cont.LocalPosition = cont.LocalPosition with { X = HiddenX };
    }

    /// <summary>Shrinks the icon of the life just taken in ten steps, switches it off, then lets a new life go.</summary>
    public Routine RemoveLifeAnim()
    {
        var icon = lifes switch
        {
            2 => life2,
            1 => life3,
            0 => life1,
            _ => null,
        };

        if (icon is not null)
        {
            Engine.Watcher?.LifeLost(icon);
            // Stepped and tested like every fade of the game: ten shrinks, the last at a counter just below 0.
            var counter = 1f;
            counter -= ShrinkStep;
            yield return StepWait;
            Shrink(icon);
            while (counter > 0f)
            {
                counter -= ShrinkStep;
                yield return StepWait;
                Shrink(icon);
            }

            icon.SetActive(false);
        }

        // A count the icons do not cover (a scene starting with more than three) only rests before the next life.
        yield return RestAfterIcon;
        removing = false;
    }

    private static void Shrink(SceneObject icon)
    {
        var scale = icon.LocalScale;
        icon.LocalScale = new Vector3(scale.X - ShrinkStep, scale.Y - ShrinkStep, scale.Z);
    }
}

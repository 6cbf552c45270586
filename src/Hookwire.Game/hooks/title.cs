using Hookwire.Platform;

namespace Hookwire.Hooks;

#pragma warning disable CS8981 // The level scenes know this component as "title", lower case.

/// <summary>
/// A level's title sprite. It shows from level start until the bar of a hook that names it ends; that hook fades it.
/// </summary>
internal sealed class title : Component
{
    private const float FadeStep = 0.05f;
    private const float FadeWait = 0.01f;

    /// <summary>The title's own sprite, taken when the level starts.</summary>
    public Sprite textMesh = null!;

    protected override void OnStart() => textMesh = GetComponent<Sprite>()!;

    /// <summary>
    /// Fades the title out in twenty tints over 0.2 s, keeping its colour. The hook starts it on itself, so the fade
    /// stops where it stands if the hook goes; each run starts again from full opacity.
    /// </summary>
    public Routine Hide()
    {
        var alpha = 1f;
        alpha -= FadeStep;
        yield return FadeWait;
        Tint(alpha);
        while (alpha > 0f)
        {
            alpha -= FadeStep;
            yield return FadeWait;
            Tint(alpha);
        }
    }

    private void Tint(float alpha) => textMesh.Color = textMesh.Color.WithAlpha(alpha);
}
#pragma warning restore CS8981

using Hookwire.Platform;

namespace Hookwire.Level;

/// <summary>The menu fader: uncovers the menu slowly when created and covers it again before the first level.</summary>
internal sealed class fader2 : Component
{
    private Sprite? sprite;

    /// <summary>The menu's opening sequence: 101 steps of 0.02 s, about two seconds.</summary>
    public Routine StartScene()
    {
        var alpha = 1f;
        do
        {
            alpha -= 0.01f;
            yield return 0.02f;
            sprite!.Color = Color.WhiteAlpha(alpha);
        }
        while (alpha > 0f);
    }

    /// <summary>The closing sequence, started by the menu's start button as its own routine.</summary>
    public Routine EndScene() => SceneCover.Close(sprite!);

    protected override void OnCreate() => sprite = GetComponent<Sprite>();

    protected override void OnStart() => StartRoutine(StartScene());
}

using Hookwire.Audio;
using Hookwire.Level;
using Hookwire.Platform;

namespace Hookwire.Menus;

/// <summary>
/// The menu's start button: when the menu starts it places the menu fader, which uncovers the menu, and plays the
/// welcome; a press covers the menu again and starts the game at the level stored under "Level".
/// </summary>
internal sealed class StartGame : Component, IPressable
{
    /// <summary>Where the menu fader stands: over the whole menu.</summary>
    private static readonly Vector3 FaderPlace = new(0f, -20f, 0f);

    /// <summary>The menu fader template (a <see cref="fader2"/>).</summary>
    public Template? faderPrefab;

    private SceneObject? fader;

    /// <summary>Each press starts one of these; the menu fader covers the screen in about half a second of it.</summary>
    public Routine LeaveMenu()
    {
        StartRoutine(fader!.GetComponent<fader2>()!.EndScene());
        yield return 1f;

        Engine.LoadScene(General.LevelName(Engine.Progress.GetInt(ProgressKeys.Level, 1)));
    }

    public void OnPressed() => StartRoutine(LeaveMenu());

    protected override void OnStart()
    {
        fader = Scene.Instantiate(faderPrefab!, FaderPlace);
        Engine.Audio.Play(Cues.T1, Cues.FullVolume);
    }
}

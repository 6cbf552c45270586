using Hookwire.Platform;

namespace Hookwire.Level;

/// <summary>The level number on the in-level fader: shows the scene's name and fades as the fader tells it.</summary>
internal sealed class numberControl : Component
{
    private TextMesh? textMesh;

    /// <summary>Keeps the text's colour and replaces only its alpha.</summary>
    public void ChangeAlpha(float z) => textMesh!.Color = textMesh.Color.WithAlpha(z);

    protected override void OnStart()
    {
        textMesh = GetComponent<TextMesh>();
        textMesh!.Text = Scene.Name;
    }
}

namespace Hookwire.Platform;

/// <summary>
/// A GUI for tests: records every control declared in a pass, clicks the buttons a test asks for, and types into
/// text areas.
/// </summary>
internal sealed class ScriptedGui : IGui
{
    private readonly HashSet<string> _clicks = new(StringComparer.Ordinal);
    private Func<string, string>? _typing;

    public ScriptedGui(int width = 1280, int height = 720)
    {
        ScreenWidth = width;
        ScreenHeight = height;
    }

    public int ScreenWidth { get; set; }

    public int ScreenHeight { get; set; }

    /// <summary>The controls of the last pass.</summary>
    public List<GuiControl> Controls { get; } = [];

    /// <summary>Clicks the button with this label in the next pass (once).</summary>
    public void Click(string label) => _clicks.Add(label);

    /// <summary>In the next pass, every text area returns what this function makes of its text (once).</summary>
    public void Type(Func<string, string> edit) => _typing = edit;

    /// <summary>Called by the runner before each pass.</summary>
    public void BeginPass() => Controls.Clear();

    /// <summary>Called by the runner after each pass: requests not used by this pass are dropped.</summary>
    public void EndPass()
    {
        _clicks.Clear();
        _typing = null;
    }

    public bool Button(GuiRect rect, string label)
    {
        Controls.Add(new GuiControl(GuiControlKind.Button, rect, label));
        return _clicks.Remove(label);
    }

    public string TextArea(GuiRect rect, string text)
    {
        Controls.Add(new GuiControl(GuiControlKind.TextArea, rect, text));
        return _typing is null ? text : _typing(text);
    }
}

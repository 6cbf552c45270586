using Hookwire.Platform;
using Raylib_cs;

namespace Hookwire.Desktop;

/// <summary>
/// The immediate-mode GUI drawn in the window: flat buttons that light up under the pointer and a text area that
/// takes typing, wraps its lines and scrolls with the wheel, following its end as the text grows.
/// </summary>
internal sealed class RaylibGui : IGui
{
    private static readonly Raylib_cs.Color AreaFill = new(12, 14, 20, 215);
    private static readonly Raylib_cs.Color AreaEdge = new(70, 80, 100, 255);
    private static readonly Raylib_cs.Color FocusEdge = new(120, 170, 255, 255);
    private static readonly Raylib_cs.Color TextColor = new(220, 226, 236, 255);
    private static readonly Raylib_cs.Color ButtonFill = new(48, 56, 74, 235);
    private static readonly Raylib_cs.Color ButtonHot = new(72, 86, 114, 245);
    private static readonly Raylib_cs.Color ButtonDown = new(36, 42, 56, 255);

    private readonly GuiState _state;
    private readonly Fonts _fonts;
    private readonly Dictionary<GuiRect, float> _scroll = [];
    private long _frames;

    public RaylibGui(GuiState state, Fonts fonts)
    {
        _state = state;
        _fonts = fonts;
    }

    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    /// <summary>Whether the pointer is over a control drawn in this pass (the host shows a pointing hand).</summary>
    public bool PointerOverControl { get; private set; }

    /// <summary>How many of its buttons were clicked in this pass: each one sounds the host's click.</summary>
    public int Clicks { get; private set; }

    public void BeginPass(int width, int height)
    {
        Clicks = 0;
        ScreenWidth = width;
        ScreenHeight = height;
        PointerOverControl = false;
        _frames++;
        _state.BeginPass();
    }

    public void EndPass() => _state.EndPass();

    public bool Button(GuiRect rect, string label)
    {
        var clicked = _state.Button(rect);
        Clicks += clicked ? 1 : 0;
        var hot = _state.Hot(rect);
        PointerOverControl |= hot;
        var fill = _state.Held(rect) ? ButtonDown : hot ? ButtonHot : ButtonFill;
        var r = ToRect(rect);
        Raylib.DrawRectangleRounded(r, 0.3f, 6, fill);
        Raylib.DrawRectangleRoundedLinesEx(r, 0.3f, 6, 1f, AreaEdge);
        var size = Math.Min(_fonts.InterfaceSize, rect.Height - 4);
        var measured = Raylib.MeasureTextEx(_fonts.Interface, label ?? string.Empty, size, 0f);
        var at = new Vector2(rect.X + ((rect.Width - measured.X) * 0.5f), rect.Y + ((rect.Height - measured.Y) * 0.5f));
        Raylib.DrawTextEx(_fonts.Interface, label ?? string.Empty, Snap(at), size, 0f, TextColor);
        return clicked;
    }

    public string TextArea(GuiRect rect, string text)
    {
        text ??= string.Empty;
        var edited = _state.TextArea(rect, text);
        var focused = _state.Focused == rect;
        var hot = _state.Hot(rect);
        PointerOverControl |= hot;
        var r = ToRect(rect);
        Raylib.DrawRectangleRec(r, AreaFill);
        Raylib.DrawRectangleLinesEx(r, 1f, focused ? FocusEdge : AreaEdge);

        const int pad = 6;
        var size = _fonts.InterfaceSize;
        var lineHeight = size * 1.25f;
        var lines = TextLayout.Wrap(edited, rect.Width - (2 * pad), s => Raylib.MeasureTextEx(_fonts.Interface, s, size, 0f).X);
        var visible = Math.Max(1, (int)((rect.Height - (2 * pad)) / lineHeight));
        var maxScroll = Math.Max(0, lines.Count - visible);
        var scroll = _scroll.GetValueOrDefault(rect);
        if (hot && _state.Wheel != 0f)
        {
            scroll += _state.Wheel * 3f;
        }

        scroll = Math.Clamp(scroll, 0f, maxScroll);
        _scroll[rect] = scroll;

        // Scroll counts lines up from the end, so new messages stay in view unless the player scrolled back.
        var first = Math.Max(0, lines.Count - visible - (int)scroll);
        Raylib.BeginScissorMode(rect.X, rect.Y, rect.Width, rect.Height);
        for (var i = 0; i < visible && first + i < lines.Count; i++)
        {
            var at = new Vector2(rect.X + pad, rect.Y + pad + (i * lineHeight));
            Raylib.DrawTextEx(_fonts.Interface, lines[first + i], Snap(at), size, 0f, TextColor);
        }

        if (focused && (_frames / 30) % 2 == 0 && scroll == 0f)
        {
            var last = lines.Count == 0 ? string.Empty : lines[^1];
            var x = rect.X + pad + Raylib.MeasureTextEx(_fonts.Interface, last, size, 0f).X + 1;
            var y = rect.Y + pad + (Math.Min(visible, Math.Max(lines.Count, 1)) - 1) * lineHeight;
            Raylib.DrawRectangle((int)x, (int)y, 2, (int)size, FocusEdge);
        }

        Raylib.EndScissorMode();
        return edited;
    }

    private static Rectangle ToRect(GuiRect r) => new(r.X, r.Y, r.Width, r.Height);

    // Small text on whole pixels stays sharp.
    private static Vector2 Snap(Vector2 v) => new(MathF.Round(v.X), MathF.Round(v.Y));
}

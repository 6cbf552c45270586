using System.Text;
using Hookwire.Platform;

namespace Hookwire.Diag;

/// <summary>
/// The on-screen log console: collects the engine's log and shows the latest entries over the left third of the
/// screen, behind a "Show"/"Hide" button at the top right. It starts hidden.
/// </summary>
/// <remarks>
/// The collected log belongs to the console's class within one engine, not to one console: every console of a class
/// adds to the same queue, and the queue outlives scene changes, so a console in the next scene continues where the
/// last one stopped. <typeparamref name="TSelf"/> gives each class its own queue; another engine (a test's, the hint
/// search's copy of a level) has queues of its own.
/// </remarks>
public abstract class LogConsole<TSelf> : Component
    where TSelf : LogConsole<TSelf>
{
    /// <summary>The toggle button sits this far in from the right edge of the screen.</summary>
    private const int ButtonInset = 100;
    private const int ButtonTop = 10;
    private const int ButtonWidth = 80;
    private const int ButtonHeight = 20;

    /// <summary>The most entries the queue keeps; a message entry and an exception's trace entry count one each.</summary>
    public int maxLines = 30;

    private string output = string.Empty;
    private string stack = string.Empty;
    private bool hidden = true;

    /// <summary>The text the consoles of this class show in this engine.</summary>
    internal string Text => Collected.Text;

    internal int EntryCount => Collected.Queue.Count;

    internal string Output => output;

    internal string Stack => stack;

    private CollectedLog Collected => Engine.Lasting<CollectedLog>();

    public void hide(bool shouldHide) => hidden = shouldHide;

    /// <summary>The engine's log callback: collects one message, and the trace of an exception.</summary>
    public void HandleLog(string logString, string stackTrace, LogKind type)
    {
        output = logString;
        stack = stackTrace;
        var log = Collected;
        log.Queue.Enqueue("\n [" + type + "] : " + output);
        if (type == LogKind.Exception)
        {
            log.Queue.Enqueue("\n" + stackTrace);
        }

        // A negative limit would have the loop take from an empty queue inside the log callback: keep none instead.
        var keep = Math.Max(maxLines, 0);
        while (log.Queue.Count > keep)
        {
            log.Queue.Dequeue();
        }

        log.Rebuild.Clear();
        foreach (var entry in log.Queue)
        {
            log.Rebuild.Append(entry);
        }

        log.Text = log.Rebuild.ToString();
    }

    /// <summary>
    /// Whether text typed into the text area stays on screen (until the next message rebuilds the text) or is dropped.
    /// </summary>
    protected abstract bool KeepsEdits { get; }

    // The engine keeps a single log callback, so the console that was enabled last is the one collecting.
    protected override void OnEnabled() => Engine.Log.SetCallback(HandleLog);

    // Clears the callback even when another console registered after this one; that console collects nothing until
    // it is enabled again.
    protected override void OnDisabled() => Engine.Log.ClearCallback();

    protected override void OnGui(IGui gui)
    {
        var button = new GuiRect(gui.ScreenWidth - ButtonInset, ButtonTop, ButtonWidth, ButtonHeight);
        if (hidden)
        {
            if (gui.Button(button, "Show"))
            {
                hide(false);
            }

            return;
        }

        var log = Collected;
        var edited = gui.TextArea(new GuiRect(0, 0, gui.ScreenWidth / 3, gui.ScreenHeight), log.Text);
        if (KeepsEdits)
        {
            log.Text = edited;
        }

        if (gui.Button(button, "Hide"))
        {
            hide(true);
        }
    }

    /// <summary>The log the consoles of one class collect in one engine (see the remarks on the class).</summary>
    private sealed class CollectedLog
    {
        public Queue<string> Queue { get; } = new();

        public StringBuilder Rebuild { get; } = new();

        /// <summary>The text the consoles show, rebuilt from the queue after each message.</summary>
        public string Text { get; set; } = string.Empty;
    }
}

namespace Hookwire.Diag;

/// <summary>The log console that drops whatever is typed into it: the collected log shows again on the next pass.</summary>
public sealed class MyLog : LogConsole<MyLog>
{
    protected override bool KeepsEdits => false;
}

namespace Hookwire.Tests.Reliability;

/// <summary>What an editor, a bad merge or a damaged disk does to a scene file.</summary>
internal enum SceneEditKind
{
    DeleteLine,
    DuplicateLine,
    SwapLines,
    GarbleLine,
    JoinLines,
    SplitLine,
    DeleteChars,
    InsertText,
    ReplaceChar,
    SwapChars,
    Truncate,
    HugeNumber,
    OddUnicode,
}

using Hookwire.Platform;

namespace Hookwire.Signal;

/// <summary>What a cable's signal probe calls on the hook it finds (an object tagged "Hook").</summary>
internal interface IHook
{
    /// <summary>
    /// The signal reached the hook through the cable <paramref name="last"/>. It can come many times in one flood;
    /// the hook starts its removal wave at the cable that called last.
    /// </summary>
    void Go(SceneObject last);
}

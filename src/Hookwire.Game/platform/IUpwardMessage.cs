namespace Hookwire.Platform;

/// <summary>
/// An upward message of the game, as a type: the name the rules give it, which components receive it (those that
/// implement its receiver interface) and how a receiver takes it. Sent with
/// <see cref="Engine.SendMessageUpwards{TMessage}"/>; the engine resolves all three when the send is compiled, so a
/// delivery is a type test and an interface call.
/// </summary>
internal interface IUpwardMessage
{
    /// <summary>The message's name, for the log.</summary>
    static abstract string Name { get; }

    /// <summary>Whether <paramref name="component"/> receives this message.</summary>
    static abstract bool Receives(Component component);

    /// <summary>
    /// Delivers to a receiver, a component that <see cref="Receives"/> let through and no other; a receiver that
    /// answers with a timed routine has it started on itself.
    /// </summary>
    static abstract Routine? Deliver(Component receiver);
}

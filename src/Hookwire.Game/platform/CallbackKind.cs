/*
 * Tells apart component callbacks for creation, start, steps and enabling changes.
 */
namespace Hookwire.Platform;

internal enum CallbackKind
{
    Create,
    Start,
    Frame,
    Physics,
    Enabled,
    Disabled,
}

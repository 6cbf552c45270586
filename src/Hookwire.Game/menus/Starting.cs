using Hookwire.Platform;

namespace Hookwire.Menus;

/// <summary>A marker a scene may carry; it has no data and no behaviour of its own.</summary>
internal sealed class Starting : Component
{
}

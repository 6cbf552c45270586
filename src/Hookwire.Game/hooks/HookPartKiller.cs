using Hookwire.Platform;
using Hookwire.Signal;

namespace Hookwire.Hooks;

/// <summary>
/// A hook's killer, a trigger in front of its bar: each bar part of its own hook that reaches it is switched off and
/// counted down on the hook. Parts of other hooks pass through untouched.
/// </summary>
/// <remarks>
/// A bar part comes in two shapes. Simple: the part carries the "HookPart" collider, so the hook is its
/// collider object's grandparent. Composite: the colliders sit on the children of a group below the part, so the
/// hook is the fourth ancestor. A switched-off part reports no further contacts, so each part is counted once
/// however many colliders it has.
/// </remarks>
internal sealed class HookPartKiller : Component
{
    protected override void OnTriggerBegin(BoxCollider other)
    {
        var hit = other.SceneObject;
        if (hit.Tag != PieceTags.HookPart)
        {
            return;
        }

        var hook = SceneObject.Parent;
        if (hook is null)
        {
            return;
        }

        if (Ancestor(hit, 2) == hook)
        {
            hit.SetActive(false);
            hook.GetComponent<HookControl>()!.RemovePart();
        }

        if (Ancestor(hit, 4) == hook)
        {
            var group = hit.Parent!;
            for (var i = 0; i < group.ChildCount; i++)
            {
                group.GetChild(i).SetActive(false);
            }

            group.Parent!.SetActive(false);
            hook.GetComponent<HookControl>()!.RemovePart();
        }
    }

    /// <summary>The ancestor that many levels up, or null where the tree is not that deep.</summary>
    private static SceneObject? Ancestor(SceneObject obj, int levels)
    {
        SceneObject? node = obj;
        for (var i = 0; i < levels && node is not null; i++)
        {
            node = node.Parent;
        }

        return node;
    }
}

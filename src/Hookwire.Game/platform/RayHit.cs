namespace Hookwire.Platform;

/// <summary>The nearest collider a ray query found.</summary>
internal readonly record struct RayHit(BoxCollider Collider, float Distance, Vector3 Point)
{
    /// <summary>The collider's own scene object: its tag and name are what a probe looks at.</summary>
    public SceneObject SceneObject => Collider.SceneObject;
}

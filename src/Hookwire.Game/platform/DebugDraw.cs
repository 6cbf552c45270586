namespace Hookwire.Platform;

/// <summary>Debug lines requested during a frame; the host may draw them, and they are cleared every frame.</summary>
internal sealed class DebugDraw
{
    private readonly List<DebugRay> _rays = [];

    public IReadOnlyList<DebugRay> Rays => _rays;

    /// <summary>When false (the default in release play) requests are dropped at no cost.</summary>
    public bool Enabled { get; set; }

    public void DrawRay(Vector3 origin, Vector3 vector, Color color)
    {
        if (Enabled)
        {
            _rays.Add(new DebugRay(origin, vector, color));
        }
    }

    internal void Clear() => _rays.Clear();
}

namespace Hookwire.Platform;

/// <summary>
/// While enabled, pins its object to a point of the view every frame: <see cref="ViewPoint"/> is (0, 0) at the view's
/// bottom left and (1, 1) at its top right, plus <see cref="Offset"/> in world units. The object's z is kept.
/// </summary>
internal sealed class ScreenAnchor : Component
{
    public Vector2 ViewPoint { get; set; } = new(0.5f, 0.5f);

    public Vector2 Offset { get; set; }

    protected override void OnStart() => Pin();

    protected override void OnFrame() => Pin();

    private void Pin()
    {
        var camera = Scene.MainCamera;
        if (camera is null)
        {
            return;
        }

        var at = camera.SceneObject.Position;
        var x = at.X + ((ViewPoint.X - 0.5f) * 2f * camera.HalfWidth) + Offset.X;
        var y = at.Y + ((ViewPoint.Y - 0.5f) * 2f * camera.HalfHeight) + Offset.Y;
        SceneObject.Position = new Vector3(x, y, SceneObject.Position.Z);
    }
}

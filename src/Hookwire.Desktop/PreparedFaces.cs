namespace Hookwire.Desktop;

/// <summary>Both faces' atlases, made on a worker while the window opens; disposing frees whichever never reached the card.</summary>
internal sealed record PreparedFaces(FontAtlas Display, FontAtlas Interface) : IDisposable
{
    public void Dispose()
    {
        Display.Dispose();
        Interface.Dispose();
    }
}

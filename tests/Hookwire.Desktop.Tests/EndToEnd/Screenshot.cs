/*
 * Loads a saved picture into memory through Raylib and compares its pixels with expected colours
 * within a tolerance, holding the image until Dispose.
 */
using Raylib_cs;

namespace Hookwire.Desktop.Tests.EndToEnd;

/// <summary>A PNG the game saved, read back pixel by pixel (the image decoder needs no window).</summary>
internal sealed class Screenshot : IDisposable
{
    /// <summary>
    /// Owns native memory that the garbage collector does not free, so each instance needs
    /// disposing.
    /// </summary>
    private Image _image;

    public Screenshot(string path)
    {
        Assert.True(File.Exists(path), $"No screenshot at \"{path}\".");
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        _image = Raylib.LoadImage(path);
        // A failed load gives an image of size zero, not an exception, hence this check.
        Assert.True(_image.Width > 0 && _image.Height > 0, $"\"{path}\" is not a picture.");
    }

    public int Width => _image.Width;

    public int Height => _image.Height;

    public (int R, int G, int B) this[int x, int y]
    {
        get
        {
            var c = Raylib.GetImageColor(_image, x, y);
            return (c.R, c.G, c.B);
        }
    }

    public static (int R, int G, int B) Bytes(Hookwire.Platform.Color c) =>
        (Hookwire.Desktop.Colors.ToByte(c.R), Hookwire.Desktop.Colors.ToByte(c.G), Hookwire.Desktop.Colors.ToByte(c.B));

    /// <summary>
    /// Each channel is judged alone: with tolerance 14, a difference of 14 passes and 15 in one
    /// channel fails.
    /// </summary>
    public static bool IsNear((int R, int G, int B) expected, (int R, int G, int B) actual, int tolerance) =>
        Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance && Math.Abs(expected.B - actual.B) <= tolerance;

    public static void Near((int R, int G, int B) expected, (int R, int G, int B) actual, int tolerance, string what) =>
        Assert.True(IsNear(expected, actual, tolerance), $"{what}: expected about {expected}, the screenshot has {actual}.");

    public void Dispose()
    {
        // Clearing the field makes a second Dispose do nothing.
        if (_image.Width > 0)
        {
            Raylib.UnloadImage(_image);
            _image = default;
        }
    }
}

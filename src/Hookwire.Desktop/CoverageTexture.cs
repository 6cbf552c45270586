using System.Runtime.InteropServices;
using Raylib_cs;

namespace Hookwire.Desktop;

/// <summary>
/// Has the driver read a one-byte texture as the alpha of white (a texture swizzle, which the window library does not
/// offer): the font atlases keep only their glyphs' coverage. Needs a desktop GL of 3.3 or later and its entry point
/// for texture parameters, which every GL library exports from its first version on.
/// </summary>
internal static unsafe class CoverageTexture
{
    private const int Texture2D = 0x0DE1;
    private const int SwizzleR = 0x8E42;
    private const int SwizzleG = 0x8E43;
    private const int SwizzleB = 0x8E44;
    private const int SwizzleA = 0x8E45;
    private const int One = 1;
    private const int Red = 0x1903;

    private static readonly Lazy<nint> TexParameter = new(FindTexParameter);

    /// <summary>Whether the window's driver can read coverage as alpha; asked once the window is open.</summary>
    public static bool Readable =>
        Rlgl.GetVersion() is GlVersion.OpenGl33 or GlVersion.OpenGl43 && TexParameter.Value != 0;

    /// <summary>Reads the texture's one channel as alpha and white as its colour.</summary>
    public static void ReadAsAlpha(Texture2D texture)
    {
        var set = (delegate* unmanaged<int, int, int, void>)TexParameter.Value;
        Rlgl.EnableTexture(texture.Id);
        set(Texture2D, SwizzleR, One);
        set(Texture2D, SwizzleG, One);
        set(Texture2D, SwizzleB, One);
        set(Texture2D, SwizzleA, Red);
        Rlgl.DisableTexture();
    }

    private static nint FindTexParameter()
    {
        if (OperatingSystem.IsWindows())
        {
            return Export("opengl32.dll", "glTexParameteri");
        }

        if (OperatingSystem.IsMacOS())
        {
            return Export("/System/Library/Frameworks/OpenGL.framework/OpenGL", "glTexParameteri");
        }

        // The window's own GL library is asked first, since it is loaded already; a second GL library would cost
        // its pages for one call.
        var lookup = Export("libGLX.so.0", "glXGetProcAddressARB");
        if (lookup != 0)
        {
            var name = "glTexParameteri\0"u8;
            fixed (byte* n = name)
            {
                var entry = ((delegate* unmanaged<byte*, nint>)lookup)(n);
                if (entry != 0)
                {
                    return entry;
                }
            }
        }

        return Export("libGL.so.1", "glTexParameteri");
    }

    private static nint Export(string library, string name) =>
        NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, name, out var entry) ? entry : 0;
}

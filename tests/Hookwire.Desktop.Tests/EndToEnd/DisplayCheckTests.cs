using System.Runtime.InteropServices;

namespace Hookwire.Desktop.Tests.EndToEnd;

/// <summary>
/// The game's check for a display, on a bare X server: one that resets whenever its last client leaves, and turns
/// new connections away while it does.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed partial class DisplayCheckTests : IDisposable
{
    private const string X11 = "libX11.so.6";

    private readonly TestMachine _machine = new();

    public void Dispose() => _machine.Dispose();

    // The window library connects a moment after the check: had the check closed its connection, the server would
    // reset in between, and the window failed about one start in six. Each connection here is opened and closed at
    // once, as a tool run beside the game does; with nobody else connected, each close would reset the server.
    [SkippableFact]
    public void After_the_check_has_found_a_bare_display_no_connection_to_it_is_turned_away()
    {
        _machine.RequireDisplay(resets: true);
        var display = _machine.Display!;

        Assert.True(Display.Available(out var problem, name => name == "DISPLAY" ? display : null), problem);

        var refused = 0;
        for (var i = 0; i < 300; i++)
        {
            var connection = XOpenDisplay(display);
            if (connection == 0)
            {
                refused++;
                continue;
            }

            _ = XCloseDisplay(connection);
        }

        Assert.True(Display.Holding);
        Assert.Equal(0, refused);
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);
}

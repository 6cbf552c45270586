/*
 * Plays the source side of an X drag and drop by hand, over a connection and an invisible helper
 * window that last for one Drop call. Drop sends enter and position, waits for the target's
 * status, sends drop, and then waits for the finished message. During that last wait Await passes
 * selection requests to a callback, which stores the file list on the requesting window and
 * notifies it. Events are raw 192-byte buffers read and written at fixed offsets, which hold for
 * 64-bit little-endian Xlib.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Hookwire.Desktop.Tests.EndToEnd;

/// <summary>
/// Drops files onto a window the way a file manager does on X: the drag-and-drop protocol's enter, position and drop
/// messages from a window of its own, then the file list handed over through the drop selection when the target asks.
/// </summary>
internal static unsafe partial class XdndSource
{
    private const int ClientMessage = 33;
    private const int SelectionRequest = 30;
    private const int SelectionNotify = 31;
    private const int EventSize = 192;
    private const int Version = 5;

    /// <summary>Drops the files on the window and waits until the window says it has taken them.</summary>
    public static void Drop(string display, int window, IEnumerable<string> files, TimeSpan timeout)
    {
        var dpy = XOpenDisplay(display);
        Assert.True(dpy != 0, $"The drop could not open the display {display}.");
        try
        {
            var target = (nuint)window;
            // This window is never mapped. It exists to own the selection and to be the address
            // the target sends its replies to.
            var source = XCreateSimpleWindow(dpy, XDefaultRootWindow(dpy), 0, 0, 1, 1, 0, 0, 0);
            nuint Atom(string name) => XInternAtom(dpy, name, 0);
            var uriList = Atom("text/uri-list");
            var selection = Atom("XdndSelection");
            var uris = Encoding.UTF8.GetBytes(string.Concat(files.Select(f => new Uri(f).AbsoluteUri + "\r\n")));
            // Ownership is taken before the first message, so that a target asking for the
            // selection finds this window as its owner.
            XSetSelectionOwner(dpy, selection, source, 0);

            // The protocol version sits in the top byte of the second word, 5 << 24 = 0x05000000.
            // The low bit stays 0, which says that the offered types fit in the three words that
            // follow; here there is one.
            Send(dpy, target, Atom("XdndEnter"), [source, (nuint)(Version << 24), uriList, 0, 0]);
            // The pointer position is packed as x in the high 16 bits and y in the low 16, in root
            // window coordinates, so this is the point (20, 20).
            Send(dpy, target, Atom("XdndPosition"), [source, 0, (20 << 16) | 20, 0, Atom("XdndActionCopy")]);
            // The drop may only follow the target's answer to the position. Each Await gets the
            // full timeout, so a whole Drop can take up to twice as long.
            Await(dpy, Atom("XdndStatus"), timeout, null);
            Send(dpy, target, Atom("XdndDrop"), [source, 0, 0, 0, 0]);

            // The target reads the list from the drop selection, then says it is finished.
            Await(dpy, Atom("XdndFinished"), timeout, request =>
            {
                // In a selection request the requestor is at byte 40, the selection at 48, the
                // target type at 56, the property at 64 and the time at 72.
                var requestor = Word(request, 40);
                var property = Word(request, 64);
                fixed (byte* data = uris)
                {
                    // The data has to be on the property before the notify goes out, because the
                    // notify tells the requestor to read it. Format 8 means plain bytes, and mode
                    // 0 replaces what the property held.
                    XChangeProperty(dpy, requestor, property, uriList, 8, 0, data, uris.Length);
                }

                var notify = stackalloc byte[EventSize];
                new Span<byte>(notify, EventSize).Clear();
                BinaryPrimitives.WriteInt32LittleEndian(new Span<byte>(notify, 4), SelectionNotify);
                // The reply has no owner field, so each value sits 8 bytes lower than in the
                // request: the requestor moves from 40 to 32, the time from 72 to 64.
                SetWord(notify, 32, requestor);
                SetWord(notify, 40, Word(request, 48));
                SetWord(notify, 48, Word(request, 56));
                SetWord(notify, 56, property);
                SetWord(notify, 64, Word(request, 72));
                XSendEvent(dpy, requestor, 0, 0, notify);
                XFlush(dpy);
            });
            // Only done after the finished message, since the target addresses its replies to this
            // window. If a wait fails first, closing the connection destroys the window instead.
            XDestroyWindow(dpy, source);
        }
        finally
        {
            XCloseDisplay(dpy);
        }
    }

    private static void Send(nint dpy, nuint target, nuint type, nuint[] data)
    {
        var ev = stackalloc byte[EventSize];
        new Span<byte>(ev, EventSize).Clear();
        BinaryPrimitives.WriteInt32LittleEndian(new Span<byte>(ev, 4), ClientMessage);
        SetWord(ev, 32, target);
        SetWord(ev, 40, type);
        BinaryPrimitives.WriteInt32LittleEndian(new Span<byte>(ev + 48, 4), 32);
        for (var i = 0; i < data.Length; i++)
        {
            // Data words start at byte 56, so the fifth (i = 4) is at 88 and ends at 96. A client
            // message has room for five, so callers must not pass more.
            SetWord(ev, 56 + (8 * i), data[i]);
        }

        Assert.NotEqual(0, XSendEvent(dpy, target, 0, 0, ev));
        XFlush(dpy);
    }

    /// <summary>Reads the source window's events until the message comes, answering selection requests on the way.</summary>
    private static void Await(nint dpy, nuint message, TimeSpan timeout, Action<nint>? onRequest)
    {
        var ev = stackalloc byte[EventSize];
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            // XNextEvent blocks while the queue is empty, which would let a silent target hold the
            // test past its deadline. Hence the check and the short sleep.
            if (XPending(dpy) == 0)
            {
                Thread.Sleep(10);
                continue;
            }

            XNextEvent(dpy, ev);
            var type = BinaryPrimitives.ReadInt32LittleEndian(new ReadOnlySpan<byte>(ev, 4));
            // Byte 40 holds the message type of a client message. Other events are read and
            // dropped.
            if (type == ClientMessage && Word((nint)ev, 40) == message)
            {
                return;
            }

            if (type == SelectionRequest && onRequest is not null)
            {
                // The pointer refers to this method's stack buffer, which the next event
                // overwrites, so the callback must use it before returning.
                onRequest((nint)ev);
            }
        }

        Assert.Fail($"The window did not answer the drop within {timeout.TotalSeconds} s.");
    }

    private static nuint Word(nint ev, int offset) => (nuint)BinaryPrimitives.ReadUInt64LittleEndian(new ReadOnlySpan<byte>((byte*)ev + offset, 8));

    private static void SetWord(byte* ev, int offset, nuint value) => BinaryPrimitives.WriteUInt64LittleEndian(new Span<byte>(ev + offset, 8), value);

    private const string X11 = "libX11.so.6";

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint dpy);

    [LibraryImport(X11)]
    private static partial nuint XDefaultRootWindow(nint dpy);

    [LibraryImport(X11)]
    private static partial nuint XCreateSimpleWindow(nint dpy, nuint parent, int x, int y, uint width, uint height, uint border, nuint borderColour, nuint background);

    [LibraryImport(X11)]
    private static partial int XDestroyWindow(nint dpy, nuint window);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(nint dpy, string name, int onlyIfExists);

    [LibraryImport(X11)]
    private static partial int XSetSelectionOwner(nint dpy, nuint selection, nuint owner, nuint time);

    [LibraryImport(X11)]
    private static partial int XSendEvent(nint dpy, nuint window, int propagate, nint mask, byte* ev);

    [LibraryImport(X11)]
    private static partial int XChangeProperty(nint dpy, nuint window, nuint property, nuint type, int format, int mode, byte* data, int count);

    [LibraryImport(X11)]
    private static partial int XPending(nint dpy);

    [LibraryImport(X11)]
    private static partial int XNextEvent(nint dpy, byte* ev);

    [LibraryImport(X11)]
    private static partial int XFlush(nint dpy);
}

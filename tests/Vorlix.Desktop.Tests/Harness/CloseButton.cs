using System.Runtime.InteropServices;

namespace Vorlix.Desktop.Tests;

/// <summary>
/// The window's close button as a window manager presses it: a WM_DELETE_WINDOW client message
/// sent to the window through Xlib. With no window manager on the virtual screen there is no
/// title bar to click and alt+F4 goes nowhere; `xdotool windowclose` destroys the window instead
/// of asking it.
/// </summary>
internal static partial class CloseButton
{
    private const string X11 = "libX11.so.6";
    private const int ClientMessage = 33;
    private const int XEventBytes = 192;

    public static void Press(string window)
    {
        var display = XOpenDisplay(TestDesktop.Display);
        Assert.True(display != 0, "could not open the X display");
        try
        {
            var id = nint.Parse(window, System.Globalization.CultureInfo.InvariantCulture);
            var protocols = XInternAtom(display, "WM_PROTOCOLS", false);
            var delete = XInternAtom(display, "WM_DELETE_WINDOW", false);
            // XClientMessageEvent on LP64: type, serial, send_event, display, window, message_type, format, data.l[5].
            Span<long> e = stackalloc long[XEventBytes / 8];
            e.Clear();
            e[0] = ClientMessage;
            e[2] = 1;
            e[3] = display;
            e[4] = id;
            e[5] = protocols;
            e[6] = 32;
            e[7] = delete;
            unsafe
            {
                fixed (long* p = e)
                {
                    Assert.True(XSendEvent(display, id, false, 0, (nint)p) != 0, "XSendEvent failed");
                }
            }
            XFlush(display);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XInternAtom(nint display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [LibraryImport(X11)]
    private static partial int XSendEvent(nint display, nint window, [MarshalAs(UnmanagedType.Bool)] bool propagate, nint eventMask, nint e);

    [LibraryImport(X11)]
    private static partial int XFlush(nint display);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);
}

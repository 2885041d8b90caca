/*
 * Talks to the X server directly, to ask a window to close, to measure it and to read its pixels.
 * RequestClose, Size and Capture each take a window id, open a connection of their own, and close
 * it in a finally block, so a failed assertion leaves none open. The window may belong to any
 * process, as the id is all that names it. VirtualScreen uses the same imports to hold one
 * connection for the whole run.
 */
using System.Runtime.InteropServices;

namespace CardBattler.WindowTests;

/// <summary>The few calls of the X client library the harness makes itself.</summary>
static class X11
{
    const string Lib = "libX11.so.6";

    /// <summary>
    /// A null name takes the display from DISPLAY in the C environment, which is why VirtualScreen
    /// sets it there with setenv. A zero result means no connection.
    /// </summary>
    [DllImport(Lib)] public static extern IntPtr XOpenDisplay(string? name);
    [DllImport(Lib)] public static extern int XCloseDisplay(IntPtr display);
    [DllImport(Lib)] public static extern int XFlush(IntPtr display);
    [DllImport(Lib)] public static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport(Lib)] public static extern int XSendEvent(IntPtr display, IntPtr window, bool propagate, long eventMask, ref ClientMessage e);
    [DllImport(Lib)] public static extern int XGetWindowAttributes(IntPtr display, IntPtr window, out WindowAttributes attributes);
    [DllImport(Lib)] public static extern IntPtr XGetImage(IntPtr display, IntPtr drawable, int x, int y, uint width, uint height, ulong planeMask, int format);
    [DllImport(Lib)] public static extern ulong XGetPixel(IntPtr image, int x, int y);
    [DllImport(Lib)] public static extern int XDestroyImage(IntPtr image);

    /// <summary>
    /// The XGetImage format that returns whole pixel values, as XGetPixel then reads them, instead
    /// of separate bit planes.
    /// </summary>
    public const int ZPixmap = 2;
    const int ClientMessageType = 33;

    /// <summary>
    /// Xlib reads this as an XEvent, so field order and total size must stay. On 64-bit, the fields
    /// up to format take 7 longs with alignment, the data 5 and the padding 12: 24 longs, 192
    /// bytes.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct ClientMessage
    {
        public int type;
        public IntPtr serial;
        public int send_event;
        public IntPtr display;
        public IntPtr window;
        public IntPtr message_type;
        public int format;
        public IntPtr data0, data1, data2, data3, data4;
        // The rest of the 24-long XEvent union.
        public IntPtr pad0, pad1, pad2, pad3, pad4, pad5, pad6, pad7, pad8, pad9, pad10, pad11;
    }

    /// <summary>
    /// Xlib fills the whole struct, so the fields not read here must stay too: removing one would
    /// shift those after it and leave less room than the native call writes.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct WindowAttributes
    {
        public int x, y, width, height, border_width, depth;
        public IntPtr visual, root;
        public int c_class, bit_gravity, win_gravity, backing_store;
        public ulong backing_planes, backing_pixel;
        public int save_under;
        public IntPtr colormap;
        public int map_installed, map_state;
        public long all_event_masks, your_event_mask, do_not_propagate_mask;
        public int override_redirect;
        public IntPtr screen;
    }

    /// <summary>What a window manager sends when the player clicks a window's close box.</summary>
    public static void RequestClose(long windowId)
    {
        IntPtr display = XOpenDisplay(null);
        Assert.True(display != IntPtr.Zero, "no X connection to close the window with");
        try
        {
            var window = (IntPtr)windowId;
            var message = new ClientMessage
            {
                type = ClientMessageType,
                window = window,
                message_type = XInternAtom(display, "WM_PROTOCOLS", false),
                format = 32,
                data0 = XInternAtom(display, "WM_DELETE_WINDOW", false),
                data1 = IntPtr.Zero, // CurrentTime
            };
            // With an event mask of 0 the server delivers the message to the client that created
            // the window. A zero result means the event could not be put into wire form.
            Assert.NotEqual(0, XSendEvent(display, window, false, 0, ref message));
            // XSendEvent only queues the request in this connection's buffer; the flush sends it
            // to the server.
            XFlush(display);
        }
        finally { XCloseDisplay(display); }
    }

    /// <summary>A window's size in pixels.</summary>
    public static (int Width, int Height) Size(long windowId)
    {
        IntPtr display = XOpenDisplay(null);
        Assert.True(display != IntPtr.Zero, "no X connection to measure the window with");
        try
        {
            Assert.True(XGetWindowAttributes(display, (IntPtr)windowId, out var a) != 0, $"window {windowId} is gone");
            return (a.width, a.height);
        }
        finally { XCloseDisplay(display); }
    }

    /// <summary>The pixels a window shows now, read from the X server (any process's window), RGBA.</summary>
    public static (int Width, int Height, byte[] Rgba) Capture(long windowId)
    {
        IntPtr display = XOpenDisplay(null);
        Assert.True(display != IntPtr.Zero, "no X connection to read the window with");
        try
        {
            var window = (IntPtr)windowId;
            Assert.True(XGetWindowAttributes(display, window, out var a) != 0, $"window {windowId} is gone");
            // ulong.MaxValue selects all colour planes. The X server refuses the read unless the
            // window is viewable and the rectangle lies within the screen.
            IntPtr image = XGetImage(display, window, 0, 0, (uint)a.width, (uint)a.height, ulong.MaxValue, ZPixmap);
            Assert.True(image != IntPtr.Zero, $"window {windowId} could not be read");
            try
            {
                var rgba = new byte[a.width * a.height * 4];
                for (int y = 0; y < a.height; y++)
                    for (int x = 0; x < a.width; x++)
                    {
                        ulong p = XGetPixel(image, x, y);
                        // Rows run from the top with no padding, four bytes a pixel: in a window
                        // 100 wide, x 2 and y 1 give (100 + 2) * 4 = 408.
                        int i = (y * a.width + x) * 4;
                        // Red is taken from bits 16 to 23, green from 8 to 15, blue from 0 to 7:
                        // 0xFF8040 becomes 255, 128, 64.
                        rgba[i] = (byte)(p >> 16);
                        rgba[i + 1] = (byte)(p >> 8);
                        rgba[i + 2] = (byte)p;
                        // Alpha is set to opaque and not taken from the pixel value.
                        rgba[i + 3] = 255;
                    }
                return (a.width, a.height, rgba);
            }
            finally { XDestroyImage(image); }
        }
        finally { XCloseDisplay(display); }
    }
}

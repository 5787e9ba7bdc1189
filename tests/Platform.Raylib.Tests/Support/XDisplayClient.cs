using System.Runtime.InteropServices;

namespace Zantor.Platform.Raylib.Tests.Support;

/// <summary>
/// A second client of the X display, doing to the test window what a user or a window manager would:
/// moving the keyboard focus away and back, moving the mouse pointer, striking keys, and asking the window to close. Errors of the server are
/// recorded instead of ending the process (the library's default).
/// </summary>
public sealed class XDisplayClient : IDisposable
{
    private const string Library = "libX11.so.6";
    private const int ClientMessage = 33;
    private const int RevertToParent = 2;

    private static readonly XErrorHandler s_OnError = (_, _) =>
    {
        Interlocked.Increment(ref s_Errors);
        return 0;
    };

    private static int s_Errors;
    private readonly IntPtr m_Display;

    private XDisplayClient(IntPtr display) => m_Display = display;

    /// <summary>Errors the server reported to any client of this process since it started.</summary>
    public static int Errors => Volatile.Read(ref s_Errors);

    /// <summary>Connects to the display in DISPLAY.</summary>
    public static XDisplayClient Open()
    {
        IntPtr display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) throw new InvalidOperationException("The X display cannot be reached.");
        XSetErrorHandler(s_OnError);
        return new XDisplayClient(display);
    }

    /// <summary>The window with this exact title, or 0.</summary>
    public nuint FindWindow(string title) => Find(XDefaultRootWindow(m_Display), title);

    public void Focus(nuint window)
    {
        XSetInputFocus(m_Display, window, RevertToParent, 0);
        XSync(m_Display, false);
    }

    /// <summary>Gives the keyboard focus to no window at all.</summary>
    public void FocusNothing()
    {
        XSetInputFocus(m_Display, 0, RevertToParent, 0);
        XSync(m_Display, false);
    }

    /// <summary>Moves the mouse pointer to a point of the window, counted from its top left, as a user's hand would.</summary>
    public void MovePointer(nuint window, int x, int y)
    {
        XWarpPointer(m_Display, 0, window, 0, 0, 0, 0, x, y);
        XSync(m_Display, false);
    }

    /// <summary>Presses or releases the primary mouse button where the pointer is, as the user's hand
    /// would (through the X test extension).</summary>
    /// <returns>False when the extension's library is missing.</returns>
    public bool SetButton(bool down)
    {
        try
        {
            XTestFakeButtonEvent(m_Display, 1, down, 0);
        }
        catch (DllNotFoundException)
        {
            return false;
        }

        XSync(m_Display, false);
        return true;
    }

    /// <summary>Strikes a key (an X key symbol: a letter's code, or 0xFF0D for Return, 0xFF08 for
    /// BackSpace) down and up, as the user's hand would (through the X test extension).</summary>
    /// <returns>False when the extension's library is missing or the keyboard has no such key.</returns>
    public bool StrikeKey(ulong keysym)
    {
        byte code = XKeysymToKeycode(m_Display, (nuint)keysym);
        if (code == 0) return false;
        try
        {
            XTestFakeKeyEvent(m_Display, code, true, 0);
            XTestFakeKeyEvent(m_Display, code, false, 0);
        }
        catch (DllNotFoundException)
        {
            return false;
        }

        XSync(m_Display, false);
        return true;
    }

    /// <summary>What a window manager sends when the user clicks the close button.</summary>
    public void AskToClose(nuint window)
    {
        var message = new XClientMessageEvent
        {
            Type = ClientMessage,
            Window = window,
            MessageType = XInternAtom(m_Display, "WM_PROTOCOLS", false),
            Format = 32,
            Data0 = (nint)XInternAtom(m_Display, "WM_DELETE_WINDOW", false),
        };
        XSendEvent(m_Display, window, false, IntPtr.Zero, ref message);
        XSync(m_Display, false);
    }

    public void Dispose() => XCloseDisplay(m_Display);

    private nuint Find(nuint window, string title)
    {
        if (XFetchName(m_Display, window, out IntPtr name) != 0 && name != IntPtr.Zero)
        {
            bool match = Marshal.PtrToStringUTF8(name) == title;
            XFree(name);
            if (match) return window;
        }

        if (XQueryTree(m_Display, window, out _, out _, out IntPtr children, out uint count) == 0) return 0;
        try
        {
            for (int i = 0; i < count; i++)
            {
                nuint found = Find((nuint)(ulong)Marshal.ReadInt64(children, i * 8), title);
                if (found != 0) return found;
            }

            return 0;
        }
        finally
        {
            if (children != IntPtr.Zero) XFree(children);
        }
    }

    // The whole event union is 24 longs; a client message fills its start.
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct XClientMessageEvent
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(32)] public nuint Window;
        [FieldOffset(40)] public nuint MessageType;
        [FieldOffset(48)] public int Format;
        [FieldOffset(56)] public nint Data0;
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int XErrorHandler(IntPtr display, IntPtr error);

    [DllImport(Library)]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport(Library)]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport(Library)]
    private static extern IntPtr XSetErrorHandler(XErrorHandler handler);

    [DllImport(Library)]
    private static extern nuint XDefaultRootWindow(IntPtr display);

    [DllImport(Library)]
    private static extern int XFetchName(IntPtr display, nuint window, out IntPtr name);

    [DllImport(Library)]
    private static extern int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out IntPtr children, out uint count);

    [DllImport(Library)]
    private static extern int XFree(IntPtr data);

    [DllImport(Library)]
    private static extern int XWarpPointer(IntPtr display, nuint source, nuint destination, int sourceX, int sourceY, uint sourceWidth, uint sourceHeight, int x, int y);

    [DllImport(Library)]
    private static extern int XSetInputFocus(IntPtr display, nuint focus, int revertTo, nuint time);

    [DllImport(Library)]
    private static extern nuint XInternAtom(IntPtr display, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, bool onlyIfExists);

    [DllImport(Library)]
    private static extern int XSendEvent(IntPtr display, nuint window, bool propagate, IntPtr eventMask, ref XClientMessageEvent message);

    [DllImport(Library)]
    private static extern int XSync(IntPtr display, bool discard);

    [DllImport(Library)]
    private static extern byte XKeysymToKeycode(IntPtr display, nuint keysym);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, bool isPress, nuint delay);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeButtonEvent(IntPtr display, uint button, bool isPress, nuint delay);
}

/// <summary>A real-window test that acts on the window through the X display: skipped, with the reason,
/// where windows are not X windows or no display can be had.</summary>
public sealed class XWindowFactAttribute : FactAttribute
{
    public XWindowFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "Windows here are not X windows, so no X client can move their focus or close them.";
        else if (VirtualDisplay.Problem is { } problem) Skip = problem;
    }
}

using System.Runtime.InteropServices;

namespace Unbroken.Desktop;

/// <summary>
/// Whether the window can be seen at all, and whether part of it was uncovered. Raylib knows of
/// minimising only through the window manager, and nothing of a window unmapped (hidden by its
/// desktop or another program, or on a screen with no window manager) or uncovered; X itself
/// knows all three. A connection of our own asks the X server for the window's map state, which
/// costs one round trip a frame, and listens for the window's exposures (any number of clients
/// may), which costs nothing until one comes.
/// </summary>
internal sealed unsafe class WindowVisibility : IDisposable
{
    private const int Viewable = 2;
    private const nint XaCardinal = 6;
    private const nint ExposureMask = 1 << 15;
    private const int Expose = 12;

    // Xlib's XEvent is a union of 24 longs.
    private const int EventBytes = 192;

    // Xlib's XWindowAttributes is 136 bytes on 64-bit systems; map_state sits at byte 92.
    private const int AttributesBytes = 256;
    private const int MapStateOffset = 92;

    private readonly delegate* unmanaged[Cdecl]<nint, nint, byte*, int> _getAttributes;
    private readonly delegate* unmanaged[Cdecl]<nint, int> _close;
    private readonly delegate* unmanaged[Cdecl]<nint, int> _pending;
    private readonly delegate* unmanaged[Cdecl]<nint, byte*, int> _nextEvent;
    private nint _display;
    private readonly nint _window;

    private WindowVisibility(nint display, nint window, nint getAttributes, nint close, nint pending, nint nextEvent)
    {
        _display = display;
        _window = window;
        _getAttributes = (delegate* unmanaged[Cdecl]<nint, nint, byte*, int>)getAttributes;
        _close = (delegate* unmanaged[Cdecl]<nint, int>)close;
        _pending = (delegate* unmanaged[Cdecl]<nint, int>)pending;
        _nextEvent = (delegate* unmanaged[Cdecl]<nint, byte*, int>)nextEvent;
    }

    /// <summary>
    /// Finds this process's window on the X server (by the process id the window library stamps
    /// on it); null where there is no X or the window cannot be found, and only raylib's own
    /// knowledge of the window is used.
    /// </summary>
    public static WindowVisibility? Find()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libX11.so.6", out nint x11)
            || !NativeLibrary.TryGetExport(x11, "XOpenDisplay", out nint open)
            || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out nint close)
            || !NativeLibrary.TryGetExport(x11, "XDefaultRootWindow", out nint rootOf)
            || !NativeLibrary.TryGetExport(x11, "XInternAtom", out nint internAtom)
            || !NativeLibrary.TryGetExport(x11, "XQueryTree", out nint queryTree)
            || !NativeLibrary.TryGetExport(x11, "XGetWindowProperty", out nint getProperty)
            || !NativeLibrary.TryGetExport(x11, "XGetWindowAttributes", out nint getAttributes)
            || !NativeLibrary.TryGetExport(x11, "XFree", out nint free)
            || !NativeLibrary.TryGetExport(x11, "XSetErrorHandler", out nint setErrorHandler)
            || !NativeLibrary.TryGetExport(x11, "XSelectInput", out nint selectInput)
            || !NativeLibrary.TryGetExport(x11, "XPending", out nint pending)
            || !NativeLibrary.TryGetExport(x11, "XNextEvent", out nint nextEvent))
        {
            return null;
        }

        nint display = ((delegate* unmanaged[Cdecl]<byte*, nint>)open)(null);
        if (display == 0)
        {
            return null;
        }

        nint root = ((delegate* unmanaged[Cdecl]<nint, nint>)rootOf)(display);
        nint pidAtom;
        fixed (byte* name = "_NET_WM_PID\0"u8)
        {
            pidAtom = ((delegate* unmanaged[Cdecl]<nint, byte*, int, nint>)internAtom)(display, name, 1);
        }

        // Another program's window may go away while it is looked at: that error is no concern of
        // ours, so errors are ignored for the search and the handler put back after it.
        var setHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, nint, int>, delegate* unmanaged[Cdecl]<nint, nint, int>>)setErrorHandler;
        delegate* unmanaged[Cdecl]<nint, nint, int> previous = setHandler(&IgnoreError);
        nint window = pidAtom == 0 ? 0 : Search(display, root, pidAtom, Environment.ProcessId, queryTree, getProperty, free, depth: 3);
        setHandler(previous);
        if (window == 0)
        {
            ((delegate* unmanaged[Cdecl]<nint, int>)close)(display);
            return null;
        }

        // Our own event mask on the window: the window library's is its own and stays as it is.
        ((delegate* unmanaged[Cdecl]<nint, nint, nint, int>)selectInput)(display, window, ExposureMask);
        return new WindowVisibility(display, window, getAttributes, close, pending, nextEvent);
    }

    /// <summary>The window's id on the X server.</summary>
    public nint Window => _window;

    /// <summary>
    /// True when part of the window was uncovered since the last call: without a compositor the
    /// server shows what it cleared it to until the window is drawn again.
    /// </summary>
    public bool TakeExposed()
    {
        bool exposed = false;
        byte* xevent = stackalloc byte[EventBytes];
        while (_display != 0 && _pending(_display) > 0)
        {
            _nextEvent(_display, xevent);
            exposed |= *(int*)xevent == Expose;
        }

        return exposed;
    }

    /// <summary>True while the window is mapped and all its ancestors are: it may be on screen.</summary>
    public bool IsViewable()
    {
        byte* attributes = stackalloc byte[AttributesBytes];
        if (_display == 0 || _getAttributes(_display, _window, attributes) == 0)
        {
            return true;
        }

        return *(int*)(attributes + MapStateOffset) == Viewable;
    }

    public void Dispose()
    {
        if (_display != 0)
        {
            _close(_display);
            _display = 0;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static int IgnoreError(nint display, nint errorEvent) => 0;

    // Top-level windows first; with a window manager the window sits inside its frame.
    private static nint Search(nint display, nint parent, nint pidAtom, int pid, nint queryTree, nint getProperty, nint free, int depth)
    {
        nint rootReturn, parentReturn;
        nint* children = null;
        uint count = 0;
        if (((delegate* unmanaged[Cdecl]<nint, nint, nint*, nint*, nint**, uint*, int>)queryTree)(display, parent, &rootReturn, &parentReturn, &children, &count) == 0 || children == null)
        {
            return 0;
        }

        nint found = 0;
        for (uint i = 0; i < count && found == 0; i++)
        {
            if (PidOf(display, children[i], pidAtom, getProperty, free) == pid)
            {
                found = children[i];
            }
        }

        for (uint i = 0; i < count && found == 0 && depth > 1; i++)
        {
            found = Search(display, children[i], pidAtom, pid, queryTree, getProperty, free, depth - 1);
        }

        ((delegate* unmanaged[Cdecl]<void*, int>)free)(children);
        return found;
    }

    private static long PidOf(nint display, nint window, nint pidAtom, nint getProperty, nint free)
    {
        nint type;
        int format;
        nuint items, after;
        byte* data = null;
        int status = ((delegate* unmanaged[Cdecl]<nint, nint, nint, nint, nint, int, nint, nint*, int*, nuint*, nuint*, byte**, int>)getProperty)(
            display, window, pidAtom, 0, 1, 0, XaCardinal, &type, &format, &items, &after, &data);
        long pid = -1;
        if (status == 0 && data != null)
        {
            if (format == 32 && items == 1)
            {
                // Format 32 properties come back as C longs.
                pid = *(long*)data;
            }

            ((delegate* unmanaged[Cdecl]<void*, int>)free)(data);
        }

        return pid;
    }
}

using System.Runtime.InteropServices;

namespace GameEngine.Desktop;

/// <summary>The few calls of the X client library the host makes on a connection of its own.</summary>
internal static unsafe partial class XLib
{
    private const string Library = "libX11.so.6";

    /// <summary>The X event type of extension events that carry their data in a cookie.</summary>
    public const int GenericEvent = 35;

    /// <summary>The X event type telling that part of a window's picture was lost.</summary>
    public const int Expose = 12;

    /// <summary>The event-mask bit asking for <see cref="Expose"/> events.</summary>
    public const nint ExposureMask = 1 << 15;

    /// <summary>The predefined atom of the CARDINAL property type.</summary>
    public const nuint CardinalAtom = 6;

    /// <summary>XEventsQueued mode: flush the output, then count the events read and those waiting on the connection.</summary>
    public const int QueuedAfterFlush = 2;

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    public static partial nint XOpenDisplay(string? name);

    [LibraryImport(Library)]
    public static partial int XCloseDisplay(nint display);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int XQueryExtension(nint display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport(Library)]
    public static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport(Library)]
    public static partial int XPending(nint display);

    [LibraryImport(Library)]
    public static partial int XEventsQueued(nint display, int mode);

    [LibraryImport(Library)]
    public static partial int XConnectionNumber(nint display);

    [LibraryImport(Library)]
    public static partial int XNextEvent(nint display, XEvent* xevent);

    [LibraryImport(Library)]
    public static partial int XGetEventData(nint display, XGenericEventCookie* cookie);

    [LibraryImport(Library)]
    public static partial void XFreeEventData(nint display, XGenericEventCookie* cookie);

    [LibraryImport(Library)]
    public static partial int XFlush(nint display);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    public static partial nuint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport(Library)]
    public static partial int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, nuint** children, uint* count);

    [LibraryImport(Library)]
    public static partial int XGetWindowProperty(nint display, nuint window, nuint property, nint offset, nint length, int delete,
        nuint type, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, byte** data);

    [LibraryImport(Library)]
    public static partial int XSelectInput(nint display, nuint window, nint eventMask);

    [LibraryImport(Library)]
    public static partial int XFree(void* data);

    [LibraryImport(Library)]
    public static partial int XSync(nint display, int discard);

    /// <summary>Sets the process's handler of X protocol errors (every connection's); returns the one it replaces.</summary>
    [LibraryImport(Library)]
    public static partial delegate* unmanaged[Cdecl]<nint, nint, int> XSetErrorHandler(delegate* unmanaged[Cdecl]<nint, nint, int> handler);
}

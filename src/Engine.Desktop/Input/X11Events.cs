using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace GameEngine.Desktop;

/// <summary>
/// The host's own connection to the X server. It is told when the window's picture was lost (an exposure), which a
/// host that shows a frame only when it changed must show again. Where the server has the input extension
/// (version 2) it also reads every press and release of the mouse buttons, in order, from the raw input events (the
/// window library shows the buttons only as a state once a frame, which loses a click that begins and ends between
/// two frames), and hears raw key and wheel events, so <see cref="WaitForInput"/> can sleep between frames and still
/// wake at the first press.
/// </summary>
internal sealed unsafe class X11Events : IDisposable
{
    private const int NoExtension = -1;

    private readonly bool[] _held = new bool[3];
    private readonly int _extension;
    private nint _display;
    private nuint _window;
    private bool _exposed;

    private X11Events(nint display, int extension)
    {
        _display = display;
        _extension = extension;
    }

    /// <summary>A connection to the display in <c>DISPLAY</c>, or null when it does not open.</summary>
    public static X11Events? TryOpen()
    {
        nint display;
        try
        {
            display = XLib.XOpenDisplay(null);
        }
        catch (DllNotFoundException)
        {
            return null;
        }
        if (display == 0)
            return null;
        var extension = NoExtension;
        try
        {
            if (!SelectRawEvents(display, out extension))
                extension = NoExtension;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            EngineLog.LogWarning("The X input extension library is missing, so the mouse buttons are read once a frame: " + e.Message);
            extension = NoExtension;
        }
        return new X11Events(display, extension);
    }

    /// <summary>True when the mouse buttons come from the raw input events (else the caller polls them once a frame).</summary>
    public bool ReadsButtons => _extension != NoExtension;

    private static bool SelectRawEvents(nint display, out int extension)
    {
        var major = 2;
        var minor = 2;
        if (XLib.XQueryExtension(display, "XInputExtension", out extension, out _, out _) == 0
            || XInput2.XIQueryVersion(display, ref major, ref minor) != 0)
            return false;
        // Raw events are only reported on the root window, to every client that asks, whichever window is under the pointer.
        var bits = stackalloc byte[4];
        new Span<byte>(bits, 4).Clear();
        foreach (var type in (ReadOnlySpan<int>)[XInput2.RawButtonPress, XInput2.RawButtonRelease, XInput2.RawKeyPress, XInput2.RawKeyRelease])
            bits[type >> 3] |= (byte)(1 << (type & 7));
        var mask = new XIEventMask { DeviceId = XInput2.AllMasterDevices, MaskLength = 4, Mask = bits };
        XInput2.XISelectEvents(display, XLib.XDefaultRootWindow(display), &mask, 1);
        XLib.XFlush(display);
        return true;
    }

    /// <summary>
    /// Takes the events the server reported since the last call: notes an exposure, and queues the button changes
    /// (with the input extension). Presses count only while the pointer is over the window; a release counts when
    /// its press did, wherever the pointer is.
    /// </summary>
    public void Drain(DesktopInputQueue queue, bool pointerOverWindow)
    {
        XEvent e;
        while (XLib.XPending(_display) > 0)
        {
            XLib.XNextEvent(_display, &e);
            if (e.Type == XLib.Expose)
            {
                _exposed = true;
                continue;
            }
            if (e.Type != XLib.GenericEvent || _extension == NoExtension || e.Cookie.Extension != _extension
                || XLib.XGetEventData(_display, &e.Cookie) == 0)
                continue;
            var type = e.Cookie.EventType;
            var button = ButtonOf(((XIRawEvent*)e.Cookie.Data)->Detail);
            XLib.XFreeEventData(_display, &e.Cookie);
            // Keys only wake the wait; the window library reports them.
            if (button < 0 || type is not (XInput2.RawButtonPress or XInput2.RawButtonRelease))
                continue;
            var down = type == XInput2.RawButtonPress;
            if (down == _held[button] || (down && !pointerOverWindow))
                continue;
            _held[button] = down;
            queue.EnqueueMouseButton(button, down);
        }
    }

    /// <summary>
    /// Sleeps until the server reports a button, wheel or key event or an exposure (true), or <paramref name="timeout"/>
    /// has passed (false). Events already read stay queued for <see cref="Drain"/>.
    /// </summary>
    public bool WaitForInput(TimeSpan timeout)
    {
        if (XLib.XEventsQueued(_display, XLib.QueuedAfterFlush) > 0)
            return true;
        var descriptor = new LibC.PollDescriptor { Descriptor = XLib.XConnectionNumber(_display), Events = LibC.PollIn };
        var ticks = Math.Max(0, timeout.Ticks);
        var time = new LibC.TimeSpec { Seconds = ticks / TimeSpan.TicksPerSecond, Nanoseconds = ticks % TimeSpan.TicksPerSecond * 100 };
        // An interrupted wait (a signal) answers false: the caller's frame then simply comes early or on time.
        return LibC.PPoll(&descriptor, 1, &time, 0) > 0;
    }

    /// <summary>True once since the window's picture was (partly) lost and must be shown again.</summary>
    public bool TakeExposure()
    {
        var exposed = _exposed;
        _exposed = false;
        return exposed;
    }

    /// <summary>
    /// Watches the exposures of this process's window (the top-level window carrying its process id): the window
    /// library keeps its own connection, and several clients may each ask for a window's exposures. False when the
    /// window was not found, so no exposure will be told.
    /// </summary>
    public bool WatchWindowOfProcess()
    {
        var pid = XLib.XInternAtom(_display, "_NET_WM_PID", 1);
        if (pid == 0)
            return false;
        var root = XLib.XDefaultRootWindow(_display);
        // Other programs' windows can close while the walk asks about them. The X library's own answer to that
        // error ends the process, so the walk runs under a handler that lets a vanished window count as not ours.
        var previous = XLib.XSetErrorHandler(&IgnoreError);
        try
        {
            // A reparenting window manager puts the window one level below its own frame.
            _window = FindWindowOfProcess(root, pid, depth: 2);
            // Errors of the walk's last requests arrive by here, still under the walk's handler.
            XLib.XSync(_display, 0);
        }
        finally
        {
            XLib.XSetErrorHandler(previous);
        }
        if (_window == 0)
            return false;
        XLib.XSelectInput(_display, _window, XLib.ExposureMask);
        XLib.XFlush(_display);
        return true;
    }

    private nuint FindWindowOfProcess(nuint parent, nuint pidAtom, int depth)
    {
        nuint* children;
        uint count;
        if (XLib.XQueryTree(_display, parent, out _, out _, &children, &count) == 0)
            return 0;
        try
        {
            for (var i = 0u; i < count; i++)
            {
                if (ProcessOf(children[i], pidAtom) == Environment.ProcessId)
                    return children[i];
            }
            if (depth > 1)
            {
                for (var i = 0u; i < count; i++)
                {
                    var found = FindWindowOfProcess(children[i], pidAtom, depth - 1);
                    if (found != 0)
                        return found;
                }
            }
            return 0;
        }
        finally
        {
            if (children != null)
                XLib.XFree(children);
        }
    }

    private long ProcessOf(nuint window, nuint pidAtom)
    {
        byte* data;
        if (XLib.XGetWindowProperty(_display, window, pidAtom, 0, 1, 0, XLib.CardinalAtom,
                out _, out var format, out var items, out _, &data) != 0 || data == null)
            return -1;
        // A 32-bit property comes as C longs.
        var pid = format == 32 && items == 1 ? (long)*(nuint*)data : -1;
        XLib.XFree(data);
        return pid;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int IgnoreError(nint display, nint error) => 0;

    // X numbers the buttons left 1, middle 2, right 3 (4 to 7 are wheel steps); the engine left 0, right 1, middle 2.
    private static int ButtonOf(int xButton) => xButton switch
    {
        1 => 0,
        2 => 2,
        3 => 1,
        _ => -1,
    };

    public void Dispose()
    {
        if (_display == 0)
            return;
        XLib.XCloseDisplay(_display);
        _display = 0;
    }
}

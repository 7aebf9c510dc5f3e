namespace GameEngine.Desktop;

/// <summary>
/// Every press and release of the mouse buttons, in order, from the X server's raw input events on a
/// connection of its own. The window library shows the buttons only as a state once a frame, which
/// loses a click that begins and ends between two frames.
/// </summary>
internal sealed unsafe class X11PointerButtons : IDisposable
{
    private readonly bool[] _held = new bool[3];
    private readonly int _extension;
    private nint _display;

    private X11PointerButtons(nint display, int extension)
    {
        _display = display;
        _extension = extension;
    }

    /// <summary>A reader on the display in <c>DISPLAY</c>, or null when it has no input extension version 2.</summary>
    public static X11PointerButtons? TryOpen()
    {
        var display = XLib.XOpenDisplay(null);
        if (display == 0)
            return null;
        int extension;
        try
        {
            if (!SelectRawButtons(display, out extension))
            {
                XLib.XCloseDisplay(display);
                return null;
            }
        }
        catch (DllNotFoundException e)
        {
            EngineLog.LogWarning("The X input extension library is missing, so the mouse buttons are read once a frame: " + e.Message);
            XLib.XCloseDisplay(display);
            return null;
        }
        return new X11PointerButtons(display, extension);
    }

    private static bool SelectRawButtons(nint display, out int extension)
    {
        var major = 2;
        var minor = 2;
        if (XLib.XQueryExtension(display, "XInputExtension", out extension, out _, out _) == 0
            || XInput2.XIQueryVersion(display, ref major, ref minor) != 0)
            return false;
        // Raw events are only reported on the root window, to every client that asks, whichever window is under the pointer.
        var bits = stackalloc byte[4];
        new Span<byte>(bits, 4).Clear();
        bits[XInput2.RawButtonPress >> 3] |= (byte)(1 << (XInput2.RawButtonPress & 7));
        bits[XInput2.RawButtonRelease >> 3] |= (byte)(1 << (XInput2.RawButtonRelease & 7));
        var mask = new XIEventMask { DeviceId = XInput2.AllMasterDevices, MaskLength = 4, Mask = bits };
        XInput2.XISelectEvents(display, XLib.XDefaultRootWindow(display), &mask, 1);
        XLib.XFlush(display);
        return true;
    }

    /// <summary>
    /// Queues the button changes the server reported since the last call. Presses count only while the
    /// pointer is over the window; a release counts when its press did, wherever the pointer is.
    /// </summary>
    public void Drain(DesktopInputQueue queue, bool pointerOverWindow)
    {
        XEvent e;
        while (XLib.XPending(_display) > 0)
        {
            XLib.XNextEvent(_display, &e);
            if (e.Type != XLib.GenericEvent || e.Cookie.Extension != _extension || XLib.XGetEventData(_display, &e.Cookie) == 0)
                continue;
            var type = e.Cookie.EventType;
            var button = ButtonOf(((XIRawEvent*)e.Cookie.Data)->Detail);
            XLib.XFreeEventData(_display, &e.Cookie);
            if (button < 0 || type is not (XInput2.RawButtonPress or XInput2.RawButtonRelease))
                continue;
            var down = type == XInput2.RawButtonPress;
            if (down == _held[button] || (down && !pointerOverWindow))
                continue;
            _held[button] = down;
            queue.EnqueueMouseButton(button, down);
        }
    }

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

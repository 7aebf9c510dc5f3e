using System.Runtime.InteropServices;

namespace GameEngine.Desktop;

/// <summary>The head of an extension event; <see cref="Data"/> is filled by XGetEventData.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct XGenericEventCookie
{
    public int Type;
    public nuint Serial;
    public int SendEvent;
    public nint Display;
    public int Extension;
    public int EventType;
    public uint Cookie;
    public nint Data;
}

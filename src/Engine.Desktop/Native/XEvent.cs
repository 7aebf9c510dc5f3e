using System.Runtime.InteropServices;

namespace GameEngine.Desktop;

/// <summary>The X event union: its size, its type and, for extension events, its cookie.</summary>
[StructLayout(LayoutKind.Explicit, Size = 24 * 8)]
internal struct XEvent
{
    [FieldOffset(0)]
    public int Type;

    [FieldOffset(0)]
    public XGenericEventCookie Cookie;
}

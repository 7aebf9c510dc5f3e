using System.Runtime.InteropServices;

namespace GameEngine.Desktop;

/// <summary>Which input-extension events a window is to report, for which devices.</summary>
[StructLayout(LayoutKind.Sequential)]
internal unsafe struct XIEventMask
{
    public int DeviceId;
    public int MaskLength;
    public byte* Mask;
}

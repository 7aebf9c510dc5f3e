using System.Runtime.InteropServices;

namespace GameEngine.Desktop;

/// <summary>The calls of the X input extension (version 2) the host uses to see every button change.</summary>
internal static unsafe partial class XInput2
{
    private const string Library = "libXi.so.6";

    public const int AllMasterDevices = 1;
    public const int RawKeyPress = 13;
    public const int RawKeyRelease = 14;
    public const int RawButtonPress = 15;
    public const int RawButtonRelease = 16;

    [LibraryImport(Library)]
    public static partial int XIQueryVersion(nint display, ref int major, ref int minor);

    [LibraryImport(Library)]
    public static partial int XISelectEvents(nint display, nuint window, XIEventMask* masks, int count);
}

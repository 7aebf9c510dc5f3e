using System.Runtime.InteropServices;

namespace GameEngine.Desktop;

/// <summary>The C library's wait for a file descriptor, with a time-out finer than a millisecond.</summary>
internal static unsafe partial class LibC
{
    private const string Library = "libc";

    /// <summary>Data to read.</summary>
    public const short PollIn = 0x001;

    [LibraryImport(Library, EntryPoint = "ppoll", SetLastError = true)]
    public static partial int PPoll(PollDescriptor* descriptors, nuint count, TimeSpec* timeout, nint signalMask);

    [StructLayout(LayoutKind.Sequential)]
    public struct PollDescriptor
    {
        public int Descriptor;
        public short Events;
        public short ReturnedEvents;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }
}

using System.Runtime.InteropServices;

namespace GameEngine.Desktop;

/// <summary>
/// Turns the sound library's own error printing off and on again: without a sound card it writes dozens
/// of lines to the terminal while the device is opened, where one warning of ours says it all.
/// </summary>
internal static unsafe class AlsaErrorOutput
{
    private static readonly delegate* unmanaged<nint, int> SetHandler = FindSetHandler();

    /// <summary>Drops the library's error lines until <see cref="Restore"/>; does nothing without the library.</summary>
    public static void Silence()
    {
        if (SetHandler != null)
            SetHandler((nint)(delegate* unmanaged<nint, int, nint, int, nint, void>)&Ignore);
    }

    /// <summary>Puts the library's own error printing back.</summary>
    public static void Restore()
    {
        if (SetHandler != null)
            SetHandler(0);
    }

    private static delegate* unmanaged<nint, int> FindSetHandler()
    {
        if (!NativeLibrary.TryLoad("libasound.so.2", out var library) || !NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var export))
            return null;
        return (delegate* unmanaged<nint, int>)export;
    }

    // The handler is variadic in C; the arguments after the format are never read, so this signature is safe to call.
    [UnmanagedCallersOnly]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}

using System.Runtime.CompilerServices;

/// <summary>Names the framework's own code in the module directory, so long names such as "Main/UAnimation.EaseFunc/EaseOutBack" resolve without host set-up.</summary>
internal static class FrameworkModule
{
    // A library that names itself must do so before any of its code can be named; the runtime runs this first.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        var module = typeof(FrameworkModule).Assembly;
        ModuleDirectory.Register("Main", module);
        ModuleDirectory.Register("Framework", module);
    }
}

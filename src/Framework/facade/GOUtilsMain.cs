/// <summary>
/// The static facade through which the updatable code drives scene objects without knowing the
/// framework's component classes. Every operation takes its target first and does nothing when the
/// target is missing (null or destroyed); components are looked up on the target object itself.
/// Main thread only. The operations are grouped in files by what they drive.
/// </summary>
public static partial class GOUtilsMain
{
}

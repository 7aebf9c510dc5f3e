/// <summary>
/// Keeps generic instantiations the updatable code needs in the ahead-of-time build: the build names them
/// here so the compiler emits them. Nothing calls it.
/// </summary>
public sealed class RefTypes
{
    public void RefMethods()
    {
    }
}

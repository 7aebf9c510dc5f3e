/// <summary>How page templates are loaded; recorded for the boot sequence, loading always runs as <see cref="Custom"/>.</summary>
public enum UIAssemblyLoadMode
{
    Direct = 0,
    Custom = 1,
}

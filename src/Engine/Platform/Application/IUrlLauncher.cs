namespace GameEngine;

/// <summary>Hands a checked address to the system (a browser or mail program).</summary>
public interface IUrlLauncher
{
    void Launch(Uri address);
}

using GameEngine.UI;

namespace Framework.Tests.support;

/// <summary>Counts how often the graphic on its object rebuilds its material.</summary>
public sealed class MaterialCounter : Behaviour, IMaterialModifier
{
    public int Calls;

    public Material GetModifiedMaterial(Material baseMaterial)
    {
        Calls++;
        return baseMaterial;
    }
}

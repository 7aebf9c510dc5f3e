namespace GameEngine.UI;

/// <summary>Replaces the material a graphic draws with; modifiers on an object chain in component order.</summary>
public interface IMaterialModifier
{
    Material GetModifiedMaterial(Material baseMaterial);
}

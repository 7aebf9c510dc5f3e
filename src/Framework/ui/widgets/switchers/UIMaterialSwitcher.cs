using GameEngine.UI;

namespace QuorvaneUI;

/// <summary>Switches the material of the graphic on its object to a designer-listed material by name, or back to the default.</summary>
public sealed class UIMaterialSwitcher : Behaviour
{
    [Serialized] private Material?[] _materials = [];
    private Graphic? _graphic;

    public Material?[] materials
    {
        get => _materials;
        set => _materials = value ?? [];
    }

    private Graphic? graphic => _graphic.IsAlive() ? _graphic : _graphic = GetComponent<Graphic>();

    /// <summary>Applies the first listed material of that name; missing entries are reported and skipped, no match changes nothing.</summary>
    public void ToMaterial(string matName)
    {
        for (var i = 0; i < _materials.Length; i++)
        {
            var material = _materials[i];
            if (!material.IsAlive())
            {
                EngineLog.LogWarning("Material is null", SceneObject);
                continue;
            }
            if (material.Name != matName)
                continue;
            if (graphic is { } g)
                g.material = material;
            return;
        }
    }

    /// <summary>Removes the graphic's own material, so it draws with the default one.</summary>
    public void ToNull()
    {
        if (graphic is { } g)
            g.material = null!;
    }
}

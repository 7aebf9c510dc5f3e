/// <summary>Sets material values on the renderer of its object through its own property block, so the shared material stays shared.</summary>
public sealed class RendererMaterialItem : Behaviour
{
    private Renderer? _Renderer;
    private MaterialPropertyBlock? _materialBlock;

    public Renderer? Renderer => _Renderer.IsAlive() ? _Renderer : _Renderer = GetComponent<Renderer>();

    public MaterialPropertyBlock materialBlock => _materialBlock ??= new MaterialPropertyBlock();

    public void SetFloat(string name, float value)
    {
        materialBlock.SetFloat(name, value);
        Renderer?.SetPropertyBlock(materialBlock);
    }

    public void SetColor(string name, Color color)
    {
        materialBlock.SetColor(name, color);
        Renderer?.SetPropertyBlock(materialBlock);
    }
}

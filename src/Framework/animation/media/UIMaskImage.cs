using System.Numerics;
using GameEngine.UI;

/// <summary>
/// A UI image drawn through the shader "UI/UI-Mask": its alpha multiplied by the mask texture "_Mask" of its material,
/// whose offset and scale move at run time on one material copy kept for the image's life.
/// </summary>
public sealed class UIMaskImage : Image
{
    public const string ShaderName = "UI/UI-Mask";
    public const string MaskProperty = "_Mask";

    [Serialized] private Vector2 _offset = Vector2.Zero;
    [Serialized] private Vector2 _scale = Vector2.One;
    private Material? _modifiedMaterial;

    public Vector2 offset
    {
        get => _offset;
        set => SetMaskTransform(ref _offset, value);
    }

    public Vector2 scale
    {
        get => _scale;
        set => SetMaskTransform(ref _scale, value);
    }

    private void SetMaskTransform(ref Vector2 field, Vector2 value)
    {
        if (!MaskImageMaterial.Differs(field, value))
            return;
        field = value;
        RecalculateMasking();
    }

    public override Material GetModifiedMaterial(Material baseMaterial)
    {
        var copy = MaskImageMaterial.Refresh(ref _modifiedMaterial, base.GetModifiedMaterial(baseMaterial));
        copy.SetTextureOffset(MaskProperty, _offset);
        copy.SetTextureScale(MaskProperty, _scale);
        return copy;
    }

    protected override void Start() => MaskImageMaterial.EnsureShader(this, ShaderName);

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_modifiedMaterial.IsAlive())
            Objects.DestroyImmediate(_modifiedMaterial);
    }
}

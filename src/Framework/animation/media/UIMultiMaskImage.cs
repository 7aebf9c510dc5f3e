using System.Globalization;
using System.Numerics;
using GameEngine.UI;

/// <summary>
/// A UI image drawn through several masks ("_Mask_1", "_Mask_2", … of the shader <c>_shaderName</c>, "UI/UI-Mask-2"
/// by default), each with its own offset and scale, on one material copy kept for the image's life.
/// </summary>
public sealed class UIMultiMaskImage : Image
{
    [Serialized] private int _maskCount = 2;
    [Serialized] private string _shaderName = "UI/UI-Mask-2";
    [Serialized] private List<Vector2> _offsetList = [Vector2.Zero, Vector2.Zero];
    [Serialized] private List<Vector2> _scaleList = [Vector2.One, Vector2.One];
    private Material? _modifiedMaterial;
    private string[] _maskProperties = [];

    public int maskCount => _maskCount;

    public Vector2 GetMaskOffset(int index) => _offsetList[index];

    public Vector2 GetMaskScale(int index) => _scaleList[index];

    /// <summary>Moves mask <paramref name="index"/> (from 0); a coordinate of 999999 keeps its current value.</summary>
    public void SetMaskOffset(int index, float offsetX, float offsetY) => Set(_offsetList, index, offsetX, offsetY);

    /// <summary>Scales mask <paramref name="index"/> (from 0); a coordinate of 999999 keeps its current value.</summary>
    public void SetMaskScale(int index, float scaleX, float scaleY) => Set(_scaleList, index, scaleX, scaleY);

    public override Material GetModifiedMaterial(Material baseMaterial)
    {
        var copy = MaskImageMaterial.Refresh(ref _modifiedMaterial, base.GetModifiedMaterial(baseMaterial));
        var names = MaskProperties();
        for (var i = 0; i < _maskCount; i++)
        {
            copy.SetTextureOffset(names[i], _offsetList[i]);
            copy.SetTextureScale(names[i], _scaleList[i]);
        }
        return copy;
    }

    protected override void Awake()
    {
        base.Awake();
        _maskCount = Math.Max(0, _maskCount);
        while (_offsetList.Count < _maskCount)
            _offsetList.Add(Vector2.Zero);
        while (_scaleList.Count < _maskCount)
            _scaleList.Add(Vector2.One);
    }

    protected override void Start() => MaskImageMaterial.EnsureShader(this, _shaderName);

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_modifiedMaterial.IsAlive())
            Objects.DestroyImmediate(_modifiedMaterial);
    }

    private void Set(List<Vector2> list, int index, float x, float y)
    {
        if (index < 0 || index >= _maskCount)
            return;
        var stored = list[index];
        var value = new Vector2(x == MaskImageMaterial.KeepCoordinate ? stored.X : x, y == MaskImageMaterial.KeepCoordinate ? stored.Y : y);
        if (!MaskImageMaterial.Differs(stored, value))
            return;
        list[index] = value;
        RecalculateMasking();
    }

    // "_Mask_{0}" with the mask number from 1, made once per count so a rebuild builds no strings.
    private string[] MaskProperties()
    {
        if (_maskProperties.Length == _maskCount)
            return _maskProperties;
        _maskProperties = new string[_maskCount];
        for (var i = 0; i < _maskCount; i++)
            _maskProperties[i] = "_Mask_" + (i + 1).ToString(CultureInfo.InvariantCulture);
        return _maskProperties;
    }
}

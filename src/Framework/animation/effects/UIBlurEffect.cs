/*
 * Takes the camera image in OnRenderImage, shrinks it into a temporary render texture and runs it
 * through the shader's blur passes. Start checks the references and finds the shader that the
 * material is later made from. _renderTexture holds the current temporary; in the Awake and Enable
 * modes it stays held after the frame because blurImage displays it, and OnDisable or OnDestroy
 * gives it back. In Enable mode uiEvent is told when a blur starts and ends.
 */
using GameEngine.UI;

/// <summary>
/// Blurs what its camera sees into a raw image (a blurred backdrop): downsampled, then blurred across and
/// down <see cref="blurIterations"/> times, once (<see cref="BlurMode.Awake"/>, <see cref="BlurMode.Enable"/>)
/// or every frame (<see cref="BlurMode.Runtime"/>, shown through the camera's destination only).
/// </summary>
public sealed class UIBlurEffect : Behaviour
{
    private const string DownSampleValueProperty = "_DownSampleValue";

    [Serialized] public BlurMode blurMode = BlurMode.Awake;
    [Serialized] public Camera? blurCamera;
    [Serialized] public RawImage? blurImage;
    [Serialized] public UIEvent? uiEvent;
    /// <summary>
    /// A bit shift, not a divisor: 2 makes each side a quarter, so 1920 × 1080 is blurred at 480 ×
    /// 270.
    /// </summary>
    [Serialized] public int downSampleNum = 2;
    [Serialized] public float blurSpreadSize = 3f;
    [Serialized] public int blurIterations = 3;

    [Serialized] private string _shaderName = "Custom/UIBlurEffect";
    private RenderTexture? _renderTexture;
    private Color _blurColor;
    private Material? _curMaterial;

    /// <summary>The shader found by name at start, or null.</summary>
    public Shader? curShader { get; private set; }

    /// <summary>The material made from <see cref="curShader"/> on first use.</summary>
    public Material? curMeterial => _curMaterial ??= curShader is null ? null : new Material(curShader) { Name = "UIBlurEffect", hideFlags = HideFlags.HideAndDontSave };

    protected override void Start()
    {
        if (blurCamera is null)
        {
            EngineLog.LogError("m_camera == null");
            Enabled = false;
            return;
        }
        if (blurImage is null)
        {
            EngineLog.LogError("m_rawImage == null");
            blurCamera.Enabled = false;
            Enabled = false;
            return;
        }
        if (!SystemInfo.supportsImageEffects)
        {
            EngineLog.LogError("SystemInfo.supportsImageEffects: false");
            blurCamera.Enabled = false;
            Enabled = false;
            return;
        }
        curShader = Shader.Find(_shaderName);
        // A missing shader is only logged: the component stays enabled and OnRenderImage copies
        // the frame through unblurred.
        if (curShader is null)
            QVDebug.LogError("UIBlurEffect curShader == null", QVLogFlags.Default);
        // OnEnable sets the image's alpha to 0, so the colour is stored with alpha 1 for
        // ShowResult to put back.
        _blurColor = blurImage.color with { A = 1f };
    }

    protected override void OnEnable()
    {
        OnRenderStart();
        // ShowResult switches the camera off after a blur, so a new enable has to switch it on
        // again to get another OnRenderImage.
        if (blurMode == BlurMode.Enable && blurCamera is not null)
            blurCamera.Enabled = true;
        if (blurImage is not null)
            blurImage.color = blurImage.color with { A = 0f };
    }

    protected override void OnDisable()
    {
        // A texture still held would make the next enable skip its blur. Awake mode must not
        // release here: it disables itself right after blurring, while the image still shows the
        // texture.
        if (blurMode == BlurMode.Enable)
            ReleaseHeld();
    }

    protected override void OnDestroy()
    {
        // HideAndDontSave keeps the material out of the engine's own clean-up, so it would leak
        // unless destroyed here.
        if (_curMaterial is not null)
            Objects.DestroyImmediate(_curMaterial);
        _curMaterial = null;
        // Runtime mode gives its texture back at the end of each blurred frame, so none is left to
        // release.
        if (blurMode == BlurMode.Runtime)
            return;
        if (_renderTexture is not null || blurImage is { texture: not null })
        {
            ReleaseHeld();
            if (blurImage is not null)
                blurImage.texture = null;
        }
    }

    protected override void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        // In Enable mode a held texture means that this enable already has its blur.
        if (blurMode == BlurMode.Enable && _renderTexture is not null)
            return;
        var material = curMeterial;
        if (material is null)
        {
            Graphics.Blit(source, destination);
            return;
        }
        var w = 1f / (1 << downSampleNum);
        material.SetFloat(DownSampleValueProperty, w * blurSpreadSize);
        source.filterMode = FilterMode.Bilinear;
        // At least 1 × 1: a large shift or a small camera would otherwise ask for an empty texture.
        var width = Math.Max(1, source.Width >> downSampleNum);
        var height = Math.Max(1, source.Height >> downSampleNum);
        _renderTexture = Temporary(width, height);
        Graphics.Blit(source, _renderTexture, material, 0);
        for (var i = 0; i < blurIterations; i++)
        {
            // The value grows by 1 each round: with the defaults it is 0.25 × 3 = 0.75, then 1.75
            // and 2.75.
            material.SetFloat(DownSampleValueProperty, w * blurSpreadSize + i);
            BlurPass(material, width, height, 1);
            BlurPass(material, width, height, 2);
        }
        Graphics.Blit(_renderTexture, destination);
        switch (blurMode)
        {
            case BlurMode.Awake:
                ShowResult();
                // Disabling runs OnDisable, which releases nothing in this mode, so the image
                // keeps its texture.
                Enabled = false;
                OnRenderEnd();
                break;
            case BlurMode.Enable:
                ShowResult();
                OnRenderEnd();
                break;
            default:
                // The result is already in the destination. Keeping the temporary would lose it,
                // as the next frame overwrites the field.
                ReleaseHeld();
                OnRenderEnd();
                break;
        }
    }

    private void BlurPass(Material material, int width, int height, int pass)
    {
        // A blit should not read and write the same texture, so each pass draws into a new
        // temporary, then releases the one it read and puts the new one in the field. The order
        // matters: the old texture is the source until the blit is done.
        var next = Temporary(width, height);
        Graphics.Blit(_renderTexture!, next, material, pass);
        RenderTexture.ReleaseTemporary(_renderTexture);
        _renderTexture = next;
    }

    private static RenderTexture Temporary(int width, int height)
    {
        var texture = RenderTexture.GetTemporary(width, height, 0, RenderTextureFormat.RGB111110Float);
        texture.filterMode = FilterMode.Bilinear;
        return texture;
    }

    private void ShowResult()
    {
        if (blurImage is not null)
        {
            blurImage.texture = _renderTexture;
            blurImage.color = _blurColor;
        }
        // With the camera off no further frame is rendered, so the texture now shown is not
        // replaced.
        if (blurCamera is not null)
            blurCamera.Enabled = false;
    }

    private void ReleaseHeld()
    {
        RenderTexture.ReleaseTemporary(_renderTexture);
        _renderTexture = null;
    }

    private void OnRenderStart()
    {
        // Only Enable mode fires events; in the other modes this call and OnRenderEnd do nothing.
        if (blurMode == BlurMode.Enable && uiEvent is not null)
            uiEvent.FireUIEvent(UIEventType.OnStart);
    }

    private void OnRenderEnd()
    {
        if (blurMode == BlurMode.Enable && uiEvent is not null)
            uiEvent.FireUIEvent(UIEventType.OnEnd);
    }
}

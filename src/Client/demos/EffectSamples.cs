using GameEngine;
using GameEngine.UI;

namespace GameClient;

/// <summary>
/// Wires what the effect samples' document cannot hold: the particle camera draws into a render texture shown by a
/// raw image, and the particles draw the sample's texture.
/// </summary>
public sealed class EffectSamples : Behaviour
{
    [Serialized] public Camera? particleCamera;
    [Serialized] public RawImage? particleImage;
    [Serialized] public ParticleSystem? particles;
    [Serialized] public Texture2D? particleTexture;

    private RenderTexture? _target;
    private Material? _particleMaterial;

    protected override void Awake()
    {
        if (particleCamera is null || particleImage is null)
            return;
        _target = new RenderTexture(256, 256) { Name = "ParticleSample" };
        particleCamera.targetTexture = _target;
        particleImage.texture = _target;
        if (particles is not null && Shader.Find(Shader.SpritesDefault) is { } shader)
        {
            _particleMaterial = new Material(shader) { Name = "ParticleSample", hideFlags = HideFlags.HideAndDontSave, mainTexture = particleTexture };
            particles.sharedMaterial = _particleMaterial;
        }
    }

    protected override void OnDestroy()
    {
        if (_target is not null)
            Objects.DestroyImmediate(_target);
        if (_particleMaterial is not null)
            Objects.DestroyImmediate(_particleMaterial);
    }
}

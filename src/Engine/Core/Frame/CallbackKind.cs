namespace GameEngine;

/// <summary>The life-cycle, per-frame and host callbacks a behaviour type may override; the engine calls only these.</summary>
[Flags]
internal enum CallbackKind
{
    None = 0,
    Update = 1 << 0,
    LateUpdate = 1 << 1,
    FixedUpdate = 1 << 2,
    Start = 1 << 3,
    ApplicationFocus = 1 << 4,
    ApplicationPause = 1 << 5,
    ApplicationQuit = 1 << 6,
    TransformParentChanged = 1 << 7,
    TransformChildrenChanged = 1 << 8,
    RectTransformDimensionsChange = 1 << 9,
    RenderImage = 1 << 10,
    ParticleSystemStopped = 1 << 11,
    ObjectActivityChanged = 1 << 12,
    Awake = 1 << 13,
    Enable = 1 << 14,
    Disable = 1 << 15,
    Destroy = 1 << 16,
}

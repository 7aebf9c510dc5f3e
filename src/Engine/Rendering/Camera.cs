using System.Numerics;

namespace GameEngine;

/// <summary>
/// Looks along its transform's forward (+z) and draws what its culling mask allows into its viewport
/// of the frame (or into its target texture). Orthographic by default: <see cref="orthographicSize"/> is
/// half the view height in world units. Screen points are pixels with the origin at the bottom left;
/// their z is the distance in front of the camera.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Tag that makes a camera <see cref="main"/>.</summary>
    public const string MainCameraTag = "MainCamera";

    private static readonly OrderedSlotList<Camera> EnabledList = new(static o => ref o._enabledSlot);
    private ListSlot _enabledSlot;

    static Camera() => Engine.AddResetHandler(EnabledList.Clear);

    [Serialized]
    public bool orthographic { get; set; } = true;

    [Serialized]
    public float orthographicSize { get; set; } = 5f;

    /// <summary>Vertical field of view in degrees (perspective cameras).</summary>
    [Serialized]
    public float fieldOfView { get; set; } = 60f;

    [Serialized]
    public float nearClipPlane { get; set; } = 0.3f;

    [Serialized]
    public float farClipPlane { get; set; } = 1000f;

    /// <summary>Cameras draw in increasing depth; a later one draws over an earlier one.</summary>
    [Serialized]
    public float depth { get; set; }

    [Serialized]
    public Color backgroundColor { get; set; } = new(0.19215687f, 0.3019608f, 0.4745098f, 0f);

    [Serialized]
    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.SolidColor;

    /// <summary>Bit mask of object layers this camera draws.</summary>
    [Serialized]
    public int cullingMask { get; set; } = -1;

    /// <summary>Viewport as fractions of the target (0..1, origin bottom left).</summary>
    [Serialized]
    public Rect rect { get; set; } = new(0, 0, 1, 1);

    /// <summary>When set, the camera draws into this texture instead of the frame.</summary>
    [Serialized]
    public RenderTexture? targetTexture { get; set; }

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? main
    {
        get
        {
            for (var i = 0; i < EnabledList.Count; i++)
            {
                if (EnabledList[i].SceneObject.CompareTag(MainCameraTag))
                    return EnabledList[i];
            }
            return null;
        }
    }

    public static int allCamerasCount => EnabledList.Count;

    public static Camera[] allCameras => EnabledList.Items.ToArray();

    internal static List<Camera> EnabledCameras => EnabledList.Items;

    public Rect pixelRect
    {
        get
        {
            var (w, h) = TargetSize();
            var r = rect;
            return new Rect(r.X * w, r.Y * h, r.Width * w, r.Height * h);
        }
    }

    public int pixelWidth => (int)MathF.Round(pixelRect.Width);

    public int pixelHeight => (int)MathF.Round(pixelRect.Height);

    public float aspect
    {
        get
        {
            var r = pixelRect;
            return r.Height > 0 ? r.Width / r.Height : 1f;
        }
    }

    /// <summary>World to camera space (camera looks down −z there), row-vector convention.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var rigid = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(rigid, out var inverse);
            return inverse * Matrix4x4.CreateScale(1, 1, -1);
        }
    }

    public Matrix4x4 projectionMatrix => orthographic
        ? Matrix4x4.CreateOrthographic(2 * orthographicSize * aspect, 2 * orthographicSize, nearClipPlane, farClipPlane)
        : Matrix4x4.CreatePerspectiveFieldOfView(fieldOfView * MathF.PI / 180f, aspect, nearClipPlane, farClipPlane);

    internal Matrix4x4 WorldToClip => worldToCameraMatrix * projectionMatrix;

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), WorldToClip);
        var w = clip.W == 0 ? 1e-6f : clip.W;
        var distance = Vector3.Dot(world - Transform.Position, Transform.Forward);
        return new Vector3((clip.X / w + 1) * 0.5f, (clip.Y / w + 1) * 0.5f, distance);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = pixelRect;
        return new Vector3(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height, viewport.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = pixelRect;
        return new Vector3(r.Width == 0 ? 0 : (screen.X - r.X) / r.Width, r.Height == 0 ? 0 : (screen.Y - r.Y) / r.Height, screen.Z);
    }

    /// <summary>The world point at the screen point, <c>screen.Z</c> world units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var ndcX = viewport.X * 2 - 1;
        var ndcY = viewport.Y * 2 - 1;
        float halfH = orthographic ? orthographicSize : viewport.Z * MathF.Tan(fieldOfView * MathF.PI / 360f);
        var local = new Vector3(ndcX * halfH * aspect, ndcY * halfH, viewport.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>The ray from the near plane through a screen point.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var near = ScreenToWorldPoint(new Vector3(screen, nearClipPlane));
        if (orthographic)
            return new Ray(near, Transform.Forward);
        var far = ScreenToWorldPoint(new Vector3(screen, nearClipPlane + 1));
        return new Ray(near, far - near);
    }

    protected override void OnEnable() => EnabledList.Add(this);

    protected override void OnDisable() => EnabledList.Remove(this);

    private (float Width, float Height) TargetSize() =>
        targetTexture is { } t ? (t.Width, t.Height) : (Screen.width, Screen.height);
}

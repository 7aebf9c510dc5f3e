using System.Numerics;

public static partial class GOUtilsMain
{
    /// <summary>The value that keeps a coordinate as it is, compared exactly.</summary>
    private const float Keep = -1f;

    /// <summary>Sets the object's local position; a coordinate of -1 keeps its current value.</summary>
    public static void SetLocalPosition(SceneObject? obj, float posX, float posY, float posZ)
    {
        if (obj.IsAlive())
            SetTransformLocalPosition(obj.Transform, posX, posY, posZ);
    }

    /// <summary>Sets the object's world position; a coordinate of -1 keeps its current value.</summary>
    public static void SetPosition(SceneObject? obj, float posX, float posY, float posZ)
    {
        if (obj.IsAlive())
            SetTransformPosition(obj.Transform, posX, posY, posZ);
    }

    /// <summary>Sets the object's local rotation as Euler angles in degrees; an angle of -1 keeps the current local angle of that axis.</summary>
    public static void SetLocalEulerAngles(SceneObject? obj, float angleX, float angleY, float angleZ)
    {
        if (obj.IsAlive())
            SetTransformLocalEulerAngles(obj.Transform, angleX, angleY, angleZ);
    }

    /// <summary>Sets the object's local scale; a component of -1 keeps its current value.</summary>
    public static void SetLocalScale(SceneObject? obj, float scaleX, float scaleY, float scaleZ)
    {
        if (obj.IsAlive())
            SetTransformLocalScale(obj.Transform, scaleX, scaleY, scaleZ);
    }

    // The transform forms of the four above, for callers that hold the live transform already (the id-addressed
    // commands keep it beside their registry entry); named apart so that a call with no object stays unambiguous.
    internal static void SetTransformLocalPosition(Transform transform, float posX, float posY, float posZ) =>
        transform.LocalPosition = Kept(transform.LocalPosition, posX, posY, posZ);

    internal static void SetTransformPosition(Transform transform, float posX, float posY, float posZ) =>
        transform.Position = Kept(transform.Position, posX, posY, posZ);

    internal static void SetTransformLocalEulerAngles(Transform transform, float angleX, float angleY, float angleZ) =>
        transform.LocalEulerAngles = Kept(transform.LocalEulerAngles, angleX, angleY, angleZ);

    internal static void SetTransformLocalScale(Transform transform, float scaleX, float scaleY, float scaleZ) =>
        transform.LocalScale = Kept(transform.LocalScale, scaleX, scaleY, scaleZ);

    /// <summary>
    /// Places <paramref name="dstObj"/> over <paramref name="srcObj"/>: the source's world position seen by
    /// <paramref name="srcCamera"/> becomes a screen point (with its depth), which <paramref name="dstCamera"/> turns back
    /// into the destination's world position. Without either camera the world position is copied as it is.
    /// </summary>
    public static void SyncPosition(SceneObject? dstObj, SceneObject? srcObj, Camera? dstCamera, Camera? srcCamera)
    {
        if (!dstObj.IsAlive() || !srcObj.IsAlive())
            return;
        var position = srcObj.Transform.Position;
        if (dstCamera.IsAlive() && srcCamera.IsAlive())
            position = dstCamera.ScreenToWorldPoint(srcCamera.WorldToScreenPoint(position));
        dstObj.Transform.Position = position;
    }

    /// <summary>
    /// Puts the object under <paramref name="parent"/> (keeping its world position when <paramref name="worldPositionStays"/>);
    /// then, unless all three are -1, sets its local position as <see cref="SetLocalPosition"/> does; then renames it to a
    /// non-empty <paramref name="name"/>.
    /// </summary>
    public static void SetParent(SceneObject? obj, SceneObject? parent, bool worldPositionStays, float posX, float posY, float posZ, string? name)
    {
        if (!obj.IsAlive() || !parent.IsAlive())
            return;
        obj.Transform.SetParent(parent.Transform, worldPositionStays);
        if (posX != Keep || posY != Keep || posZ != Keep)
            SetLocalPosition(obj, posX, posY, posZ);
        if (!string.IsNullOrEmpty(name))
            obj.Name = name;
    }

    private static Vector3 Kept(Vector3 current, float x, float y, float z) =>
        new(x == Keep ? current.X : x, y == Keep ? current.Y : y, z == Keep ? current.Z : z);
}

using GameEngine.UI;
using QuorvaneUI;

// The id-addressed commands on scene objects, transforms, images, colours and render switches. Every command
// looks its target up by (key, index), returns at once with the default result when the target is missing or of
// another kind, and never adds a component.
public static partial class ObjectCache
{
    /// <summary>The instance id of the target's scene object; 0 when missing.</summary>
    public static int GetGameObjectInstID(ObjectCacheKey cacheId, int index) => GetGameObject(cacheId, index)?.InstanceId ?? 0;

    /// <summary>The instance id of the target component itself; 0 when missing.</summary>
    public static int GetComponentInstID(ObjectCacheKey cacheId, int index) => GetComponent(cacheId, index)?.InstanceId ?? 0;

    public static SceneObject? GetGameObjectByIndex(ObjectCacheKey cacheId, int index) => GetGameObject(cacheId, index);

    public static Component? GetComponentByIndex(ObjectCacheKey cacheId, int index) => GetComponent(cacheId, index);

    public static void SetActive(ObjectCacheKey cacheId, int index, bool isActive) => GetGameObject(cacheId, index)?.SetActive(isActive);

    /// <summary>Switches the target when it is a component with a switch (a behaviour: renderers and UI graphics too); a transform stays as it is.</summary>
    public static void SetEnable(ObjectCacheKey cacheId, int index, bool isEnable)
    {
        if (GetComponent<Behaviour>(cacheId, index) is { } behaviour)
            behaviour.Enabled = isEnable;
    }

    public static void SetImage(ObjectCacheKey cacheId, int index, string? imagePath, string? imagePathExt, string? localizeExt, bool isAsyncLoad)
    {
        if (GetComponent<Image>(cacheId, index) is { } image)
            GOUtilsMain.SetImage(image, imagePath, imagePathExt, localizeExt, isAsyncLoad);
    }

    /// <summary>The fill amount of the target image, which holds it within 0 to 1.</summary>
    public static void SetImageProgress(ObjectCacheKey cacheId, int index, float progress)
    {
        if (GetComponent<Image>(cacheId, index) is { } image)
            image.fillAmount = progress;
    }

    /// <summary>
    /// Puts the target's scene object under the scene object of the parent pair; see
    /// <see cref="GOUtilsMain.SetParent"/> for the position (-1 keeps a coordinate) and the name.
    /// </summary>
    public static void SetParent(ObjectCacheKey cacheId, int index, ObjectCacheKey parentCacheId, int parentIndex, bool worldPositionStays,
        float posX, float posY, float posZ, string? name) =>
        GOUtilsMain.SetParent(GetGameObject(cacheId, index), GetGameObject(parentCacheId, parentIndex), worldPositionStays, posX, posY, posZ, name);

    /// <summary>-1 keeps a coordinate.</summary>
    public static void SetLocalPosition(ObjectCacheKey cacheId, int index, float posX, float posY, float posZ)
    {
        if (GetTransform(cacheId, index) is { } transform)
            GOUtilsMain.SetTransformLocalPosition(transform, posX, posY, posZ);
    }

    /// <summary>-1 keeps a coordinate.</summary>
    public static void SetPosition(ObjectCacheKey cacheId, int index, float posX, float posY, float posZ)
    {
        if (GetTransform(cacheId, index) is { } transform)
            GOUtilsMain.SetTransformPosition(transform, posX, posY, posZ);
    }

    /// <summary>
    /// Places the destination's scene object over the source's. Each camera is the camera registered under its key
    /// itself; with both the position is mapped through the screen, without either the world position is copied.
    /// </summary>
    public static void SyncPosition(ObjectCacheKey dstCacheId, int dstIndex, ObjectCacheKey srcCacheId, int srcIndex,
        ObjectCacheKey dstCameraId, ObjectCacheKey srcCameraId) =>
        GOUtilsMain.SyncPosition(GetGameObject(dstCacheId, dstIndex), GetGameObject(srcCacheId, srcIndex),
            GetComponent<Camera>(dstCameraId, 0), GetComponent<Camera>(srcCameraId, 0));

    /// <summary>-1 keeps an angle.</summary>
    public static void SetLocalEulerAngles(ObjectCacheKey cacheId, int index, float angleX, float angleY, float angleZ)
    {
        if (GetTransform(cacheId, index) is { } transform)
            GOUtilsMain.SetTransformLocalEulerAngles(transform, angleX, angleY, angleZ);
    }

    /// <summary>-1 keeps a component of the scale.</summary>
    public static void SetLocalScale(ObjectCacheKey cacheId, int index, float scaleX, float scaleY, float scaleZ)
    {
        if (GetTransform(cacheId, index) is { } transform)
            GOUtilsMain.SetTransformLocalScale(transform, scaleX, scaleY, scaleZ);
    }

    /// <summary>The colour of the target UI graphic, as given.</summary>
    public static void SetColor(ObjectCacheKey cacheId, int index, float r, float g, float b, float a)
    {
        if (GetComponent<Graphic>(cacheId, index) is { } graphic)
            graphic.color = new Color(r, g, b, a);
    }

    /// <summary>Puts the target's scene object (and with <paramref name="includeChildren"/> its active subtree) on the named layer.</summary>
    public static void SetLayer(ObjectCacheKey cacheId, int index, string? layerName, bool includeChildren) =>
        GOUtilsMain.SetLayer(GetGameObject(cacheId, index), layerName, includeChildren);

    /// <summary>A negative alpha and a switch of -1 keep the group's value.</summary>
    public static void SetCanvasGroup(ObjectCacheKey cacheId, int index, float alphaFlag, int isInteractable, int isBlockRaycast, int isIgnoreParentGroup) =>
        GOUtilsMain.SetCanvasGroup(GetComponent<CanvasGroup>(cacheId, index), alphaFlag, isInteractable, isBlockRaycast, isIgnoreParentGroup);

    public static void SetMultiColorItem(ObjectCacheKey cacheId, int index, string? optionName, int optionIndex) =>
        GOUtilsMain.SetMultiColorItem(GetComponent<MultiColorItem>(cacheId, index), optionName, optionIndex);

    public static void SetMultiColorGroup(ObjectCacheKey cacheId, int index, string? itemName, string? optionName, int optionIndex) =>
        GOUtilsMain.SetMultiColorGroup(GetComponent<MultiColorGroup>(cacheId, index), itemName, optionName, optionIndex);

    /// <summary>Grey, then glow, each on for any value but 0; -1 keeps a switch.</summary>
    public static void SetEffectGroup(ObjectCacheKey cacheId, int index, int isGray, int isGlow)
    {
        if (GetComponent<UIEffectGroup>(cacheId, index) is not { } group)
            return;
        if (isGray != -1)
            group.enableGrey = isGray != 0;
        if (isGlow != -1)
            group.enableGlow = isGlow != 0;
    }

    /// <summary>Shows sprite number <paramref name="option"/> of the target switcher.</summary>
    public static void SwitchSprite(ObjectCacheKey cacheId, int index, int option) => GetComponent<UISpriteSwitcher>(cacheId, index)?.Switch(option);
}

using System.Numerics;
using GameEngine.UI;

public static partial class GOUtilsMain
{
    /// <summary>Sets the object's canvas group, adding one when missing; see the group form.</summary>
    public static void SetCanvasGroup(SceneObject? obj, float alphaFlag, int isInteractable, int isBlockRaycast, int isIgnoreParentGroup)
    {
        if (!obj.IsAlive())
            return;
        SetCanvasGroup(obj.GetComponent<CanvasGroup>() ?? obj.AddComponent<CanvasGroup>(), alphaFlag, isInteractable, isBlockRaycast, isIgnoreParentGroup);
    }

    /// <summary>A negative alpha keeps the group's; each switch of -1 keeps its value, 0 turns it off, anything else on.</summary>
    public static void SetCanvasGroup(CanvasGroup? canvasGroup, float alphaFlag, int isInteractable, int isBlockRaycast, int isIgnoreParentGroup)
    {
        if (!canvasGroup.IsAlive())
            return;
        if (alphaFlag >= 0)
            canvasGroup.alpha = alphaFlag;
        if (isInteractable != -1)
            canvasGroup.interactable = isInteractable != 0;
        if (isBlockRaycast != -1)
            canvasGroup.blocksRaycasts = isBlockRaycast != 0;
        if (isIgnoreParentGroup != -1)
            canvasGroup.ignoreParentGroups = isIgnoreParentGroup != 0;
    }

    /// <summary>Switches grey, then glow, of the object's effect group (added when missing); -1 keeps a switch.</summary>
    public static void SetEffectGroup(SceneObject? obj, int isGray, int isGlow)
    {
        if (!obj.IsAlive())
            return;
        var group = obj.GetComponent<UIEffectGroup>() ?? obj.AddComponent<UIEffectGroup>();
        group.enableGrey = isGray == -1 ? group.enableGrey : isGray != 0;
        group.enableGlow = isGlow == -1 ? group.enableGlow : isGlow != 0;
    }

    /// <summary>Switches the group's items named <paramref name="itemName"/> (all for an empty name); adds no group.</summary>
    public static void SetMultiColorGroup(SceneObject? obj, string? itemName, string? optionName, int optionIndex)
    {
        if (obj.IsAlive())
            SetMultiColorGroup(obj.GetComponent<MultiColorGroup>(), itemName, optionName, optionIndex);
    }

    /// <summary>To the option named <paramref name="optionName"/>, or for an empty name to option number <paramref name="optionIndex"/>.</summary>
    public static void SetMultiColorGroup(MultiColorGroup? colorGroup, string? itemName, string? optionName, int optionIndex)
    {
        if (!colorGroup.IsAlive())
            return;
        if (string.IsNullOrEmpty(optionName))
            colorGroup.SwitchColor(itemName ?? "", optionIndex);
        else
            colorGroup.SwitchColor(itemName ?? "", optionName);
    }

    /// <summary>Switches the object's colour item; adds none.</summary>
    public static void SetMultiColorItem(SceneObject? obj, string? optionName, int optionIndex)
    {
        if (obj.IsAlive())
            SetMultiColorItem(obj.GetComponent<MultiColorItem>(), optionName, optionIndex);
    }

    /// <summary>To the option named <paramref name="optionName"/>, or for an empty name to option number <paramref name="optionIndex"/>.</summary>
    public static void SetMultiColorItem(MultiColorItem? colorItem, string? optionName, int optionIndex)
    {
        if (!colorItem.IsAlive())
            return;
        if (string.IsNullOrEmpty(optionName))
            colorItem.SwitchColor(optionIndex);
        else
            colorItem.SwitchColor(optionName);
    }

    /// <summary>Moves and scales the object's mask (not added); a value of 999999 keeps that coordinate, -1 is a value like any other.</summary>
    public static void SetMaskImage(SceneObject? obj, float offsetX, float offsetY, float scaleX, float scaleY)
    {
        if (!obj.IsAlive() || obj.GetComponent<UIMaskImage>() is not { } mask)
            return;
        var offset = mask.offset;
        var scale = mask.scale;
        mask.offset = new Vector2(MaskCoordinate(offsetX, offset.X), MaskCoordinate(offsetY, offset.Y));
        mask.scale = new Vector2(MaskCoordinate(scaleX, scale.X), MaskCoordinate(scaleY, scale.Y));
    }

    /// <summary>Moves, then scales, mask <paramref name="index"/> of the object's multi-mask image (not added).</summary>
    public static void SetMultiMaskImage(SceneObject? obj, int index, float offsetX, float offsetY, float scaleX, float scaleY)
    {
        if (!obj.IsAlive() || obj.GetComponent<UIMultiMaskImage>() is not { } mask)
            return;
        mask.SetMaskOffset(index, offsetX, offsetY);
        mask.SetMaskScale(index, scaleX, scaleY);
    }

    /// <summary>With <paramref name="isGroup"/>, the object's sorting group (added when missing) moves its items up; else its own item (not added).</summary>
    public static void MoveSortingLayerToTop(SceneObject? obj, bool isGroup)
    {
        if (!obj.IsAlive())
            return;
        if (isGroup)
            (obj.GetComponent<SortingLayerGroup>() ?? obj.AddComponent<SortingLayerGroup>()).MoveToTopLayer();
        else
            obj.GetComponent<SortingLayerItem>()?.MoveToTopLayer();
    }

    /// <summary>The counterpart of <see cref="MoveSortingLayerToTop"/>: back to the layers they came from.</summary>
    public static void RestoreSortingLayer(SceneObject? obj, bool isGroup)
    {
        if (!obj.IsAlive())
            return;
        if (isGroup)
            (obj.GetComponent<SortingLayerGroup>() ?? obj.AddComponent<SortingLayerGroup>()).RestoreLayer();
        else
            obj.GetComponent<SortingLayerItem>()?.RestoreLayer();
    }

    /// <summary>
    /// Puts the object, and with <paramref name="includeChildren"/> every active object below it, on the named render
    /// layer; inactive objects and their subtrees are skipped. A name the engine does not know changes nothing.
    /// </summary>
    public static void SetLayer(SceneObject? obj, string? layerName, bool includeChildren)
    {
        if (!obj.IsAlive())
            return;
        var layer = LayerSettings.NameToLayer(layerName ?? "");
        if (layer < 0)
            return;
        obj.Layer = layer;
        if (includeChildren)
            SetChildLayers(obj.Transform, layer);
    }

    private static void SetChildLayers(Transform parent, int layer)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (!child.SceneObject.ActiveSelf)
                continue;
            child.SceneObject.Layer = layer;
            SetChildLayers(child, layer);
        }
    }

    private static float MaskCoordinate(float value, float current) => value == MaskImageMaterial.KeepCoordinate ? current : value;
}

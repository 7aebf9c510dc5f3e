using GameEngine.UI;

public static partial class GOUtilsMain
{
    /// <summary>Adds the listener to the click event of the object's button; false without a button (a missing listener adds nothing).</summary>
    public static bool AddClickEvent(SceneObject? obj, Action? clickEvent)
    {
        if (!obj.IsAlive() || obj.GetComponent<Button>() is not { } button)
            return false;
        if (clickEvent is not null)
            button.onClick.AddListener(clickEvent);
        return true;
    }

    /// <summary>Removes the listener from the button's click event, or with none every run-time listener; designer-wired calls stay.</summary>
    public static void RemoveClickEvent(SceneObject? obj, Action? clickEvent = null)
    {
        if (!obj.IsAlive() || obj.GetComponent<Button>() is not { } button)
            return;
        if (clickEvent is null)
            button.onClick.RemoveAllListeners();
        else
            button.onClick.RemoveListener(clickEvent);
    }

    /// <summary>Makes <paramref name="callBack"/> the button's only run-time click listener.</summary>
    public static void SetObjectClickCallBack(SceneObject? obj, Action? callBack)
    {
        if (!obj.IsAlive() || obj.GetComponent<Button>() is not { } button)
            return;
        button.onClick.RemoveAllListeners();
        if (callBack is not null)
            button.onClick.AddListener(callBack);
    }

    /// <summary>Sets the begin, drag and end callbacks of the object's drag component, adding it when missing.</summary>
    public static void AddDragEvent(SceneObject? obj, Action<PointerEventData, float, float>? onBeginDrag,
        Action<PointerEventData, float, float>? onDrag, Action<PointerEventData, float, float>? onEndDrag)
    {
        if (!obj.IsAlive())
            return;
        var drag = obj.GetComponent<UIDragEvent>() ?? obj.AddComponent<UIDragEvent>();
        drag.SetBeginDragEvent(onBeginDrag);
        drag.SetDragEvent(onDrag);
        drag.SetEndDragEvent(onEndDrag);
    }

    /// <summary>During a drag's end: the dragged rectangle keeps its new parent. Adds no drag component.</summary>
    public static void IgnoreDragEndRecover(SceneObject? obj)
    {
        if (obj.IsAlive() && obj.GetComponent<UIDragEvent>() is { } drag)
            drag.IgnoreEndRecover();
    }

    /// <summary>Sets the long-press trigger callback (none clears it); a time of 0 or less keeps the press component's own.</summary>
    public static void SetLongPressTriggerEvent(SceneObject? obj, float longPressTime, float longPressTriggerTime, Action<int, bool>? longPressTriggerCallBack)
    {
        if (!obj.IsAlive())
            return;
        var press = obj.GetComponent<UIPressEvent>() ?? obj.AddComponent<UIPressEvent>();
        if (longPressTime > 0)
            press.longPressTime = longPressTime;
        if (longPressTriggerTime > 0)
            press.longPressTriggerTime = longPressTriggerTime;
        press.SetLongPressTriggerCallBack(longPressTriggerCallBack);
    }

    /// <summary>Replaces the four press callbacks (none clears one); a long-press time of 0 or less keeps the component's own.</summary>
    public static void SetPressEvent(SceneObject? obj, float longPressTime,
        Action<PointerEventData, float, float>? pressDownCallBack, Action<PointerEventData, float, float>? pressUpCallBack,
        Action<PointerEventData, float, float>? longPressDownCallBack, Action<PointerEventData, float, float>? longPressUpCallBack)
    {
        if (!obj.IsAlive())
            return;
        var press = obj.GetComponent<UIPressEvent>() ?? obj.AddComponent<UIPressEvent>();
        if (longPressTime > 0)
            press.longPressTime = longPressTime;
        press.SetPressDownCallBack(pressDownCallBack);
        press.SetPressUpCallBack(pressUpCallBack);
        press.SetLongPressDownCallBack(longPressDownCallBack);
        press.SetLongPressUpCallBack(longPressUpCallBack);
    }

    /// <summary>Sets the axis and replaces the press-move and click callbacks; a distance of 0 or less keeps the component's own.</summary>
    public static void SetPressMoveEvent(SceneObject? obj, bool isHorizontal, float minPressMoveDistance, Action<bool>? pressMoveCallbBack, Action? clickCallBack)
    {
        if (!obj.IsAlive())
            return;
        var press = obj.GetComponent<UIPressEvent>() ?? obj.AddComponent<UIPressEvent>();
        press.isMoveHorizontal = isHorizontal;
        if (minPressMoveDistance > 0)
            press.minPressMoveDistance = minPressMoveDistance;
        press.SetPressMoveCallBack(pressMoveCallbBack);
        press.SetClickCallBack(clickCallBack);
    }

    /// <summary>-1 changes nothing; otherwise the object's selectable control becomes interactable for any value but 0.</summary>
    public static void SetSelectable(SceneObject? obj, int isSelectable)
    {
        if (isSelectable == -1 || !obj.IsAlive() || obj.GetComponent<Selectable>() is not { } selectable)
            return;
        selectable.interactable = isSelectable != 0;
    }
}

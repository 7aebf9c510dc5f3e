/*
 * Gives UI events single-step calls that act on the wrapper's own object, on an object passed in,
 * or on shared state such as the audio manager, the clipboard and UIPage's escape flag. The
 * methods are largely independent, need no call order and keep no state between calls; the two
 * serialized references serve FireUIEvent and SetSpriteRendererAlpha. SetActive is the one
 * operation that raises events through _uiEvent, while SetActiveInverse and SetChildActive switch
 * objects directly. Setters that need a particular component look it up on each call and do
 * nothing when it is absent.
 */
using System.Numerics;
using GameEngine.UI;
using QV.Pool;

/// <summary>One-line operations designers bind to UI events: activation, transforms, colours, sounds, clipboard, pools and layout.</summary>
public sealed class UICommonWrapper : Behaviour
{
    /// <summary>
    /// Optional: without a live reference, SetActive still switches the object but raises nothing.
    /// </summary>
    [Serialized] internal UIEvent? _uiEvent;
    /// <summary>
    /// Used by SetSpriteRendererAlpha, so a renderer on another object can be faded; it has an
    /// effect there only if it is a SpriteRenderer.
    /// </summary>
    [Serialized] internal Component? _component;

    /// <summary>Fires OnInActive before a deactivation that hides the object and OnActive after an activation that shows it.</summary>
    public void SetActive(bool isActive)
    {
        var obj = SceneObject;
        // Read before the switch, because both events depend on a change of real visibility. Under
        // an inactive parent this is false, so hiding raises no event.
        var wasActive = obj.ActiveInHierarchy;
        // Raised while the object is still active, so listeners run before it disappears.
        if (!isActive && wasActive)
            FireUIEvent(UIEventType.OnInActive);
        obj.SetActive(isActive);
        // Checked again after the switch: under an inactive parent the object's own flag is set
        // but it stays hidden, so OnActive is not raised.
        if (isActive && !wasActive && obj.ActiveInHierarchy)
            FireUIEvent(UIEventType.OnActive);
    }

    public void FireUIEvent(UIEventType eventType)
    {
        if (_uiEvent.IsAlive())
            _uiEvent.FireUIEvent(eventType);
    }

    public void SetActiveInverse(SceneObject? obj)
    {
        // An event with no argument toggles the wrapper's own object.
        obj ??= SceneObject;
        // The toggle goes by effective visibility, not the object's own flag: an object hidden by
        // its parent counts as inactive and is set active.
        obj.SetActive(!obj.ActiveInHierarchy);
    }

    /// <summary>
    /// Switches the direct children and leaves this object's own flag alone; deeper descendants
    /// keep their own flags and are hidden or shown along with their parents.
    /// </summary>
    public void SetChildActive(bool isActive)
    {
        var transform = Transform;
        var count = transform.ChildCount;
        for (var i = 0; i < count; i++)
            transform.GetChild(i).SceneObject.SetActive(isActive);
    }

    /// <summary>
    /// The vector is a value, so the changed copy has to be assigned back as a whole. With a local
    /// position of (3, 4, 5), x = 10 gives (10, 4, 5). The single-axis setters below work the same
    /// way.
    /// </summary>
    public void SetLocalPositionX(float x) => Transform.LocalPosition = Transform.LocalPosition with { X = x };

    public void SetLocalPositionY(float y) => Transform.LocalPosition = Transform.LocalPosition with { Y = y };

    public void SetPositionX(float x) => Transform.Position = Transform.Position with { X = x };

    public void SetPositionY(float y) => Transform.Position = Transform.Position with { Y = y };

    public void SetPositionZ(float z) => Transform.Position = Transform.Position with { Z = z };

    public void SetLocalScaleX(float x) => Transform.LocalScale = Transform.LocalScale with { X = x };

    public void SetLocalScaleY(float y) => Transform.LocalScale = Transform.LocalScale with { Y = y };

    public void SetRotationX(float x) => Transform.Rotation = Transform.Rotation with { X = x };

    public void SetRotationY(float y) => Transform.Rotation = Transform.Rotation with { Y = y };

    public void SetRotationZ(float z) => Transform.Rotation = Transform.Rotation with { Z = z };

    public void SetLocalRotationX(float x) => Transform.LocalRotation = Transform.LocalRotation with { X = x };

    public void SetLocalRotationY(float y) => Transform.LocalRotation = Transform.LocalRotation with { Y = y };

    public void SetLocalRotationZ(float z) => Transform.LocalRotation = Transform.LocalRotation with { Z = z };

    public void SetEulerAnglesX(float x) => Transform.EulerAnglesWorld = Transform.EulerAnglesWorld with { X = x };

    public void SetEulerAnglesY(float y) => Transform.EulerAnglesWorld = Transform.EulerAnglesWorld with { Y = y };

    public void SetEulerAnglesZ(float z) => Transform.EulerAnglesWorld = Transform.EulerAnglesWorld with { Z = z };

    public void SetLocalEulerAnglesX(float x) => Transform.LocalEulerAngles = Transform.LocalEulerAngles with { X = x };

    public void SetLocalEulerAnglesY(float y) => Transform.LocalEulerAngles = Transform.LocalEulerAngles with { Y = y };

    public void SetLocalEulerAnglesZ(float z) => Transform.LocalEulerAngles = Transform.LocalEulerAngles with { Z = z };

    /// <summary>
    /// Keeps the red, green and blue parts. A Graphic takes precedence, and a SpriteRenderer is
    /// tried only when there is none.
    /// </summary>
    public void SetAlpha(float alpha)
    {
        if (GetComponent<Graphic>() is { } graphic)
            graphic.color = graphic.color with { A = alpha };
        else if (GetComponent<SpriteRenderer>() is { } sprite)
            sprite.color = sprite.color with { A = alpha };
    }

    public void SetSpriteRendererAlpha(float alpha)
    {
        if (_component.IsAlive() && _component is SpriteRenderer sprite)
            sprite.color = sprite.color with { A = alpha };
    }

    /// <summary>
    /// Replaces the whole colour, alpha included, so an alpha set earlier through SetAlpha is lost.
    /// </summary>
    public void SetColor(string strColor)
    {
        var color = UGameFormula.GetColor(strColor);
        if (GetComponent<Graphic>() is { } graphic)
            graphic.color = color;
        else if (GetComponent<SpriteRenderer>() is { } sprite)
            sprite.color = color;
    }

    /// <summary>
    /// Falls back to the wrapper's own object when none is given, whereas ReleasePoolObject passes
    /// its argument on unchanged, null included.
    /// </summary>
    public void ReleaseGamePoolObject(SceneObject? obj = null) => GameObjectPool.ReleaseObject(obj ?? SceneObject);

    public void ReleasePoolObject(SceneObject? obj) => GameObjectPool.ReleaseObject(obj);

    public void PlaySound(string soundName) => AudioManager.INSTANCE.PlaySound(soundName, false, -1);

    public void PauseMusic(bool isPause = true) => AudioManager.INSTANCE.PauseMusic(isPause);

    /// <summary>
    /// The flag is static on UIPage, so it is not tied to this object: it stays as set after the
    /// wrapper is gone, until something writes it again.
    /// </summary>
    public void SetEscapeEnable(bool isEnable) => UIPage.EnableEscape = isEnable;

    /// <summary>
    /// Same flag with the opposite sense, for events whose boolean means "blocked".
    /// </summary>
    public void DisableEscape(bool isDisable) => UIPage.EnableEscape = !isDisable;

    /// <summary>
    /// Changes the horizontal part of sizeDelta and keeps the vertical one; SetHeigth does the
    /// reverse.
    /// </summary>
    public void SetWidth(float width)
    {
        if (Transform is RectTransform rect)
            rect.sizeDelta = rect.sizeDelta with { X = width };
    }

    public void SetHeigth(float height)
    {
        if (Transform is RectTransform rect)
            rect.sizeDelta = rect.sizeDelta with { Y = height };
    }

    /// <summary>
    /// Copies the world position once; later moves of the target are not followed.
    /// </summary>
    public void SyncPosition(Transform? targetTransform)
    {
        if (targetTransform.IsAlive())
            Transform.Position = targetTransform.Position;
    }

    public void CopyText(Text? uiText)
    {
        if (uiText.IsAlive())
            Clipboard.text = uiText.text;
    }

    public void PasteText(SceneObject? objText)
    {
        if (!objText.IsAlive())
            return;
        // An InputField wins over a Text on the same object, so the pasted string goes through the
        // field rather than straight to a label.
        if (objText.GetComponent<InputField>() is { } input)
            input.text = Clipboard.text;
        else if (objText.GetComponent<Text>() is { } text)
            text.text = Clipboard.text;
    }

    public void EnableComponent(Component? component) => SetComponentEnable(component, true);

    public void DisableComponent(Component? component) => SetComponentEnable(component, false);

    public void SetComponentEnable(Component? component, bool isEnable)
    {
        // Enabled is set through Behaviour, so a component of another kind is left as it is.
        if (component.IsAlive() && component is Behaviour behaviour)
            behaviour.Enabled = isEnable;
    }

    public void LayoutChildren(int activeCount) => GOUtilsMain.LayoutChildren(SceneObject, activeCount);

    /// <summary>Moves its object under the first object with the tag, keeping its world placement.</summary>
    public void SetParentByTag(string tag)
    {
        var parent = Objects.FindWithTag(tag);
        // With no object under the tag, the current parent is kept.
        if (parent.IsAlive())
            Transform.SetParent(parent.Transform, worldPositionStays: true);
    }

    public void RebuildLayoutImmediately(RectTransform? rectTrans)
    {
        if (rectTrans.IsAlive())
            LayoutRebuilder.ForceRebuildLayoutImmediate(rectTrans);
    }

    public void ForceUpdateCanvases() => Canvas.ForceUpdateCanvases();
}

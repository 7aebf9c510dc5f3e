namespace GameEngine.UI;

/// <summary>
/// Base of the interactive widgets: it tracks the pointer (inside, pressed) and selection, derives a
/// selection state from them and from <see cref="IsInteractable"/> (its own flag and the canvas groups
/// above), and shows the state by tinting <see cref="targetGraphic"/> or swapping its sprite. Subclasses
/// change how a state looks by overriding <see cref="DoStateTransition"/>. Widgets do not navigate
/// between each other with keys.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    private static readonly OrderedSlotList<Selectable> EnabledList = new(static o => ref o._enabledSlot);
    private ListSlot _enabledSlot;

    [Serialized]
    private bool _interactable = true;
    [Serialized]
    private Transition _transition = Transition.ColorTint;
    [Serialized]
    private ColorBlock _colors = ColorBlock.defaultColorBlock;
    [Serialized]
    private SpriteState _spriteState;
    [Serialized]
    private Graphic? _targetGraphic;

    static Selectable() => Engine.AddResetHandler(EnabledList.Clear);

    /// <summary>How a selection state shows on the target graphic.</summary>
    public enum Transition
    {
        None = 0,
        ColorTint = 1,
        SpriteSwap = 2,
    }

    /// <summary>The state the widget shows.</summary>
    protected enum SelectionState
    {
        Normal = 0,
        Highlighted = 1,
        Pressed = 2,
        Selected = 3,
        Disabled = 4,
    }

    /// <summary>The enabled selectables, in the order they were enabled.</summary>
    public static IReadOnlyList<Selectable> allSelectablesArray => EnabledList.Items;

    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value)
                return;
            _interactable = value;
            if (!value && EventSystem.current is { } es && ReferenceEquals(es.currentSelectedGameObject, SceneObject))
                es.SetSelectedGameObject(null);
            OnSetProperty();
        }
    }

    public Transition transition
    {
        get => _transition;
        set
        {
            if (_transition == value)
                return;
            _transition = value;
            OnSetProperty();
        }
    }

    public ColorBlock colors
    {
        get => _colors;
        set
        {
            if (_colors == value)
                return;
            _colors = value;
            OnSetProperty();
        }
    }

    public SpriteState spriteState
    {
        get => _spriteState;
        set
        {
            if (_spriteState.Equals(value))
                return;
            _spriteState = value;
            OnSetProperty();
        }
    }

    /// <summary>The graphic the transition acts on; the graphic on the same object when none is set.</summary>
    public Graphic? targetGraphic
    {
        get => _targetGraphic.IsAlive() ? _targetGraphic : null;
        set
        {
            if (ReferenceEquals(_targetGraphic, value))
                return;
            _targetGraphic = value;
            OnSetProperty();
        }
    }

    protected bool isPointerInside { get; set; }

    protected bool isPointerDown { get; set; }

    protected bool hasSelection { get; set; }

    protected SelectionState currentSelectionState
    {
        get
        {
            if (!IsInteractable())
                return SelectionState.Disabled;
            if (isPointerDown)
                return SelectionState.Pressed;
            if (hasSelection)
                return SelectionState.Selected;
            return isPointerInside ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    /// <summary>True when the widget's own flag and every canvas group above allow interaction.</summary>
    public virtual bool IsInteractable() => _interactable && CanvasGroup.AllowsInteraction(Transform);

    public bool IsHighlighted() => IsActiveAndEnabled && IsInteractable() && isPointerInside && !isPointerDown && !hasSelection;

    public bool IsPressed() => IsActiveAndEnabled && IsInteractable() && isPointerDown;

    /// <summary>Makes this the event system's selected object.</summary>
    public virtual void Select()
    {
        var es = EventSystem.current;
        if (es is null || es.alreadySelecting)
            return;
        es.SetSelectedGameObject(SceneObject);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left)
            return;
        isPointerDown = true;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left)
            return;
        isPointerDown = false;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        isPointerInside = true;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        isPointerInside = false;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        hasSelection = true;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        hasSelection = false;
        EvaluateAndTransitionToSelectionState();
    }

    /// <summary>Shows <paramref name="state"/>: tints or swaps the target graphic's sprite; <paramref name="instant"/> skips the fade.</summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        if (!SceneObject.ActiveInHierarchy)
            return;
        switch (_transition)
        {
            case Transition.ColorTint:
                StartColorTween(TintFor(state) * _colors.colorMultiplier, instant);
                break;
            case Transition.SpriteSwap:
                DoSpriteSwap(SpriteFor(state));
                break;
        }
    }

    /// <summary>Shows the current state again, with a fade.</summary>
    protected void EvaluateAndTransitionToSelectionState()
    {
        if (!IsActiveAndEnabled || !IsInteractable())
            return;
        DoStateTransition(currentSelectionState, false);
    }

    /// <summary>Forgets pointer and selection and shows the plain look at once.</summary>
    protected virtual void InstantClearState()
    {
        isPointerInside = isPointerDown = hasSelection = false;
        switch (_transition)
        {
            case Transition.ColorTint:
                StartColorTween(Color.White, true);
                break;
            case Transition.SpriteSwap:
                DoSpriteSwap(null);
                break;
        }
    }

    protected override void Awake()
    {
        if (!_targetGraphic.IsAlive())
            _targetGraphic = SceneObject.GetComponent<Graphic>();
    }

    protected override void OnEnable()
    {
        EnabledList.Add(this);
        if (EventSystem.current is { } es && ReferenceEquals(es.currentSelectedGameObject, SceneObject))
            hasSelection = true;
        isPointerDown = false;
        DoStateTransition(currentSelectionState, true);
    }

    protected override void OnDisable()
    {
        EnabledList.Remove(this);
        InstantClearState();
    }

    protected override void OnTransformParentChanged() => OnSetProperty();

    /// <summary>A canvas group at or above <paramref name="root"/> changed whether it allows interaction.</summary>
    internal static void OnCanvasGroupChanged(Transform root)
    {
        foreach (var s in root.SceneObject.GetComponentsInChildren<Selectable>(includeInactive: true))
        {
            if (s.IsActiveAndEnabled)
                s.OnSetProperty();
        }
    }

    private void OnSetProperty() => DoStateTransition(currentSelectionState, false);

    private Color TintFor(SelectionState state) => state switch
    {
        SelectionState.Highlighted => _colors.highlightedColor,
        SelectionState.Pressed => _colors.pressedColor,
        SelectionState.Selected => _colors.selectedColor,
        SelectionState.Disabled => _colors.disabledColor,
        _ => _colors.normalColor,
    };

    private Sprite? SpriteFor(SelectionState state) => state switch
    {
        SelectionState.Highlighted => _spriteState.highlightedSprite,
        SelectionState.Pressed => _spriteState.pressedSprite,
        SelectionState.Selected => _spriteState.selectedSprite,
        SelectionState.Disabled => _spriteState.disabledSprite,
        _ => null,
    };

    // The tint goes on the graphic's renderer, which multiplies the mesh colours without a rebuild.
    private void StartColorTween(Color target, bool instant) =>
        targetGraphic?.CrossFadeColor(target, instant ? 0f : _colors.fadeDuration, ignoreTimeScale: true, useAlpha: true);

    private void DoSpriteSwap(Sprite? sprite)
    {
        if (targetGraphic is Image image)
            image.overrideSprite = sprite;
    }
}

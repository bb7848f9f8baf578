namespace Nomlings.Engine;

/// <summary>
/// Base of the UI controls that react to touches. A control reacts only while it is
/// interactable itself and every canvas group above it allows interaction.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerCancelHandler,
    IPointerEnterHandler, IPointerExitHandler, IPointerCursorHint
{
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic that shows the control's state; the renderer may tint it.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic;
        set
        {
            if (_targetGraphic is not null && _targetGraphic.Control == this)
                _targetGraphic.Control = null;
            _targetGraphic = value;
            if (value is not null)
                value.Control = this;
        }
    }

    private Graphic? _targetGraphic;

    /// <summary>True while a touch that began on the control is held.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>True while a resting pointer is over the control.</summary>
    public bool IsHovered { get; private set; }

    /// <summary>True while the keyboard points at the control: Enter or Space presses it, and it is drawn ringed.</summary>
    public bool IsFocused { get; set; }

    /// <summary>What the control looks like now: pressed, hovered or at rest (never while it can't be used).</summary>
    public SelectionState State =>
        !IsInteractable() ? SelectionState.Normal : IsPressed ? SelectionState.Pressed : IsHovered ? SelectionState.Hovered : SelectionState.Normal;

    public bool WantsHandCursor => IsInteractable();

    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(GameObject);

    public void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable())
            IsPressed = true;
    }

    public void OnPointerUp(PointerEventData eventData) => IsPressed = false;

    public void OnPointerCancel(PointerEventData eventData) => IsPressed = false;

    public void OnPointerEnter(PointerEventData eventData) => IsHovered = true;

    public void OnPointerExit(PointerEventData eventData) => IsHovered = false;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
            Press();
    }

    /// <summary>Presses the control from the keyboard or code, under the same rules as a touch.</summary>
    public void Activate()
    {
        if (IsInteractable())
            Press();
    }

    /// <summary>What a click does, once the interaction rules allowed it.</summary>
    protected abstract void Press();

    protected internal override void OnDisable()
    {
        IsPressed = false;
        IsHovered = false;
        IsFocused = false;
    }
}

public enum SelectionState
{
    Normal,
    Hovered,
    Pressed,
}

namespace Nomlings.Engine;

/// <summary>
/// Base of the UI controls that react to touches. A control reacts only while it is
/// interactable itself and every canvas group above it allows interaction.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic that shows the control's state; the renderer may tint it.</summary>
    public Graphic? TargetGraphic { get; set; }

    /// <summary>True while a touch that began on the control is held.</summary>
    public bool IsPressed { get; private set; }

    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(GameObject);

    public void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable())
            IsPressed = true;
    }

    public void OnPointerUp(PointerEventData eventData) => IsPressed = false;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
            Press();
    }

    /// <summary>What a click does, once the interaction rules allowed it.</summary>
    protected abstract void Press();

    protected internal override void OnDisable() => IsPressed = false;
}

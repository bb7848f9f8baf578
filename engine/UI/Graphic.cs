namespace Nomlings.Engine;

/// <summary>Something the UI draws: an image or a text, with a tint and a switch for catching touches.</summary>
public abstract class Graphic : Behaviour
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether touches on this graphic stop here (and go to its handlers) instead of passing beneath.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The control whose state this graphic shows, if any (set through <see cref="Selectable.TargetGraphic"/>).</summary>
    public Selectable? Control { get; internal set; }

    /// <summary>The state to draw: the control's, or at rest.</summary>
    public SelectionState State => Control is { IsDestroyed: false } c ? c.State : SelectionState.Normal;

    /// <summary>Whether to draw the keyboard's focus ring around this graphic: its control has the focus and can be pressed.</summary>
    public bool ShowsFocus => Control is { IsDestroyed: false, IsFocused: true } c && c.IsInteractable();

    /// <summary>Layout rectangle of the graphic's object, if it has one.</summary>
    public RectTransform? RectTransform => GameObject.GetComponent<RectTransform>();

    /// <summary>Screen rectangle the graphic covers (its parent's when it has no rectangle of its own).</summary>
    public PixelRect ScreenRect => UILayout.Resolve(Transform).ScreenRect;

    /// <summary>The nearest canvas above (or on) the graphic's object.</summary>
    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();
}

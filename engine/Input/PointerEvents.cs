using System.Numerics;

namespace Nomlings.Engine;

/// <summary>What a pointer handler learns about the touch: positions in screen pixels (origin bottom left).</summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }

    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous event of this touch.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object that received the press, if any.</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object that receives the drag, if any.</summary>
    public GameObject? PointerDrag { get; internal set; }

    /// <summary>What the pointer is over now (updated on every event).</summary>
    public RaycastResult CurrentRaycast { get; internal set; }

    /// <summary>What the pointer was over when it was pressed.</summary>
    public RaycastResult PressRaycast { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>Set by a handler to stop the event from bubbling further (unused by the default dispatch).</summary>
    public bool Used { get; set; }
}

/// <summary>A hit of a pointer ray: the object and, for scene hits, the world point and distance.</summary>
public readonly record struct RaycastResult(GameObject? GameObject, Vector3 WorldPosition, float Distance, int SortOrder)
{
    public bool IsValid => GameObject is not null;
}

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

/// <summary>A press that ended without a release (focus lost, window closed): no click, no drop.</summary>
public interface IPointerCancelHandler
{
    void OnPointerCancel(PointerEventData eventData);
}

/// <summary>The resting pointer came over the object (or one of its children).</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}

/// <summary>The resting pointer left the object.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}

/// <summary>Whether the pointer should show a hand over this object now (something to press or pick up).</summary>
public interface IPointerCursorHint
{
    bool WantsHandCursor { get; }
}

public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}

public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}

/// <summary>
/// Finds what is under a screen point. The UI raycaster has a lower <see cref="Priority"/> than
/// the scene's, so a UI element that catches rays shadows the world beneath it.
/// </summary>
public interface IPointerRaycaster
{
    int Priority { get; }

    bool Raycast(Vector2 screenPosition, out RaycastResult result);
}

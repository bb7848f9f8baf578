using System.Buffers;
using System.Numerics;

namespace Nomlings.Engine;

/// <summary>
/// Turns raw pointer samples into press, release, click, drag begin, drag and drag end on the
/// object under the pointer. Handlers are looked up from the hit object towards the root, the
/// first object with a matching handler receives the event. A drag starts once the pointer has
/// moved <see cref="DragThreshold"/> pixels from the press. A cancelled touch (focus lost) is
/// its own event: it clicks nothing and calls a drag off instead of ending it. A resting pointer
/// (a mouse that is not pressed) gives hover enter and exit, and the hand-cursor hint.
/// </summary>
public sealed class PointerEventSystem : ILoopSystem, IPointerInput
{
    private readonly GameEngine _engine;
    private readonly List<IPointerRaycaster> _raycasters = [];
    private readonly Queue<PointerSample> _samples = new();
    private readonly Dictionary<int, PointerEventData> _touches = [];
    private readonly List<Behaviour> _handlers = [];
    private readonly PointerEventData _hoverData = new() { PointerId = -1 };
    private bool _hasHover;
    private GameObject? _hovered;

    // A cancel sample with this id calls off every touch held at that point of the queue.
    private const int ALL_POINTERS = int.MinValue;

    public PointerEventSystem(GameEngine engine) => _engine = engine;

    public LoopPhase Phase => LoopPhase.PointerDispatch;

    public float DragThreshold { get; set; } = 10f;

    /// <summary>When off, touches other than the first are ignored (release builds play with one touch).</summary>
    public bool MultiTouchEnabled { get; set; } = true;

    public bool IsPointerDown => _touches.Count > 0;

    public Vector2 LastPosition { get; private set; }

    /// <summary>Sees every sample as it is dispatched, in order (a session recorder).</summary>
    public IPointerTap? Tap { get; set; }

    /// <summary>The object whose enter handler the resting pointer is over, if any.</summary>
    public GameObject? Hovered => _hovered;

    /// <summary>Where the pointer was last seen, pressed or not; false before any sample.</summary>
    public bool TryGetPointerPosition(out Vector2 position)
    {
        position = LastPosition;
        return _hasHover || _touches.Count > 0;
    }

    /// <summary>The pointer event system of a game, created on first use.</summary>
    public static PointerEventSystem Of(GameEngine engine)
    {
        var existing = engine.GetSystem<PointerEventSystem>();
        if (existing is not null)
            return existing;
        var created = new PointerEventSystem(engine);
        engine.AddSystem(created);
        return created;
    }

    public void AddRaycaster(IPointerRaycaster raycaster)
    {
        _raycasters.Add(raycaster);
        _raycasters.Sort(static (a, b) => a.Priority.CompareTo(b.Priority));
    }

    public void RemoveRaycaster(IPointerRaycaster raycaster) => _raycasters.Remove(raycaster);

    public void Press(Vector2 screenPosition, int pointerId = 0) => _samples.Enqueue(new(PointerAction.Press, screenPosition, pointerId));

    public void Move(Vector2 screenPosition, int pointerId = 0) => _samples.Enqueue(new(PointerAction.Move, screenPosition, pointerId));

    public void Release(Vector2 screenPosition, int pointerId = 0) => _samples.Enqueue(new(PointerAction.Release, screenPosition, pointerId));

    public void Cancel(int pointerId = 0) => _samples.Enqueue(new(PointerAction.Cancel, default, pointerId));

    public void Hover(Vector2 screenPosition) => _samples.Enqueue(new(PointerAction.Hover, screenPosition, -1));

    /// <summary>Queues a sample as it was dispatched before (a replay).</summary>
    public void Queue(in PointerSample sample) => _samples.Enqueue(sample);

    /// <summary>
    /// Calls off every touch held when the queue reaches this point (the window lost focus or is
    /// closing): presses click nothing, drags are called off rather than dropped.
    /// </summary>
    public void CancelAll() => _samples.Enqueue(new(PointerAction.Cancel, default, ALL_POINTERS));

    /// <summary>
    /// Whether the pointer is over something to press or pick up (or holds something): the
    /// window shows a hand there.
    /// </summary>
    public bool WantsHandCursor()
    {
        foreach (var data in _touches.Values)
        {
            if (data.Dragging && data.PointerDrag is { } held && Alive(held))
                return true;
        }

        if (!_hasHover && _touches.Count == 0)
            return false;
        var hit = RaycastAll(LastPosition).GameObject;
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.GameObject.Components)
            {
                if (c is IPointerCursorHint hint && c is Behaviour { IsActiveAndEnabled: true })
                    return hint.WantsHandCursor;
            }
        }

        return false;
    }

    /// <summary>What is under a screen point, asking raycasters in priority order.</summary>
    public RaycastResult RaycastAll(Vector2 screenPosition)
    {
        foreach (var r in _raycasters)
        {
            if (r.Raycast(screenPosition, out var hit) && hit.IsValid)
                return hit;
        }

        return default;
    }

    public void Run(GameEngine engine)
    {
        while (_samples.Count > 0)
        {
            var s = _samples.Dequeue();
            Tap?.Dispatching(s);
            if (s.Action != PointerAction.Cancel)
                LastPosition = s.Position;
            switch (s.Action)
            {
                case PointerAction.Press:
                    OnPress(s);
                    break;
                case PointerAction.Move:
                    OnMove(s);
                    break;
                case PointerAction.Release:
                    OnRelease(s);
                    break;
                case PointerAction.Cancel:
                    OnCancel(s.PointerId);
                    break;
                case PointerAction.Hover:
                    _hasHover = true;
                    break;
            }
        }

        // Things move under a resting pointer too (a window opening beneath it), so every frame.
        if (_hasHover || _touches.Count > 0)
            UpdateHover(RaycastAll(LastPosition).GameObject);
    }

    private void UpdateHover(GameObject? hit)
    {
        var target = hit is null ? null : FindHandler<IPointerEnterHandler>(hit);
        if (_hovered is { } old && !Alive(old))
            _hovered = null;
        if (target == _hovered)
            return;
        _hoverData.Position = LastPosition;
        if (_hovered is not null)
            Execute<IPointerExitHandler>(_hovered, _hoverData, static (h, d) => h.OnPointerExit(d));
        _hovered = target;
        if (target is not null)
            Execute<IPointerEnterHandler>(target, _hoverData, static (h, d) => h.OnPointerEnter(d));
    }

    /// <summary>The pointer left the window: nothing is hovered any more.</summary>
    public void ClearHover()
    {
        _hasHover = false;
        if (_hovered is { } old && Alive(old))
            Execute<IPointerExitHandler>(old, _hoverData, static (h, d) => h.OnPointerExit(d));
        _hovered = null;
    }

    private void OnPress(PointerSample s)
    {
        if (_touches.ContainsKey(s.PointerId))
            return;
        if (!MultiTouchEnabled && _touches.Count > 0)
            return;
        var hit = RaycastAll(s.Position);
        var data = new PointerEventData
        {
            PointerId = s.PointerId,
            Position = s.Position,
            PressPosition = s.Position,
            CurrentRaycast = hit,
            PressRaycast = hit,
        };
        _touches[s.PointerId] = data;
        var target = hit.GameObject;
        if (target is null)
            return;
        var pressed = Execute<IPointerDownHandler>(target, data, static (h, d) => h.OnPointerDown(d));
        data.PointerPress = pressed ?? FindHandler<IPointerClickHandler>(target);
        data.PointerDrag = FindHandler<IDragHandler>(target);
    }

    private void OnMove(PointerSample s)
    {
        if (!_touches.TryGetValue(s.PointerId, out var data))
            return;
        data.Delta = s.Position - data.Position;
        data.Position = s.Position;
        if (data.Delta == Vector2.Zero)
            return;
        data.CurrentRaycast = RaycastAll(s.Position);
        if (data.PointerDrag is null || !Alive(data.PointerDrag))
            return;
        if (!data.Dragging)
        {
            if (Vector2.Distance(data.PressPosition, s.Position) < DragThreshold)
                return;
            data.Dragging = true;
            Execute<IBeginDragHandler>(data.PointerDrag, data, static (h, d) => h.OnBeginDrag(d));
        }

        Execute<IDragHandler>(data.PointerDrag, data, static (h, d) => h.OnDrag(d));
    }

    private void OnRelease(PointerSample s)
    {
        if (!_touches.Remove(s.PointerId, out var data))
            return;
        data.Delta = s.Position - data.Position;
        data.Position = s.Position;
        var hit = RaycastAll(s.Position);
        data.CurrentRaycast = hit;
        if (data.PointerPress is not null && Alive(data.PointerPress))
        {
            Execute<IPointerUpHandler>(data.PointerPress, data, static (h, d) => h.OnPointerUp(d));
            var clickTarget = hit.GameObject is null ? null : FindHandler<IPointerClickHandler>(hit.GameObject);
            var draggedElsewhere = data.Dragging && data.PointerDrag != data.PointerPress;
            if (clickTarget == data.PointerPress && !draggedElsewhere)
                Execute<IPointerClickHandler>(clickTarget, data, static (h, d) => h.OnPointerClick(d));
        }

        if (data.Dragging && data.PointerDrag is not null && Alive(data.PointerDrag))
            Execute<IEndDragHandler>(data.PointerDrag, data, static (h, d) => h.OnEndDrag(d));
        data.Dragging = false;
    }

    private void OnCancel(int pointerId)
    {
        if (pointerId == ALL_POINTERS)
        {
            if (_touches.Count == 0)
                return;
            foreach (var id in _touches.Keys.ToArray())
                OnCancel(id);
            return;
        }

        if (!_touches.Remove(pointerId, out var data))
            return;
        GameObject? told = null;
        if (data.PointerPress is not null && Alive(data.PointerPress))
            told = Execute<IPointerCancelHandler>(data.PointerPress, data, static (h, d) => h.OnPointerCancel(d));
        if (data.Dragging && data.PointerDrag is not null && Alive(data.PointerDrag) && FindHandler<IPointerCancelHandler>(data.PointerDrag) != told)
            Execute<IPointerCancelHandler>(data.PointerDrag, data, static (h, d) => h.OnPointerCancel(d));
        data.Dragging = false;
    }

    private static bool Alive(GameObject go) => !go.IsDestroyed && go.ActiveInHierarchy;

    /// <summary>The first object from <paramref name="start"/> up to its root with an enabled handler of type T.</summary>
    public static GameObject? FindHandler<T>(GameObject start)
        where T : class
    {
        for (var t = start.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.GameObject.Components)
            {
                if (c is T && c is Behaviour { IsActiveAndEnabled: true })
                    return t.GameObject;
            }
        }

        return null;
    }

    private GameObject? Execute<T>(GameObject start, PointerEventData data, Action<T, PointerEventData> call)
        where T : class
    {
        var target = FindHandler<T>(start);
        if (target is null)
            return null;
        _handlers.Clear();
        foreach (var c in target.Components)
        {
            if (c is Behaviour { IsActiveAndEnabled: true } b && c is T)
                _handlers.Add(b);
        }

        // A handler may dispatch again (and refill the list): call from a rented copy.
        var count = _handlers.Count;
        var handlers = ArrayPool<Behaviour>.Shared.Rent(count);
        _handlers.CopyTo(handlers);
        _handlers.Clear();
        try
        {
            for (var i = 0; i < count; i++)
            {
                var b = handlers[i];
                try
                {
                    call((T)(object)b, data);
                }
                catch (Exception e)
                {
                    _engine.Log.Exception(e, b);
                }
            }
        }
        finally
        {
            ArrayPool<Behaviour>.Shared.Return(handlers, clearArray: true);
        }

        return target;
    }
}

using System.Numerics;

namespace Nomlings.Engine;

/// <summary>
/// Turns raw pointer samples into press, release, click, drag begin, drag and drag end on the
/// object under the pointer. Handlers are looked up from the hit object towards the root, the
/// first object with a matching handler receives the event. A drag starts once the pointer has
/// moved <see cref="DragThreshold"/> pixels from the press.
/// </summary>
public sealed class PointerEventSystem : ILoopSystem, IPointerInput
{
    private readonly GameEngine _engine;
    private readonly List<IPointerRaycaster> _raycasters = [];
    private readonly Queue<PointerSample> _samples = new();
    private readonly Dictionary<int, PointerEventData> _touches = [];
    private readonly List<Behaviour> _handlers = [];

    public PointerEventSystem(GameEngine engine) => _engine = engine;

    public LoopPhase Phase => LoopPhase.PointerDispatch;

    public float DragThreshold { get; set; } = 10f;

    /// <summary>When off, touches other than the first are ignored (release builds play with one touch).</summary>
    public bool MultiTouchEnabled { get; set; } = true;

    public bool IsPointerDown => _touches.Count > 0;

    public Vector2 LastPosition { get; private set; }

    /// <summary>Sees what this system dispatches; one at a time.</summary>
    public IPointerTap? Tap { get; set; }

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
            }
        }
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

    /// <summary>Ends every touch at once, as if released where it is (used when the window loses focus).</summary>
    public void CancelAll()
    {
        Tap?.Cancelling();
        foreach (var id in _touches.Keys.ToArray())
            OnRelease(new PointerSample(PointerAction.Release, _touches[id].Position, id));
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

        foreach (var b in _handlers.ToArray())
        {
            try
            {
                call((T)(object)b, data);
            }
            catch (Exception e)
            {
                _engine.Log.Exception(e, b);
            }
        }

        return target;
    }
}

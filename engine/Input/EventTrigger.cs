/*
 * Lets code attach callbacks to pointer events on an object without writing a handler class. Add
 * files each callback under its event type, and the pointer dispatch calls the On methods, which
 * all go through Fire to run the callbacks of the matching type. Because the component implements
 * these handler interfaces whether or not entries exist, an enabled one stops the search towards
 * the root, so parents don't receive those events.
 */
using System.Buffers;
namespace Nomlings.Engine;

public enum EventTriggerType
{
    PointerDown,
    PointerUp,
    PointerClick,
    BeginDrag,
    Drag,
    EndDrag,
    PointerCancel,
}

/// <summary>Pairs pointer event types with callbacks, for objects whose reactions are wired in code.</summary>
public sealed class EventTrigger : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler,
    IPointerCancelHandler, IPointerCursorHint
{
    public List<Entry> Entries { get; } = [];

    public void Add(EventTriggerType type, Action<PointerEventData> callback)
    {
        // One entry serves each type added here, so callbacks run in the order added; adding the
        // same one twice runs it twice.
        var entry = Entries.FirstOrDefault(e => e.EventId == type);
        if (entry is null)
        {
            entry = new Entry(type);
            Entries.Add(entry);
        }

        entry.Callbacks.Add(callback);
    }

    public void OnPointerDown(PointerEventData eventData) => Fire(EventTriggerType.PointerDown, eventData);

    public void OnPointerUp(PointerEventData eventData) => Fire(EventTriggerType.PointerUp, eventData);

    public void OnPointerClick(PointerEventData eventData) => Fire(EventTriggerType.PointerClick, eventData);

    public void OnBeginDrag(PointerEventData eventData) => Fire(EventTriggerType.BeginDrag, eventData);

    public void OnDrag(PointerEventData eventData) => Fire(EventTriggerType.Drag, eventData);

    public void OnEndDrag(PointerEventData eventData) => Fire(EventTriggerType.EndDrag, eventData);

    public void OnPointerCancel(PointerEventData eventData) => Fire(EventTriggerType.PointerCancel, eventData);

    /// <summary>A hand while something would answer a press or a drag here.</summary>
    public bool WantsHandCursor
    {
        get
        {
            foreach (var entry in Entries)
            {
                // The pattern covers both types, so an empty callback list never counts. Entries
                // for only PointerDown or Drag give no hand.
                if (entry.Callbacks.Count > 0 && entry.EventId is EventTriggerType.BeginDrag or EventTriggerType.PointerClick)
                    return true;
            }

            return false;
        }
    }

    // By index: a callback may clear the entries (its object deactivated), which ends the walk.
    private void Fire(EventTriggerType type, PointerEventData data)
    {
        for (var i = 0; i < Entries.Count; i++)
        {
            var entry = Entries[i];
            if (entry.EventId != type)
                continue;
            // A callback may change the list: call from a rented copy.
            var count = entry.Callbacks.Count;
            // The rented array may be longer than asked for, so the loop stops at count. Callbacks
            // added meanwhile wait for the next event; removed ones still run in this one.
            var callbacks = ArrayPool<Action<PointerEventData>>.Shared.Rent(count);
            entry.Callbacks.CopyTo(callbacks);
            try
            {
                for (var c = 0; c < count; c++)
                    callbacks[c](data);
            }
            finally
            {
                // Runs even when a callback throws, which skips the remaining ones; clearing keeps
                // the shared pool from holding on to the callbacks' targets.
                ArrayPool<Action<PointerEventData>>.Shared.Return(callbacks, clearArray: true);
            }
        }
    }

    public sealed class Entry(EventTriggerType eventId)
    {
        public EventTriggerType EventId { get; } = eventId;

        public List<Action<PointerEventData>> Callbacks { get; } = [];
    }
}

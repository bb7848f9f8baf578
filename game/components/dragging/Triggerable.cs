using Nomlings.Engine;

namespace Tandelo;

/// <summary>Manages the entries of the event trigger on the same object: which pointer events call what.</summary>
public sealed class Triggerable : Behaviour
{
    private EventTrigger? _trigger;

    /// <summary>The event trigger of this object, found again whenever the cached one is gone.</summary>
    public EventTrigger Trigger
    {
        get
        {
            if (_trigger is null || _trigger.IsDestroyed)
                _trigger = GameObject.GetComponent<EventTrigger>() ?? GameObject.AddComponent<EventTrigger>();
            return _trigger;
        }
    }

    public void SetTrigger(EventTriggerType eventType, Action<PointerEventData>? onTriggered)
    {
        if (onTriggered is null)
            return;
        var entry = new EventTrigger.Entry(eventType);
        entry.Callbacks.Add(onTriggered);
        Trigger.Entries.Add(entry);
    }

    public void RemoveTrigger(EventTriggerType eventType)
    {
        var entries = Trigger.Entries;
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            if (entries[i].EventId == eventType)
                entries.RemoveAt(i);
        }
    }

    public void ReplaceTrigger(EventTriggerType eventType, Action<PointerEventData>? onTriggered)
    {
        RemoveTrigger(eventType);
        SetTrigger(eventType, onTriggered);
    }

    public void ResetTriggers() => Trigger.Entries.Clear();

    protected override void OnDestroy()
    {
        if (_trigger is not null && !_trigger.IsDestroyed)
            _trigger.Entries.Clear();
    }
}

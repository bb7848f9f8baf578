using Pallakit.Core.ECS;
using Tandelo.Components;

namespace Tandelo.Systems;

/// <summary>
/// The Nomlings on the path in walking order: by order number, then by the order they joined,
/// so the Nomling behind an entry is the next one with a higher order number. Walks by index
/// allocate nothing.
/// </summary>
public sealed class NomlingLine
{
    /// <summary>One Nomling of the line and the parts the movement reads every step.</summary>
    public readonly record struct Entry(Entity Entity, CSplineFollower Follower, CDraggableCharacter Drag, long Joined);

    private readonly List<Entry> _entries = [];
    private long _joined;

    public int Count => _entries.Count;

    public Entry this[int index] => _entries[index];

    /// <summary>Puts the Nomling at its place: after every one with a lower or equal order number.</summary>
    public void Add(Entity entity, CSplineFollower follower, CDraggableCharacter drag)
    {
        ArgumentNullException.ThrowIfNull(entity);
        ArgumentNullException.ThrowIfNull(follower);
        ArgumentNullException.ThrowIfNull(drag);
        var entry = new Entry(entity, follower, drag, _joined++);
        // Nomlings join at the back almost always: look from there.
        var at = _entries.Count;
        while (at > 0 && Compare(_entries[at - 1], entry) > 0)
            at--;
        _entries.Insert(at, entry);
    }

    public bool Remove(Entity entity)
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            if (ReferenceEquals(_entries[i].Entity, entity))
            {
                _entries.RemoveAt(i);
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Restores the order after order numbers were changed in place. An insertion sort: one pass,
    /// no allocation, when the line is already in order, as it nearly always is.
    /// </summary>
    public void Sort()
    {
        for (var i = 1; i < _entries.Count; i++)
        {
            var entry = _entries[i];
            if (Compare(_entries[i - 1], entry) <= 0)
                continue;
            var j = i - 1;
            while (j >= 0 && Compare(_entries[j], entry) > 0)
            {
                _entries[j + 1] = _entries[j];
                j--;
            }

            _entries[j + 1] = entry;
        }
    }

    public void Clear() => _entries.Clear();

    private static int Compare(in Entry a, in Entry b)
    {
        var order = a.Follower.OrderNumber.CompareTo(b.Follower.OrderNumber);
        return order != 0 ? order : a.Joined.CompareTo(b.Joined);
    }
}

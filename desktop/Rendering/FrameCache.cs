using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Nomlings.Desktop.Rendering;

/// <summary>
/// Values built for what a frame draws and kept while it keeps drawing them: whatever no frame
/// asked for since the last <see cref="EndFrame"/> is dropped, so the cache never outgrows the screen.
/// </summary>
internal sealed class FrameCache<TKey, TValue>(IEqualityComparer<TKey>? comparer = null)
    where TKey : notnull
{
    private readonly Dictionary<TKey, (TValue Value, long Seen)> _entries = new(comparer);
    private readonly List<TKey> _unseen = [];
    private long _frame;

    public int Count => _entries.Count;

    /// <summary>The value kept for the key, which then counts as used this frame.</summary>
    public bool TryUse(TKey key, [MaybeNullWhen(false)] out TValue value)
    {
        ref var entry = ref CollectionsMarshal.GetValueRefOrNullRef(_entries, key);
        if (Unsafe.IsNullRef(ref entry))
        {
            value = default;
            return false;
        }

        entry.Seen = _frame;
        value = entry.Value;
        return true;
    }

    /// <summary>Keeps a value built this frame.</summary>
    public void Add(TKey key, TValue value) => _entries[key] = (value, _frame);

    /// <summary>Drops the values not used since the last call, handing each to <paramref name="dropped"/>.</summary>
    public void EndFrame(Action<TValue>? dropped = null)
    {
        foreach (var (key, entry) in _entries)
        {
            if (entry.Seen != _frame)
                _unseen.Add(key);
        }

        foreach (var key in _unseen)
        {
            if (_entries.Remove(key, out var entry))
                dropped?.Invoke(entry.Value);
        }

        _unseen.Clear();
        _frame++;
    }

    /// <summary>Drops every value, handing each to <paramref name="dropped"/>.</summary>
    public void Clear(Action<TValue>? dropped = null)
    {
        if (dropped is not null)
        {
            foreach (var entry in _entries.Values)
                dropped(entry.Value);
        }

        _entries.Clear();
    }
}

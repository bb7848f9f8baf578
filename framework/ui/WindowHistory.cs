using System.Collections;

namespace Pallakit.Core.UI;

/// <summary>
/// The windows opened one over another, newest on top, for back navigation. It holds at most
/// <see cref="Capacity"/> entries: past that the oldest is dropped, so a long session that goes
/// round and round the same screens keeps a bounded history.
/// </summary>
public sealed class WindowHistory(int capacity) : IReadOnlyCollection<UIWindow>
{
    // Oldest first; the top is the last entry.
    private readonly List<UIWindow> _entries = [];

    public int Capacity { get; } = capacity > 0 ? capacity : throw new ArgumentOutOfRangeException(nameof(capacity), capacity, "must be at least 1");

    public int Count => _entries.Count;

    public void Push(UIWindow window)
    {
        ArgumentNullException.ThrowIfNull(window);
        if (_entries.Count == Capacity)
            _entries.RemoveAt(0);
        _entries.Add(window);
    }

    public UIWindow Peek() => _entries.Count > 0 ? _entries[^1] : throw new InvalidOperationException("The window history is empty.");

    public UIWindow Pop()
    {
        var top = Peek();
        _entries.RemoveAt(_entries.Count - 1);
        return top;
    }

    public void Clear() => _entries.Clear();

    /// <summary>Top first, as a stack lists them.</summary>
    public IEnumerator<UIWindow> GetEnumerator()
    {
        for (var i = _entries.Count - 1; i >= 0; i--)
            yield return _entries[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

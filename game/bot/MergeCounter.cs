using Pallakit.Core.ECS;
using R3;
using Tandelo.Components;

namespace Tandelo.Bot;

/// <summary>
/// Counts merges: every Nomling whose drop merged fires its own merged signal. Nomlings come from
/// the pool and are reused, so each one is listened to once, the first time it is seen on the path.
/// Call <see cref="Watch"/> once per frame.
/// </summary>
public sealed class MergeCounter : IDisposable
{
    private readonly HashSet<CDraggableCharacter> _watched = new(ReferenceEqualityComparer.Instance);
    private readonly CompositeDisposable _subscriptions = new();

    public int Count { get; private set; }

    /// <summary>Starts listening to the Nomlings on the path that aren't listened to yet.</summary>
    public void Watch()
    {
        foreach (var entity in EntityComponent<CDraggableCharacter>.Entities)
        {
            if (entity.EComponent<CDraggableCharacter>() is not { } drag || !_watched.Add(drag))
                continue;
            drag.OnMerged.Subscribe(this, static (_, self) => self.Count++).AddTo(_subscriptions);
        }
    }

    public void Dispose()
    {
        _subscriptions.Dispose();
        _watched.Clear();
    }
}

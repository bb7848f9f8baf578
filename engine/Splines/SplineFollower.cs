using System.Numerics;
using R3;

namespace Nomlings.Engine;

/// <summary>
/// Moves its object along a <see cref="SplinePath"/> at <see cref="Speed"/> world units per second
/// of game time (so it halts while the game is paused), facing the direction of travel, and
/// reports the end of the path once per run. Returned to an object pool, it lets go of its path,
/// so a pooled follower keeps no finished level alive.
/// </summary>
public sealed class SplineFollower : Behaviour, IPoolable
{
    /// <summary>World units short of the end that count as there, so summed frame steps don't miss it by a rounding.</summary>
    private const float END_TOLERANCE = 1e-4f;

    private readonly Subject<Unit> _reachedEnd = new();
    private bool _endReported;

    public SplinePath? Path { get; set; }

    /// <summary>World units per second along the path.</summary>
    public float Speed { get; set; }

    /// <summary>Whether the follower moves at its ticks; off leaves the object where it is.</summary>
    public bool Follow { get; set; } = true;

    /// <summary>Turn the object to look along the path as it moves.</summary>
    public bool FaceAlongPath { get; set; } = true;

    /// <summary>World units travelled from the start of the path.</summary>
    public float Distance { get; private set; }

    /// <summary>True from reaching the end of the path until the next restart.</summary>
    public bool HasReachedEnd => _endReported;

    /// <summary>Fires once when the follower arrives at the end of its path; a restart arms it again.</summary>
    public Observable<Unit> OnReachedEnd => _reachedEnd;

    /// <summary>Starts a new run at <paramref name="distance"/> world units from the start of the path.</summary>
    public void Restart(float distance = 0f)
    {
        Distance = float.IsNaN(distance) ? 0f : Math.Max(0f, distance);
        _endReported = false;
    }

    /// <summary>Puts the object on the path at its current distance now, rather than at the next tick.</summary>
    public void PlaceOnPath()
    {
        if (Path is null)
            return;
        Distance = Math.Min(Distance, Path.Length);
        Place(Path);
    }

    protected internal override void Update()
    {
        var path = Path;
        if (!Follow || path is null || _endReported || path.IsDestroyed)
            return;
        var length = path.Length;
        Distance = Math.Clamp(Distance + (Speed * Engine.Clock.DeltaTime), 0f, length);
        if (Distance >= length - END_TOLERANCE)
            Distance = length;
        Place(path);
        if (Distance >= length)
        {
            _endReported = true;
            _reachedEnd.OnNext(Unit.Default);
        }
    }

    protected internal override void OnDestroy() => _reachedEnd.Dispose();

    void IPoolable.OnSpawned()
    {
    }

    void IPoolable.OnDespawned() => Path = null;

    private void Place(SplinePath path)
    {
        path.Evaluate(Distance, out var position, out var tangent);
        Transform.Position = position;
        if (FaceAlongPath && tangent != Vector3.Zero)
            Transform.Rotation = MathX.LookRotation(tangent, Vector3.UnitY);
    }
}

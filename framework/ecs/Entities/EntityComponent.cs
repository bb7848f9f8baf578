using Pallakit.Core.ManagersCore;
using R3;

namespace Pallakit.Core.ECS;

/// <summary>
/// Non-generic base of every entity component: data and small reactions of one entity,
/// never per-frame logic. Derive from <see cref="EntityComponent{T}"/>.
/// </summary>
public abstract class EntityComponent : MBWithLog
{
    protected Entity? _parentEntity;

    private protected EntityComponent()
    {
    }

    /// <summary>Subscriptions that last while the component is enabled; cleared on every disabling.</summary>
    public CompositeDisposable LifetimeDisposables { get; } = new();

    /// <summary>The owning entity; none before the component's first frame.</summary>
    public Entity? Entity => _parentEntity;

    public void Enable()
    {
        if (!Enabled)
            Enabled = true;
    }

    public void Disable()
    {
        if (Enabled)
            Enabled = false;
    }
}

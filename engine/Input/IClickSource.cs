using R3;

namespace Nomlings.Engine;

/// <summary>Something the player clicks (a UI button): one event per click.</summary>
public interface IClickSource
{
    Observable<Unit> OnClick { get; }
}

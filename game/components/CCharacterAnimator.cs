using Nomlings.Engine;
using Pallakit.Core.ECS;

namespace Tandelo.Components;

/// <summary>The figure's animator, with a state and a bool parameter both named "Run".</summary>
public sealed class CCharacterAnimator : EntityComponent<CCharacterAnimator>
{
    public Animator CharacterAnimator = null!;
}

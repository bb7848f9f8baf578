using Nomlings.Engine;

namespace Tandelo.AppCore;

/// <summary>Keeps its object alive across scene loads (the loading screen over the switch to the main scene).</summary>
public sealed class DontDestroyOnSceneLoad : Behaviour
{
    protected override void Awake() => EngineObject.DontDestroyOnLoad(GameObject);
}

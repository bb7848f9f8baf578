using Nomlings.Engine;

namespace Pallakit.Core.ManagersCore;

/// <summary>
/// A scene-wide single instance, found in the loaded scenes or created on first use on its own
/// object that survives scene loads. Once the instance is gone or the game is quitting it is never
/// created again, so late callers during tear-down get none instead of a fresh, empty registry.
/// </summary>
public abstract class Singleton<T> : Behaviour
    where T : Singleton<T>, new()
{
    // "Static" per game, so that every run (and every test) starts without an instance.
    private static readonly EngineLocal<State> _state = new(static () => new State());

    public static T? Instance
    {
        get
        {
            var state = _state.Value;
            if (!state.m_ShuttingDown && (GameEngine.Current.IsQuitting || state.m_Instance is { IsDestroyed: true }))
                state.m_ShuttingDown = true;
            if (state.m_ShuttingDown)
            {
                GameEngine.Current.Log.Warning("[Singleton] Instance '" + typeof(T).FullName + "' already destroyed. Returning null.");
                return null;
            }

            lock (state.m_Lock)
            {
                if (state.m_Instance is null)
                {
                    state.m_Instance = EngineObject.FindFirstObjectByType<T>();
                    if (state.m_Instance is null)
                    {
                        var go = new GameObject(MBWithLog.ShortName(typeof(T)));
                        state.m_Instance = go.AddComponent<T>();
                        EngineObject.DontDestroyOnLoad(go);
                    }
                }

                return state.m_Instance;
            }
        }
    }

    private sealed class State
    {
        public readonly Lock m_Lock = new();
        public bool m_ShuttingDown;
        public T? m_Instance;
    }
}

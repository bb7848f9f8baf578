/*
 * Turns activation, enabling and destruction into callbacks on behaviours. Activate and enabling
 * end in EnableCallback, which puts a behaviour on its tick lists and, until it has started, in
 * the start queue; DisableCallback takes it off the tick lists, and the Live flag keeps the two
 * paired. In a frame GameEngine runs the fixed updates, then the starts, updates, late updates and
 * last the queued destructions. Ticks skip a behaviour that has not started, so one first enabled
 * during the updates waits for the next frame's RunStarts.
 */
namespace Nomlings.Engine;

/// <summary>
/// Runs the per-object callbacks in their order and keeps the lists of behaviours that tick.
/// Callback errors are logged and never stop the loop.
/// </summary>
public sealed class Lifecycle
{
    private readonly GameEngine _engine;
    private readonly TickList _updates = new();
    private readonly TickList _fixedUpdates = new();
    private readonly TickList _lateUpdates = new();
    private readonly List<Behaviour> _pendingStart = [];
    private readonly List<EngineObject> _destroyQueue = [];
    /// <summary>
    /// Shared buffer for GetComponents. Callers loop over a copy of it, because a callback can
    /// re-enter this class and clear it.
    /// </summary>
    private readonly List<Behaviour> _scratch = [];

    internal Lifecycle(GameEngine engine) => _engine = engine;

    internal int TickingCount => _updates.Count;

    internal void OnComponentAdded(Component component)
    {
        if (component is Behaviour b && component.GameObject.ActiveInHierarchy)
            AwakeAndEnable(b);
    }

    /// <summary>
    /// Does nothing before Awake or while the object is inactive; AwakeAndEnable reads Enabled
    /// itself when the object's turn comes.
    /// </summary>
    internal void OnEnabledChanged(Behaviour b)
    {
        if (!b.GameObject.ActiveInHierarchy || !b.Awoken || b.IsDestroyed)
            return;
        if (b.Enabled)
            EnableCallback(b);
        else
            DisableCallback(b);
    }

    /// <summary>
    /// The object became active in the hierarchy: the whole subtree is flagged active first (so a
    /// creation hook sees its children as active), then creation and enabling run, parent before children.
    /// </summary>
    internal void Activate(GameObject go)
    {
        var tree = new List<GameObject>();
        FlagActive(go, tree);
        foreach (var node in tree)
        {
            if (!node.ActiveInHierarchy)
                continue; // switched off again by an earlier callback
            _scratch.Clear();
            node.GetComponents(_scratch);
            foreach (var b in _scratch.ToArray())
            {
                // Checked again for each behaviour, since a callback of the previous one may have
                // switched the object off.
                if (node.ActiveInHierarchy)
                    AwakeAndEnable(b);
            }
        }
    }

    private static void FlagActive(GameObject go, List<GameObject> tree)
    {
        go.SetActiveInHierarchyFlag(true);
        tree.Add(go);
        foreach (var child in go.Transform.Children)
        {
            if (!child.GameObject.ActiveInHierarchy && child.GameObject.ComputeActiveInHierarchy())
                FlagActive(child.GameObject, tree);
        }
    }

    /// <summary>The object became inactive: the subtree is flagged inactive, then disabling runs, parent before children; routines stop.</summary>
    internal void Deactivate(GameObject go)
    {
        var tree = new List<GameObject>();
        FlagInactive(go, tree);
        foreach (var node in tree)
        {
            _scratch.Clear();
            node.GetComponents(_scratch);
            // Behaviours that were not live still have their routines stopped, but DisableCallback
            // gives them no OnDisable.
            foreach (var b in _scratch.ToArray())
            {
                b.StopAllRoutines();
                DisableCallback(b);
            }
        }
    }

    private static void FlagInactive(GameObject go, List<GameObject> tree)
    {
        go.SetActiveInHierarchyFlag(false);
        tree.Add(go);
        foreach (var child in go.Transform.Children)
        {
            if (child.GameObject.ActiveInHierarchy)
                FlagInactive(child.GameObject, tree);
        }
    }

    private void AwakeAndEnable(Behaviour b)
    {
        if (!b.Awoken)
        {
            // Set before the call, so Awake runs once even if it throws or leads back here.
            b.Awoken = true;
            Invoke(b, static x => x.Awake());
        }

        // Awake may have disabled the behaviour, switched off its object or destroyed it, so all
        // three are checked after it.
        if (b.Enabled && b.GameObject.ActiveInHierarchy && !b.IsDestroyed)
            EnableCallback(b);
    }

    private void EnableCallback(Behaviour b)
    {
        if (b.Live)
            return;
        // Live is set and the lists are filled before OnEnable runs, so a behaviour that disables
        // itself there is properly taken off again by DisableCallback.
        b.Live = true;
        var cb = b.Callbacks;
        if (cb.HasUpdate)
            _updates.Add(b);
        if (cb.HasFixedUpdate)
            _fixedUpdates.Add(b);
        if (cb.HasLateUpdate)
            _lateUpdates.Add(b);
        // Enabling, disabling and enabling again before the next RunStarts queues the behaviour
        // twice; RunStarts skips the second entry because Started is set by then.
        if (!b.Started)
            _pendingStart.Add(b);
        Invoke(b, static x => x.OnEnable());
    }

    private void DisableCallback(Behaviour b)
    {
        if (!b.Live)
            return;
        b.Live = false;
        _updates.Remove(b);
        _fixedUpdates.Remove(b);
        _lateUpdates.Remove(b);
        Invoke(b, static x => x.OnDisable());
    }

    internal void RunStarts()
    {
        // Starts may enable more behaviours; those start in this same pass.
        for (var i = 0; i < _pendingStart.Count; i++)
        {
            var b = _pendingStart[i];
            // A behaviour disabled since it was queued is dropped here without starting; enabling
            // it later queues it again, as Started is still false.
            if (b.Started || !b.Live)
                continue;
            // Set even when there is no Start callback, because TickList.Run only ticks started
            // behaviours.
            b.Started = true;
            if (b.Callbacks.HasStart)
                Invoke(b, static x => x.Start());
        }

        _pendingStart.Clear();
    }

    internal void RunUpdates() => _updates.Run(this, static b => b.Update());

    internal void RunFixedUpdates() => _fixedUpdates.Run(this, static b => b.FixedUpdate());

    internal void RunLateUpdates() => _lateUpdates.Run(this, static b => b.LateUpdate());

    internal void Invoke(Behaviour b, Action<Behaviour> callback)
    {
        try
        {
            callback(b);
        }
        catch (Exception e)
        {
            _engine.Log.Exception(e, b);
        }
    }

    /// <summary>
    /// Queuing the same object or behaviour twice is harmless: the second pass finds it destroyed
    /// and returns.
    /// </summary>
    internal void QueueDestroy(EngineObject target) => _destroyQueue.Add(target);

    /// <summary>Runs the destructions requested during the frame (and those they request in turn).</summary>
    internal void FlushDestroyed()
    {
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            switch (_destroyQueue[i])
            {
                case GameObject go:
                    DestroyNow(go);
                    break;
                case Behaviour b:
                    DestroyComponent(b);
                    break;
                // Plain components have no callbacks to run, so they are only flagged and removed.
                case Component c:
                    c.IsDestroyed = true;
                    c.GameObject.RemoveComponent(c);
                    break;
            }
        }

        _destroyQueue.Clear();
    }

    /// <summary>Destroys an object tree at once: disabling, then destruction, children included.</summary>
    internal void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed)
            return;
        go.IsDestroyRequested = true;
        // The whole tree gets its OnDisable calls before the first OnDestroy.
        if (go.ActiveInHierarchy)
            Deactivate(go);
        DestroyTree(go);
        // Only the top of the tree is unlinked; its descendants stay attached to their destroyed
        // parents.
        if (go.Transform.Parent is null)
            _engine.Scenes.DetachRoot(go);
        else
            go.Transform.DetachFromParent();
    }

    private void DestroyTree(GameObject go)
    {
        // Children go first: for A with child B and grandchild C, OnDestroy runs C, B, A, while
        // disabling ran A, B, C. The copy allows callbacks to change the child list.
        foreach (var child in go.Transform.Children.ToArray())
            DestroyTree(child.GameObject);
        _scratch.Clear();
        go.GetComponents(_scratch);
        foreach (var b in _scratch.ToArray())
        {
            b.StopAllRoutines();
            // A behaviour that never had Awake gets no OnDestroy either.
            if (b.Awoken)
                Invoke(b, static x => x.OnDestroy());
            b.IsDestroyed = true;
        }

        // Also flags the components that are not behaviours, which the loop above does not reach.
        foreach (var c in go.Components)
            c.IsDestroyed = true;
        go.IsDestroyed = true;
        go.SetActiveInHierarchyFlag(false);
    }

    private void DestroyComponent(Behaviour b)
    {
        if (b.IsDestroyed)
            return;
        b.StopAllRoutines();
        // Comes before OnDestroy so that a live behaviour sees OnDisable first and leaves the tick
        // lists.
        DisableCallback(b);
        if (b.Awoken)
            Invoke(b, static x => x.OnDestroy());
        b.IsDestroyed = true;
        b.GameObject.RemoveComponent(b);
    }

    internal void RunApplicationQuit(IEnumerable<GameObject> roots)
    {
        var all = new List<Behaviour>();
        foreach (var root in roots)
            root.GetComponentsInChildren(all, includeInactive: true);
        foreach (var b in all)
        {
            // The list was gathered before the first callback, so an earlier OnApplicationQuit may
            // have destroyed this behaviour. Inactive ones are called too if they were ever
            // awoken.
            if (b.Awoken && !b.IsDestroyed)
                Invoke(b, static x => x.OnApplicationQuit());
        }
    }

    /// <summary>Behaviours in one tick phase; removal during iteration is safe and allocation-free.</summary>
    private sealed class TickList
    {
        /// <summary>
        /// A null entry is a hole left by a removal during a pass; Run clears the holes when it
        /// ends.
        /// </summary>
        private readonly List<Behaviour?> _items = [];
        private bool _iterating;
        private int _holes;

        public int Count => _items.Count - _holes;

        public void Add(Behaviour b) => _items.Add(b);

        public void Remove(Behaviour b)
        {
            var i = _items.IndexOf(b);
            if (i < 0)
                return;
            if (_iterating)
            {
                // Removing the entry would shift the rest: with A, B, C and A removing itself at
                // index 0, index 1 would then be C and B would miss its tick.
                _items[i] = null;
                _holes++;
            }
            else
            {
                _items.RemoveAt(i);
            }
        }

        public void Run(Lifecycle owner, Action<Behaviour> callback)
        {
            _iterating = true;
            try
            {
                // Fixed before the loop, so behaviours added during the pass wait for the next
                // one.
                var count = _items.Count;
                for (var i = 0; i < count; i++)
                {
                    var b = _items[i];
                    if (b is not null && b.Started)
                        owner.Invoke(b, callback);
                }
            }
            finally
            {
                _iterating = false;
                if (_holes > 0)
                {
                    _items.RemoveAll(static x => x is null);
                    _holes = 0;
                }
            }
        }
    }
}

/*
 * Holds a scene node's components and its active state. The constructor makes the Transform, hooks
 * the node into a scene's root list or under a parent, and only then computes the active flag,
 * which depends on that link. Later changes go through RefreshActive, which compares the cached
 * flag with a fresh result and hands a difference to the engine's Lifecycle. Lookups scan the
 * component list in the order of adding and skip destroyed entries; tree searches recurse through
 * Transform.Children. The RectTransform field and the UI counts are caches that AddComponent and
 * RemoveComponent keep in step with the list.
 */
using System.Runtime.CompilerServices;

namespace Nomlings.Engine;

/// <summary>A node of the scene graph: a name, a layer, an active flag, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// In order of adding, the Transform first. A destroyed component can still be listed until
    /// RemoveComponent takes it out, hence the IsDestroyed tests in the lookups.
    /// </summary>
    private readonly List<Component> _components = [];

    // The first RectTransform among the components, if any.
    private RectTransform? _rectTransform;
    private bool _activeSelf = true;
    private string _name;

    /// <summary>Creates a root object in the active scene (or a child when <paramref name="parent"/> is given).</summary>
    public GameObject(string name = "GameObject", Transform? parent = null)
        : this(GameEngine.Current, name, parent)
    {
    }

    public GameObject(GameEngine engine, string name, Transform? parent = null)
        : base(engine)
    {
        _name = name;
        // Must exist before the attach below and before ComputeActiveInHierarchy, which reads
        // Transform.Parent. It goes straight into the list, so Lifecycle.OnComponentAdded is not
        // called for it here.
        Transform = new Transform(this);
        _components.Add(Transform);
        if (parent is null)
            engine.Scenes.AttachRoot(this, engine.Scenes.CurrentBuildTarget);
        else
            Transform.AttachTo(parent);
        // Written directly, without Lifecycle.Activate. In a scene still being built IsLoaded is
        // false, so a root gets false here and SceneManager refreshes it after the build.
        ActiveInHierarchy = ComputeActiveInHierarchy();
    }

    public override string Name { get => _name; set => _name = value; }

    public Transform Transform { get; }

    /// <summary>Physics and pointer layer, 0..31.</summary>
    public int Layer { get; set; }

    public string Tag { get; set; } = "Untagged";

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy { get; private set; }

    /// <summary>Scene this object belongs to (through its root).</summary>
    public Scene? Scene => Transform.Root.GameObject.OwnScene;

    /// <summary>
    /// SceneManager sets this on a root and clears it when the root is detached. A child finds its
    /// scene through its root instead.
    /// </summary>
    internal Scene? OwnScene { get; set; }

    /// <summary>Staging roots keep a tree inactive while a template or scene composes it.</summary>
    internal bool Staged { get; set; }

    public ReadOnlyListView<Component> Components => new(_components);

    public void SetActive(bool value)
    {
        if (_activeSelf == value)
            return;
        _activeSelf = value;
        // Under an inactive parent only _activeSelf has changed: the computed value is false as
        // before, so nothing is activated until the parent is.
        RefreshActive();
    }

    internal void RefreshActive()
    {
        var now = ComputeActiveInHierarchy();
        if (now == ActiveInHierarchy)
            return;
        if (now)
            Engine.Lifecycle.Activate(this);
        else
            Engine.Lifecycle.Deactivate(this);
    }

    internal void SetActiveInHierarchyFlag(bool value) => ActiveInHierarchy = value;

    /// <summary>
    /// A root needs a loaded scene; a child takes its parent's cached flag rather than walking up,
    /// so the parent's flag must be current first. A child with ActiveSelf true under a staged root
    /// therefore yields false.
    /// </summary>
    internal bool ComputeActiveInHierarchy()
    {
        if (!_activeSelf || Staged || IsDestroyed)
            return false;
        var parent = Transform.Parent;
        return parent is null ? OwnScene is not null && OwnScene.IsLoaded : parent.GameObject.ActiveInHierarchy;
    }

    public T AddComponent<T>()
        where T : Component, new() => (T)AddComponent(typeof(T), static () => new T());

    public T AddComponent<T>(T component)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        // Binding, listing and counting come before the lifecycle call, so whatever runs from
        // there already finds the component on this object.
        component.Bind(this);
        _components.Add(component);
        CountUIComponent(component, 1);
        Engine.Lifecycle.OnComponentAdded(component);
        return component;
    }

    private Component AddComponent(Type type, Func<Component> factory)
    {
        ArgumentNullException.ThrowIfNull(type);
        return AddComponent(factory());
    }

    public T? GetComponent<T>()
        where T : class
    {
        var components = _components;
        if (ExactType<T>.IsSealed)
        {
            // Shared generic code casts through a slow general helper; a sealed type is matched by its exact type.
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                // A sealed T has no subclasses, so comparing exact types misses nothing and makes
                // the unchecked cast below valid. Interfaces and open classes take the second
                // loop.
                if (c.GetType() == typeof(T) && !c.IsDestroyed)
                    return Unsafe.As<T>(c);
            }

            return null;
        }

        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && !components[i].IsDestroyed)
                return t;
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (type.IsInstanceOfType(_components[i]) && !_components[i].IsDestroyed)
                return _components[i];
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        // Null when the method returns false, although the out type is declared non-nullable.
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    public void GetComponents<T>(List<T> results)
        where T : class
    {
        // Appends without clearing the list; GetComponentsInChildren relies on this to gather a
        // whole tree into one list.
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i].IsDestroyed)
                results.Add(t);
        }
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        // An inactive object ends the search for its whole subtree, since none of its descendants
        // can be active.
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        // Depth first: the first child's entire tree is searched before the second child is looked
        // at.
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Own components first, then each child's tree in sibling order.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return;
        GetComponents(results);
        foreach (var child in Transform.Children)
            child.GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        // Starts at this object itself, then climbs to the root. Active state plays no part.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null)
                return c;
        }

        return null;
    }

    internal void RemoveComponent(Component component)
    {
        // A component that isn't listed changes nothing, so a repeated removal can't lower the
        // counts twice.
        if (!_components.Remove(component))
            return;
        CountUIComponent(component, -1);
        if (component == _rectTransform)
        {
            // The removed one was the cached first, so the next RectTransform in list order takes
            // its place, or null if none is left.
            _rectTransform = null;
            foreach (var c in _components)
            {
                if (c is RectTransform rt)
                {
                    _rectTransform = rt;
                    break;
                }
            }
        }
    }

    /// <summary>What <c>GetComponent&lt;RectTransform&gt;()</c> returns, without the search where it can: the UI layout asks for every node.</summary>
    internal RectTransform? RectTransform =>
        _rectTransform is null ? null : !_rectTransform.IsDestroyed ? _rectTransform : GetComponent<RectTransform>();

    /// <summary>Graphics among the components, destroyed ones not yet removed included: the UI walk skips objects without.</summary>
    internal int GraphicCount { get; private set; }

    /// <summary>Canvas groups among the components, counted as <see cref="GraphicCount"/>.</summary>
    internal int CanvasGroupCount { get; private set; }

    /// <summary>
    /// The change is 1 on adding and -1 on removal. A RectTransform is cached only on adding, and
    /// ??= keeps the earliest; RemoveComponent handles its removal.
    /// </summary>
    private void CountUIComponent(Component component, int change)
    {
        if (change > 0 && component is RectTransform rt)
            _rectTransform ??= rt;
        else if (component is Graphic)
            GraphicCount += change;
        else if (component is CanvasGroup)
            CanvasGroupCount += change;
    }

    private static class ExactType<T>
    {
        /// <summary>
        /// Reflected once for each T and then read as a plain static field, which keeps
        /// GetComponent's test cheap.
        /// </summary>
        public static readonly bool IsSealed = typeof(T).IsSealed;
    }
}

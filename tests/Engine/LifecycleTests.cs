/*
 * Pins down the order in which the engine calls a behaviour's hooks through creation, frames,
 * deactivation, scene loads and destruction. Probe components append their tag and the hook's name
 * to a shared static list. Each test uses its own tag prefix, steps the host frame by frame, and
 * drains its entries with Take to compare them with the expected sequence.
 */
using Nomlings.Engine;
using Nomlings.Tests.Support;

namespace Nomlings.Tests.Engine;

public sealed class LifecycleTests : IDisposable
{
    private readonly TestHost _t = new();
    /// <summary>
    /// Static, so it outlives the test instance and is shared by the tests; the prefixes L1 to L4
    /// keep their entries apart.
    /// </summary>
    private static readonly List<string> Calls = [];

    public void Dispose() => _t.Dispose();

    private sealed class Probe : Behaviour
    {
        /// <summary>
        /// Read when a hook runs, not when the component is added. The expected L1root.Awake thus
        /// also shows that a template's hooks wait until its build code has set the tag.
        /// </summary>
        public string Tag { get; set; } = "";

        private void Note(string what)
        {
            lock (Calls)
                Calls.Add($"{Tag}.{what}");
        }

        protected internal override void Awake() => Note("Awake");

        protected internal override void OnEnable() => Note("OnEnable");

        protected internal override void Start() => Note("Start");

        protected internal override void Update() => Note("Update");

        protected internal override void LateUpdate() => Note("LateUpdate");

        protected internal override void OnDisable() => Note("OnDisable");

        protected internal override void OnDestroy() => Note("OnDestroy");
    }

    /// <summary>
    /// Returns the entries with this prefix and removes them, so each check sees only what happened
    /// since the previous call. The prefix L1 matches both L1root and L1child.
    /// </summary>
    private List<string> Take(string prefix)
    {
        lock (Calls)
        {
            var mine = Calls.Where(c => c.StartsWith(prefix, StringComparison.Ordinal)).ToList();
            Calls.RemoveAll(c => c.StartsWith(prefix, StringComparison.Ordinal));
            return mine;
        }
    }

    [Fact]
    public void Instantiated_template_creates_and_enables_whole_tree_before_first_frame_then_destroys_at_end_of_frame()
    {
        var template = new Template("pair", root =>
        {
            root.AddComponent<Probe>().Tag = "L1root";
            new GameObject("child", root.Transform).AddComponent<Probe>().Tag = "L1child";
        });

        var go = EngineObject.Instantiate(template);
        // Each object gets Awake and OnEnable together, parent before child; Start is missing
        // because it waits for the first frame.
        Assert.Equal(["L1root.Awake", "L1root.OnEnable", "L1child.Awake", "L1child.OnEnable"], Take("L1"));

        _t.Step();
        Assert.Equal(["L1root.Start", "L1child.Start", "L1root.Update", "L1child.Update", "L1root.LateUpdate", "L1child.LateUpdate"], Take("L1"));

        // Destroy only marks the object. It still gets Update and LateUpdate in the next step, and
        // at the end of that frame OnDisable runs from parent to child, but OnDestroy from child
        // to parent.
        EngineObject.Destroy(go);
        Assert.False(go.IsDestroyed);
        Assert.Empty(Take("L1"));
        _t.Step();
        var calls = Take("L1");
        Assert.Equal(["L1root.Update", "L1child.Update", "L1root.LateUpdate", "L1child.LateUpdate", "L1root.OnDisable", "L1child.OnDisable", "L1child.OnDestroy", "L1root.OnDestroy"], calls);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void Deactivation_disables_and_reactivation_enables_without_second_creation()
    {
        var go = new GameObject("x");
        go.AddComponent<Probe>().Tag = "L2";
        _t.Step();
        // Discards the calls of creation and the first frame, so that only the effect of the
        // deactivation is left to compare.
        Take("L2");
        go.SetActive(false);
        Assert.Equal(["L2.OnDisable"], Take("L2"));
        _t.Step();
        Assert.Empty(Take("L2"));
        go.SetActive(true);
        Assert.Equal(["L2.OnEnable"], Take("L2"));
    }

    [Fact]
    public void Inactive_object_is_created_only_when_it_first_becomes_active()
    {
        var go = new GameObject("x");
        // Switched off before the component is added; otherwise the object would already be active
        // when the probe arrives.
        go.SetActive(false);
        go.AddComponent<Probe>().Tag = "L3";
        _t.Step();
        Assert.Empty(Take("L3"));
        go.SetActive(true);
        Assert.Equal(["L3.Awake", "L3.OnEnable"], Take("L3"));
    }

    [Fact]
    public void Scene_load_replaces_scene_and_enables_every_object_before_any_start()
    {
        _t.Engine.Scenes.Register(new SceneDefinition("A", _ => new GameObject("a").AddComponent<Probe>().Tag = "L4a"));
        _t.Engine.Scenes.Register(new SceneDefinition("B", _ =>
        {
            new GameObject("b1").AddComponent<Probe>().Tag = "L4b1";
            new GameObject("b2").AddComponent<Probe>().Tag = "L4b2";
        }));
        var survivor = new GameObject("keep");
        survivor.AddComponent<Probe>().Tag = "L4keep";
        EngineObject.DontDestroyOnLoad(survivor);
        _t.Engine.Scenes.LoadSceneNow("A");
        // One full frame lets scene A and the survivor get past Start, so the Start calls checked
        // later can come only from B.
        _t.Step();
        Take("L4");

        // The load is only queued here and is carried out within the next step.
        var load = _t.Engine.Scenes.LoadSceneAsync("B");
        Assert.False(load.IsCompleted);
        _t.Step();
        Assert.True(load.IsCompleted);
        // The suffix filter removes both Update and LateUpdate. What remains shows that the old
        // scene is torn down before the new one is created, and that the survivor is neither
        // disabled nor woken again.
        var calls = Take("L4").Where(c => !c.EndsWith("Update", StringComparison.Ordinal)).ToList();
        Assert.Equal(["L4a.OnDisable", "L4a.OnDestroy", "L4b1.Awake", "L4b1.OnEnable", "L4b2.Awake", "L4b2.OnEnable"], calls);
        _t.Step();
        // B's objects are created during one step and get Start in the following one, after all of
        // them have been enabled.
        Assert.Equal(["L4b1.Start", "L4b2.Start"], Take("L4").Where(c => c.EndsWith("Start", StringComparison.Ordinal)));
        Assert.False(survivor.IsDestroyed);
        Assert.Equal("B", _t.Engine.Scenes.ActiveScene.Name);
    }

    private sealed class ChildWatcher : Behaviour
    {
        public bool ChildActiveAtAwake { get; private set; }

        /// <summary>
        /// The parent wakes before its child, so this reads the child's active state before the
        /// child's own Awake has run.
        /// </summary>
        protected internal override void Awake() => ChildActiveAtAwake = Transform.GetChild(0).GameObject.ActiveInHierarchy;
    }

    [Fact]
    public void Creation_hook_sees_the_children_of_a_new_tree_already_active()
    {
        var go = EngineObject.Instantiate(new Template("watched", root =>
        {
            root.AddComponent<ChildWatcher>();
            new GameObject("child", root.Transform);
        }));
        Assert.True(go.GetComponent<ChildWatcher>()!.ChildActiveAtAwake);
    }
}

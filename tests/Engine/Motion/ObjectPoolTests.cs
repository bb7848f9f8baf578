/*
 * Exercises a pool that hands out instances of templates and takes them back for reuse. Spawn
 * places and activates an object, Despawn deactivates it and parks it under the pool, and Prefill
 * creates sleeping instances ahead of need. Hooks components on the template record what each
 * instance is told and when, so the tests can check order as well as result. Pools are looked up
 * by object name within the current game, which the test host provides.
 */
using System.Numerics;
using Nomlings.Engine;
using Nomlings.Tests.Support;

namespace Nomlings.Tests.Engine.Motion;

public sealed class ObjectPoolTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly ObjectPool _pool;
    /// <summary>
    /// Each instance carries two Hooks, one on the root and one on its child, so counts of Hooks
    /// are twice the counts of instances. The scale of 0.5 differs from the default, so that
    /// restoring it on reuse can be seen.
    /// </summary>
    private readonly Template _walker = new("Walker", root =>
    {
        root.AddComponent<Hooks>();
        root.Transform.LocalScale = new Vector3(0.5f);
        new GameObject("Body", root.Transform).AddComponent<Hooks>();
    });

    /// <summary>
    /// Field initializers run before this body, so the host already exists when the pool's object
    /// is created.
    /// </summary>
    public ObjectPoolTests() => _pool = new GameObject("MainPool").AddComponent<ObjectPool>();

    public void Dispose() => _t.Dispose();

    /// <summary>Records the pool hooks and where the object stood when it was enabled.</summary>
    private sealed class Hooks : Behaviour, IPoolable
    {
        public List<string> Calls { get; } = [];

        /// <summary>
        /// Records the position at the moment of enabling, which shows whether the object was
        /// placed before or after it woke.
        /// </summary>
        protected internal override void OnEnable() => Calls.Add($"enable at {Transform.Position.X}");

        protected internal override void OnDisable() => Calls.Add("disable");

        public void OnSpawned() => Calls.Add($"spawned {GameObject.ActiveInHierarchy}");

        public void OnDespawned() => Calls.Add($"despawned {GameObject.ActiveInHierarchy}");
    }

    [Fact]
    public void Pool_is_found_by_its_objects_name_in_its_own_game()
    {
        Assert.Same(_pool, ObjectPool.Get("MainPool"));
        Assert.Null(ObjectPool.Get("OtherPool"));
        Assert.Contains("[ObjectPool]: No object pool named 'OtherPool' exists.", _t.Errors);

        // The second host becomes the current game, and the first game's pool must not be visible
        // from it. The first game is made current again afterwards, because the later lookups
        // depend on it.
        using (var other = new TestHost())
            Assert.False(ObjectPool.TryGet("MainPool", out _));
        _t.Engine.MakeCurrent();

        new GameObject("MainPool").AddComponent<ObjectPool>();
        Assert.Contains("[ObjectPool]: An object pool named 'MainPool' already exists; this one can't be found by name.", _t.Errors);
        // The duplicate reports an error and does not replace the pool that registered the name
        // first.
        Assert.Same(_pool, ObjectPool.Get("MainPool"));

        EngineObject.Destroy(_pool.GameObject);
        // Destruction takes effect at the end of a frame, so the name is given up only after a
        // step.
        _t.Step();
        Assert.False(ObjectPool.TryGet("MainPool", out _));
    }

    [Fact]
    public void Spawned_object_is_placed_before_it_wakes_and_despawn_parks_it_deactivated_under_the_pool()
    {
        var rotation = MathX.Euler(0, 90, 0);
        var go = _pool.Spawn(_walker, new Vector3(3, 0, 1), rotation);
        var hooks = go.GetComponent<Hooks>()!;

        Assert.True(go.ActiveInHierarchy);
        Assert.True(_pool.IsSpawned(go));
        Assert.Null(go.Transform.Parent);
        Assert.Equal(new Vector3(3, 0, 1), go.Transform.Position);
        Assert.Equal(["enable at 3", "spawned True"], hooks.Calls);

        // Changes the scale while the object is out, so that the later check for 0.5 proves a
        // reset on reuse.
        go.Transform.LocalScale = new Vector3(2);
        Assert.True(_pool.Despawn(go));
        Assert.False(go.ActiveSelf);
        Assert.False(_pool.IsSpawned(go));
        Assert.Same(_pool.Transform, go.Transform.Parent);
        // OnDespawned runs while the object is still active, and OnDisable follows it. A script
        // can therefore clean up before it is switched off.
        Assert.Equal(["enable at 3", "spawned True", "despawned True", "disable"], hooks.Calls);
        Assert.Equal(1, _pool.FreeCount(_walker));

        // Reuse: the same instance, placed anew and at the template's own scale.
        hooks.Calls.Clear();
        var parent = new GameObject("Level").Transform;
        var again = _pool.Spawn(_walker, new Vector3(-4, 0, 0), Quaternion.Identity, parent);
        Assert.Same(go, again);
        Assert.Same(parent, again.Transform.Parent);
        Assert.Equal(new Vector3(-4, 0, 0), again.Transform.Position);
        Assert.Equal(new Vector3(0.5f), again.Transform.LocalScale);
        Assert.Equal(["enable at -4", "spawned True"], hooks.Calls);
        // The child's list was not cleared, so it holds both lives in full and shows that the pool
        // hooks reach children too.
        Assert.Equal(["enable at 3", "spawned True", "despawned True", "disable", "enable at -4", "spawned True"],
            again.Transform.GetChild(0).GameObject.GetComponent<Hooks>()!.Calls);
        _t.AssertNoErrors();
    }

    [Fact]
    public void A_follower_back_in_the_pool_lets_go_of_the_path_it_walked()
    {
        // Else every pooled walker would keep the level it last walked on alive.
        var path = new GameObject("Path").AddComponent<SplinePath>();
        var walker = new Template("Follower", root => root.AddComponent<SplineFollower>());
        var follower = _pool.Spawn(walker).GetComponent<SplineFollower>()!;
        follower.Path = path;
        // One frame with the path assigned, so the follower has been in use before it is returned.
        _t.Step();

        _pool.Despawn(follower.GameObject);

        Assert.Null(follower.Path);
    }

    [Fact]
    public void Each_template_has_its_own_instances_and_busy_ones_are_not_reused()
    {
        var effect = new Template("Effect", _ => { });
        var a = _pool.Spawn(_walker);
        var b = _pool.Spawn(_walker);
        var c = _pool.Spawn(effect);
        Assert.Equal(3, new[] { a, b, c }.Distinct().Count());

        _pool.Despawn(c);
        // The free instance belongs to another template, so a third walker is created. With two
        // busy walkers and the effect taken out again, four objects are out in the end.
        Assert.NotSame(c, _pool.Spawn(_walker));
        Assert.Same(c, _pool.Spawn(effect));
        Assert.Equal(4, _pool.SpawnedCount);
    }

    [Fact]
    public void Despawning_what_is_not_out_from_the_pool_is_refused_with_an_error()
    {
        var stranger = new GameObject("Stranger");
        Assert.False(_pool.Despawn(stranger));
        // A refusal must leave the object alone: the stranger stays active and is not moved under
        // the pool.
        Assert.True(stranger.ActiveSelf);
        Assert.Null(stranger.Transform.Parent);

        var go = _pool.Spawn(_walker);
        _pool.Despawn(go);
        // The first Despawn already took the object back, so the second is refused in the same way
        // as a stranger.
        Assert.False(_pool.Despawn(go));
        Assert.Equal(
        [
            "[ObjectPool]: Can't despawn 'Stranger': it is not spawned from the pool 'MainPool'.",
            "[ObjectPool]: Can't despawn 'Walker': it is not spawned from the pool 'MainPool'.",
        ], _t.Errors);
    }

    [Fact]
    public void An_instance_destroyed_while_out_is_let_go_and_never_handed_out_again()
    {
        var go = _pool.Spawn(_walker);
        EngineObject.Destroy(go);
        // The step lets the deferred destruction happen; after it the pool no longer counts the
        // object as spawned.
        _t.Step();
        Assert.False(_pool.IsSpawned(go));
        Assert.False(_pool.Despawn(go));
        Assert.NotSame(go, _pool.Spawn(_walker));
    }

    [Fact]
    public void Prefilled_instances_sleep_until_spawned_and_count_what_already_exists()
    {
        var first = _pool.Spawn(_walker);
        // The number is a total for the template, not an addition: with one walker already out, 4
        // creates three more.
        _pool.Prefill(_walker, 4);

        Assert.Equal(3, _pool.FreeCount(_walker));
        var asleep = _pool.GameObject.GetComponentsInChildren<Hooks>(includeInactive: true);
        // Three sleeping instances with two Hooks each make 6. The walker that is out has no
        // parent, so the search below the pool does not reach it.
        Assert.Equal(6, asleep.Count);
        Assert.All(asleep, h => Assert.Empty(h.Calls));

        // Four instances exist already, so asking for 2 neither adds nor removes any.
        _pool.Prefill(_walker, 2);
        Assert.Equal(3, _pool.FreeCount(_walker));

        var next = _pool.Spawn(_walker, new Vector3(2, 0, 0), Quaternion.Identity);
        Assert.NotSame(first, next);
        Assert.Equal(["enable at 2", "spawned True"], next.GetComponent<Hooks>()!.Calls);
    }

    /// <summary>
    /// One script of spawns and despawns on a plain pool and on prefilled ones: every spawn hands out
    /// the same instance, counted by first appearance, so a prefill changes nothing that plays.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(9)]
    public void Prefilling_leaves_the_order_of_reuse_as_it_was(int prefill)
    {
        // Plays the fixed script on one pool and returns the instance numbers handed out, in
        // order. Two pools never share objects, so their runs can be compared only by these
        // numbers, not by identity.
        string Play(ObjectPool pool, int ahead)
        {
            var out_ = new List<GameObject>();
            var seen = new List<GameObject>();
            var log = new List<string>();
            void Spawn()
            {
                var go = pool.Spawn(_walker);
                // An instance gets its number when it first appears, so the first one is 0, the
                // next new one 1, and so on.
                if (!seen.Contains(go))
                    seen.Add(go);
                out_.Add(go);
                log.Add($"{seen.IndexOf(go)}");
            }
            // The argument is a position among the objects now out, not an instance number;
            // positions shift down after each removal.
            void Despawn(int at)
            {
                pool.Despawn(out_[at]);
                out_.RemoveAt(at);
            }

            Spawn();
            Spawn();
            Despawn(0);
            // Two instances exist here, one out and one free, so 3 creates one more, 5 three and 9
            // seven. The next spawn must still give the returned instance 0; a fresh one handed
            // out first would be logged as 2.
            if (ahead > 0)
                pool.Prefill(_walker, ahead);
            Spawn();
            Spawn();
            Spawn();
            Despawn(1);
            Despawn(2);
            Spawn();
            Despawn(0);
            Despawn(0);
            Despawn(0);
            // The three despawns before this leave nothing out. A plain pool then has four free
            // instances, so six spawns use them up and create two more, which covers the change
            // from reused to new instances.
            for (var i = 0; i < 6; i++)
                Spawn();
            return string.Join(" ", log);
        }

        var plain = Play(new GameObject("PlainPool").AddComponent<ObjectPool>(), 0);
        var filled = Play(new GameObject("FilledPool").AddComponent<ObjectPool>(), prefill);
        Assert.Equal(plain, filled);
    }
}

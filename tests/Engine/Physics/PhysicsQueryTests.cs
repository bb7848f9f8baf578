/*
 * Checks overlap queries, raycasts and layer masks against colliders placed in a test host's
 * engine. Put and Sphere create the colliders, on the Query layer unless told otherwise, and the
 * tests then move, resize or disable them and query again, mostly without stepping the engine in
 * between. Queries must therefore pick up changes by themselves. The caller owns the result
 * buffer, and only the entries below the returned count are results.
 */
using System.Numerics;
using Nomlings.Engine;
using Nomlings.Tests.Support;

namespace Nomlings.Tests.Engine;

public sealed class PhysicsQueryTests : IDisposable
{
    // A layer of the tests' own for the colliders they query.
    private const int QueryLayer = 6;

    private readonly TestHost _t = new();

    /// <summary>
    /// Names the layer before any test body runs, since LayerMask.GetMask("Query") finds it by name
    /// in this engine.
    /// </summary>
    public PhysicsQueryTests() => PhysicsLayers.Of(_t.Engine)[QueryLayer] = "Query";

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Layer and position are set before the collider is added; its own properties, such as the
    /// radius, are set afterwards by the caller.
    /// </summary>
    private static T Put<T>(string name, Vector3 position, int layer = QueryLayer, Transform? parent = null)
        where T : Collider, new()
    {
        var go = new GameObject(name, parent) { Layer = layer };
        go.Transform.Position = position;
        return go.AddComponent<T>();
    }

    private static SphereCollider Sphere(string name, Vector3 position, float radius = 0.25f, int layer = QueryLayer)
    {
        var s = Put<SphereCollider>(name, position, layer);
        s.Radius = radius;
        return s;
    }

    /// <summary>
    /// Sorted so that the tests do not depend on the order of the results, and cut at count because
    /// the entries after it may be null.
    /// </summary>
    private static string[] Names(Collider[] buffer, int count) =>
        buffer.Take(count).Select(c => c.GameObject.Name).Order(StringComparer.Ordinal).ToArray();

    [Fact]
    public void Capsule_overlap_finds_exactly_the_colliders_on_the_mask_within_the_capsule()
    {
        // Capsule from the origin to (0, 0, 2), radius 0.5.
        Sphere("in-middle", new Vector3(0.3f, 0, 1));
        // The box is 1 wide, so its near face is at z = 2.1, inside the rounded end that reaches
        // 2.5.
        Put<BoxCollider>("box-at-end", new Vector3(0, 0, 2.6f));
        // A trigger counts as a hit too: its axis passes within 0.6 of the query's axis, and the
        // two radii add up to 0.7.
        var trigger = Put<CapsuleCollider>("trigger", new Vector3(0, 0.6f, 0.5f));
        trigger.Radius = 0.2f;
        trigger.Height = 1f;
        trigger.IsTrigger = true;
        Sphere("off-mask", new Vector3(0, 0, 1), layer: PhysicsLayers.Default);
        // Reaches down to z = 2.75, short of 2.5.
        Sphere("past-the-end", new Vector3(0, 0, 3.0f));
        // Inside the capsule's bounding box but outside its rounded end: only the exact test rejects it.
        Sphere("in-box-corner", new Vector3(0.45f, 0.45f, -0.45f), radius: 0.1f);
        // This one and the next sit on the capsule's axis, so only their state can keep them out.
        Sphere("disabled", new Vector3(0, 0, 1)).Enabled = false;
        Sphere("inactive", new Vector3(0, 0, 1)).GameObject.SetActive(false);

        var buffer = new Collider[8];
        var mask = LayerMask.GetMask("Query");
        var count = Physics.OverlapCapsuleNonAlloc(Vector3.Zero, new Vector3(0, 0, 2), 0.5f, buffer, mask);

        Assert.Equal(["box-at-end", "in-middle", "trigger"], Names(buffer, count));
        // Slots past the count must stay as they were, which for a new array is null.
        Assert.All(buffer.Skip(count), Assert.Null);
    }

    [Fact]
    public void Queries_see_colliders_where_code_moved_them_this_frame()
    {
        var buffer = new Collider[8];
        var s = Sphere("mover", new Vector3(20, 0, 0));
        // The step lets the engine process the collider at its far position, so the next query
        // fails if it relies on what that frame left behind.
        _t.Step();
        Assert.Equal(0, Physics.OverlapSphereNonAlloc(Vector3.Zero, 0.5f, buffer));

        s.Transform.Position = new Vector3(0.5f, 0, 0);
        Assert.Equal(1, Physics.OverlapSphereNonAlloc(Vector3.Zero, 0.5f, buffer));

        // Re-parented under a moving parent, as the dragged part is re-attached to its walking entity.
        var parent = new GameObject("entity");
        parent.Transform.Position = new Vector3(10, 0, 0);
        // With worldPositionStays false the local position (0.5, 0, 0) is kept, which puts the
        // sphere at x = 10.5.
        s.Transform.SetParent(parent.Transform, worldPositionStays: false);
        Assert.Equal(0, Physics.OverlapSphereNonAlloc(Vector3.Zero, 0.5f, buffer));
        // Only the parent moves. The sphere lands at (0.5, 0, 0.3), 0.58 from the origin and
        // within 0.5 + 0.25.
        parent.Transform.Position = new Vector3(0, 0, 0.3f);
        Assert.Equal(1, Physics.OverlapSphereNonAlloc(Vector3.Zero, 0.5f, buffer));

        s.Radius = 0.05f;
        Assert.Equal(0, Physics.OverlapSphereNonAlloc(Vector3.Zero, 0.2f, buffer));
        s.GameObject.SetActive(false);
        // Back at 0.5 from the origin the sphere would be within 0.5 + 0.05, so only the inactive
        // object explains the empty result.
        parent.Transform.Position = Vector3.Zero;
        Assert.Equal(0, Physics.OverlapSphereNonAlloc(Vector3.Zero, 0.5f, buffer));
    }

    [Theory]
    [InlineData("centre")]
    [InlineData("grandparent moved")]
    [InlineData("parent scaled")]
    [InlineData("direction and height")]
    public void A_collider_passed_over_while_unchanged_still_sees_each_change(string change)
    {
        var buffer = new Collider[4];
        var top = new GameObject("top");
        var mid = new GameObject("mid", top.Transform);
        var capsule = Put<CapsuleCollider>("capsule", Vector3.Zero, parent: mid.Transform);
        // Radius and height keep the capsule far from the probe, whose near edge is at x = 0.95.
        capsule.Radius = 0.1f;
        capsule.Height = 0.4f;
        var probe = new Vector3(1f, 0f, 0f);
        // The second query finds nothing changed since the first.
        Assert.Equal(0, Physics.OverlapSphereNonAlloc(probe, 0.05f, buffer));
        Assert.Equal(0, Physics.OverlapSphereNonAlloc(probe, 0.05f, buffer));

        // Each case changes something different that the collider's world shape depends on: its
        // own properties, a transform two levels up, or a parent's scale.
        switch (change)
        {
            case "centre":
                capsule.Center = probe;
                break;
            case "grandparent moved":
                top.Transform.Position = probe;
                break;
            case "parent scaled":
                // Scaling x by 12 takes the radius from 0.1 to 1.2, past the probe's near edge.
                mid.Transform.LocalScale = new Vector3(12f, 1f, 1f);
                break;
            default:
                // Height alone would not reach the probe; laid along x, half of 2.4 reaches 1.2.
                capsule.Direction = CapsuleDirection.X;
                capsule.Height = 2.4f;
                break;
        }

        Assert.Equal(1, Physics.OverlapSphereNonAlloc(probe, 0.05f, buffer));
    }

    [Fact]
    public void Capsule_overlap_fills_at_most_the_buffer_and_allocates_nothing()
    {
        // All 12 spheres touch the capsule, more than the 8 slots, so the query has to stop at the
        // buffer's end without failing.
        for (var i = 0; i < 12; i++)
            Sphere($"s{i}", new Vector3(0, 0, i * 0.1f));
        var buffer = new Collider[8];
        var mask = LayerMask.GetMask("Query");

        var count = Physics.OverlapCapsuleNonAlloc(Vector3.Zero, Vector3.UnitZ, 0.3f, buffer, mask);
        Assert.Equal(8, count);
        // No collider may take two slots, even when the result is cut short.
        Assert.Equal(8, buffer.Distinct().Count());

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
            Physics.OverlapCapsuleNonAlloc(Vector3.Zero, Vector3.UnitZ, 0.3f, buffer, mask);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    // A capsule 4 long with radius 0.5 reaches 2 along its axis and 0.5 across it.
    [InlineData(CapsuleDirection.X, 1.8f, 0f, true)]
    [InlineData(CapsuleDirection.Z, 1.8f, 0f, false)]
    [InlineData(CapsuleDirection.Z, 0f, 0f, true)]
    [InlineData(CapsuleDirection.Y, 0f, 1.8f, true)]
    [InlineData(CapsuleDirection.Y, 0.8f, 0f, false)]
    public void Capsule_collider_lies_along_its_direction(CapsuleDirection direction, float x, float y, bool expected)
    {
        var c = Put<CapsuleCollider>("capsule", Vector3.Zero);
        // The radius is left at its default of 0.5. With the probe's 0.1, a hit across the axis
        // ends at 0.6, which is why 0.8 misses.
        c.Height = 4f;
        c.Direction = direction;
        var found = Physics.OverlapSphereNonAlloc(new Vector3(x, y, 0), 0.1f, new Collider[1]);
        Assert.Equal(expected, found == 1);
    }

    [Theory]
    [InlineData(1f, 0.9f, false)]
    [InlineData(2f, 0.9f, true)]
    [InlineData(2f, 1.2f, false)]
    public void Box_collider_grows_with_its_scale_and_centre(float scale, float probeX, bool expected)
    {
        // The box is 1 wide, so it reaches 0.5 from its middle at scale 1 and 1.0 at scale 2. The
        // probe at 0.9 starts at 0.85 and hits only the larger box; the one at 1.2 starts at 1.15
        // and misses both.
        var box = Put<BoxCollider>("box", Vector3.Zero);
        box.Transform.LocalScale = new Vector3(scale);
        box.Center = new Vector3(0, 1, 0);
        // Centre (0, 1, 0) scaled: the box's middle is at y = scale.
        var found = Physics.OverlapSphereNonAlloc(new Vector3(probeX, scale, 0), 0.05f, new Collider[1]);
        Assert.Equal(expected, found == 1);
    }

    public static TheoryData<string, Vector3, Vector3> Resizes => new()
    {
        // kind, probe, scale that takes the probe in (scale 1 leaves it out, except for the squashed capsule)
        { "sphere", new Vector3(0.8f, 0, 0), new Vector3(2f) },
        { "box", new Vector3(0.8f, 0, 0), new Vector3(2f) },
        { "capsule", new Vector3(0.8f, 0, 0), new Vector3(2f) },
        // Squashed below twice its radius the capsule is a sphere, and stretched back a capsule.
        { "squashed capsule", new Vector3(0, 0.65f, 0), new Vector3(1f, 0.5f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Resizes))]
    public void A_collider_follows_its_scale_each_way_as_it_changes(string kind, Vector3 probe, Vector3 scale)
    {
        Collider collider = kind switch
        {
            "sphere" => Sphere(kind, Vector3.Zero, radius: 0.5f),
            "box" => Put<BoxCollider>(kind, Vector3.Zero),
            _ => Put<CapsuleCollider>(kind, Vector3.Zero),
        };
        if (collider is CapsuleCollider capsule)
            (capsule.Radius, capsule.Height) = (0.5f, kind == "capsule" ? 2f : 1.5f);
        bool Found() => Physics.OverlapSphereNonAlloc(probe, 0.05f, new Collider[1]) == 1;

        var squash = kind == "squashed capsule";
        var seen = new List<bool> { Found() };
        // Taken after the first query, so it is the shape that query used.
        var built = collider.Shape;
        collider.Transform.LocalScale = scale;
        seen.Add(Found());
        // Resized in place, not rebuilt, unless the primitive's type had to change.
        Assert.Equal(!squash, ReferenceEquals(built, collider.Shape));
        // Going back and forth catches a resize that works in one direction only or that builds on
        // the last scaled size instead of the collider's own.
        collider.Transform.LocalScale = Vector3.One;
        seen.Add(Found());
        collider.Transform.LocalScale = scale;
        seen.Add(Found());

        // The squashed capsule loses the probe as it shrinks; the others take it in as they grow.
        Assert.Equal(squash ? [true, false, true, false] : [false, true, false, true], seen);
    }

    /// <summary>
    /// The boxes are 1 deep, so their front faces lie 0.5 before their centres. A mask without the
    /// near box's layer lets the ray pass through it to the far one, and a reach of 4 ends before
    /// 4.5.
    /// </summary>
    [Theory]
    [InlineData(Physics.DefaultRaycastLayers, 100f, "near", 4.5f)]
    [InlineData(1 << QueryLayer, 100f, "far", 9.5f)]
    [InlineData(Physics.DefaultRaycastLayers, 4f, null, 0f)]
    [InlineData(1 << PhysicsLayers.Water, 100f, null, 0f)]
    public void Raycast_reports_the_nearest_collider_on_the_mask_within_reach(int mask, float maxDistance, string? expected, float distance)
    {
        Put<BoxCollider>("near", new Vector3(0, 0, 5), PhysicsLayers.Default);
        Put<BoxCollider>("far", new Vector3(0, 0, 10));
        // Nearest of the three boxes, but its layer is missing from the default raycast mask;
        // otherwise it would be hit at 2.5.
        Put<BoxCollider>("ignored", new Vector3(0, 0, 3), PhysicsLayers.IgnoreRaycast);
        // The ray starts inside this one: it is not hit.
        Sphere("around-origin", Vector3.Zero, radius: 1f, layer: PhysicsLayers.Default);

        var hit = Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var h, maxDistance, mask);

        Assert.Equal(expected is not null, hit);
        if (!hit)
            return;
        Assert.Equal(expected, h.Collider.GameObject.Name);
        Assert.Equal(distance, h.Distance, 3);
        Assert.Equal(new Vector3(0, 0, distance), h.Point);
        // The normal points out of the face that was hit, back towards the ray's origin.
        Assert.Equal(-Vector3.UnitZ, h.Normal);
    }

    [Fact]
    public void Layer_masks_come_from_the_games_layer_names()
    {
        Assert.Equal((1 << 6) | (1 << 5), LayerMask.GetMask("Query", "UI").Value);
        // An unknown name adds no bit to the mask, whereas NameToLayer reports it as -1.
        Assert.Equal(0, LayerMask.GetMask("NoSuchLayer").Value);
        Assert.Equal(2, LayerMask.NameToLayer("Ignore Raycast"));
        Assert.Equal(-1, LayerMask.NameToLayer("Ground"));

        // A name given later is found at once, so lookups must not hold on to an earlier miss.
        PhysicsLayers.Of(_t.Engine)[9] = "Ground";
        Assert.Equal(9, LayerMask.NameToLayer("Ground"));
        Assert.True(LayerMask.GetMask("Ground").Contains(9));
        Assert.Equal("Ground", LayerMask.LayerToName(9));
        // Layers are the 32 bits of a mask; an index beyond them gives an empty name and does not
        // throw.
        Assert.Equal("", LayerMask.LayerToName(40));
    }
}

/*
 * Covers who shares a material and when a renderer is in the render world. SharedMaterial hands
 * out the asset itself, so an edit reaches its other users, while reading Material first gives the
 * renderer a copy of its own. The last test follows one sprite renderer through being disabled,
 * deactivated and destroyed, and watches the world's list.
 */
using Nomlings.Engine;
using Nomlings.Tests.Support;

namespace Nomlings.Tests.Engine.Rendering;

public sealed class MaterialTests : IDisposable
{
    private readonly TestHost _host = new();

    [Fact]
    public void Shared_material_change_shows_on_every_user_but_a_private_copy_stays_apart()
    {
        var ground = new Material("Ground", Color.Green);
        var a = new GameObject("A").AddComponent<MeshRenderer>();
        var b = new GameObject("B").AddComponent<MeshRenderer>();
        a.SharedMaterial = ground;
        b.SharedMaterial = ground;

        ground.Color = Color.Blue;
        Assert.Equal(Color.Blue, b.SharedMaterial!.Color);

        // Reading Material gives A its own copy; the asset and B are left alone.
        var own = a.Material!;
        own.Color = Color.Red;
        Assert.NotSame(ground, own);
        // Only the first read copies. Later reads return that same copy, or a colour set on it
        // would be lost.
        Assert.Same(own, a.Material);
        Assert.Equal(Color.Blue, ground.Color);
        Assert.Same(ground, b.SharedMaterial);

        // Assigning puts the given asset in place without copying it.
        a.Material = ground;
        Assert.Same(ground, a.SharedMaterial);
    }

    [Fact]
    public void Copy_keeps_properties_independently()
    {
        var blur = new Material("Blur", Color.White, MaterialKind.Blur);
        blur.SetFloat(MaterialProperties.SIZE, 4f);
        var copy = new Material(blur);
        copy.SetFloat(MaterialProperties.SIZE, 0f);
        // The copy was set to 0 after copying, so a 4 here proves that the two do not share their
        // property values.
        Assert.Equal(4f, blur.GetFloat(MaterialProperties.SIZE));
        Assert.Equal(MaterialKind.Blur, copy.Kind);
        // A property that was never set reads as 0 and does not throw.
        Assert.Equal(0f, copy.GetFloat("_Missing"));
    }

    [Fact]
    public void Render_world_holds_renderers_only_while_they_are_enabled_and_active()
    {
        var world = RenderWorld.Of(_host.Engine);
        var go = new GameObject("Thing");
        var r = go.AddComponent<SpriteRenderer>();
        Assert.Contains(r, world.Renderers);
        // Disabling and deactivating must show in the list at once, with no step between.
        r.Enabled = false;
        Assert.DoesNotContain(r, world.Renderers);
        r.Enabled = true;
        go.SetActive(false);
        Assert.DoesNotContain(r, world.Renderers);
        // Active again, so that it is the destruction that has to take the renderer out of the
        // list. The step after Destroy gives it a frame to be carried out.
        go.SetActive(true);
        EngineObject.Destroy(go);
        _host.Step();
        Assert.DoesNotContain(r, world.Renderers);
    }

    public void Dispose() => _host.Dispose();
}

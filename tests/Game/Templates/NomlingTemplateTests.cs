/*
 * Checks the Nomling template in a running engine: first that an instance registers as one entity
 * with the right components and a draggable child, then that the layers let ragdoll bodies pass
 * through drop colliders. Both tests instantiate the template and step the host before looking at
 * the result.
 */
using System.Numerics;
using Nomlings.Engine;
using Nomlings.Tests.Support;
using Pallakit.Core.ECS;
using Tandelo.Components;
using Tandelo.Templates;

namespace Nomlings.Tests.Game.Templates;

public sealed class NomlingTemplateTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void Instance_registers_as_one_entity_with_every_nomling_component_and_a_draggable_child_on_the_drop_layer()
    {
        var go = EngineObject.Instantiate(NomlingTemplate.Create());
        _t.Step(2);

        var entity = go.GetComponent<Entity>()!;
        Assert.Contains(entity, EntitiesContainer.Instance!.RegisteredEntities);
        // Compared as sets, so order is free, but a component that is missing, extra or disabled
        // fails the test.
        Assert.Equal(
            new[] { typeof(CSplineFollower), typeof(CNomlingID), typeof(CDraggableCharacter), typeof(CNomlingView), typeof(CCharacterAnimator), typeof(CNomlingRagdoll) }.ToHashSet(),
            entity.EnabledComponents.ToHashSet());

        var drag = entity.EComponent<CDraggableCharacter>()!;
        Assert.Same(go.Transform, drag.MainDraggable.Transform.Parent);
        Assert.Equal(NomlingLayers.DragDrop, drag.MainDraggable.GameObject.Layer);
        Assert.NotNull(drag.MainDraggable.GameObject.GetComponent<Collider>());
        Assert.Same(drag.MainDraggable.Transform, drag.CharacterCenter.Parent);
        _t.AssertNoErrors();
    }

    [Theory]
    [InlineData(NomlingLayers.DragDrop, false)] // the held ragdoll passes through the Nomlings' drop colliders
    [InlineData(PhysicsLayers.Default, true)]
    public void A_ragdoll_body_falls_through_drop_colliders_only(int floorLayer, bool lands)
    {
        EngineObject.Instantiate(NomlingTemplate.Create());
        var floor = new GameObject("floor") { Layer = floorLayer };
        // The floor is 1 thick around y = 0, so its top is at 0.5, and a ball of radius 0.5 that
        // lands comes to rest with its centre near 1.0. This gives the range 0.9 to 1.1; a ball
        // that passes through keeps falling and is below -5 after 2 s.
        floor.AddComponent<BoxCollider>().Size = new Vector3(10, 1, 10);
        var ball = new GameObject("ball") { Layer = NomlingLayers.Ragdoll };
        ball.Transform.Position = new Vector3(0, 2, 0);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        ball.AddComponent<Rigidbody>();

        _t.StepSeconds(2);

        var y = ball.Transform.Position.Y;
        Assert.True(lands ? y is > 0.9f and < 1.1f : y < -5f, $"the ball is at {y}");
        Assert.Equal(NomlingLayers.RAGDOLL_NAME, LayerMask.LayerToName(NomlingLayers.Ragdoll));
    }
}

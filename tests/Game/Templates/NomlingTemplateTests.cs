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
        Assert.Equal(
            new[] { typeof(CSplineFollower), typeof(CNomlingID), typeof(CDraggableCharacter), typeof(CNomlingView), typeof(CCharacterAnimator), typeof(CNomlingRagdoll) }.ToHashSet(),
            entity.EnabledComponents.ToHashSet());

        var drag = entity.EComponent<CDraggableCharacter>()!;
        Assert.Same(go.Transform, drag.MainDraggable.Transform.Parent);
        Assert.Equal(PhysicsLayers.DragDrop, drag.MainDraggable.GameObject.Layer);
        Assert.NotNull(drag.MainDraggable.GameObject.GetComponent<Collider>());
        Assert.Same(drag.MainDraggable.Transform, drag.CharacterCenter.Parent);
        _t.AssertNoErrors();
    }
}

using System.Numerics;
using Nomlings.Engine;
using Pallakit.Core.ECS;
using Tandelo.Components;

namespace Tandelo.Templates;

/// <summary>
/// The Nomling: a root entity that walks the path, and a draggable body (a direct child) that
/// the finger carries, with its drop collider on the drag-drop layer.
/// </summary>
public static class NomlingTemplate
{
    public const string NAME = "Nomling";
    public const string BODY = "Body";

    /// <summary>Height of the body's middle, where the drop search starts.</summary>
    public const float CENTER_HEIGHT = 0.5f;

    public static Template Create() => new(NAME, Compose);

    private static void Compose(GameObject root)
    {
        NomlingLayers.Install(root.Engine);
        root.AddComponent<Entity>();
        var follower = root.AddComponent<SplineFollower>();
        follower.Follow = false;
        follower.FaceAlongPath = true;

        var body = new GameObject(BODY, root.Transform) { Layer = NomlingLayers.DragDrop };
        var collider = body.AddComponent<CapsuleCollider>();
        collider.Radius = 0.45f;
        collider.Height = 1.1f;
        collider.Center = new Vector3(0, 0.55f, 0);
        collider.IsTrigger = true;
        body.AddComponent<EventTrigger>();
        body.AddComponent<Triggerable>();
        var draggable = body.AddComponent<Draggable>().WithHoverCurve(AnimationCurve.EaseInOut(0, 0, 1, 1));
        var animator = body.AddComponent<Animator>();
        animator.Controller = AnimatorController.RunIdle("Nomling");

        var mesh = new GameObject("Mesh", body.Transform).AddComponent<SkinnedMeshRenderer>();
        mesh.Mesh = NomlingMeshes.BODY;
        var stroke = new GameObject("Stroke", body.Transform).AddComponent<SkinnedMeshRenderer>();
        stroke.Mesh = NomlingMeshes.STROKE;
        var center = new GameObject("Center", body.Transform).Transform;
        center.LocalPosition = new Vector3(0, CENTER_HEIGHT, 0);
        // The ragdoll's legs dangle from the hips, below the carried body.
        var ragdollFollow = new GameObject("RagdollFollow", body.Transform).Transform;
        ragdollFollow.LocalPosition = new Vector3(0, 0.25f, 0);

        root.AddComponent<CSplineFollower>().SFollower = follower;
        root.AddComponent<CNomlingID>();
        var drag = root.AddComponent<CDraggableCharacter>();
        drag.MainDraggable = draggable;
        drag.CharacterCenter = center;
        var view = root.AddComponent<CNomlingView>();
        view.BodyMeshRenderer = mesh;
        view.StrokeMeshRenderer = stroke;
        root.AddComponent<CCharacterAnimator>().CharacterAnimator = animator;
        root.AddComponent<CNomlingRagdoll>().RagdollMovementFollowT = ragdollFollow;
    }
}

using Nomlings.Engine;
using Pallakit.Core.ECS;
using Tandelo.Components;

namespace Tandelo.Templates;

/// <summary>
/// The ghost: a see-through copy of the Nomling figure that stands in for a held Nomling at its
/// place on the path. It starts hidden; the visuals system shows and moves it.
/// </summary>
public static class GhostTemplate
{
    public const string NAME = "Ghost";

    public static readonly Color GhostColor = new(1f, 1f, 1f, 0.45f);

    public static Template Create() => new(NAME, Compose) { StartsActive = false };

    private static void Compose(GameObject root)
    {
        root.AddComponent<Entity>();
        var animator = root.AddComponent<Animator>();
        animator.Controller = AnimatorController.RunIdle("Ghost");

        // One material per ghost: nothing else shares its look.
        var material = new Material("Ghost", GhostColor, MaterialKind.Translucent);
        material.SetColor(MaterialProperties.OUTLINE_COLOR, new Color(0.35f, 0.38f, 0.45f, 0.45f));
        var mesh = new GameObject("Mesh", root.Transform).AddComponent<SkinnedMeshRenderer>();
        mesh.Mesh = NomlingMeshes.BODY;
        mesh.SharedMaterial = material;
        var stroke = new GameObject("Stroke", root.Transform).AddComponent<SkinnedMeshRenderer>();
        stroke.Mesh = NomlingMeshes.STROKE;
        stroke.SharedMaterial = material;

        root.AddComponent<CCharacterAnimator>().CharacterAnimator = animator;
    }
}

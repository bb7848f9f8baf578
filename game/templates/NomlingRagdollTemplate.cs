using System.Numerics;
using Nomlings.Engine;

namespace Tandelo.Templates;

/// <summary>
/// The shared ragdoll shown under the held Nomling: two dangling legs of two links each, jointed
/// to a kinematic anchor without collider. The links are siblings of the anchor, so moving the
/// anchor's transform moves only the anchor and the joints drag the legs after it.
/// </summary>
public static class NomlingRagdollTemplate
{
    public const string NAME = "NomlingRagdoll";
    public const string ANCHOR = "Anchor";

    private const float HIP_HALF_WIDTH = 0.18f;
    private const float LINK_LENGTH = 0.3f;
    private const float LINK_RADIUS = 0.08f;

    /// <summary>Starts hidden: nothing is simulated until a Nomling is picked up.</summary>
    public static Template Create() => new(NAME, Compose) { StartsActive = false };

    /// <summary>The anchor of an instance, whose transform the ragdoll system moves.</summary>
    public static Transform Anchor(GameObject ragdoll)
    {
        ArgumentNullException.ThrowIfNull(ragdoll);
        return ragdoll.Transform.Find(ANCHOR) ?? throw new ArgumentException($"'{ragdoll.Name}' has no child named '{ANCHOR}'.", nameof(ragdoll));
    }

    private static void Compose(GameObject root)
    {
        NomlingLayers.Install(root.Engine);
        var anchor = new GameObject(ANCHOR, root.Transform).AddComponent<Rigidbody>();
        anchor.IsKinematic = true;

        // Showing the ragdoll at a new finger position moves the chain along instead of flinging it.
        anchor.TeleportThreshold = 2f;

        var material = new Material("NomlingRagdoll", Color.White);
        var links = new List<Rigidbody>();
        foreach (var (side, x) in new[] { ("L", -HIP_HALF_WIDTH), ("R", HIP_HALF_WIDTH) })
        {
            var upper = Link(root, $"Leg{side}Upper", new Vector3(x, -LINK_LENGTH / 2f, 0f), anchor, material);
            var lower = Link(root, $"Leg{side}Lower", new Vector3(x, -LINK_LENGTH * 1.5f, 0f), upper, material);
            links.Add(upper);
            links.Add(lower);
        }

        root.AddComponent<NomlingRagdollRig>().Bind(anchor, links, material);
    }

    /// <summary>A capsule link hanging along -Y, pivoting at its top on <paramref name="above"/>.</summary>
    private static Rigidbody Link(GameObject root, string name, Vector3 position, Rigidbody above, Material material)
    {
        var go = new GameObject(name, root.Transform) { Layer = NomlingLayers.Ragdoll };
        go.Transform.LocalPosition = position;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = LINK_RADIUS;
        capsule.Height = LINK_LENGTH;
        var body = go.AddComponent<Rigidbody>();
        body.Mass = 0.2f;
        body.LinearDamping = 2f;
        body.AngularDamping = 5f;
        var joint = go.AddComponent<CharacterJoint>();
        joint.ConnectedBody = above;
        joint.Anchor = new Vector3(0f, LINK_LENGTH / 2f, 0f);
        joint.SwingLimit = 70f;
        joint.LowTwistLimit = -20f;
        joint.HighTwistLimit = 20f;

        var mesh = new GameObject("Mesh", go.Transform).AddComponent<MeshRenderer>();
        mesh.Mesh = MeshNames.SPHERE;
        mesh.SharedMaterial = material;

        // Shown only under a held Nomling, which is drawn in front of the world: so are its legs.
        mesh.Lifted = true;
        mesh.Transform.LocalScale = new Vector3(LINK_RADIUS * 2f, LINK_LENGTH + LINK_RADIUS, LINK_RADIUS * 2f);
        return body;
    }
}

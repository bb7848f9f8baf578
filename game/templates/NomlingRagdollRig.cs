using System.Numerics;
using Nomlings.Engine;

namespace Tandelo.Templates;

/// <summary>
/// The handle of the shared ragdoll: its kinematic anchor, the links hanging from it and their
/// rest pose. Joints are rebuilt from the pose the links have when the ragdoll is shown, so the
/// links are put back into the rest pose first; otherwise every showing would start from the
/// swing of the last one.
/// </summary>
public sealed class NomlingRagdollRig : Component
{
    private Link[] _links = [];

    public Rigidbody Anchor { get; private set; } = null!;

    /// <summary>The one material of every link; tinted per held Nomling.</summary>
    public Material Material { get; private set; } = null!;

    public IEnumerable<Rigidbody> Links => _links.Select(static l => l.Body);

    internal void Bind(Rigidbody anchor, IEnumerable<Rigidbody> links, Material material)
    {
        Anchor = anchor;
        Material = material;
        var a = anchor.Transform;
        _links = [.. links.Select(l => new Link(l, l.Transform.Position - a.Position, l.Transform.Rotation))];
    }

    /// <summary>Puts the anchor at <paramref name="position"/> with the links hanging still below it.</summary>
    public void PlaceAt(Vector3 position)
    {
        Anchor.Transform.Position = position;
        Anchor.Velocity = Vector3.Zero;
        foreach (var link in _links)
        {
            link.Body.Transform.SetPositionAndRotation(position + link.Offset, link.Rotation);
            link.Body.Velocity = Vector3.Zero;
            link.Body.AngularVelocity = Vector3.Zero;
        }
    }

    private readonly record struct Link(Rigidbody Body, Vector3 Offset, Quaternion Rotation);
}

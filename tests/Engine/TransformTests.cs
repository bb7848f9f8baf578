/*
 * Checks that a transform's kept world values never go stale. The tests build a small hierarchy,
 * read a world value so that it is kept, change something and read again. AssertCurrent compares
 * the result with Fresh, which recomputes the matrix from local values alone, and the rewrite test
 * uses ChangeStamp to see whether a change was passed down at all.
 */
using System.Numerics;
using Nomlings.Engine;
using Nomlings.Tests.Support;

namespace Nomlings.Tests.Engine;

/// <summary>World values are kept between reads: every change above a transform must still show below it.</summary>
public sealed class TransformTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>The world matrix worked out from the local values up the chain, with nothing kept.</summary>
    private static Matrix4x4 Fresh(Transform t)
    {
        // With System.Numerics row vectors the leftmost matrix applies first: scale, then
        // rotation, then translation, then the parent's matrix. The recursion ends at a transform
        // without a parent.
        var m = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        return t.Parent is null ? m : m * Fresh(t.Parent);
    }

    private static void AssertCurrent(Transform t)
    {
        var expected = Fresh(t);
        // This comparison is exact, so the order of multiplication in Fresh matters: another
        // grouping could round differently and fail without any stale value.
        Assert.Equal(expected, t.LocalToWorld);
        Assert.Equal(expected.Translation, t.Position);
        // Rotation and lossy scale together carry the local X axis where the matrix does.
        var axis = Vector3.Transform(Vector3.UnitX, t.Rotation) * t.LossyScale.X;
        // The axis is rebuilt from separate rotation and scale values, which rounds differently
        // from the matrix, hence the tolerance.
        Assert.True(Vector3.Distance(axis, Vector3.TransformNormal(Vector3.UnitX, expected)) < 1e-4f, $"{t.GameObject.Name}: {axis} against {Vector3.TransformNormal(Vector3.UnitX, expected)}");
    }

    public static TheoryData<string> Changes => ["grandparent moves", "parent turns", "parent scales", "child re-parented", "parent detached", "sibling order"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_anywhere_above_shows_in_the_world_values_below(string change)
    {
        var top = new GameObject("top").Transform;
        var middle = new GameObject("middle", top).Transform;
        var leaf = new GameObject("leaf", middle).Transform;
        var other = new GameObject("other").Transform;
        // With these values the leaf starts at (1, 0, 0) * 2 + (0, 1, 0) + (1, 2, 3) = (3, 3, 3).
        top.Position = new Vector3(1, 2, 3);
        middle.LocalPosition = new Vector3(0, 1, 0);
        middle.LocalScale = new Vector3(2f);
        leaf.LocalPosition = new Vector3(1, 0, 0);
        other.Position = new Vector3(-5, 0, 0);
        other.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        AssertCurrent(leaf); // read once, so the values are kept

        switch (change)
        {
            case "grandparent moves":
                // The change is two levels above the leaf, so it must travel through the middle:
                // the leaf goes from (3, 3, 3) to (3, 3, 7).
                top.Position += new Vector3(0, 0, 4);
                break;
            case "parent turns":
                middle.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f);
                break;
            case "parent scales":
                middle.LocalScale = new Vector3(1f, 3f, 1f);
                break;
            case "child re-parented":
                // Local values stay as they are, so the leaf's world place now follows from the
                // new parent's position and turn.
                leaf.SetParent(other, worldPositionStays: false);
                break;
            case "parent detached":
                // The middle keeps its local (0, 1, 0) and becomes a root, which puts the leaf at
                // (2, 1, 0).
                middle.SetParent(null, worldPositionStays: false);
                break;
            case "sibling order":
                // Sibling order has no part in the matrix, so the world values must come out the
                // same.
                leaf.SetAsFirstSibling();
                break;
        }

        AssertCurrent(middle);
        AssertCurrent(leaf);
    }

    [Fact]
    public void Setting_a_world_position_under_a_moved_parent_lands_there()
    {
        var parent = new GameObject("parent").Transform;
        var child = new GameObject("child", parent).Transform;
        parent.LocalScale = new Vector3(2f);
        // Reads the position once so that a value from before the parent's move is kept, which the
        // setter below must not rely on.
        _ = child.Position;

        parent.Position = new Vector3(10, 0, 0);
        child.Position = new Vector3(4, 4, 4);

        Assert.True(Vector3.Distance(new Vector3(4, 4, 4), child.Position) < 1e-5f);
        // The local position is the world offset divided by the parent's scale: (4 - 10) / 2 = -3
        // and 4 / 2 = 2.
        Assert.Equal(new Vector3(-3, 2, 2), child.LocalPosition);
    }

    /// <summary>
    /// The flag says whether the leaf's change stamp must move.
    /// </summary>
    public static TheoryData<string, bool> Rewrites => new()
    {
        { "the same position", false },
        { "the same turn", false },
        { "the same scale", false },
        { "a zero of the other sign", true },
    };

    /// <summary>A rewrite of what is there leaves the world values (and the colliders that follow them) alone; a change of bits does not.</summary>
    [Theory]
    [MemberData(nameof(Rewrites))]
    public void Setting_what_is_already_there_changes_nothing_below(string rewrite, bool changes)
    {
        var parent = new GameObject("parent").Transform;
        var leaf = new GameObject("leaf", parent).Transform;
        parent.LocalPosition = new Vector3(0f, 1f, 2f);
        parent.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        parent.LocalScale = new Vector3(2f);
        // The world values must be worked out before the stamp is taken, so that a later
        // difference comes from the rewrite alone.
        _ = leaf.Position;
        var stamp = leaf.ChangeStamp;

        switch (rewrite)
        {
            case "the same position":
                parent.LocalPosition = parent.LocalPosition;
                break;
            case "the same turn":
                parent.LocalRotation = parent.LocalRotation;
                break;
            case "the same scale":
                parent.LocalScale = parent.LocalScale;
                break;
            case "a zero of the other sign":
                // -0f == 0f is true in C#, so a comparison by value would miss this change; only
                // the bits differ.
                parent.LocalPosition = new Vector3(-0f, 1f, 2f);
                break;
        }

        Assert.Equal(changes, leaf.ChangeStamp != stamp);
        // The parent is a root, so its world X is its local X. Comparing bits makes sure that the
        // sign of a zero arrives too.
        Assert.Equal(BitConverter.SingleToInt32Bits(parent.LocalPosition.X), BitConverter.SingleToInt32Bits(parent.Position.X));
        AssertCurrent(leaf);
    }
}

using Nomlings.Desktop.Rendering;
using Nomlings.Engine;
using Nomlings.Tests.Support;

namespace Nomlings.Tests.Window;

/// <summary>Where a particle system inside a canvas is drawn among the UI: its place in the hierarchy.</summary>
public sealed class UiParticlesOrderTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly Dictionary<string, Transform> _nodes = [];

    public UiParticlesOrderTests()
    {
        // canvas ─┬─ card ─┬─ confetti
        //         │        └─ button
        //         └─ fade
        Node("canvas", null);
        Node("card", "canvas");
        Node("confetti", "card");
        Node("button", "card");
        Node("fade", "canvas");
        Node("other", null);
    }

    [Theory]
    [InlineData("confetti", "button", -1)] // an earlier sibling draws first
    [InlineData("confetti", "fade", -1)] // the overlay after the window covers its confetti
    [InlineData("card", "confetti", -1)] // a parent draws before its children
    [InlineData("fade", "confetti", 1)]
    [InlineData("confetti", "confetti", 0)]
    [InlineData("confetti", "other", 0)] // another tree: no order
    public void Pre_order_of_the_hierarchy(string a, string b, int expected)
    {
        Assert.Equal(expected, Math.Sign(UiParticles.HierarchyOrder(_nodes[a], _nodes[b])));
        Assert.Equal(-expected, Math.Sign(UiParticles.HierarchyOrder(_nodes[b], _nodes[a])));
    }

    private void Node(string name, string? parent) =>
        _nodes[name] = new GameObject(name, parent is null ? null : _nodes[parent]).Transform;

    public void Dispose() => _t.Dispose();
}

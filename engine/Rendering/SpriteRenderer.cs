using System.Numerics;

namespace Nomlings.Engine;

/// <summary>
/// Draws a sprite on the object's XY plane, tinted by <see cref="Color"/>. Sprites are named like
/// the UI's: the renderer loads "sprites/NAME.png" from the content folder, or draws a built-in
/// shape of that name ("Circle", "RoundedRect", "Hand", "Star"), or a plain rectangle.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public string? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Point of the picture at the object's position, 0..1 from the bottom left.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }
}

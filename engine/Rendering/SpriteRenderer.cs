using System.Numerics;

namespace Nomlings.Engine;

/// <summary>
/// A picture: a name, and optionally an image file under the content folder. Without a file the
/// renderer draws a built-in shape of that name ("Circle", "RoundedRect", "Hand", "Star"), or a plain
/// rectangle when it knows no such shape.
/// </summary>
public sealed class Sprite(string name, string? texturePath = null)
{
    public string Name { get; } = name ?? throw new ArgumentNullException(nameof(name));

    /// <summary>Path of the image, relative to the content folder; null for a built-in shape.</summary>
    public string? TexturePath { get; } = texturePath;

    /// <summary>Size in world units when drawn by a <see cref="SpriteRenderer"/> at scale 1.</summary>
    public Vector2 Size { get; init; } = Vector2.One;

    /// <summary>Point of the picture at the object's position, 0..1 from the bottom left.</summary>
    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);

    public override string ToString() => Name;
}

/// <summary>Draws a sprite on the object's XY plane, tinted by <see cref="Color"/>.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }
}

namespace Nomlings.Engine;

/// <summary>A rectangle filled with a sprite (or plain colour when there is none), tinted by <see cref="Graphic.Color"/>.</summary>
public sealed class Image : Graphic
{
    /// <summary>Name of the sprite asset; none draws a plain rectangle.</summary>
    public string? Sprite { get; set; }

    /// <summary>How the image is drawn (a blur behind a window, for one); none draws it plainly.</summary>
    public Material? Material { get; set; }

    /// <summary>Keep the sprite's proportions inside the rectangle instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }
}

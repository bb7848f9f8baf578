using Nomlings.Engine;
using Pallakit.Core.ECS;

namespace Tandelo.Components;

/// <summary>
/// Base of the scheme components: finds the UI image and the sprite renderer on its own object
/// at creation, and removes itself when there is neither, since it would have nothing to change.
/// </summary>
public abstract class ColorSchemePicture<T> : EntityComponent<T>
    where T : ColorSchemePicture<T>
{
    public Image? TargetImage;

    public bool ImageVariant;

    public SpriteRenderer? TargetSpriteRenderer;

    public bool SpriteRendererVariant;

    protected override void OnComponentCreation()
    {
        TargetImage = GetComponent<Image>();
        TargetSpriteRenderer = GetComponent<SpriteRenderer>();
        ImageVariant = TargetImage is not null;
        SpriteRendererVariant = TargetSpriteRenderer is not null;
        if (ImageVariant || SpriteRendererVariant)
            return;

        LogError(Name + " doesn't contain either Image nor SpriteRenderer component!");

        // Switched off first, so it never joins the entity in the frame before it is gone.
        Disable();
        Destroy(this);
    }
}

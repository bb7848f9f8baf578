using System.Numerics;
using Nomlings.Engine;

namespace Pallakit.Modules.Input;

/// <summary>
/// Hits the input surface wherever it covers the screen, asked after the UI (priority 0) and the
/// world (priority 100): buttons keep their clicks and Nomlings their drags, the surface gets the
/// rest. A canvas group that blocks no rays (a hidden window, the fade) switches it off too.
/// </summary>
public sealed class InputSurfaceRaycaster : IPointerRaycaster
{
    public const int PRIORITY = 1000;

    private readonly InputSurface _surface;

    public InputSurfaceRaycaster(InputSurface surface) => _surface = surface;

    public int Priority => PRIORITY;

    public bool Raycast(Vector2 screenPosition, out RaycastResult result)
    {
        result = default;
        var image = _surface.Image;
        if (!_surface.IsActiveAndEnabled || image is not { IsActiveAndEnabled: true })
            return false;
        if (image.Canvas is not { IsActiveAndEnabled: true } || !CanvasGroup.AllowsRaycasts(image.GameObject))
            return false;
        if (!image.ScreenRect.Contains(screenPosition))
            return false;
        result = new RaycastResult(_surface.GameObject, new Vector3(screenPosition, 0f), 0f, image.Canvas.RootCanvas.SortOrder);
        return true;
    }
}

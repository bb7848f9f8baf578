using Nomlings.Engine;
using Pallakit.Core.ManagersCore;

namespace Tandelo.AppManagers;

/// <summary>
/// Holds the main camera and, once at start, fits its orthographic size to the screen so that
/// the world shows as wide on every screen as on the 1080 × 1920 portrait reference.
/// </summary>
public sealed class MCamera : Manager<MCamera>
{
    private const float REFERENCE_WIDTH = 1080f;
    private const float REFERENCE_HEIGHT = 1920f;

    private Camera? _mainCamera;
    private bool _applyReferenceOrthographicSize;

    public Camera? MainCamera => _mainCamera;

    /// <summary>Scene set-up: the camera, whose size is the one for the reference screen, and whether to fit it.</summary>
    public MCamera WithCamera(Camera? mainCamera, bool applyReferenceOrthographicSize)
    {
        _mainCamera = mainCamera;
        _applyReferenceOrthographicSize = applyReferenceOrthographicSize;
        return this;
    }

    protected override Task ManagerInitialization()
    {
        if (_mainCamera is null)
        {
            Engine.Log.Error("[CameraManager]: Main camera is not stated", GameObject);
            AbortRegistration();
            return Task.CompletedTask;
        }

        if (_applyReferenceOrthographicSize)
            ApplyReferenceOrthographicSize();
        return Task.CompletedTask;
    }

    // Only at start: a later resize or rotation is not followed.
    private void ApplyReferenceOrthographicSize()
    {
        var size = _mainCamera!.OrthographicSize;
        float width = Engine.Screen.Width;
        float height = Engine.Screen.Height;
        _mainCamera.OrthographicSize = size / REFERENCE_HEIGHT * REFERENCE_WIDTH / width * height;
    }
}

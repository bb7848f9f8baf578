/*
 * Checks how MCamera sizes an orthographic camera for different screen shapes and after a resize,
 * and what it does without a camera. Start builds the manager on the test's own engine host, and
 * the result is read back from the camera.
 */
using Nomlings.Engine;
using Nomlings.Tests.Support;
using Pallakit.Core.ManagersCore;
using Tandelo.AppManagers;

namespace Nomlings.Tests.Game.World;

public sealed class MCameraTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    private MCamera Start(Camera? camera, bool apply)
    {
        var go = new GameObject("MCamera");
        // The object stays inactive until WithCamera has handed over its settings, so the manager
        // does not become active without them.
        go.SetActive(false);
        var manager = go.AddComponent<MCamera>().WithCamera(camera, apply);
        go.SetActive(true);
        return manager;
    }

    private static Camera Camera(float size)
    {
        // The tag's class is written in full because plain Camera would mean this method here.
        var camera = new GameObject("Main Camera") { Tag = Nomlings.Engine.Camera.MainCameraTag }.AddComponent<Camera>();
        camera.OrthographicSize = size;
        return camera;
    }

    /// <summary>
    /// For 1080 x 2340 the size grows by 2340 / 1920 = 1.21875, so 10 becomes 12.1875.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, true, 10f)]
    [InlineData(1080, 2340, true, 12.1875f)] // taller: as wide as the reference, more ground above and below
    [InlineData(720, 1280, true, 10f)]
    [InlineData(1536, 2048, true, 10f)] // wider: the reference's whole height, ground on to the sides
    [InlineData(1280, 720, true, 10f)]
    [InlineData(1536, 2048, false, 10f)]
    public void Size_shows_the_whole_reference_view_and_follows_a_resize(int width, int height, bool apply, float expected)
    {
        _t.Engine.Screen.SetSize(width, height);
        var camera = Camera(10f);

        var manager = Start(camera, apply);

        Assert.Equal(expected, camera.OrthographicSize, 4);
        Assert.Same(camera, manager.MainCamera);
        Assert.Same(manager, Managers.Resolve<MCamera>());

        // Turned on its side, a tall screen becomes a wide one: the reference's height then decides.
        _t.Engine.Screen.SetSize(height, width);
        // The manager picks up the new size during a step. Width and height are swapped, so height
        // / width is now the aspect ratio.
        _t.Step();
        Assert.Equal(apply ? CameraFraming.ColumnSize(10f, height / (float)width) : 10f, camera.OrthographicSize, 4);
    }

    [Fact]
    public void Without_a_camera_it_logs_and_never_registers()
    {
        Start(null, apply: true);
        _t.Step();

        Assert.Equal(["[CameraManager]: Main camera is not stated"], _t.Errors);
        Assert.Null(Managers.Resolve<MCamera>());
    }
}

/*
 * Checks the camera's projections and the choice of the main camera. Make builds a camera in the
 * host's engine, and the tests send points from world to viewport or screen space and back,
 * comparing them through Near because floats rarely match exactly. In viewport and screen points X
 * and Y give the place on the screen, and Z is the depth in front of the camera in world units.
 */
using System.Numerics;
using Nomlings.Engine;
using Nomlings.Tests.Support;

namespace Nomlings.Tests.Engine;

public sealed class CameraTests : IDisposable
{
    private readonly TestHost _t = new(); // 1080 x 1920 screen

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The host must exist first: the new object lands in its engine, as Camera.AllOf(_t.Engine)
    /// shows below.
    /// </summary>
    private static Camera Make(Vector3 position, Quaternion rotation, bool orthographic = true, string tag = Camera.MainCameraTag)
    {
        var go = new GameObject("camera") { Tag = tag };
        go.Transform.SetPositionAndRotation(position, rotation);
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = orthographic;
        return cam;
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Orthographic_size_is_half_the_visible_height_and_the_width_follows_the_screen()
    {
        var cam = Make(new Vector3(0, 0, -10), Quaternion.Identity);
        cam.OrthographicSize = 10f;
        // 10 × 1080 / 1920 = 5.625 world units from the middle to the side edge.
        var halfWidth = 10f * 1080f / 1920f;

        // The camera stands at z = -10 looking along +z, so points at z = 0 have depth 10.
        Near(new Vector3(0.5f, 0.5f, 10), cam.WorldToViewportPoint(Vector3.Zero));
        Near(new Vector3(0.5f, 1f, 10), cam.WorldToViewportPoint(new Vector3(0, 10, 0)));
        Near(new Vector3(1f, 0f, 10), cam.WorldToViewportPoint(new Vector3(halfWidth, -10, 0)));
        Near(new Vector3(1080, 1920, 10), cam.WorldToScreenPoint(new Vector3(halfWidth, 10, 0)));
        Near(new Vector3(0, 0, 0), cam.ScreenToWorldPoint(new Vector3(540, 960, 10)));

        // The new size must reach the camera without any call on it: 1536 / 2048 = 0.75, so half
        // the width becomes 7.5.
        _t.Engine.Screen.SetSize(1536, 2048);
        Assert.Equal(0.75f, cam.Aspect);
        Near(new Vector3(1f, 0.5f, 10), cam.WorldToViewportPoint(new Vector3(7.5f, 0, 0)));
    }

    public static TheoryData<bool, Vector3, Vector3> Poses => new()
    {
        { true, new Vector3(0, 10, -10), new Vector3(45, 0, 0) },
        { true, new Vector3(3, 7, 2), new Vector3(60, 30, 10) },
        { false, new Vector3(0, 10, -10), new Vector3(45, 0, 0) },
        { false, new Vector3(-2, 4, 1), new Vector3(20, -40, 5) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void Projections_invert_each_other_and_agree_with_the_matrices(bool orthographic, Vector3 position, Vector3 euler)
    {
        var cam = Make(position, MathX.Euler(euler), orthographic);
        // X and Y are viewport fractions and Z a depth, so the third point is the screen's centre
        // 1 unit ahead.
        var points = new[] { new Vector3(0.2f, 0.7f, 5f), new Vector3(0.9f, 0.1f, 12f), new Vector3(0.5f, 0.5f, 1f) };
        foreach (var viewport in points)
        {
            var world = cam.ViewportToWorldPoint(viewport);
            Near(viewport, cam.WorldToViewportPoint(world));
            Near(world, cam.ScreenToWorldPoint(cam.WorldToScreenPoint(world)), 1e-2f);

            // What a renderer draws lands where the projections say.
            var clip = Vector4.Transform(new Vector4(world, 1f), cam.ViewProjectionMatrix);
            // Dividing by W matters for the perspective poses. Viewport 0..1 maps to -1..1, for
            // example 0.2 to -0.6 and 0.7 to 0.4.
            var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
            Assert.Equal((viewport.X * 2f) - 1f, ndc.X, 3);
            Assert.Equal((viewport.Y * 2f) - 1f, ndc.Y, 3);

            var ray = cam.ScreenPointToRay(cam.WorldToScreenPoint(world));
            Assert.Equal(cam.NearClipPlane, cam.WorldToViewportPoint(ray.Origin).Z, 3);
            // Projects the point onto the ray; if the nearest point of the ray is the point
            // itself, the ray passes through it. The ray starts on the near plane, not at the
            // camera.
            var along = Vector3.Dot(world - ray.Origin, ray.Direction);
            Near(world, ray.GetPoint(along), 1e-2f);
            // Orthographic rays are parallel to the view direction; perspective rays fan out, so
            // this holds for them only at the screen's centre.
            if (orthographic)
                Near(cam.Transform.Forward, ray.Direction);
        }

        // Clip depth runs from -1 at the near plane to 1 at the far plane, not from 0 to 1.
        foreach (var (depth, ndcZ) in new[] { (cam.NearClipPlane, -1f), (cam.FarClipPlane, 1f) })
        {
            var clip = Vector4.Transform(new Vector4(cam.ViewportToWorldPoint(new Vector3(0.3f, 0.6f, depth)), 1f), cam.ViewProjectionMatrix);
            Assert.Equal(ndcZ, clip.Z / clip.W, 2);
        }
    }

    [Fact]
    public void Main_is_the_first_enabled_camera_tagged_main_camera()
    {
        Assert.Null(Camera.Main);
        var untagged = Make(Vector3.Zero, Quaternion.Identity, tag: "Untagged");
        Assert.Null(Camera.Main);
        var first = Make(Vector3.Zero, Quaternion.Identity);
        var second = Make(Vector3.Zero, Quaternion.Identity);
        Assert.Same(first, Camera.Main);

        first.Enabled = false;
        Assert.Same(second, Camera.Main);
        // A camera on an inactive object does not count, even though its own Enabled is still
        // true.
        second.GameObject.SetActive(false);
        Assert.Null(Camera.Main);
        first.Enabled = true;
        Assert.Same(first, Camera.Main);
        // Lists cameras whatever their tag, but leaves out the one whose object is inactive.
        Assert.Equal([untagged, first], Camera.AllOf(_t.Engine));
    }
}

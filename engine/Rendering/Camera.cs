using System.Numerics;

namespace Nomlings.Engine;

/// <summary>
/// Looks along its transform's forward (+Z) with +X to the right of the picture and +Y up.
/// Viewport coordinates run 0..1 from the bottom left, screen coordinates in pixels from the bottom
/// left (like pointer positions); the z of either is the depth in world units along the forward.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private static readonly object LocalKey = new();

    /// <summary>Orthographic by default, as the game's cameras are.</summary>
    public bool Orthographic { get; set; } = true;

    /// <summary>Half the visible height in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f);

    public int PixelWidth => Engine.Screen.Width;

    public int PixelHeight => Engine.Screen.Height;

    /// <summary>Width over height of the screen.</summary>
    public float Aspect => PixelWidth / (float)PixelHeight;

    /// <summary>The first enabled camera on an object tagged "MainCamera" in the running game.</summary>
    public static Camera? Main => MainOf(GameEngine.Current);

    public static Camera? MainOf(GameEngine engine)
    {
        foreach (var camera in EnabledCameras(engine))
        {
            if (camera.GameObject.Tag == MainCameraTag)
                return camera;
        }

        return null;
    }

    /// <summary>The enabled cameras of a game, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> AllOf(GameEngine engine) => EnabledCameras(engine);

    /// <summary>
    /// World to camera space in the OpenGL convention (x right, y up, looking down -z), for row
    /// vectors as System.Numerics multiplies them. It mirrors, so a renderer flips its face winding.
    /// </summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var (p, r, u, f) = Basis();
            return new Matrix4x4(
                r.X, u.X, -f.X, 0f,
                r.Y, u.Y, -f.Y, 0f,
                r.Z, u.Z, -f.Z, 0f,
                -Vector3.Dot(r, p), -Vector3.Dot(u, p), Vector3.Dot(f, p), 1f);
        }
    }

    /// <summary>Camera space to clip space in the OpenGL convention (depth -1 at near, 1 at far), row vectors.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            var n = NearClipPlane;
            var f = FarClipPlane;
            if (Orthographic)
            {
                var h = OrthographicSize;
                var w = h * Aspect;
                return new Matrix4x4(
                    1f / w, 0f, 0f, 0f,
                    0f, 1f / h, 0f, 0f,
                    0f, 0f, -2f / (f - n), 0f,
                    0f, 0f, -(f + n) / (f - n), 1f);
            }

            var t = MathF.Tan(FieldOfView * MathX.Deg2Rad / 2f);
            return new Matrix4x4(
                1f / (Aspect * t), 0f, 0f, 0f,
                0f, 1f / t, 0f, 0f,
                0f, 0f, -(f + n) / (f - n), -1f,
                0f, 0f, -2f * f * n / (f - n), 0f);
        }
    }

    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var (p, r, u, f) = Basis();
        var d = world - p;
        var x = Vector3.Dot(d, r);
        var y = Vector3.Dot(d, u);
        var z = Vector3.Dot(d, f);
        var (halfW, halfH) = HalfExtentsAt(z);
        return new Vector3(Safe(x, halfW * 2f) + 0.5f, Safe(y, halfH * 2f) + 0.5f, z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var (p, r, u, f) = Basis();
        var (halfW, halfH) = HalfExtentsAt(viewport.Z);
        return p + (r * ((viewport.X - 0.5f) * 2f * halfW)) + (u * ((viewport.Y - 0.5f) * 2f * halfH)) + (f * viewport.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z);

    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * PixelWidth, viewport.Y * PixelHeight, viewport.Z);

    /// <summary>The ray from the near plane through a screen point (pixels, bottom left origin).</summary>
    public Ray ScreenPointToRay(Vector2 screen) => ViewportPointToRay(new Vector2(screen.X / PixelWidth, screen.Y / PixelHeight));

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var origin = ViewportToWorldPoint(new Vector3(viewport, NearClipPlane));
        if (Orthographic)
            return new Ray(origin, Transform.Forward);
        return new Ray(origin, origin - Transform.Position);
    }

    protected internal override void OnEnable()
    {
        var list = EnabledCameras(Engine);
        if (!list.Contains(this))
            list.Add(this);
    }

    protected internal override void OnDisable() => EnabledCameras(Engine).Remove(this);

    private static List<Camera> EnabledCameras(GameEngine engine) => engine.GetLocal(LocalKey, static () => new List<Camera>());

    private (Vector3 Position, Vector3 Right, Vector3 Up, Vector3 Forward) Basis()
    {
        var t = Transform;
        var rot = t.Rotation;
        return (t.Position, rot.Right(), rot.Up(), rot.Forward());
    }

    /// <summary>Half the visible width and height at a depth.</summary>
    private (float HalfWidth, float HalfHeight) HalfExtentsAt(float depth)
    {
        var halfH = Orthographic ? OrthographicSize : depth * MathF.Tan(FieldOfView * MathX.Deg2Rad / 2f);
        return (halfH * Aspect, halfH);
    }

    private static float Safe(float value, float extent) => extent == 0f ? 0f : value / extent;
}

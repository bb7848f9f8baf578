using System.Numerics;
using Nomlings.Engine;
using Pallakit.Core.ManagersCore;
using Tandelo.Components;

namespace Tandelo.AppManagers;

/// <summary>
/// Holds the main camera and keeps the level framed on a screen of any shape: the portrait
/// reference view is shown whole (see <see cref="CameraFraming"/>), and the current level's path,
/// start gate to danger pad, stays clear of the HUD at the top and the tutorial's hint at the
/// bottom. The framing follows a resize and every new level.
/// </summary>
public sealed class MCamera : Manager<MCamera>
{
    /// <summary>Height of the HUD band along the top, in canvas units of the 1080 × 1920 reference.</summary>
    public const float CLEAR_TOP = 290f;

    /// <summary>Height of the band along the bottom kept for the tutorial's hint, in reference canvas units.</summary>
    public const float CLEAR_BOTTOM = 300f;

    /// <summary>Margin at the left and right of the path, in reference canvas units.</summary>
    public const float CLEAR_SIDES = 20f;

    private Camera? _mainCamera;
    private bool _fitToScreen;
    private float _referenceSize;
    private Vector3 _home;
    private MWorld? _world;
    private (int Width, int Height, SplinePath? Path, float Length) _framed = (-1, -1, null, -1f);

    public Camera? MainCamera => _mainCamera;

    /// <summary>Scene set-up: the camera, whose size is the one for the reference screen, and whether to fit it.</summary>
    public MCamera WithCamera(Camera? mainCamera, bool applyReferenceOrthographicSize)
    {
        _mainCamera = mainCamera;
        _fitToScreen = applyReferenceOrthographicSize;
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

        _referenceSize = _mainCamera.OrthographicSize;
        _home = _mainCamera.Transform.Position;
        if (_fitToScreen)
            Frame();
        return Task.CompletedTask;
    }

    protected override void LateUpdate()
    {
        if (_fitToScreen && _mainCamera is not null && _referenceSize > 0f)
            Frame();
    }

    /// <summary>Fits the camera to the screen and the current level's path, when either changed since the last fit.</summary>
    private void Frame()
    {
        var screen = Engine.Screen;
        _world ??= Managers.Resolve<MWorld>();
        var path = _world?.CurrentLevel.Value is { IsDestroyed: false, LevelSpline: { IsDestroyed: false } spline } ? spline : null;
        var key = (screen.Width, screen.Height, path, path?.Length ?? -1f);
        if (key == _framed)
            return;
        _framed = key;

        var camera = _mainCamera!;
        var aspect = screen.Width / (float)screen.Height;
        var (min, max) = path is null ? (Vector2.One, Vector2.Zero) : PathExtent(path, camera.Transform);
        var (size, slide) = CameraFraming.Fit(_referenceSize, aspect, min, max, ClearArea(screen.Width, screen.Height));
        camera.OrthographicSize = size;
        camera.Transform.Position = _home + (camera.Transform.Right * slide.X) + (camera.Transform.Up * slide.Y);
    }

    /// <summary>The part of the screen free of the UI's bands, for a canvas that fits the whole reference (the game's UI does).</summary>
    public static ViewportArea ClearArea(int width, int height)
    {
        var units = MathF.Min(width / 1080f, height / 1920f);
        return new ViewportArea(
            CLEAR_SIDES * units / width,
            CLEAR_BOTTOM * units / height,
            1f - (CLEAR_SIDES * units / width),
            1f - (CLEAR_TOP * units / height));
    }

    /// <summary>The path's look in the camera's plane (along its right and up), relative to the camera's home position.</summary>
    private (Vector2 Min, Vector2 Max) PathExtent(SplinePath path, Transform view)
    {
        var right = view.Right;
        var up = view.Up;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var disc in LevelDressing.Outline(path))
        {
            var p = disc.Centre - _home;
            var at = new Vector2(Vector3.Dot(p, right), Vector3.Dot(p, up));
            min = Vector2.Min(min, at - new Vector2(disc.Radius));
            max = Vector2.Max(max, at + new Vector2(disc.Radius));
        }

        return (min, max);
    }
}

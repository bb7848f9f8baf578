using Nomlings.Engine;
using Tandelo.Configs;

namespace Tandelo.Scenes;

/// <summary>Keeps the camera's clear colour on the shared background material, which colour schemes recolour.</summary>
public sealed class SkyFromScheme : Behaviour
{
    private Camera? _camera;

    protected override void Awake() => _camera = GameObject.GetComponent<Camera>();

    protected override void LateUpdate()
    {
        if (_camera is not null)
            _camera.BackgroundColor = SceneMaterials.Current.Background.Color;
    }
}

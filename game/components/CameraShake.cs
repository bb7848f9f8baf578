using System.Numerics;
using Nomlings.Engine;

namespace Tandelo.Components;

/// <summary>
/// A brief shake of the camera it sits on, fading out, then the camera is back exactly where it
/// was. The wobble is a fixed pattern (no random numbers), so a replayed round looks the same.
/// </summary>
public sealed class CameraShake : Behaviour
{
    private Vector3 _rest;
    private double _startedAt;
    private float _seconds;
    private float _amplitude;

    public bool IsShaking { get; private set; }

    /// <summary>Shakes for <paramref name="seconds"/> of real time by up to <paramref name="amplitude"/> world units.</summary>
    public void Shake(float seconds, float amplitude)
    {
        if (!IsShaking)
            _rest = Transform.LocalPosition;
        IsShaking = true;
        _startedAt = Engine.Clock.RealtimeSinceStartup;
        _seconds = MathF.Max(0.01f, seconds);
        _amplitude = amplitude;
    }

    protected override void LateUpdate()
    {
        if (!IsShaking)
            return;
        var t = (float)(Engine.Clock.RealtimeSinceStartup - _startedAt);
        if (t >= _seconds)
        {
            Stop();
            return;
        }

        var fade = 1f - (t / _seconds);
        var a = _amplitude * fade * fade;
        var offset = new Vector3(MathF.Sin(t * 71f) * a, MathF.Sin((t * 53f) + 1.3f) * a * 0.7f, 0f);
        Transform.LocalPosition = _rest + Vector3.Transform(offset, Transform.LocalRotation);
    }

    protected override void OnDisable() => Stop();

    private void Stop()
    {
        if (!IsShaking)
            return;
        IsShaking = false;
        Transform.LocalPosition = _rest;
    }
}

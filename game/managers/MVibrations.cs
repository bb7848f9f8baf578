using Nomlings.Engine;
using Pallakit.Core.ManagersCore;
using Pallakit.Core.UI;
using R3;
using Tandelo.Configs;

namespace Tandelo.AppManagers;

/// <summary>
/// Plays a haptic pulse per vibration type while the player's vibration setting is on:
/// the type's custom pulse, or the standard one, which is held back when requests come too fast.
/// </summary>
public sealed class MVibrations : Manager<MVibrations>
{
    private const string LOG_PREFIX = "[VibrationsManager]: ";
    private const long STANDARD_DURATION_MS = 10;
    private const int STANDARD_STRENGTH = 10;

    /// <summary>Standard pulses closer together than this are felt as one, so only the first plays.</summary>
    private const float STANDARD_HOLD_BACK_SECONDS = 0.011f;

    private VibrationsConfig? _vibrationsConfig;
    private bool _enableLog;
    private float _lastVibrationStartTime;

    /// <summary>Mirrors the persistent vibration setting; false until initialisation has bound it.</summary>
    public readonly ReactiveProperty<bool> VibrationsEnabled = new(false);

    /// <summary>Scene set-up: the vibration of each type.</summary>
    public MVibrations WithConfig(VibrationsConfig? config)
    {
        _vibrationsConfig = config;
        return this;
    }

    /// <summary>Scene set-up: log every vibration played.</summary>
    public MVibrations WithLog(bool enableLog)
    {
        _enableLog = enableLog;
        return this;
    }

    /// <summary>Game time of the last handled request (tests).</summary>
    internal float LastVibrationStartTime => _lastVibrationStartTime;

    public void PlayVibration(VibrationsTypes vibrationType) => PlayVibrationImplementation(vibrationType);

    protected override async Task ManagerInitialization()
    {
        if (_vibrationsConfig is null)
        {
            Engine.Log.Error(LOG_PREFIX + "VibrationsConfig is not stated", GameObject);
            Engine.Log.Error(LOG_PREFIX + "Couldn't initialize due to errors", GameObject);
            AbortRegistration();
            return;
        }

        var data = await Managers.ResolveAsync<MData>();
        data?.VibrationEnabled.Subscribe(this, static (on, m) => m.VibrationsEnabled.Value = on).AddTo(LifetimeDisposables);
        var ui = await Managers.ResolveAsync<UIManager>();
        ui?.UiButtonClicked.Subscribe(this, static (_, m) => m.PlayVibration(VibrationsTypes.UIButtonClick)).AddTo(LifetimeDisposables);
    }

    private void PlayVibrationImplementation(VibrationsTypes vibrationType)
    {
        if (!VibrationsEnabled.Value)
            return;
        if (_vibrationsConfig is null || !_vibrationsConfig.Vibrations.TryGetValue(vibrationType, out var parameters))
        {
            Engine.Log.Error(LOG_PREFIX + $"{vibrationType} vibration is missing", GameObject);
            return;
        }

        var now = (float)Engine.Clock.Time;
        var haptics = Engine.Ports.TryGet<IHaptics>();
        if (parameters.UseCustom)
            haptics?.Vibrate(parameters.Duration, parameters.Strength);
        else if (now - _lastVibrationStartTime > STANDARD_HOLD_BACK_SECONDS)
            haptics?.Vibrate(STANDARD_DURATION_MS, STANDARD_STRENGTH);

        _lastVibrationStartTime = now;
        if (_enableLog)
            Engine.Log.Info(LOG_PREFIX + $"Played {vibrationType} vibration", GameObject);
    }
}

using Nomlings.Engine;
using Pallakit.Core.Extensions;
using Pallakit.Core.ManagersCore;
using R3;
using Tandelo.Configs;

namespace Tandelo.AppManagers;

/// <summary>
/// Holds the colour scheme in force, changes it by the configured rule as levels load, and
/// recolours the scheme's shared materials (putting the previous scheme's back first).
/// </summary>
public sealed class MColorSchemes : Manager<MColorSchemes>
{
    private readonly ReactiveProperty<ColorSchemes> _currentColorScheme = new(ColorSchemes.ColorScheme1);
    private readonly Dictionary<Material, Color> _defaultMatColors = new(ReferenceEqualityComparer.Instance);
    private ColorSchemesConfig? _schemesConfig;
    private MData? _data;
    private MGame? _game;
    private MWorld? _world;

    /// <summary>The scheme in force: the current one at once to a new subscriber, then every change.</summary>
    public ReadOnlyReactiveProperty<ColorSchemes> CurrentColorScheme => _currentColorScheme;

    /// <summary>Scene set-up: the schemes and the change rule.</summary>
    public MColorSchemes WithConfig(ColorSchemesConfig? config)
    {
        _schemesConfig = config;
        return this;
    }

    protected override async Task ManagerInitialization()
    {
        if (_schemesConfig is not { } config)
        {
            Engine.Log.Error("[ColorSchemesManager]: color schemes config is not stated", GameObject);
            AbortRegistration();
            return;
        }

        _data = await Managers.ResolveAsync<MData>();
        if (config.ForceSpecificScheme)
        {
            // Nothing changes it later, and nothing after this would reach the materials.
            _currentColorScheme.Value = config.ForcedScheme;
            ApplyColorSchemeToMaterials();
            return;
        }

        _currentColorScheme.Value = config.ChangeLogic == ColorSchemeChangeLogic.ChangeWithLevelProgression
            ? ProgressionScheme()
            : EnumExtension.RandomFrom<ColorSchemes>();
        ApplyColorSchemeToMaterials();
        _currentColorScheme.Skip(1).Subscribe(_ => ApplyColorSchemeToMaterials()).AddTo(LifetimeDisposables);

        _world = await Managers.ResolveAsync<MWorld>();
        _game = await Managers.ResolveAsync<MGame>();
        switch (config.ChangeLogic)
        {
            case ColorSchemeChangeLogic.RandomEveryLevel:
                BindRandomEveryLevel();
                break;
            case ColorSchemeChangeLogic.RandomEveryXCompletedLevels:
                BindRandomEveryXCompletedLevels();
                break;
            case ColorSchemeChangeLogic.ChangeWithLevelProgression:
                BindChangeWithLevelProgression();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(config.ChangeLogic), config.ChangeLogic, null);
        }
    }

    protected override void OnManagerDisable() => RestoreMaterialsDefaultColors();

    private void BindRandomEveryLevel() =>
        _world?.LevelReloading
            .Subscribe(_ => _currentColorScheme.Value = EnumExtension.RandomFromWithExclude(_currentColorScheme.Value))
            .AddTo(LifetimeDisposables);

    private void BindRandomEveryXCompletedLevels()
    {
        // In memory only: the count starts again with the application.
        var completedWithoutChange = 0;
        var shouldUpdateCS = false;
        _game?.OnRoundFinished.Where(static won => won).Subscribe(_ =>
        {
            completedWithoutChange++;
            if (completedWithoutChange >= _schemesConfig!.Interval)
                shouldUpdateCS = true;
        }).AddTo(LifetimeDisposables);
        _world?.LevelReloading.Subscribe(_ =>
        {
            if (!shouldUpdateCS)
                return;
            completedWithoutChange = 0;
            shouldUpdateCS = false;
            _currentColorScheme.Value = EnumExtension.RandomFromWithExclude(_currentColorScheme.Value);
        }).AddTo(LifetimeDisposables);
    }

    private void BindChangeWithLevelProgression() =>
        _world?.LevelReloading.Subscribe(_ => _currentColorScheme.Value = ProgressionScheme()).AddTo(LifetimeDisposables);

    /// <summary>Scheme number (Level ÷ Interval) mod the number of schemes.</summary>
    private ColorSchemes ProgressionScheme()
    {
        var schemes = Enum.GetValues<ColorSchemes>();

        // Content is checked for an interval of at least 1; a record made in code gets the same floor instead of a crash.
        var interval = Math.Max(1, _schemesConfig!.Interval);
        var level = _data?.Level.Value ?? 0;
        var count = EnumExtension.EntriesCount<ColorSchemes>();
        var number = (level / interval % count + count) % count;
        return schemes[number];
    }

    private void ApplyColorSchemeToMaterials()
    {
        RestoreMaterialsDefaultColors();
        if (_schemesConfig is null || !_schemesConfig.MaterialsSchemes.TryGetValue(_currentColorScheme.Value, out var scheme))
            return;
        CacheMaterialsDefaultColors(scheme);
        foreach (var entry in scheme.SchemeColors)
        {
            if (entry.TargetMaterial is not { } material)
                continue;

            // A target the list doesn't name (content not normalised yet) would otherwise keep this colour for good.
            _defaultMatColors.TryAdd(material, material.Color);
            material.Color = entry.ShemeColor.Value;
        }
    }

    private void CacheMaterialsDefaultColors(ColorScheme scheme)
    {
        _defaultMatColors.Clear();

        // Restored just before, so these are the true defaults; a material listed twice keeps its first.
        foreach (var material in scheme.ColoredMaterialsList)
        {
            if (material is not null)
                _defaultMatColors.TryAdd(material, material.Color);
        }
    }

    private void RestoreMaterialsDefaultColors()
    {
        foreach (var (material, color) in _defaultMatColors)
            material.Color = color;
    }
}

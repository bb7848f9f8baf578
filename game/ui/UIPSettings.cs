using Nomlings.Engine;
using Pallakit.Core.ManagersCore;
using Pallakit.Core.OperationsCore;
using Pallakit.Core.UI;
using R3;
using Tandelo.AppManagers;
using Tandelo.AppOperations;

namespace Tandelo.UI;

/// <summary>
/// A settings button with a drop-down of sound, vibration and symbol switches and a rate-us button.
/// The icons show the settings whoever changes them; the drop-down is closed at every showing.
/// </summary>
public sealed class UIPSettings : UIWindowDependentPanel
{
    private Button? _settingsButton;
    private GameObject? _openedPart;
    private Button? _soundButton;
    private Image? _soundIcon;
    private Button? _vibrationButton;
    private Image? _vibrationIcon;
    private Button? _rateUsButton;
    private Button? _symbolsButton;
    private Image? _symbolsIcon;
    private Color _enabledIconColor = Color.White;
    private Color _disabledIconColor = new(0.5f, 0.5f, 0.5f);
    private MData? _data;
    private bool _isOpened;

    // Live as long as the panel: the icons follow the settings while it is hidden too.
    private readonly CompositeDisposable _iconBindings = new();

    /// <summary>
    /// Template set-up. <paramref name="soundButton"/> may be left out; then sound is not offered
    /// and its icon is not tinted.
    /// </summary>
    public UIPSettings WithParts(Button settingsButton, GameObject openedPart, Button? soundButton, Image? soundIcon, Button vibrationButton, Image vibrationIcon, Button rateUsButton)
    {
        _settingsButton = settingsButton;
        _openedPart = openedPart;
        _soundButton = soundButton;
        _soundIcon = soundIcon;
        _vibrationButton = vibrationButton;
        _vibrationIcon = vibrationIcon;
        _rateUsButton = rateUsButton;
        return this;
    }

    /// <summary>Template set-up: the switch of the colour-blind marks and its icon.</summary>
    public UIPSettings WithSymbolsSwitch(Button symbolsButton, Image symbolsIcon)
    {
        _symbolsButton = symbolsButton;
        _symbolsIcon = symbolsIcon;
        return this;
    }

    /// <summary>Template set-up: the tints of an icon whose setting is on and off.</summary>
    public UIPSettings WithIconColors(Color enabled, Color disabled)
    {
        _enabledIconColor = enabled;
        _disabledIconColor = disabled;
        return this;
    }

    public bool IsOpened => _isOpened;

    protected override async Task OnCreation()
    {
        _data = await Managers.ResolveAsync<MData>();
        if (_data is null)
            return;
        if (_soundButton is not null)
            Tint(_data.SoundEnabled, _soundIcon);
        Tint(_data.VibrationEnabled, _vibrationIcon);
        if (_symbolsButton is not null)
            Tint(_data.ColorSymbolsEnabled, _symbolsIcon);
    }

    protected override void OnShowBegin()
    {
        _openedPart?.SetActive(false);
        _isOpened = false;
    }

    protected override void OnShowEnd()
    {
        _settingsButton?.OnClick.Subscribe(this, static (_, self) =>
        {
            self._isOpened = !self._isOpened;
            self._openedPart?.SetActive(self._isOpened);
        }).AddTo(ShowtimeDisposables);

        _soundButton?.OnClick.Subscribe(this, static (_, self) => Switch(self._data?.SoundEnabled)).AddTo(ShowtimeDisposables);
        _vibrationButton?.OnClick.Subscribe(this, static (_, self) => Switch(self._data?.VibrationEnabled)).AddTo(ShowtimeDisposables);
        _symbolsButton?.OnClick.Subscribe(this, static (_, self) => Switch(self._data?.ColorSymbolsEnabled)).AddTo(ShowtimeDisposables);
        _rateUsButton?.OnClick.Subscribe(static _ => Operations.Run<ShowRateUsOperation>().Forget()).AddTo(ShowtimeDisposables);
    }

    private static void Switch(ReactiveProperty<bool>? setting)
    {
        if (setting is not null)
            setting.Value = !setting.Value;
    }

    private void Tint(ReactiveProperty<bool> setting, Image? icon)
    {
        if (icon is null)
            return;
        setting.Subscribe((this, icon), static (on, s) => s.icon.Color = on ? s.Item1._enabledIconColor : s.Item1._disabledIconColor)
            .AddTo(_iconBindings);
    }
}

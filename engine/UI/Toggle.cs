using R3;

namespace Nomlings.Engine;

/// <summary>An on/off switch: a click inverts <see cref="IsOn"/>; the checkmark is shown exactly while it is on.</summary>
public sealed class Toggle : Selectable
{
    private readonly Subject<bool> _onValueChanged = new();
    private bool _isOn;
    private Graphic? _checkmark;

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Fires the new value on every change (not when set to the value it has).</summary>
    public Observable<bool> OnValueChanged => _onValueChanged;

    public Graphic? Checkmark
    {
        get => _checkmark;
        set
        {
            _checkmark = value;
            ShowCheckmark();
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    protected override void Press() => IsOn = !IsOn;

    protected internal override void OnDestroy() => _onValueChanged.Dispose();

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
            return;
        _isOn = value;
        ShowCheckmark();
        if (notify)
            _onValueChanged.OnNext(value);
    }

    private void ShowCheckmark()
    {
        if (_checkmark is not null)
            _checkmark.Enabled = _isOn;
    }
}

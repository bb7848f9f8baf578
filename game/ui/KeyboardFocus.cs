using Nomlings.Engine;
using Pallakit.Core.UI;
using R3;

namespace Tandelo.UI;

/// <summary>
/// Which control the keyboard points at: the controls of the top window and of the panels shown
/// with it, in the order they hold them, that can be pressed and show their state (a full-screen
/// "tap anywhere" catcher is left out). A window coming on top starts with no focus.
/// </summary>
public sealed class KeyboardFocus : IDisposable
{
    private readonly List<Selectable> _controls = [];
    private readonly List<Selectable> _found = [];
    private Selectable? _focused;
    private IDisposable? _windowChanges;

    /// <summary>The control with the focus, while it can still be pressed.</summary>
    public Selectable? Focused => _focused is { IsDestroyed: false, IsFocused: true } f && f.IsInteractable() ? f : null;

    /// <summary>
    /// Moves the focus <paramref name="step"/> controls on, round the ends. From no focus, forward
    /// goes to the window's default button (where Enter already goes) or the first control, back to the last.
    /// </summary>
    public void Move(UIManager ui, int step)
    {
        ArgumentNullException.ThrowIfNull(ui);
        _windowChanges ??= ui.CurrentWindow.Subscribe(this, static (_, self) => self.Clear());
        var window = ui.CurrentWindow.CurrentValue;
        Collect(window, ui.ShowedPanels);
        if (_controls.Count == 0)
        {
            Clear();
            return;
        }

        var at = Focused is { } focused ? _controls.IndexOf(focused) : -1;
        int next;
        if (at >= 0)
            next = ((at + step) % _controls.Count + _controls.Count) % _controls.Count;
        else if (step > 0 && window?.DefaultButton is { } main && _controls.IndexOf(main) is >= 0 and var index)
            next = index;
        else
            next = step > 0 ? 0 : _controls.Count - 1;
        Set(_controls[next]);
    }

    /// <summary>Presses the focused control; false when nothing has the focus.</summary>
    public bool PressFocused()
    {
        if (Focused is not { } focused)
            return false;
        focused.Activate();
        return true;
    }

    public void Clear() => Set(null);

    public void Dispose()
    {
        Clear();
        _windowChanges?.Dispose();
        _windowChanges = null;
    }

    private void Set(Selectable? control)
    {
        if (_focused is { IsDestroyed: false })
            _focused.IsFocused = false;
        _focused = control;
        if (control is not null)
            control.IsFocused = true;
    }

    private void Collect(UIWindow? window, IReadOnlyList<UIPanel> panels)
    {
        _controls.Clear();
        if (window is not null)
            Add(window.GameObject);
        foreach (var panel in panels)
            Add(panel.GameObject);
    }

    private void Add(GameObject root)
    {
        _found.Clear();
        root.GetComponentsInChildren(_found);
        foreach (var control in _found)
        {
            if (control.TargetGraphic is not null && control.IsInteractable() && !_controls.Contains(control))
                _controls.Add(control);
        }
    }
}

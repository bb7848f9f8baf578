using Nomlings.Engine;

namespace Pallakit.Core.UI;

/// <summary>
/// Window and panel navigation: one current window on top of a history stack, panels shown
/// one by one, window-dependent panels following the windows that list them. Requests are
/// not serialised; callers do not overlap them while animations run.
/// </summary>
public partial class UIManager
{
    public Task OpenWindow<T>()
        where T : UIWindow => OpenWindow<T>(true);

    /// <summary>Opens the registered window of class <typeparamref name="T"/>, waiting for its registration if needed.</summary>
    public async Task OpenWindow<T>(bool withPreviousWindowCloseAnimation)
        where T : UIWindow
    {
        var window = ResolveUIEntity<T>() ?? await ResolveUIEntityAsync<T>(DEFAULT_TIMEOUT);
        if (window is not null)
            await OpenWindow(window, withPreviousWindowCloseAnimation);
    }

    public Task OpenWindow(UIWindow window) => OpenWindow(window, true);

    /// <summary>Opens this window; the flag says whether the current one plays its hide animation.</summary>
    public async Task OpenWindow(UIWindow window, bool withPreviousWindowCloseAnimation)
    {
        ArgumentNullException.ThrowIfNull(window);
        if (_currentWindow.Value is { } current)
            await HideWindow(current, withPreviousWindowCloseAnimation);
        await ShowWindow(window, push: true);
    }

    public Task CloseWindow(UIWindow window) => CloseWindow(window, true);

    /// <summary>Closes the top window; the one beneath it (if any) is shown again.</summary>
    public async Task CloseWindow(UIWindow window, bool withAnimation)
    {
        if (!IsOnTop(window))
        {
            LogWarning($"Couldn't close {window.GetType().FullName} window. It is not opened.");
            return;
        }

        await HideWindow(window, withAnimation);
        _windowsStack.Pop();
        if (_windowsStack.Count > 0)
            ShowWindow(_windowsStack.Peek(), push: false).Forget();
        else
            HideAllWindowDependentPanels();
    }

    public Task CloseCurrentWindow() => CloseCurrentWindow(true);

    public async Task CloseCurrentWindow(bool withAnimation)
    {
        if (_windowsStack.Count == 0)
        {
            LogWarning("Nothing to close. There is no open window.");
            return;
        }

        await CloseWindow(_windowsStack.Peek(), withAnimation);
    }

    /// <summary>Shows the registered panel of class <typeparamref name="T"/>, waiting for its registration if needed.</summary>
    public Task DisplayPanel<T>()
        where T : UIPanel => DisplayPanel(typeof(T));

    public async Task DisplayPanel(UIPanel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        if (_showedPanels.Contains(panel))
            return;
        panel.GameObject.SetActive(true);
        _showedPanels.Add(panel);
        panel.OnShowBegin();
        await panel.ShowAnimation();
        panel.ShowAnimationDisposables.Clear();
        panel.OnShowEnd();
    }

    public Task HidePanel(UIPanel panel) => HidePanel(panel, true);

    public async Task HidePanel(UIPanel panel, bool withAnimation)
    {
        ArgumentNullException.ThrowIfNull(panel);
        if (!_showedPanels.Remove(panel))
            return;
        panel.ShowtimeDisposables.Clear();
        panel.ButtonsBindingsDisposables.Clear();
        panel.OnHideBegin();
        if (withAnimation)
            await panel.HideAnimation();
        panel.HideAnimationDisposables.Clear();
        panel.OnHideEnd();
        panel.GameObject.SetActive(false);
    }

    /// <summary>Hides every shown panel at once, the last shown first.</summary>
    public void HideAllPanels()
    {
        foreach (var panel in Enumerable.Reverse(_showedPanels.ToArray()))
            HidePanel(panel, false).Forget();
    }

    /// <summary>Closes the current window (with animation, not awaited) and hides all panels.</summary>
    public void HideAllUI()
    {
        CloseCurrentWindow().Forget();
        HideAllPanels();
    }

    private async Task DisplayPanel(Type panelType)
    {
        var panel = ResolveUIEntity(panelType) as UIPanel ?? await ResolveUIEntityAsync(panelType, DEFAULT_TIMEOUT) as UIPanel;
        if (panel is not null)
            await DisplayPanel(panel);
    }

    private void HideAllWindowDependentPanels()
    {
        var dependent = _showedPanels.Where(static p => p is UIWindowDependentPanel).ToArray();
        for (var i = dependent.Length - 1; i >= 0; i--)
            HidePanel(dependent[i], false).Forget();
    }

    /// <summary>Hides the current window without touching the history.</summary>
    private async Task HideWindow(UIWindow window, bool withAnimation)
    {
        if (!IsOnTop(window))
        {
            LogWarning($"Couldn't hide {window.GetType().FullName} window. It is not opened.");
            return;
        }

        window.ShowtimeDisposables.Clear();
        window.ButtonsBindingsDisposables.Clear();
        window.OnHideBegin();
        if (withAnimation)
            await window.HideAnimation();
        window.HideAnimationDisposables.Clear();
        window.OnHideEnd();
        window.GameObject.SetActive(false);
        _currentWindow.Value = null;
    }

    /// <summary>The showing half of an opening; a window shown again after a close keeps its single history entry.</summary>
    private async Task ShowWindow(UIWindow window, bool push)
    {
        var listed = window.AccompanyingPanels.Select(static p => p.GetType()).ToHashSet();
        var leaving = _showedPanels.Where(p => p is UIWindowDependentPanel && !listed.Contains(p.GetType())).ToArray();
        for (var i = leaving.Length - 1; i >= 0; i--)
            HidePanel(leaving[i], false).Forget();

        window.GameObject.SetActive(true);
        if (push)
            _windowsStack.Push(window);
        window.OnShowBegin();
        _currentWindow.Value = window;
        foreach (var panel in window.AccompanyingPanels)
            DisplayPanel(panel.GetType()).Forget();

        await window.ShowAnimation();
        window.ShowAnimationDisposables.Clear();
        window.OnShowEnd();
    }

    private bool IsOnTop(UIWindow window) => _windowsStack.Count > 0 && _windowsStack.Peek() == window;
}

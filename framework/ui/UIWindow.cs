using Nomlings.Engine;

namespace Pallakit.Core.UI;

/// <summary>A full-screen entity; one window is current at a time and opening one hides the current one.</summary>
public abstract class UIWindow : UIEntity
{
    private readonly List<UIPanel> _accompanyingPanels = [];

    protected UIWindow()
    {
    }

    /// <summary>What Enter or Space presses while this window is on top; none by default.</summary>
    public virtual Button? DefaultButton => null;

    /// <summary>Panels shown with this window; only their concrete types matter.</summary>
    public IReadOnlyList<UIPanel> AccompanyingPanels => _accompanyingPanels;

    /// <summary>Designer set-up: the window shows the registered panel of this panel's type when it opens.</summary>
    public void AddAccompanyingPanel(UIPanel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        _accompanyingPanels.Add(panel);
    }

    /// <summary>Designer set-up by type: a detached instance stands for the panel's template.</summary>
    public void AddAccompanyingPanel<T>()
        where T : UIPanel, new() => _accompanyingPanels.Add(new T());

    /// <summary>Opens this window; the previous one plays its hide animation.</summary>
    public Task Open() => _uiManager is null ? Task.CompletedTask : _uiManager.OpenWindow(this);

    /// <summary>Closes this window with its hide animation, if it is on top.</summary>
    public Task Close() => _uiManager is null ? Task.CompletedTask : _uiManager.CloseWindow(this);
}

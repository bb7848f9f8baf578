using Nomlings.Engine;
using Pallakit.Core.ManagersCore;
using R3;

namespace Pallakit.Core.UI;

/// <summary>
/// A screen: the component at the root of a UI template. The UI manager creates it once,
/// keeps it inactive until it is shown and drives it through the seven hooks below; screens
/// override the hooks and never switch their own object on or off.
/// </summary>
public abstract class UIEntity : MBWithLog
{
    private readonly List<Button> _buttons = [];

    protected UIManager? _uiManager;

    protected UIEntity()
    {
    }

    /// <summary>Subscriptions that live while the entity is shown; game screens put their button bindings here.</summary>
    public CompositeDisposable ShowtimeDisposables { get; } = new();

    /// <summary>A second group for button bindings, cleared together with <see cref="ShowtimeDisposables"/>.</summary>
    public CompositeDisposable ButtonsBindingsDisposables { get; } = new();

    /// <summary>What the show animation started; cleared as soon as it has completed.</summary>
    public CompositeDisposable ShowAnimationDisposables { get; } = new();

    /// <summary>What the hide animation started; cleared as soon as it has completed.</summary>
    public CompositeDisposable HideAnimationDisposables { get; } = new();

    /// <summary>The buttons wired to <see cref="UIManager.UiButtonClicked"/>: those active when the entity was created.</summary>
    internal IReadOnlyList<Button> Buttons => _buttons;

    /// <summary>Runs once, right after instantiation, while the object is inactive; the entity registers when it completes.</summary>
    protected internal virtual Task OnCreation() => Task.CompletedTask;

    protected internal virtual void OnShowBegin()
    {
    }

    protected internal virtual Task ShowAnimation() => Task.CompletedTask;

    /// <summary>The entity is fully shown; bind buttons here.</summary>
    protected internal virtual void OnShowEnd()
    {
    }

    /// <summary>The bindings of the showing are already gone when this runs.</summary>
    protected internal virtual void OnHideBegin()
    {
    }

    protected internal virtual Task HideAnimation() => Task.CompletedTask;

    /// <summary>Last hook of a hide; the object is deactivated right after it.</summary>
    protected internal virtual void OnHideEnd()
    {
    }

    protected sealed override void Awake() => WireButtons().Forget();

    protected sealed override void OnDisable()
    {
        ShowtimeDisposables.Clear();
        ButtonsBindingsDisposables.Clear();
        ShowAnimationDisposables.Clear();
        HideAnimationDisposables.Clear();
    }

    private async Task WireButtons()
    {
        _uiManager = await Managers.ResolveAsync<UIManager>();

        // Only buttons that are active at this moment; an entity already switched off collects none.
        if (!GameObject.ActiveInHierarchy)
            return;
        foreach (var button in GameObject.GetComponentsInChildren<Button>(includeInactive: true))
        {
            if (!ActiveBelowRoot(button.GameObject))
                continue;
            _buttons.Add(button);
            // Lives as long as the button: its click stream completes when it is destroyed.
            button.OnClick.Subscribe(this, static (_, self) => self._uiManager?.NotifyButtonClicked());
        }
    }

    // The engine activates a new tree from the root down, so while the root is being created its
    // descendants are not flagged active yet; what counts is that none of them is switched off.
    private bool ActiveBelowRoot(GameObject go)
    {
        for (var t = go.Transform; t != Transform; t = t.Parent!)
        {
            if (!t.GameObject.ActiveSelf)
                return false;
        }

        return true;
    }
}

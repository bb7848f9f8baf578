using R3;

namespace Nomlings.Engine;

/// <summary>A clickable control. <see cref="OnClick"/> fires on every click while the button is interactable.</summary>
public sealed class Button : Selectable, IClickSource
{
    private readonly Subject<Unit> _onClick = new();

    public Observable<Unit> OnClick => _onClick;

    /// <summary>Clicks the button from code (bots, tests) under the same rules as a touch.</summary>
    public void Click() => Activate();

    protected override void Press() => _onClick.OnNext(Unit.Default);

    protected internal override void OnDestroy() => _onClick.Dispose();
}

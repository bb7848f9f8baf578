using System.Numerics;
using R3;

namespace Nomlings.Engine;

/// <summary>
/// A choice among text options. A click opens the list of options below the control, over
/// everything else of its canvas; a click on an option picks it, a click anywhere else
/// closes the list.
/// </summary>
public sealed class Dropdown : Selectable
{
    private readonly Subject<int> _onValueChanged = new();
    private int _value;
    private GameObject? _blocker;
    private GameObject? _list;

    public List<string> Options { get; } = [];

    /// <summary>Index of the chosen option, kept inside the options.</summary>
    public int Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>Fires the new index on every change.</summary>
    public Observable<int> OnValueChanged => _onValueChanged;

    /// <summary>Label that shows the chosen option.</summary>
    public Text? CaptionText { get; set; }

    /// <summary>Height of one option row of the open list, in canvas units.</summary>
    public float ItemHeight { get; set; } = 100f;

    public Color ListColor { get; set; } = Color.White;

    public Color ItemTextColor { get; set; } = Color.Black;

    public bool IsExpanded => _list is not null;

    /// <summary>The option rows of the open list, top to bottom (empty while closed).</summary>
    public IReadOnlyList<GameObject> Items => _list is null ? [] : _list.Transform.Children.Select(c => c.GameObject).ToList();

    public void AddOptions(IEnumerable<string> options)
    {
        Options.AddRange(options);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        Options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    public void RefreshShownValue()
    {
        if (CaptionText is not null)
            CaptionText.Content = _value < Options.Count ? Options[_value] : "";
    }

    protected override void Press()
    {
        if (IsExpanded)
            Hide();
        else
            Show();
    }

    /// <summary>Opens the option list under the control.</summary>
    public void Show()
    {
        if (IsExpanded || Options.Count == 0)
            return;
        var canvas = GameObject.GetComponentInParent<Canvas>()?.RootCanvas;
        if (canvas is null)
            return;
        var own = UILayout.Resolve(Transform).CanvasRect;

        _blocker = new GameObject(Engine, "Dropdown Blocker", canvas.Transform);
        _blocker.AddComponent<RectTransform>().Stretch();
        _blocker.AddComponent<Image>().Color = Color.Clear;
        _blocker.AddComponent<DropdownCloser>().Owner = this;

        _list = new GameObject(Engine, "Dropdown List", canvas.Transform);
        var listRect = _list.AddComponent<RectTransform>();
        listRect.AnchorMin = Vector2.Zero;
        listRect.AnchorMax = Vector2.Zero;
        listRect.Pivot = new Vector2(0f, 1f);
        listRect.AnchoredPosition = new Vector2(own.X, own.Y);
        listRect.SizeDelta = new Vector2(own.Width, ItemHeight * Options.Count);
        _list.AddComponent<Image>().Color = ListColor;

        for (var i = 0; i < Options.Count; i++)
        {
            var item = new GameObject(Engine, "Item " + i, _list.Transform);
            var r = item.AddComponent<RectTransform>();
            r.AnchorMin = new Vector2(0f, 1f);
            r.AnchorMax = Vector2.One;
            r.Pivot = new Vector2(0.5f, 1f);
            r.AnchoredPosition = new Vector2(0f, -ItemHeight * i);
            r.SizeDelta = new Vector2(0f, ItemHeight);
            item.AddComponent<Image>().Color = i == _value ? ListColor.WithAlpha(ListColor.A * 0.8f) : ListColor;
            var label = new GameObject(Engine, "Label", item.Transform);
            label.AddComponent<RectTransform>().Stretch();
            var text = label.AddComponent<Text>();
            text.Content = Options[i];
            text.Color = ItemTextColor;
            var pick = item.AddComponent<DropdownItem>();
            pick.Owner = this;
            pick.Index = i;
        }
    }

    /// <summary>Closes the option list without changing the value.</summary>
    public void Hide()
    {
        Discard(ref _list);
        Discard(ref _blocker);
    }

    internal void Pick(int index)
    {
        Value = index;
        Hide();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }

    protected internal override void OnDestroy() => _onValueChanged.Dispose();

    private static void Discard(ref GameObject? go)
    {
        if (go is null)
            return;
        // Out of sight and out of reach at once; the object itself goes at the end of the frame.
        go.SetActive(false);
        Destroy(go);
        go = null;
    }

    private void Set(int value, bool notify)
    {
        value = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
        if (value == _value)
            return;
        _value = value;
        RefreshShownValue();
        if (notify)
            _onValueChanged.OnNext(value);
    }
}

/// <summary>One option row of an open <see cref="Dropdown"/>.</summary>
public sealed class DropdownItem : Behaviour, IPointerClickHandler
{
    public Dropdown? Owner { get; internal set; }

    public int Index { get; internal set; }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (Owner is not null && Owner.IsInteractable())
            Owner.Pick(Index);
    }
}

/// <summary>Full-screen catcher behind an open dropdown list: a click beside the list closes it.</summary>
internal sealed class DropdownCloser : Behaviour, IPointerClickHandler
{
    public Dropdown? Owner { get; set; }

    public void OnPointerClick(PointerEventData eventData) => Owner?.Hide();
}

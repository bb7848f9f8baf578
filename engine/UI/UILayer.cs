using System.Numerics;

namespace Nomlings.Engine;

/// <summary>One graphic as the renderer should draw it this frame.</summary>
/// <param name="Graphic">The image or text (read its sprite, font, content, alignment there).</param>
/// <param name="ScreenRect">Where it goes, in screen pixels from the bottom-left corner.</param>
/// <param name="Color">Its tint with the opacity of its canvas groups multiplied in.</param>
/// <param name="ScaleFactor">Pixels per canvas unit of its canvas (multiply font sizes by it).</param>
/// <param name="SortOrder">Sort order of its root canvas.</param>
public readonly record struct UIDrawable(Graphic Graphic, PixelRect ScreenRect, Color Color, float ScaleFactor, int SortOrder)
{
    /// <summary>Whether touches on it stop here: the graphic catches them and no group above lets them through.</summary>
    public bool CatchesRays { get; init; }
}

/// <summary>
/// The screen-space UI of one game: its live canvases and the walk over their trees that
/// yields what to draw, in drawing order, and what a touch hits. The engine never draws; the
/// host's renderer asks for <see cref="CollectDrawables"/> after the scene.
/// </summary>
public sealed class UILayer
{
    private static readonly object Key = new();

    private readonly GameEngine _engine;
    private readonly List<Canvas> _canvases = [];
    private readonly List<UIDrawable> _scratch = [];
    private readonly List<Canvas> _roots = [];
    private UIRaycaster? _raycaster;

    private UILayer(GameEngine engine) => _engine = engine;

    public static UILayer Of(GameEngine engine) => engine.GetLocal(Key, static e => new UILayer(e));

    /// <summary>Live canvases in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    public UIRaycaster? Raycaster => _raycaster;

    internal void Add(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
            _canvases.Add(canvas);
    }

    internal void Remove(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>Adds the UI raycaster to the game's pointer events once.</summary>
    public UIRaycaster EnsureRaycaster()
    {
        if (_raycaster is null)
        {
            _raycaster = new UIRaycaster(_engine);
            PointerEventSystem.Of(_engine).AddRaycaster(_raycaster);
        }

        return _raycaster;
    }

    /// <summary>
    /// Fills <paramref name="results"/> with every visible graphic in drawing order: root canvases
    /// by sort order (equal orders in enabling order), each canvas's tree depth first in
    /// hierarchy order, so later entries cover earlier ones.
    /// </summary>
    public void CollectDrawables(List<UIDrawable> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        _scratch.Clear();
        Walk(_scratch);
        foreach (var d in _scratch)
        {
            if (d.Color.A > 0f)
                results.Add(d);
        }
    }

    public List<UIDrawable> CollectDrawables()
    {
        var list = new List<UIDrawable>();
        CollectDrawables(list);
        return list;
    }

    /// <summary>
    /// The top-most graphic that catches a touch at a screen point. Opacity plays no part: an
    /// overlay that is still almost transparent already stops touches while it catches rays.
    /// </summary>
    public bool Raycast(Vector2 screenPosition, out UIDrawable hit)
    {
        // The drawing order backwards, so the first graphic that catches the touch is the answer.
        CollectRoots();
        for (var r = _roots.Count - 1; r >= 0; r--)
        {
            var canvas = _roots[r];
            var state = GroupState.Of(canvas.GameObject, GroupState.Open);
            if (RaycastVisit(canvas.GameObject, UILayout.RootNode(canvas), state, canvas.SortOrder, screenPosition, out hit))
                return true;
        }

        hit = default;
        return false;
    }

    private void Walk(List<UIDrawable> results)
    {
        CollectRoots();
        foreach (var canvas in _roots)
        {
            var node = UILayout.RootNode(canvas);
            var state = GroupState.Of(canvas.GameObject, GroupState.Open);
            Visit(canvas.GameObject, node, state, canvas.SortOrder, results);
        }
    }

    private void CollectRoots()
    {
        _roots.Clear();
        foreach (var c in _canvases)
        {
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas)
                continue;
            // Insertion keeps canvases of equal sort order in enabling order.
            var at = _roots.Count;
            while (at > 0 && _roots[at - 1].SortOrder > c.SortOrder)
                at--;
            _roots.Insert(at, c);
        }
    }

    private static void Visit(GameObject go, in UINode node, GroupState groups, int sortOrder, List<UIDrawable> results)
    {
        var components = go.Components;
        // Most UI objects only arrange their children: their components need no look.
        var count = go.GraphicCount > 0 ? components.Count : 0;
        for (var i = 0; i < count; i++)
        {
            if (components[i] is not Graphic { Enabled: true, IsDestroyed: false } g)
                continue;
            var c = g.Color;
            results.Add(new UIDrawable(g, node.ScreenRect, c with { A = c.A * groups.Alpha }, node.ScaleFactor, sortOrder)
            {
                CatchesRays = g.RaycastTarget && groups.BlocksRaycasts,
            });
        }

        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (!child.ActiveInHierarchy || IsBareLeaf(child))
                continue;
            Visit(child, UILayout.Child(node, child), GroupState.Of(child, groups), sortOrder, results);
        }
    }

    /// <summary>
    /// <see cref="Visit"/> in reverse: children last to first, then the object's own graphics
    /// last to first, stopping at the first that catches a touch at <paramref name="point"/>.
    /// </summary>
    private static bool RaycastVisit(GameObject go, in UINode node, GroupState groups, int sortOrder, Vector2 point, out UIDrawable hit)
    {
        var children = go.Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i].GameObject;
            if (!child.ActiveInHierarchy || IsBareLeaf(child))
                continue;
            if (RaycastVisit(child, UILayout.Child(node, child), GroupState.Of(child, groups), sortOrder, point, out hit))
                return true;
        }

        if (go.GraphicCount == 0 || !groups.BlocksRaycasts)
        {
            hit = default;
            return false;
        }

        var components = go.Components;
        for (var i = components.Count - 1; i >= 0; i--)
        {
            if (components[i] is not Graphic { Enabled: true, IsDestroyed: false } g || !g.RaycastTarget)
                continue;
            var rect = node.ScreenRect;
            if (!rect.Contains(point))
                continue;
            var c = g.Color;
            hit = new UIDrawable(g, rect, c with { A = c.A * groups.Alpha }, node.ScaleFactor, sortOrder) { CatchesRays = true };
            return true;
        }

        hit = default;
        return false;
    }

    /// <summary>An object with no graphics and no children: nothing to draw or hit there, so its layout needs no working out.</summary>
    private static bool IsBareLeaf(GameObject go) => go.GraphicCount == 0 && go.Transform.ChildCount == 0;

    /// <summary>Canvas-group rules accumulated from the root down.</summary>
    private readonly record struct GroupState(float Alpha, bool BlocksRaycasts)
    {
        public static readonly GroupState Open = new(1f, true);

        public static GroupState Of(GameObject go, GroupState parent)
        {
            var state = parent;
            if (go.CanvasGroupCount == 0)
                return state;
            var components = go.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not CanvasGroup { Enabled: true, IsDestroyed: false } g)
                    continue;
                state = g.IgnoreParentGroups
                    ? new GroupState(g.Alpha, g.BlocksRaycasts)
                    : new GroupState(state.Alpha * g.Alpha, state.BlocksRaycasts && g.BlocksRaycasts);
            }

            return state;
        }
    }
}

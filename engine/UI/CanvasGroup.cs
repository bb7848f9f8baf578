namespace Nomlings.Engine;

/// <summary>
/// Opacity and touch rules for a whole UI subtree. Nested groups multiply their opacity and
/// each can switch off touches or interaction for everything below it, unless a group
/// ignores its parents.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = MathX.Clamp01(value);
    }

    /// <summary>When off, nothing below catches touches: they pass to what lies beneath.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>When off, selectables below do not react (they may still catch touches).</summary>
    public bool Interactable { get; set; } = true;

    public bool IgnoreParentGroups { get; set; }

    /// <summary>Opacity of everything at <paramref name="go"/>, all groups from there to the root multiplied.</summary>
    public static float EffectiveAlpha(GameObject go)
    {
        var visit = new AlphaVisit { Alpha = 1f };
        Walk(go, ref visit);
        return visit.Alpha;
    }

    public static bool AllowsRaycasts(GameObject go)
    {
        var visit = new FlagVisit { Allowed = true, Raycasts = true };
        Walk(go, ref visit);
        return visit.Allowed;
    }

    public static bool AllowsInteraction(GameObject go)
    {
        var visit = new FlagVisit { Allowed = true, Raycasts = false };
        Walk(go, ref visit);
        return visit.Allowed;
    }

    // Visits the enabled groups from the object up; stops when the visitor says no or a group ignores its parents.
    // The visitors are structs: these run for every drawn and every touched UI element, every frame.
    private static void Walk<TVisit>(GameObject go, ref TVisit visit)
        where TVisit : struct, IGroupVisit
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var stop = false;
            foreach (var c in t.GameObject.Components)
            {
                if (c is not CanvasGroup { Enabled: true, IsDestroyed: false } g)
                    continue;
                if (!visit.Visit(g))
                    return;
                stop |= g.IgnoreParentGroups;
            }

            if (stop)
                return;
        }
    }

    private interface IGroupVisit
    {
        /// <summary>Takes one group in; false ends the walk.</summary>
        bool Visit(CanvasGroup group);
    }

    private struct AlphaVisit : IGroupVisit
    {
        public float Alpha;

        public bool Visit(CanvasGroup group)
        {
            Alpha *= group.Alpha;
            return true;
        }
    }

    private struct FlagVisit : IGroupVisit
    {
        public bool Allowed;
        public bool Raycasts;

        public bool Visit(CanvasGroup group)
        {
            Allowed = Raycasts ? group.BlocksRaycasts : group.Interactable;
            return Allowed;
        }
    }
}

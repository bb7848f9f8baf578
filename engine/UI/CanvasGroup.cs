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
        var alpha = 1f;
        Walk(go, g =>
        {
            alpha *= g.Alpha;
            return true;
        });
        return alpha;
    }

    public static bool AllowsRaycasts(GameObject go)
    {
        var allowed = true;
        Walk(go, g => allowed = g.BlocksRaycasts);
        return allowed;
    }

    public static bool AllowsInteraction(GameObject go)
    {
        var allowed = true;
        Walk(go, g => allowed = g.Interactable);
        return allowed;
    }

    // Visits the enabled groups from the object up; stops when the visitor says no or a group ignores its parents.
    private static void Walk(GameObject go, Func<CanvasGroup, bool> visit)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var stop = false;
            foreach (var c in t.GameObject.Components)
            {
                if (c is not CanvasGroup { Enabled: true, IsDestroyed: false } g)
                    continue;
                if (!visit(g))
                    return;
                stop |= g.IgnoreParentGroups;
            }

            if (stop)
                return;
        }
    }
}

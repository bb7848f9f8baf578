using System.Numerics;
using Nomlings.Engine;

namespace Pallakit.Core.UI;

/// <summary>
/// Fits the layout rectangle of its object into the screen's safe area (free of notches and
/// rounded corners) once, when the object is created.
/// </summary>
public sealed class UISafeArea : Behaviour
{
    private RectTransform? _panel;
    private PixelRect _safeAreaRect;

    /// <summary>The safe area that was applied, in screen pixels from the bottom-left corner.</summary>
    public PixelRect SafeAreaRect => _safeAreaRect;

    protected override void Awake()
    {
        _panel = GetComponent<RectTransform>();
        if (_panel is null)
        {
            Debug.LogError("Cannot apply safe area - no RectTransform found on " + Name, this);
            Destroy(GameObject);
            return;
        }

        _safeAreaRect = Screen.SafeArea;
        ApplySafeArea(_safeAreaRect);
    }

    private void ApplySafeArea(PixelRect r)
    {
        var w = (float)Screen.Width;
        var h = (float)Screen.Height;
        _panel!.AnchorMin = new Vector2(r.X / w, r.Y / h);
        _panel.AnchorMax = new Vector2((r.X + r.Width) / w, (r.Y + r.Height) / h);
    }
}

using System.Numerics;
using Nomlings.Engine;

namespace Nomlings.Tests.Engine.UI;

/// <summary>Builders for small UI trees on a reference-sized portrait canvas.</summary>
internal static class UIFixture
{
    public static Canvas Canvas(string name = "Canvas", int sortOrder = 0, bool scaler = true)
    {
        var go = new GameObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        if (scaler)
            go.AddComponent<CanvasScaler>();
        return canvas;
    }

    /// <summary>A child with a fixed-size rectangle centred on the anchor point <paramref name="anchor"/>.</summary>
    public static GameObject Box(Transform parent, string name, Vector2 anchor, Vector2 size)
    {
        var go = new GameObject(name, parent);
        var r = go.AddComponent<RectTransform>();
        r.AnchorMin = anchor;
        r.AnchorMax = anchor;
        r.SizeDelta = size;
        return go;
    }

    public static GameObject Stretched(Transform parent, string name)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Stretch();
        return go;
    }

    public static Image ImageOn(GameObject go, Color? color = null)
    {
        var image = go.AddComponent<Image>();
        image.Color = color ?? Color.White;
        return image;
    }

    public static Button ButtonAt(Transform parent, string name, Vector2 anchor, Vector2 size)
    {
        var go = Box(parent, name, anchor, size);
        ImageOn(go);
        return go.AddComponent<Button>();
    }

    /// <summary>A press and release at the same screen point, dispatched in the next frame.</summary>
    public static void Tap(GameEngine engine, Vector2 screenPoint)
    {
        var pointer = PointerEventSystem.Of(engine);
        pointer.Press(screenPoint);
        pointer.Release(screenPoint);
    }
}

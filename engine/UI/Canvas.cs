using System.Numerics;

namespace Nomlings.Engine;

/// <summary>
/// Root of a screen-space UI tree. Its contents are drawn over the scene, canvases of higher
/// <see cref="SortOrder"/> over lower ones, and inside a canvas in hierarchy order. A canvas
/// below another canvas is only a part of that tree.
/// </summary>
public sealed class Canvas : Behaviour
{
    private float _scaleFactor = 1f;

    public int SortOrder { get; set; }

    /// <summary>Pixels per canvas unit: the scaler's factor when there is one, else the value set here.</summary>
    public float ScaleFactor
    {
        get => GameObject.GetComponent<CanvasScaler>()?.ScaleFactor ?? _scaleFactor;
        set => _scaleFactor = value > 0f ? value : 1f;
    }

    /// <summary>Size of the whole screen in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            var s = ScaleFactor;
            return new Vector2(Engine.Screen.Width / s, Engine.Screen.Height / s);
        }
    }

    public bool IsRootCanvas => Transform.Parent?.GameObject.GetComponentInParent<Canvas>() is null;

    /// <summary>The canvas at the top of this canvas's tree.</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                var c = t.GameObject.GetComponent<Canvas>();
                if (c is not null)
                    root = c;
            }

            return root;
        }
    }

    protected internal override void Awake() => UILayer.Of(Engine).EnsureRaycaster();

    protected internal override void OnEnable() => UILayer.Of(Engine).Add(this);

    protected internal override void OnDisable() => UILayer.Of(Engine).Remove(this);
}

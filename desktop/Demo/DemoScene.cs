/*
 * Builds a self-contained showcase scene out of engine objects and registers it under a name.
 * Build sets up the camera first, then ground, track, props, walkers, ghost, burst and star, and
 * ends with BuildUi, which lays a title and a panel with a button over it all. The track's
 * SplinePath is shared: the line draws it and each walker's SplineFollower moves along it.
 * DemoWalker then runs on every walker, matching its animation to its follower and sending it
 * round again at the end. Small helpers such as Prop, Nomling, Label and Place create and position
 * the objects.
 */
using Tandelo.Templates;
using System.Numerics;
using R3;
using Nomlings.Engine;

namespace Nomlings.Desktop.Demo;

/// <summary>
/// A scene of our own to look at the renderer with until the game's scenes exist: a meadow,
/// a winding track, Nomlings of several colours walking it (one waiting, one selected), a
/// see-through ghost, a repeating burst, a sprite and a few lit props.
/// </summary>
public static class DemoScene
{
    public const string NAME = "Demo";

    /// <summary>Where the demo is looked at from, in the engine's camera convention.</summary>
    public static readonly Vector3 CameraPosition = new(0f, 11.6f, -13.8f);

    /// <summary>
    /// Pitched 40 degrees about the X axis. The star sprite takes the same rotation, so it squarely
    /// faces the camera.
    /// </summary>
    public static readonly Quaternion CameraRotation = MathX.Euler(40f, 0f, 0f);

    public const float CAMERA_SIZE = 7.2f;

    /// <summary>
    /// Order matters: walkers take colours by index, the outlined material uses entry 1 and the
    /// burst entry 2.
    /// </summary>
    private static readonly Color[] NomlingColors =
    [
        new(0.96f, 0.36f, 0.38f),
        new(0.33f, 0.6f, 0.98f),
        new(1f, 0.8f, 0.25f),
        new(0.45f, 0.85f, 0.42f),
        new(0.7f, 0.48f, 0.95f),
        new(1f, 0.58f, 0.25f),
    ];

    public static void Register(GameEngine engine) => engine.Scenes.Register(new SceneDefinition(NAME, Build));

    /// <summary>The winding path, far end first, coming towards the viewer.</summary>
    public static List<Vector3> TrackPoints()
    {
        // Gives 81 points, with t running from 0 to 1 inclusive. z falls from 9 to -8 while x
        // swings through 1.1 sine periods, at most 3.1 to either side. Halfway, at i = 40, t is
        // 0.5, z is 0.5 and x is about -0.96.
        var points = new List<Vector3>();
        for (var i = 0; i <= 80; i++)
        {
            var t = i / 80f;
            var z = 9f - (t * 17f);
            var x = 3.1f * MathF.Sin(t * MathF.PI * 2.2f);
            points.Add(new Vector3(x, 0f, z));
        }

        return points;
    }

    private static void Build(GameEngine engine)
    {
        var cameraGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraGo.Transform.SetPositionAndRotation(CameraPosition, CameraRotation);
        var camera = cameraGo.AddComponent<Camera>();
        camera.OrthographicSize = CAMERA_SIZE;
        camera.BackgroundColor = new Color(0.64f, 0.83f, 0.95f);

        var ground = new Material("Ground", new Color(0.56f, 0.8f, 0.47f));
        var track = new Material("Track", new Color(0.98f, 0.87f, 0.63f));
        var trunk = new Material("Trunk", new Color(0.62f, 0.43f, 0.3f));
        var leaves = new Material("Leaves", new Color(0.36f, 0.7f, 0.4f));
        var rock = new Material("Rock", new Color(0.72f, 0.74f, 0.8f));

        var groundGo = new GameObject("Ground");
        groundGo.Transform.LocalScale = new Vector3(40f, 1f, 40f);
        groundGo.AddComponent<MeshRenderer>().Apply(r => (r.Mesh, r.SharedMaterial) = (MeshNames.PLANE, ground));

        var trackGo = new GameObject("Track");
        var path = trackGo.AddComponent<SplinePath>();
        // Filled before anything uses the path, because the walkers below are placed on it while
        // the scene is still being built.
        path.SetPoints(TrackPoints());
        var line = trackGo.AddComponent<LineRenderer>();
        line.Path = path;
        line.Width = 1.35f;
        line.BorderColor = new Color(0.85f, 0.7f, 0.48f);
        line.BorderWidth = 0.12f;
        line.SharedMaterial = track;

        Tree(new Vector3(-3.6f, 0f, 6.5f), 1.1f, trunk, leaves);
        Tree(new Vector3(3.9f, 0f, -0.5f), 0.9f, trunk, leaves);
        Tree(new Vector3(-3.9f, 0f, -5.5f), 1f, trunk, leaves);
        Prop(MeshNames.SPHERE, new Vector3(3.9f, 0.25f, -5.8f), new Vector3(0.9f, 0.55f, 0.8f), rock);
        Prop(MeshNames.CUBE, new Vector3(-1.7f, 0.3f, 7.6f), new Vector3(0.6f), rock).Transform.LocalEulerAngles = new Vector3(0f, 30f, 0f);

        var controller = AnimatorController.RunIdle();
        // One material per colour, shared by the walkers of that colour: changing one at run time
        // changes them all.
        var materials = NomlingColors.Select((c, i) => new Material("Nomling" + i, c)).ToArray();
        var selected = new Material("Nomling1 Outlined", NomlingColors[1], MaterialKind.Outlined);
        const int COUNT = 7;
        for (var i = 0; i < COUNT; i++)
        {
            // Seven walkers share six colours, so the index wraps and walker 6 gets colour 0
            // again.
            var material = materials[i % materials.Length];
            // Only the body of walker 2 gets the outlined material; its stroke keeps the plain
            // one, like the others.
            var nomling = Nomling("Nomling " + i, controller, i == 2 ? selected : material, material);
            var follower = nomling.AddComponent<SplineFollower>();
            follower.Path = path;
            follower.Speed = 1.2f;
            // Spaces the walkers out along the path: the start value grows by 2.35 each time, from
            // 2.2 for walker 0 to 16.3 for walker 6.
            follower.Restart(2.2f + (i * 2.35f));
            // Called explicitly so that walker 0, whose Follow is switched off next, also gets its
            // place on the track.
            follower.PlaceOnPath();
            follower.Follow = i != 0;
            nomling.AddComponent<DemoWalker>();
        }

        // The see-through look needs both the alpha of 0.45 and the translucent kind. The ghost
        // has no follower or DemoWalker, so it stays where it is put.
        var ghostMaterial = new Material("Ghost", new Color(1f, 1f, 1f, 0.45f), MaterialKind.Translucent);
        var ghost = Nomling("Ghost", controller, ghostMaterial, null);
        ghost.Transform.Position = new Vector3(1.8f, 0f, -1.4f);
        ghost.Transform.LocalEulerAngles = new Vector3(0f, 200f, 0f);

        var burstGo = new GameObject("Burst");
        burstGo.Transform.Position = new Vector3(-2.3f, 1.1f, -2.2f);
        var burst = burstGo.AddComponent<ParticleSystem>();
        burst.Main.Loop = true;
        burst.Main.Duration = 2f;
        burst.Main.StartLifetime = new ParticleRange(0.7f, 1.2f);
        burst.Main.StartSpeed = new ParticleRange(1.5f, 3.5f);
        burst.Main.StartSize = new ParticleRange(0.4f, 0.8f);
        burst.Main.StartColor = NomlingColors[2];
        burst.Main.GravityModifier = 0.35f;
        burst.Main.SpeedRetention = 0.2f;
        burst.Main.EndSizeFactor = 0.3f;
        burst.Main.EndAlphaFactor = 0.2f;
        burst.Shape.Radius = 0.3f;
        // No steady stream: all particles come from the burst of 40 at time 0 of each 2 s loop.
        // They live 1.2 s at most, so the air is clear for about 0.8 s before the next burst.
        burst.Emission.RateOverTime = 0f;
        burst.Emission.Bursts.Add(new ParticleBurst(0f, 40));

        var starGo = new GameObject("Star");
        starGo.Transform.Position = new Vector3(-3.2f, 2.4f, 2.5f);
        starGo.Transform.LocalRotation = CameraRotation;
        var star = starGo.AddComponent<SpriteRenderer>();
        star.Sprite = "Star";
        star.Size = new Vector2(1.4f, 1.4f);
        star.Color = new Color(1f, 0.85f, 0.3f);

        BuildUi();
    }

    /// <summary>A title, and a frosted panel over a blur of the scene with a hint and a button.</summary>
    private static void BuildUi()
    {
        var canvasGo = new GameObject("Canvas");
        canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<CanvasScaler>();

        // The same text as the title, 6 units further right and 6 lower, and created first so that
        // the title comes after it among the canvas's children.
        var shadow = Label(canvasGo.Transform, "Title Shadow", "Nomlings", 130f, new Color(0.1f, 0.2f, 0.35f, 0.35f), "Bold");
        Place(shadow, new Vector2(0.5f, 1f), new Vector2(6f, -96f), new Vector2(1000f, 180f));
        var title = Label(canvasGo.Transform, "Title", "Nomlings", 130f, Color.White, "Bold");
        Place(title, new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(1000f, 180f));

        // One instance serves both the panel and the click handler below, which is how a click
        // reaches the blur on screen.
        var blurMaterial = new Material("Blur", Color.White, MaterialKind.Blur);
        blurMaterial.SetFloat(MaterialProperties.SIZE, 6f);
        var panel = new GameObject("Panel", canvasGo.Transform);
        var panelRect = panel.AddComponent<RectTransform>();
        panelRect.AnchorMin = Vector2.Zero;
        panelRect.AnchorMax = new Vector2(1f, 0f);
        panelRect.Pivot = new Vector2(0.5f, 0f);
        panelRect.AnchoredPosition = new Vector2(0f, 70f);
        // The anchors span the full width, so the negative width is an inset: on a canvas 1080
        // wide the panel is 960, with 60 free on each side. The height, anchored to one edge, is a
        // plain 470.
        panelRect.SizeDelta = new Vector2(-120f, 470f);
        panel.AddComponent<Image>().Material = blurMaterial;
        var frost = new GameObject("Frost", panel.Transform);
        frost.AddComponent<RectTransform>().Stretch();
        // Covers the whole panel, so it is taken out of raycasts to keep it from catching the
        // pointer.
        frost.AddComponent<Image>().Apply(i => (i.Sprite, i.Color, i.RaycastTarget) = ("RoundedRect", new Color(1f, 1f, 1f, 0.35f), false));

        var hint = Label(panel.Transform, "Hint", "Drop a Nomling on its twin to merge them!", 52f, new Color(0.12f, 0.16f, 0.28f));
        Place(hint, new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(820f, 170f));

        var buttonGo = new GameObject("Play", panel.Transform);
        Place(buttonGo, new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(520f, 170f)).Pivot = new Vector2(0.5f, 0f);
        buttonGo.AddComponent<Image>().Apply(i => (i.Sprite, i.Color) = ("RoundedRect", new Color(0.35f, 0.78f, 0.45f)));
        var button = buttonGo.AddComponent<Button>();
        var caption = Label(buttonGo.Transform, "Caption", "PLAY", 84f, Color.White, "Bold");
        caption.GetComponent<RectTransform>()!.Stretch();

        // The button clicks and switches the blur: a live change of the material's "_Size".
        var click = AudioClip.Tone("Click", 660f, 0.06, 0.25f);
        button.OnClick.Subscribe(_ =>
        {
            // The port is looked up at each click and may be missing; the blur still toggles then.
            // The clip is made once outside the handler, which suits a device that caches sounds
            // by clip reference.
            canvasGo.Engine.Ports.TryGet<IAudioDevice>()?.PlayOneShot(click, 0.6f);
            blurMaterial.SetFloat(MaterialProperties.SIZE, blurMaterial.GetFloat(MaterialProperties.SIZE) > 0f ? 0f : 6f);
        });
    }

    /// <summary>
    /// Adds the RectTransform itself, so callers can go straight to Place or Stretch. A null font
    /// is passed on as it is.
    /// </summary>
    private static GameObject Label(Transform parent, string name, string content, float size, Color color, string? font = null)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>();
        var text = go.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Color = color;
        text.Font = font;
        return go;
    }

    /// <summary>
    /// Pins the object to a single anchor point, which makes the size absolute. The pivot's Y
    /// follows the anchor's: with an anchor at the top (Y = 1) the object hangs from its upper
    /// edge, so the title's -90 puts that edge 90 below the top of the canvas. An existing
    /// RectTransform is reused, as with objects from Label.
    /// </summary>
    private static RectTransform Place(GameObject go, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = new Vector2(0.5f, anchor.Y);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>A figure as the game builds one: an animator on the root, body and stroke meshes below it.</summary>
    private static GameObject Nomling(string name, AnimatorController controller, Material body, Material? stroke)
    {
        var root = new GameObject(name);
        // Set on the root so that body and stroke, both children, scale together and stay aligned.
        root.Transform.LocalScale = new Vector3(0.95f);
        root.AddComponent<Animator>().Controller = controller;
        var bodyGo = new GameObject("Body", root.Transform);
        bodyGo.AddComponent<SkinnedMeshRenderer>().Apply(r => (r.Mesh, r.SharedMaterial) = (NomlingMeshes.BODY, body));
        // Without a stroke material no stroke object is made at all, as for the ghost.
        if (stroke is not null)
        {
            var strokeGo = new GameObject("Stroke", root.Transform);
            strokeGo.AddComponent<SkinnedMeshRenderer>().Apply(r => (r.Mesh, r.SharedMaterial) = (NomlingMeshes.STROKE, stroke));
        }

        return root;
    }

    /// <summary>
    /// Both parts grow with size, and so does the crown's height above the ground: at size 1.1 its
    /// centre is 1.1 * 1.55, about 1.7 up.
    /// </summary>
    private static void Tree(Vector3 at, float size, Material trunk, Material leaves)
    {
        Prop(MeshNames.CYLINDER, at, new Vector3(0.35f, 1.2f, 0.35f) * size, trunk);
        Prop(MeshNames.SPHERE, at + new Vector3(0f, 1.55f * size, 0f), new Vector3(1.5f, 1.35f, 1.5f) * size, leaves);
    }

    /// <summary>
    /// The mesh name doubles as the object's name, so props of one mesh share a name. The object is
    /// returned for further changes, such as turning the cube.
    /// </summary>
    private static GameObject Prop(string mesh, Vector3 at, Vector3 scale, Material material)
    {
        var go = new GameObject(mesh);
        go.Transform.Position = at;
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshRenderer>().Apply(r => (r.Mesh, r.SharedMaterial) = (mesh, material));
        return go;
    }

    /// <summary>
    /// Lets a component be configured inside the expression that adds it. It works on reference
    /// types; a struct would be changed only in the callback's copy.
    /// </summary>
    private static T Apply<T>(this T target, Action<T> set)
    {
        set(target);
        return target;
    }
}

/// <summary>Runs while its follower walks, and starts the path again from the beginning at its end.</summary>
internal sealed class DemoWalker : Behaviour
{
    /// <summary>
    /// One hash serves two uses: the state that Start plays and the bool that Update sets.
    /// </summary>
    private static readonly int RunHash = Animator.StringToHash("Run");

    private Animator? _animator;
    private SplineFollower? _follower;

    protected override void Start()
    {
        _animator = GetComponent<Animator>();
        _follower = GetComponent<SplineFollower>();
        // Every walker starts out in the run state; for the waiting one, Update then sets the bool
        // to false.
        _animator?.Play(RunHash);
        _follower?.OnReachedEnd.Subscribe(_ => _follower.Restart());
    }

    /// <summary>
    /// Copied every frame, so toggling Follow at run time reaches the animator. With no follower
    /// the comparison gives false rather than null.
    /// </summary>
    protected override void Update() => _animator?.SetBool(RunHash, _follower?.Follow == true);
}

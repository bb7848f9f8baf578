using System.Numerics;
using Nomlings.Engine;
using Pallakit.Core.ManagersCore;
using R3;
using Tandelo.AppManagers;
using Tandelo.Configs;

namespace Tandelo.Components;

/// <summary>
/// The end of a level's path as the danger it is: a dark burrow with a striped hazard rim. While
/// the round watch reports danger, the rim pulses and the last stretch of the track glows, both
/// faster and stronger as the front Nomling nears the end. When one gets there, the goal flashes,
/// and at the first of a round the camera shakes briefly. Only drawn: nothing in the round waits for it.
/// </summary>
public sealed class LevelGoal : Behaviour
{
    public const float FLASH_SECONDS = 0.5f;
    public const float SHAKE_SECONDS = 0.35f;
    public const float SHAKE_AMPLITUDE = 0.22f;

    /// <summary>World units between the glow's points along the last stretch.</summary>
    private const float GLOW_SPACING = 0.25f;

    private readonly CompositeDisposable _bindings = new();
    private Transform _rim = null!;
    private Transform _hole = null!;
    private Material _rimMaterial = null!;
    private Material _stripeMaterial = null!;
    private Material _holeMaterial = null!;
    private Material _glowMaterial = null!;
    private LineRenderer _glow = null!;
    private SplinePath _path = null!;
    private RoundConfig _config = new();
    private float _glowFrom = float.NaN;
    private double _flashAt = double.NegativeInfinity;
    private float _phase;
    private bool _shaken;

    /// <summary>The strength of the warning this frame, 0 to 1; 0 outside the danger.</summary>
    public float Warning { get; private set; }

    /// <summary>How much of the reached-the-end flash is left, 1 at the moment to 0.</summary>
    public float Flash { get; private set; }

    public LineRenderer Glow => _glow;

    public Material RimMaterial => _rimMaterial;

    public Material HoleMaterial => _holeMaterial;

    /// <summary>Builds the goal's shapes at the end of <paramref name="path"/>, under <paramref name="root"/>.</summary>
    public static LevelGoal Build(GameObject root, SplinePath path, float trackWidth)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(path);
        var colors = new RoundConfig();
        path.Evaluate(path.Length, out var end, out _);
        var goal = new GameObject(root.Engine, "Goal", root.Transform);
        goal.Transform.LocalPosition = root.Transform.InverseTransformPoint(end);
        var g = goal.AddComponent<LevelGoal>();
        g._path = path;
        g._holeMaterial = new Material("GoalHole", colors.GoalHoleColor, MaterialKind.Unlit);
        g._rimMaterial = new Material("GoalRim", colors.GoalRimColor);
        g._stripeMaterial = new Material("GoalStripe", colors.GoalHoleColor);
        g._glowMaterial = new Material("GoalGlow", colors.GoalRimColor.WithAlpha(0f), MaterialKind.Unlit);

        g._hole = Shape(goal, "Hole", MeshNames.CYLINDER, new Vector3(0, 0.012f, 0), new Vector3(1.9f, 0.02f, 1.9f), g._holeMaterial).Transform;

        // The hazard rim: raised blocks round the hole, the rim colour alternating with the hole's.
        var rim = new GameObject(root.Engine, "Rim", goal.Transform);
        g._rim = rim.Transform;
        const int segments = 16;
        for (var i = 0; i < segments; i++)
        {
            var angle = i * MathF.Tau / segments;
            var at = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * 1.12f;
            var block = Shape(rim, "RimBlock", MeshNames.CUBE, at + new Vector3(0, 0.08f, 0), new Vector3(0.46f, 0.16f, 0.3f), i % 2 == 0 ? g._rimMaterial : g._stripeMaterial);
            block.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (MathF.PI / 2f) - angle);
        }

        var glow = new GameObject(root.Engine, "DangerGlow", root.Transform);
        g._glow = glow.AddComponent<LineRenderer>();
        g._glow.Width = trackWidth * 0.92f;
        g._glow.BorderWidth = 0f;
        g._glow.SharedMaterial = g._glowMaterial;
        g._glow.Enabled = false;
        return g;
    }

    protected override void Start()
    {
        if (Managers.Resolve<MGame>() is not { } game)
            return;
        game.NomlingReachedEnd.Subscribe(this, static (_, g) => g.OnReachedEnd()).AddTo(_bindings);
        game.OnRoundStarted.Subscribe(this, static (_, g) => g._shaken = false).AddTo(_bindings);
    }

    protected override void OnDestroy() => _bindings.Dispose();

    protected override void Update()
    {
        var round = Managers.Resolve<MRound>();
        if (round is not null && !ReferenceEquals(round.Config, _config))
            UseConfig(round.Config);

        var danger = round is { InDanger: true } ? round.DangerLevel : -1f;
        var inDanger = danger >= 0f;
        Warning = inDanger ? danger : 0f;

        // Faster and stronger towards the end: from a slow breath to an urgent throb.
        _phase += Engine.Clock.DeltaTime * MathF.Tau * (1.2f + (2.4f * Warning));
        if (_phase > MathF.Tau)
            _phase -= MathF.Tau;
        var pulse = inDanger ? 0.5f + (0.5f * MathF.Sin(_phase)) : 0f;
        var strength = inDanger ? 0.35f + (0.65f * Warning) : 0f;

        Flash = Math.Clamp(1f - (float)((Engine.Clock.Time - _flashAt) / FLASH_SECONDS), 0f, 1f);

        var rimScale = 1f + (0.12f * strength * pulse) + (0.25f * Flash);
        _rim.LocalScale = new Vector3(rimScale, 1f + (0.6f * strength * pulse) + Flash, rimScale);
        _hole.LocalScale = new Vector3(1.9f * (1f + (0.2f * Flash)), 0.02f, 1.9f * (1f + (0.2f * Flash)));
        _rimMaterial.Color = Color.Lerp(_config.GoalRimColor, Color.White, MathF.Max(0.45f * strength * pulse, 0.8f * Flash));
        _holeMaterial.Color = Color.Lerp(_config.GoalHoleColor, _config.GoalRimColor, 0.9f * Flash);

        _glow.Enabled = inDanger || Flash > 0f;
        _glowMaterial.Color = _config.GoalRimColor.WithAlpha(MathF.Max(strength * (0.35f + (0.3f * pulse)), 0.8f * Flash));
    }

    private void UseConfig(RoundConfig config)
    {
        _config = config;
        _stripeMaterial.Color = config.GoalHoleColor;
        if (_glowFrom == config.DangerShare || _path.IsDestroyed)
            return;

        // The glowing stretch: from the danger share to the end, just above the track.
        _glowFrom = config.DangerShare;
        var length = _path.Length;
        var from = length * config.DangerShare;
        var count = Math.Max(2, (int)MathF.Ceiling((length - from) / GLOW_SPACING) + 1);
        var points = new Vector3[count];
        for (var i = 0; i < count; i++)
            points[i] = _path.EvaluatePosition(from + ((length - from) * i / (count - 1))) + new Vector3(0f, 0.015f, 0f);
        _glow.SetPoints(points);
    }

    private void OnReachedEnd()
    {
        // Without the round watch (switched off) there is no danger to show either.
        if (Managers.Resolve<MRound>() is null)
            return;
        _flashAt = Engine.Clock.Time;

        // Every arrival flashes; the camera shakes at the first, the one that lost the round.
        if (_shaken)
            return;
        _shaken = true;
        Camera.Main?.GetComponent<CameraShake>()?.Shake(SHAKE_SECONDS, SHAKE_AMPLITUDE);
    }

    private static GameObject Shape(GameObject parent, string name, string mesh, Vector3 localPosition, Vector3 scale, Material material)
    {
        var go = new GameObject(parent.Engine, name, parent.Transform);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return go;
    }
}

using System.Numerics;
using Nomlings.Engine;
using Tandelo.Configs;

namespace Tandelo.Components;

/// <summary>A ball in world space that a part of the level's path fills, at a share of its length (0 the start, 1 the end).</summary>
public readonly record struct PathDisc(Vector3 Centre, float Radius, float Along);

/// <summary>
/// What a level shows besides its Nomlings: the ground, the track along the spline, a gate at the
/// start and the goal at the end (<see cref="LevelGoal"/>); ground and track are in the shared scene
/// materials that colour schemes recolour.
/// </summary>
public static class LevelDressing
{
    public const float TRACK_WIDTH = 1.35f;

    private static readonly EngineLocal<Material> _trunk = new(static () => new Material("Trunk", new Color(0.62f, 0.43f, 0.3f)));
    private static readonly EngineLocal<Material> _leaves = new(static () => new Material("Leaves", new Color(0.36f, 0.7f, 0.4f)));
    private static readonly EngineLocal<Material> _rock = new(static () => new Material("Rock", new Color(0.72f, 0.74f, 0.8f)));
    private static readonly EngineLocal<Material> _gate = new(static () => new Material("Gate", new Color(0.98f, 0.98f, 1f)));

    public static void Dress(GameObject root, SplinePath spline)
    {
        var materials = SceneMaterials.Current;
        var ground = new GameObject(root.Engine, "Ground", root.Transform);
        ground.Transform.LocalScale = new Vector3(400f, 1f, 400f);
        ground.Transform.LocalPosition = new Vector3(0f, -0.01f, 0f);
        var groundRenderer = ground.AddComponent<MeshRenderer>();
        groundRenderer.Mesh = MeshNames.PLANE;
        groundRenderer.SharedMaterial = materials.Ground;

        var track = spline.GameObject.AddComponent<LineRenderer>();
        track.Path = spline;
        track.Width = TRACK_WIDTH;
        track.BorderWidth = 0.14f;
        track.BorderMaterial = materials.TrackEdge;
        track.SharedMaterial = materials.Track;

        spline.Evaluate(0f, out var start, out var startDir);
        spline.Evaluate(spline.Length, out var end, out _);
        var localStart = root.Transform.InverseTransformPoint(start);
        var localEnd = root.Transform.InverseTransformPoint(end);

        // The start gate: two posts across the track and a bar over them.
        var across = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, startDir.LengthSquared() > 0 ? startDir : Vector3.UnitZ));
        for (var side = -1; side <= 1; side += 2)
            Prop(root, "GatePost", MeshNames.CYLINDER, localStart + (across * side * 0.95f), new Vector3(0.18f, 1.3f, 0.18f), _gate.Value);
        var bar = Prop(root, "GateBar", MeshNames.CUBE, localStart + new Vector3(0, 1.35f, 0), new Vector3(2.1f, 0.16f, 0.16f), _gate.Value);
        bar.Transform.LocalRotation = MathX.LookRotation(Vector3.Cross(across, Vector3.UnitY), Vector3.UnitY);

        LevelGoal.Build(root, spline, TRACK_WIDTH);

        PlantTrees(root, spline);
    }

    /// <summary>
    /// A few trees and rocks on the grass, away from the track, placed the same way every time a
    /// level is built (seeded by its name) so a level always looks like itself.
    /// </summary>
    private static void PlantTrees(GameObject root, SplinePath spline)
    {
        // Every half unit, or fewer on a very long path: the trees only need to keep clear of it.
        var length = float.IsFinite(spline.Length) ? spline.Length : 0f;
        var count = (int)Math.Clamp(MathF.Ceiling(length / 0.5f) + 1, 2, MAX_TRACK_SAMPLES);
        var samples = new List<Vector3>(count);
        for (var i = 0; i < count; i++)
            samples.Add(root.Transform.InverseTransformPoint(spline.EvaluatePosition(length * i / (count - 1))));
        var random = new Random(StableHash(root.Name));
        var planted = new List<Vector3>();
        for (var attempt = 0; attempt < 60 && planted.Count < TREES; attempt++)
        {
            // Clear of the HUD along the top edge of the screen.
            var at = new Vector3((float)((random.NextDouble() * 10.6) - 5.3), 0f, (float)((random.NextDouble() * 18.5) - 10.5));
            if (samples.Any(p => Vector3.DistanceSquared(p, at) < 2.4f * 2.4f) || planted.Any(p => Vector3.DistanceSquared(p, at) < 2.5f * 2.5f))
                continue;
            planted.Add(at);
            var size = 0.75f + ((float)random.NextDouble() * 0.4f);
            if (random.Next(4) == 0)
            {
                Prop(root, "Rock", MeshNames.SPHERE, at + new Vector3(0, 0.2f * size, 0), new Vector3(0.9f, 0.5f, 0.8f) * size, _rock.Value);
                continue;
            }

            Prop(root, "Trunk", MeshNames.CYLINDER, at, new Vector3(0.32f, 1.1f, 0.32f) * size, _trunk.Value);
            Prop(root, "Leaves", MeshNames.SPHERE, at + new Vector3(0f, 1.45f * size, 0f), new Vector3(1.45f, 1.3f, 1.45f) * size, _leaves.Value);
        }
    }

    private const int TREES = 6;

    private const int MAX_TRACK_SAMPLES = 4096;

    // What of the look reaches furthest from the path: the track with its border, the gate's posts
    // and bar over the start, and the danger ring at the end.
    private const float TRACK_REACH = (TRACK_WIDTH / 2f) + 0.14f;
    private const float GATE_RISE = 0.7f;
    private const float GATE_REACH = 1.25f;
    private const float DANGER_REACH = 1.25f;
    private const float OUTLINE_STEP = 0.5f;

    /// <summary>
    /// The level's path as the player must see it, start gate to danger pad: discs in world space
    /// along the track (a half unit apart) and around the gate and the pad, each with its share of the path's length.
    /// </summary>
    public static List<PathDisc> Outline(SplinePath spline)
    {
        ArgumentNullException.ThrowIfNull(spline);
        var discs = new List<PathDisc>();
        var length = float.IsFinite(spline.Length) ? spline.Length : 0f;

        // A half unit apart, or wider on a path too long for that many discs.
        var step = MathF.Max(OUTLINE_STEP, length / MAX_TRACK_SAMPLES);
        for (var d = 0f; ; d = MathF.Min(length, d + step))
        {
            var at = spline.EvaluatePosition(d);
            var along = length <= 0f ? 0f : d / length;
            discs.Add(new PathDisc(at, TRACK_REACH, along));
            if (d <= 0f)
                discs.Add(new PathDisc(at + new Vector3(0f, GATE_RISE, 0f), GATE_REACH, 0f));
            if (d >= length)
            {
                discs.Add(new PathDisc(at, DANGER_REACH, 1f));
                return discs;
            }
        }
    }

    private static int StableHash(string text)
    {
        var h = 17;
        foreach (var c in text)
            h = unchecked((h * 31) + c);
        return h;
    }

    private static GameObject Prop(GameObject root, string name, string mesh, Vector3 localPosition, Vector3 scale, Material material)
    {
        var go = new GameObject(root.Engine, name, root.Transform);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return go;
    }
}

using Tandelo.Templates;
using System.Numerics;
using Nomlings.Engine;
using Pallakit.Core.ECS;
using Tandelo.Components;

namespace Tandelo.Bot;

/// <summary>What the bot does at its steps.</summary>
public enum BotMode
{
    /// <summary>Touches nothing: the round runs on until a Nomling reaches the end.</summary>
    Idle,

    /// <summary>Drags a Nomling onto one of the same colour, one gesture at a time.</summary>
    Merge,
}

/// <summary>
/// Plays like a player with a mouse, through the game's own pointer path: it looks where the
/// Nomlings are on the screen, presses on one, moves the finger over several frames until the
/// carried body covers a Nomling of the same colour, and lets go. Call <see cref="PlayStep"/>
/// once per frame, before the frame runs; the pointer samples it queues are dispatched by that frame.
/// </summary>
public sealed class NomlingBot
{
    private readonly GameEngine _engine;
    private readonly PointerEventSystem _pointer;
    private Gesture? _gesture;
    private int _pause;

    private static readonly Comparison<Entity> ByOrder = static (a, b) => Order(a).CompareTo(Order(b));

    // Refilled at each press: the bot steps every frame and should not feed the collector.
    private readonly List<Entity> _pickable = [];

    public NomlingBot(GameEngine engine, BotMode mode = BotMode.Merge)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _engine = engine;
        Mode = mode;
        _pointer = PointerEventSystem.Of(engine);

        // Nomlings are found by the scene raycaster on their drop colliders' layer.
        var raycaster = PhysicsRaycaster.Install(engine);
        raycaster.EventMask |= LayerMask.Bit(NomlingLayers.DragDrop);
    }

    public BotMode Mode { get; set; }

    public int PointerId { get; init; }

    /// <summary>Frames of moving before the finger may let go; covers the body's rise to its hover height.</summary>
    public int MinDragFrames { get; set; } = 24;

    /// <summary>A gesture that has not lined up by then lets go where it is.</summary>
    public int MaxDragFrames { get; set; } = 150;

    /// <summary>The farthest the finger moves in one frame, in pixels.</summary>
    public float MaxPixelsPerFrame { get; set; } = 80f;

    /// <summary>How close on screen the carried body's centre must be to the target's before letting go.</summary>
    public float ReleaseTolerancePixels { get; set; } = 10f;

    /// <summary>Frames to wait after a release before the next press.</summary>
    public int PauseFrames { get; set; } = 3;

    /// <summary>How many Nomlings from the front of the line the bot looks at for a pair.</summary>
    public int LookAhead { get; set; } = int.MaxValue;

    /// <summary>Largest miss of the drop from the target's middle, in pixels; each gesture draws its own.</summary>
    public float AimErrorPixels { get; set; }

    /// <summary>Chance that a gesture aims at a Nomling of another colour, which snaps back.</summary>
    public double WrongColourChance { get; set; }

    /// <summary>
    /// Draws the human errors (aim, wrong colour, the spread of the pause); without one the bot
    /// plays exactly as set. Seed it for a repeatable run.
    /// </summary>
    public Random? Errors { get; set; }

    public bool IsGestureInProgress => _gesture is not null;

    /// <summary>Presses made on a Nomling.</summary>
    public int GesturesStarted { get; private set; }

    /// <summary>Releases over a Nomling of the same colour.</summary>
    public int GesturesLinedUp { get; private set; }

    /// <summary>Gestures let go without lining up (the pick-up failed, a Nomling left, time ran out).</summary>
    public int GesturesAbandoned { get; private set; }

    /// <summary>Takes this frame's step: at most one pointer sample.</summary>
    public void PlayStep()
    {
        if (!ReferenceEquals(GameEngine.CurrentOrNull, _engine))
            _engine.MakeCurrent();
        if (Mode == BotMode.Idle)
        {
            if (_gesture is not null)
                Abandon();
            return;
        }

        var camera = Camera.MainOf(_engine);
        if (camera is null)
            return;
        if (_gesture is null)
        {
            if (_pause > 0)
                _pause--;
            else
                TryPress(camera);
            return;
        }

        Continue(camera, _gesture);
    }

    /// <summary>Lets go of a held Nomling at once (where the finger is).</summary>
    public void Cancel()
    {
        if (_gesture is not null)
            Abandon();
    }

    private void TryPress(Camera camera)
    {
        var nomlings = Pickable(camera);
        nomlings.Sort(ByOrder);
        if (nomlings.Count > LookAhead)
            nomlings.RemoveRange(LookAhead, nomlings.Count - LookAhead);
        foreach (var front in nomlings)
        {
            var colour = Colour(front);
            foreach (var other in nomlings)
            {
                if (other == front || Colour(other) != colour)
                    continue;

                // The one further back is carried onto the front one, which is nearest to the end.
                var source = other.EComponent<CDraggableCharacter>()!;
                var at = Screen(camera, source.CharacterCenter.Position);
                if (_pointer.RaycastAll(at).GameObject != source.MainDraggable.GameObject)
                    continue;
                _pointer.Press(at, PointerId);
                _gesture = new Gesture(other, Mistake(nomlings, other, front), at) { AimOffset = AimOffset() };
                GesturesStarted++;
                return;
            }
        }
    }

    /// <summary>Now and then a player drops on the wrong colour: the first Nomling in view of another colour.</summary>
    private Entity Mistake(List<Entity> nomlings, Entity source, Entity target)
    {
        if (Errors is null || WrongColourChance <= 0 || Errors.NextDouble() >= WrongColourChance)
            return target;
        var colour = Colour(source);
        return nomlings.FirstOrDefault(n => n != source && Colour(n) != colour) ?? target;
    }

    private Vector2 AimOffset()
    {
        if (Errors is null || AimErrorPixels <= 0f)
            return Vector2.Zero;
        var angle = Errors.NextDouble() * Math.PI * 2;
        var radius = AimErrorPixels * Math.Sqrt(Errors.NextDouble());
        return new Vector2((float)(Math.Cos(angle) * radius), (float)(Math.Sin(angle) * radius));
    }

    private static int Colour(Entity entity) => entity.EComponent<CNomlingID>()!.ColorID.Value;

    private void Continue(Camera camera, Gesture g)
    {
        g.Frames++;
        var source = g.Source.EComponent<CDraggableCharacter>();
        var target = g.Target;
        if (source is null || !g.Source.IsActiveAndEnabled)
        {
            Abandon();
            return;
        }

        // A drag begins only past the pointer's threshold: the first move goes well beyond it.
        if (g.Frames == 1)
        {
            var towards = Screen(camera, target.EComponent<CDraggableCharacter>()!.CharacterCenter.Position) - g.Pointer;
            var step = towards.LengthSquared() > 1e-6f ? Vector2.Normalize(towards) : Vector2.UnitX;
            MoveTo(g, g.Pointer + (step * MathF.Max(_pointer.DragThreshold * 2f, 20f)));
            return;
        }

        if (!source.BeingDragged.Value || !IsTarget(target))
        {
            Abandon();
            return;
        }

        var held = Screen(camera, source.CharacterCenter.Position);
        var aim = Screen(camera, target.EComponent<CDraggableCharacter>()!.CharacterCenter.Position) + g.AimOffset;
        var error = aim - held;
        if (g.Frames > MinDragFrames && error.Length() <= ReleaseTolerancePixels)
        {
            Release(g);
            GesturesLinedUp++;
            return;
        }

        if (g.Frames > MaxDragFrames)
        {
            Abandon();
            return;
        }

        var length = error.Length();
        MoveTo(g, g.Pointer + (length > MaxPixelsPerFrame ? error / length * MaxPixelsPerFrame : error));
    }

    private void MoveTo(Gesture g, Vector2 position)
    {
        g.Pointer = position;
        _pointer.Move(position, PointerId);
    }

    private void Release(Gesture g)
    {
        _pointer.Release(g.Pointer, PointerId);
        _gesture = null;

        // A person's pause varies from one move to the next, by up to a quarter either way.
        _pause = Errors is null ? PauseFrames : (int)Math.Round(PauseFrames * (0.75 + (Errors.NextDouble() * 0.5)));
    }

    private void Abandon()
    {
        GesturesAbandoned++;
        Release(_gesture!);
    }

    /// <summary>Walking Nomlings on the screen that can be picked up now.</summary>
    private List<Entity> Pickable(Camera camera)
    {
        var result = _pickable;
        result.Clear();
        var width = _engine.Screen.Width;
        var height = _engine.Screen.Height;
        foreach (var entity in EntityComponent<CNomlingID>.Entities)
        {
            if (!entity.EnabledComponents.Contains(typeof(CSplineFollower)) || !IsTarget(entity))
                continue;
            var p = camera.WorldToScreenPoint(entity.EComponent<CDraggableCharacter>()!.CharacterCenter.Position);
            if (p.Z > 0f && p.X >= 0f && p.X <= width && p.Y >= 0f && p.Y <= height)
                result.Add(entity);
        }

        return result;
    }

    /// <summary>On its path, not carried, and still answering the finger (a spent merge target no longer does).</summary>
    private static bool IsTarget(Entity entity)
    {
        if (!entity.IsActiveAndEnabled || entity.EComponent<CDraggableCharacter>() is not { } drag)
            return false;
        var draggable = drag.MainDraggable;
        return !drag.BeingDragged.Value
            && draggable.IsActiveAndEnabled
            && draggable.Transform.Parent == entity.Transform
            && draggable.TriggerCaller.Trigger.Entries.Any(static e => e.EventId == EventTriggerType.BeginDrag);
    }

    private static int Order(Entity entity) => entity.EComponent<CSplineFollower>()?.OrderNumber ?? int.MaxValue;

    private static Vector2 Screen(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private sealed class Gesture(Entity source, Entity target, Vector2 pointer)
    {
        public Entity Source { get; } = source;

        public Entity Target { get; } = target;

        public Vector2 Pointer { get; set; } = pointer;

        public Vector2 AimOffset { get; init; }

        public int Frames { get; set; }
    }
}

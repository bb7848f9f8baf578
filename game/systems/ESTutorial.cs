using Nomlings.Engine;
using Pallakit.Core.ECS;
using Pallakit.Core.ManagersCore;
using Pallakit.Core.UI;
using R3;
using Tandelo.AppManagers;
using Tandelo.Components;
using Tandelo.UI;

namespace Tandelo.Systems;

/// <summary>
/// Teaches the first merge once. Each round until then it looks for a same-colour pair near
/// the front of the line; when it finds one it stops game time, leaves only the pair
/// draggable and has the gameplay window demonstrate the drag. The pair's merge resumes the
/// game, whichever of the two the player dragged; any merge marks the tutorial completed.
/// </summary>
[OnEntitiesWithComponents(typeof(CDraggableCharacter))]
public sealed class ESTutorial : OnEntitySystem
{
    private const int SEARCH_FRONT = 3;

    private int _minFromEnd = 2;
    private MGame? _mGame;
    private MData? _mData;
    private readonly List<Draggable> _turnedOffNomlings = [];
    private readonly ReactiveProperty<bool> _mergedThisRound = new(false);
    private readonly CompositeDisposable _tutorShowDisposable = new();

    // Held for the pause only: the first of the pair and the turned-off Nomlings merged into meanwhile.
    private readonly CompositeDisposable _pauseDisposables = new();
    private readonly HashSet<Draggable> _mergedWhilePaused = [];
    private readonly List<Entity> _line = [];
    private bool _shown;

    /// <summary>Scene setting: how many of the most recently spawned Nomlings may not be the second of the pair.</summary>
    public int MinFromEnd
    {
        get => _minFromEnd;
        set => _minFromEnd = value;
    }

    /// <summary>True while the game is paused for the tutorial.</summary>
    public bool Shown => _shown;

    protected override async Task OnSystemEnable()
    {
        _mData = await Managers.ResolveAsync<MData>();
        _mGame = await Managers.ResolveAsync<MGame>();
        if (_mData is null || _mGame is null || _mData.TutorCompleted.Value)
            return;
        _mGame.OnRoundStarted.Subscribe(this, static (_, s) => s.TryShowTutor()).AddTo(LifetimeDisposables);
        _mGame.OnRoundLeft.Subscribe(this, static (_, s) => s.OnRoundLeft()).AddTo(LifetimeDisposables);
    }

    // A round left mid-lesson: the game runs again and the lesson waits for the next round.
    private void OnRoundLeft()
    {
        _tutorShowDisposable.Clear();
        if (!_shown)
            return;
        UIM.ResolveUIEntity<UIWGameplay>()?.FinishTutor();
        EndPause();
    }

    protected override void OnEntityRegistered(Entity entity)
    {
        var drag = entity.EComponent<CDraggableCharacter>();
        if (drag is null)
            return;
        AddToEntityDisposable(entity, drag.OnMerged.Subscribe(this, static (_, s) => s.OnNomlingMerged()));
    }

    // A system switched off during the pause must not leave the game frozen.
    protected override void OnSystemDisable()
    {
        _tutorShowDisposable.Clear();
        EndPause();
    }

    private void OnNomlingMerged()
    {
        _mergedThisRound.Value = true;

        // During the pause only the pair can be picked up, so this is the pair's merge, whichever
        // of the two was dropped onto the other.
        if (_shown)
            ResumeGame();
    }

    private void TryShowTutor()
    {
        _tutorShowDisposable.Clear();
        if (_mData!.TutorCompleted.Value)
            return;
        var search = Observable.EveryUpdate(Engine.FixedUpdateProvider).Subscribe(this, static (_, s) => s.TryActivateTutor());
        _tutorShowDisposable.Add(search);
        LifetimeDisposables.Add(search);
        _mergedThisRound.Where(static merged => merged).Take(1).Subscribe(this, static (_, s) =>
        {
            s._tutorShowDisposable.Clear();
            s._mData!.TutorCompleted.Value = true;
        }).AddTo(LifetimeDisposables);
    }

    private void TryActivateTutor()
    {
        CollectLine();
        var n = _line.Count;
        if (n < 3)
            return;

        // Pausing now would freeze a Nomling in the player's hand with its dragging switched off.
        foreach (var entity in _line)
        {
            if (entity.EComponent<CDraggableCharacter>() is { BeingDragged.Value: true })
                return;
        }

        for (var i = 0; i < SEARCH_FRONT && i < n; i++)
        {
            var color = ColorOf(_line[i]);
            for (var j = i + 1; j < n - _minFromEnd; j++)
            {
                if (ColorOf(_line[j]) == color)
                {
                    Activate(_line[i], _line[j]);
                    return;
                }
            }
        }
    }

    private void Activate(Entity first, Entity second)
    {
        Time.TimeScale = 0f;
        _tutorShowDisposable.Clear();
        _shown = true;

        foreach (var entity in _line)
        {
            if (entity == first || entity == second || entity.EComponent<CDraggableCharacter>() is not { } drag)
                continue;
            var draggable = drag.MainDraggable;
            draggable.Enabled = false;
            _turnedOffNomlings.Add(draggable);

            // The first of the pair may be dropped onto another Nomling of its colour.
            entity.EComponent<CSplineFollower>()?.Merged
                .Subscribe((this, draggable), static (_, s) => s.Item1._mergedWhilePaused.Add(s.draggable))
                .AddTo(_pauseDisposables);
        }

        first.EComponent<CDraggableCharacter>()?.OnMerged.Subscribe(this, static (_, s) => s.ResumeGame()).AddTo(_pauseDisposables);
        UIM.ResolveUIEntity<UIWGameplay>()?.ActivateTutor(first.Transform, second.Transform);
    }

    private void ResumeGame()
    {
        if (!_shown)
            return;
        UIM.ResolveUIEntity<UIWGameplay>()?.FinishTutor();
        EndPause();
        _mData!.TutorCompleted.Value = true;
    }

    private void EndPause()
    {
        if (!_shown)
            return;
        _shown = false;
        _pauseDisposables.Clear();
        Time.TimeScale = 1f;
        foreach (var draggable in _turnedOffNomlings)
        {
            if (!EngineObject.IsAlive(draggable))
                continue;

            // Enabled again so that a pooled Nomling can be dragged when it is spawned next; one that
            // was merged into meanwhile stays out of reach until then, like every merge target.
            draggable.Enabled = true;
            if (_mergedWhilePaused.Contains(draggable))
                draggable.ClearActions();
        }

        _turnedOffNomlings.Clear();
        _mergedWhilePaused.Clear();
    }

    /// <summary>The Nomlings on the path, front of the line first; equal order numbers keep their order.</summary>
    private void CollectLine()
    {
        _line.Clear();
        var container = EntitiesContainer.Instance;
        if (container is null)
            return;
        foreach (var entity in container.RegisteredEntities)
        {
            if (!entity.EnabledComponents.Contains(typeof(CSplineFollower)))
                continue;
            var order = OrderOf(entity);
            var at = _line.Count;
            while (at > 0 && OrderOf(_line[at - 1]) > order)
                at--;
            _line.Insert(at, entity);
        }
    }

    private static int OrderOf(Entity entity) => entity.EComponent<CSplineFollower>()!.OrderNumber;

    private static int? ColorOf(Entity entity) => entity.EComponent<CNomlingID>()?.ColorID.Value;
}

using Nomlings.Engine;
using Pallakit.Core.ECS;
using Pallakit.Core.ManagersCore;
using R3;
using Tandelo.AppManagers;
using Tandelo.Components;
using Tandelo.Configs;

namespace Tandelo.Systems;

/// <summary>
/// The sounds of play through the sound manager's clip operations, so they follow the sound
/// setting: a pick-up, a merge pop, a soft bump when a drop merges nothing, and once a round a
/// warning (with the warning vibration) when the danger starts.
/// </summary>
[OnEntitiesWithComponents(typeof(CDraggableCharacter), typeof(CNomlingID))]
public sealed class ESPlaySounds : OnEntitySystem
{
    private PlaySoundsDictionary _sounds = new();
    private MSound? _sound;
    private bool _dropped;
    private bool _merged;

    /// <summary>Scene set-up: the clips and volumes.</summary>
    public ESPlaySounds WithSounds(PlaySoundsDictionary? sounds)
    {
        _sounds = sounds ?? new PlaySoundsDictionary();
        return this;
    }

    protected override async Task OnSystemEnable()
    {
        var round = await Managers.ResolveAsync<MRound>() ?? throw new InvalidOperationException("MRound could not be resolved.");
        _sound = await Managers.ResolveAsync<MSound>();
        round.DangerStarted.Subscribe(this, static (_, s) =>
        {
            s.Play(PlaySounds.Danger);
            Vibrations.PlayVibration(VibrationsTypes.DangerWarning);
        }).AddTo(LifetimeDisposables);
    }

    protected override void OnEntityRegistered(Entity entity)
    {
        var drag = entity.EComponent<CDraggableCharacter>()!;
        drag.MainDraggable.OnBeginDragCommand.Subscribe(this, static (_, s) => s.Play(PlaySounds.PickUp)).AddToEntityDisposable(this, entity);
        drag.MainDraggable.OnEndDragCommand.Subscribe(this, static (_, s) => s._dropped = true).AddToEntityDisposable(this, entity);
        drag.OnMerged.Subscribe(this, static (_, s) =>
        {
            s._merged = true;
            s.Play(PlaySounds.Merge);
        }).AddToEntityDisposable(this, entity);
    }

    // The drop and its merge come in the same frame, in either order: decide once both are in.
    protected override void OnSystemLateUpdate()
    {
        if (_dropped && !_merged)
            Play(PlaySounds.WrongDrop);
        _dropped = false;
        _merged = false;
    }

    private void Play(PlaySounds which)
    {
        if (_sound is not null && _sounds.TryGetValue(which, out var p) && p.Clip is not null)
            _sound.PlaySound(p.Clip, p.Volume);
    }
}

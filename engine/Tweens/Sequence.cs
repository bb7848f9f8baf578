namespace Nomlings.Engine;

/// <summary>
/// Tweens, pauses and callbacks laid out on one timeline. Built before it runs; its tweens are
/// then driven (and ended) by the sequence alone, in the order they were added.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<(double At, Tween Tween)> _items = [];
    private float _duration;
    private float _lastStart;

    internal Sequence(GameEngine engine)
        : base(engine)
    {
    }

    public override float Duration => _duration;

    /// <summary>Adds <paramref name="tween"/> after everything added so far.</summary>
    public Sequence Append(Tween tween) => Insert(_duration, tween);

    /// <summary>Adds <paramref name="tween"/> to start together with the item added last.</summary>
    public Sequence Join(Tween tween) => Insert(_lastStart, tween);

    /// <summary>Adds <paramref name="tween"/> at <paramref name="atPosition"/> seconds into the sequence.</summary>
    public Sequence Insert(float atPosition, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (float.IsNaN(atPosition) || atPosition < 0f)
            throw new ArgumentOutOfRangeException(nameof(atPosition), atPosition, "A sequence position must be zero or more seconds.");
        CheckEditable();
        if (tween.Engine != Engine)
            throw new InvalidOperationException("A tween of another game can't join this sequence.");
        if (tween.Parent is not null || tween.HasRun || !tween.IsActive)
            throw new InvalidOperationException("Only a new tween that hasn't run and isn't in a sequence can be added to a sequence.");
        for (var s = this; s is not null; s = s.Parent)
        {
            if (s == tween)
                throw new InvalidOperationException("A sequence can't contain itself.");
        }

        tween.Parent = this;
        _items.Add((atPosition, tween));
        _lastStart = atPosition;
        _duration = Math.Max(_duration, atPosition + tween.Delay + tween.Duration);
        return this;
    }

    /// <summary>Adds a pause of <paramref name="seconds"/> at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        CheckEditable();
        _lastStart = _duration;
        _duration += CheckDuration(seconds, nameof(seconds));
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the sequence reaches its current end.</summary>
    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return Append(new CallbackTween(Engine, callback));
    }

    private protected override void OnStart()
    {
    }

    private protected override void Render(float localTime, bool finished)
    {
        var time = finished ? double.MaxValue : localTime;
        for (var i = 0; i < _items.Count; i++)
        {
            var (at, tween) = _items[i];
            if (tween.IsActive && time + TIME_EPSILON >= at)
                tween.Goto(finished ? tween.Delay + tween.Duration : time - at);
            if (!IsActive)
                return;
        }
    }

    private protected override void OnKilled()
    {
        foreach (var (_, tween) in _items)
            tween.EndNested();
    }

    private void CheckEditable()
    {
        if (HasRun || !IsActive)
            throw new InvalidOperationException("A sequence can't be changed once it has started.");
        if (Parent is not null)
            throw new InvalidOperationException("A sequence can't be changed once it is inside another sequence.");
    }

    /// <summary>A zero-length step that calls back when the timeline reaches it.</summary>
    private sealed class CallbackTween(GameEngine engine, Action callback) : Tween(engine)
    {
        public override float Duration => 0f;

        private protected override void OnStart() => callback();

        private protected override void Render(float localTime, bool finished)
        {
        }
    }
}

namespace Nomlings.Engine;

/// <summary>
/// Tweens one value from what its getter reads when the tween starts (after its delay) to an end
/// value, through an easing curve. The last step writes the end value exactly.
/// </summary>
public sealed class Tweener<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private readonly float _duration;
    private T _start = default!;

    internal Tweener(GameEngine engine, Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> lerp)
        : base(engine)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _lerp = lerp ?? throw new ArgumentNullException(nameof(lerp));
        EndValue = endValue;
        _duration = duration;
    }

    public override float Duration => _duration;

    public T EndValue { get; }

    /// <summary>The value read when the tween started.</summary>
    public T StartValue => _start;

    public Ease Ease { get; internal set; } = DEFAULT_EASE;

    private protected override void OnStart() => _start = _getter();

    private protected override void Render(float localTime, bool finished)
    {
        if (finished)
        {
            _setter(EndValue);
            return;
        }

        var progress = _duration <= 0f ? 1f : localTime / _duration;
        _setter(_lerp(_start, EndValue, Easing.Evaluate(Ease, progress)));
    }
}

/*
 * Covers small helpers: random elements, item checks, shuffles, enum picks, the first-click stream
 * and the text of Int2. Random results become checkable by reseeding the engine's generator or by
 * putting a ScriptedRandom into IListExtension.rng. That generator belongs to the current game, so
 * the host in _t has to be the current one when a test sets or reads it.
 */
using System.Collections;
using Nomlings.Engine;
using Nomlings.Tests.Support;
using Pallakit.Core.Extensions;
using Pallakit.Utilities;
using R3;

namespace Nomlings.Tests.Framework.Spine;

public sealed class CollectionAndEnumTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so a generator or logged error from one test
    /// does not reach the next.
    /// </summary>
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    private enum Pair
    {
        Left,
        Right,
    }

    private enum Scheme
    {
        Meadow,
        Desert,
        Snow,
        Night,
    }

    /// <summary>Answers draws from a script and records each upper bound asked for.</summary>
    private sealed class ScriptedRandom(params int[] answers) : Random
    {
        private int _next;

        public List<int> Bounds { get; } = [];

        /// <summary>
        /// Answers repeat from the start when they run out, and an empty script gives 0. An answer
        /// is not checked against the bound, so a script has to stay below it.
        /// </summary>
        public override int Next(int maxValue)
        {
            Bounds.Add(maxValue);
            return answers.Length == 0 ? 0 : answers[_next++ % answers.Length];
        }
    }

    /// <summary>Claims more elements than it yields, as a source that shrank between two passes.</summary>
    private sealed class ShrinkingSource : ICollection<int>
    {
        /// <summary>
        /// The count disagrees with the enumerator on purpose: code that trusts it will look for an
        /// element that the pass never yields.
        /// </summary>
        public int Count => 5;

        public bool IsReadOnly => true;

        public IEnumerator<int> GetEnumerator() => Enumerable.Empty<int>().GetEnumerator();

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

        public void Add(int item) => throw new NotSupportedException();

        public void Clear() => throw new NotSupportedException();

        public bool Contains(int item) => false;

        public void CopyTo(int[] array, int arrayIndex)
        {
        }

        public bool Remove(int item) => throw new NotSupportedException();
    }

    private sealed class FakeButton : IClickSource
    {
        public Subject<Unit> Clicks { get; } = new();

        public Observable<Unit> OnClick => Clicks;
    }

    [Fact]
    public void Random_element_of_an_empty_sequence_is_logged_and_raised()
    {
        Assert.Throws<IndexOutOfRangeException>(() => Array.Empty<int>().GetRandomElement());
        Assert.Equal(["Couldn't get random element. Source IEnumerable is empty."], _t.Errors);
        Assert.Equal(7, new[] { 7 }.GetRandomElement());
    }

    [Fact]
    public void Random_element_of_a_source_that_shrank_is_logged_and_raised()
    {
        // The count of 5 gets past the check for an empty source, and only the pass itself finds
        // nothing; hence another exception and message than for an empty array.
        Assert.Throws<KeyNotFoundException>(() => new ShrinkingSource().GetRandomElement());
        Assert.Equal(["Couldn't get random element. Reason = unknown."], _t.Errors);
    }

    [Fact]
    public void Random_element_follows_the_engine_generator_and_reaches_every_position()
    {
        var items = Enumerable.Range(0, 4).Select(i => i * 10);
        _t.Engine.Random.Reseed(3);
        // A second generator with the same seed predicts the pick. This holds only while the
        // helper's first draw covers the same range, 0 to 3; the factor 10 turns the position into
        // the value.
        var expected = new Random(3).Next(0, 4) * 10;
        Assert.Equal(expected, items.GetRandomElement());

        // With 200 picks from four values, the chance of missing a given one is 0.75 to the power
        // 200, practically nil.
        var seen = Enumerable.Range(0, 200).Select(_ => items.GetRandomElement()).ToHashSet();
        Assert.Equal([0, 10, 20, 30], seen.Order());
    }

    /// <summary>
    /// Order does not matter, as 3, 1 is found in 1, 2, 3. An empty target counts as wholly
    /// contained, since no item is missing, yet gives false for any, even when the source is empty
    /// too.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 3 }, new[] { 3, 1 }, true, true)]
    [InlineData(new[] { 1, 2, 3 }, new[] { 3, 4 }, false, true)]
    [InlineData(new[] { 1, 2, 3 }, new[] { 4, 5 }, false, false)]
    [InlineData(new[] { 1, 2, 3 }, new int[0], true, false)]
    [InlineData(new int[0], new int[0], true, false)]
    public void Contains_all_and_any_items(int[] source, int[] target, bool all, bool any)
    {
        Assert.Equal(all, source.ContainsAllItems(target));
        Assert.Equal(any, source.ContainsAnyItems(target));
    }

    [Fact]
    public void For_each_visits_in_order_and_lets_an_error_through()
    {
        var seen = new List<int>();
        // AsEnumerable gives the array the static type of a plain sequence, so the call binds to
        // the sequence extension.
        new[] { 3, 1, 2 }.AsEnumerable().ForEach(seen.Add);
        Assert.Equal([3, 1, 2], seen);
        Assert.Throws<InvalidOperationException>(() => new[] { 1 }.AsEnumerable().ForEach(_ => throw new InvalidOperationException()));
    }

    [Fact]
    public void Shuffle_draws_count_minus_one_numbers_with_shrinking_bounds()
    {
        var rng = new ScriptedRandom(0);
        IListExtension.rng = rng;
        var list = new List<int> { 1, 2, 3, 4, 5 };

        list.Shuffle();

        // The bound is the number of places still open, and the drawn place swaps with the last of
        // them. With zeros: 5 2 3 4 1, then 4 2 3 5 1, then 3 2 4 5 1, then 2 3 4 5 1. The last
        // open place needs no draw.
        Assert.Equal([5, 4, 3, 2], rng.Bounds);
        Assert.Equal([2, 3, 4, 5, 1], list); // k = 0 each time: the front element walks to the back
        Assert.Equal([1, 2, 3, 4, 5], list.Order());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Shuffle_of_a_short_list_draws_nothing(int count)
    {
        var rng = new ScriptedRandom();
        IListExtension.rng = rng;
        var list = Enumerable.Range(0, count).ToList();

        list.Shuffle();

        Assert.Empty(rng.Bounds);
        Assert.Equal(Enumerable.Range(0, count), list);
    }

    /// <summary>
    /// The single draw has the bound 2: 0 swaps the front with the back, 1 swaps the back with
    /// itself and changes nothing.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { "b", "a" })]
    [InlineData(1, new[] { "a", "b" })]
    public void Two_element_shuffle_swaps_on_a_zero_draw_only(int draw, string[] expected)
    {
        IListExtension.rng = new ScriptedRandom(draw);
        var list = new List<string> { "a", "b" };
        list.Shuffle();
        Assert.Equal(expected, list);
    }

    [Fact]
    public void Shuffle_generator_is_per_game()
    {
        IListExtension.rng = new ScriptedRandom();
        // Creating a host makes its game the current one, so the generator read below is the other
        // game's.
        var other = new TestHost();
        try
        {
            Assert.IsNotType<ScriptedRandom>(IListExtension.rng);
        }
        finally
        {
            other.Dispose();
            // Needed before the last assertion, which reads the current game's generator. In the
            // finally block it also runs when the assertion above fails, so _t is current again
            // for its own Dispose.
            _t.Engine.MakeCurrent();
        }

        Assert.IsType<ScriptedRandom>(IListExtension.rng);
    }

    [Fact]
    public void Enum_picks_cover_the_declared_values_and_never_the_excluded_one()
    {
        Assert.Equal(4, EnumExtension.EntriesCount<Scheme>());
        var picks = Enumerable.Range(0, 200).Select(_ => EnumExtension.RandomFromWithExclude(Scheme.Snow)).ToHashSet();
        Assert.Equal([Scheme.Meadow, Scheme.Desert, Scheme.Night], picks.Order());
        Assert.Equal(4, Enumerable.Range(0, 200).Select(_ => EnumExtension.RandomFrom<Scheme>()).Distinct().Count());
        // With Left excluded only one value remains, so a single wrong pick among the 20 shows the
        // exclusion leaking.
        Assert.All(Enumerable.Range(0, 20), _ => Assert.Equal(Pair.Right, EnumExtension.RandomFromWithExclude(Pair.Left)));
    }

    [Fact]
    public void First_click_stream_delivers_one_click_then_completes()
    {
        var button = new FakeButton();
        var clicks = 0;
        var completed = false;
        // The second lambda is the completion handler. It runs after the first click, so the
        // second click below finds no listener and the count stays at 1.
        using var subscription = button.OnFirstClickAsObservable().Subscribe(_ => clicks++, _ => completed = true);

        button.Clicks.OnNext(Unit.Default);
        button.Clicks.OnNext(Unit.Default);

        Assert.Equal(1, clicks);
        Assert.True(completed);
    }

    [Fact]
    public void Int2_prints_as_coloured_rich_text()
    {
        Assert.Equal("(<color=red><b>1</b></color>:<color=#00db03><b>1</b></color>)", Int2.one.ToString());
        Assert.Equal(new Int2(1, 0), Int2.right);
        Assert.Equal((0, 1), (Int2.up.x, Int2.up.y));
        Assert.NotEqual(Int2.zero, Int2.one);
    }
}

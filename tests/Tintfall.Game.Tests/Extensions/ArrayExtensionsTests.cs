/*
 * Checks the random picks, shuffling, reordering and walking helpers for sequences, along with the
 * seeded generator that the random ones draw from. Random results are tested by what must hold for
 * any draw, such as the same elements after sorting, or by running the same seed twice. The
 * helpers for moving elements are pinned by small letter lists, and TrackedSequence records how
 * far a walk went and whether its enumerator was released.
 */
namespace Tintfall.Tests;

public sealed class ArrayExtensionsTests
{
    /// <summary>
    /// The fixed seed makes failures repeatable. xUnit creates a new instance of the class for each
    /// test, so no test depends on how many numbers another one drew.
    /// </summary>
    private readonly RandomSource _random = new(12345);

    /// <summary>
    /// Has no equality of its own, so list comparisons go by reference; the name only makes failure
    /// messages readable.
    /// </summary>
    private sealed class Item(string name)
    {
        public override string ToString() => name;
    }

    [Fact]
    public void Random_picks_of_empty_sequences_give_defaults()
    {
        Assert.Equal(0, new List<int>().RandomElement(_random));
        Assert.Null(new List<Item>().RandomElement(_random));
        // The two multi-pick helpers differ on an empty source: unique picks return null, picks
        // with repetition an empty list. Callers of the unique one need a null check.
        Assert.Null(new List<int>().RandomUniqueElements(3, _random));
        Assert.Empty(new List<int>().RandomElements(3, _random));
    }

    [Fact]
    public void Unique_picks_never_repeat_and_stop_when_the_sequence_runs_out()
    {
        for (int run = 0; run < 50; run++)
        {
            // Asking for as many as there are must return each element once. Sorting removes the
            // random order, and 50 runs make a rare repeat likely to show.
            var all = new[] { 1, 2, 3 }.RandomUniqueElements(3, _random)!;
            Assert.Equal(new[] { 1, 2, 3 }, all.Order());
        }
        Assert.Empty(new[] { 1, 2, 3 }.RandomUniqueElements(0, _random)!);
        // Five are asked for but only three exist, so the result is shorter than the count and not
        // padded or refused.
        Assert.Equal(new[] { 1, 2, 3 }, new[] { 1, 2, 3 }.RandomUniqueElements(5, _random)!.Order());
    }

    [Fact]
    public void Picks_with_repetition_come_from_the_sequence_and_reach_every_element()
    {
        var picks = new[] { 'a', 'b', 'c' }.RandomElements(300, _random);
        Assert.Equal(300, picks.Count);
        Assert.Equal(new[] { 'a', 'b', 'c' }, picks.Distinct().Order());
        Assert.Equal(new[] { 'a', 'b', 'c' }, Enumerable.Range(0, 300).Select(_ => new[] { 'a', 'b', 'c' }.RandomElement(_random)).Distinct().Order());
    }

    [Fact]
    public void Shuffle_keeps_the_elements_and_leaves_short_lists_alone()
    {
        var list = Enumerable.Range(0, 20).ToList();
        list.Shuffle(_random);
        Assert.Equal(Enumerable.Range(0, 20), list.Order());

        var one = new List<string> { "only" };
        one.Shuffle(_random);
        Assert.Equal(new[] { "only" }, one);
        new List<int>().Shuffle(_random);
    }

    [Fact]
    public void A_seed_gives_the_same_picks_every_time_and_another_seed_others()
    {
        // Sends unique picks, a single pick and a shuffle through one generator. Each draw moves
        // it on, so a change in how many numbers one helper uses also shifts the results after it.
        static List<int> Picks(ulong seed)
        {
            var random = new RandomSource(seed);
            var picks = Enumerable.Range(0, 40).ToList().RandomUniqueElements(10, random)!;
            picks.Add(new[] { 7, 8, 9 }.RandomElement(random));
            var list = Enumerable.Range(0, 10).ToList();
            list.Shuffle(random);
            picks.AddRange(list);
            return picks;
        }
        Assert.Equal(Picks(2026), Picks(2026));
        Assert.NotEqual(Picks(2026), Picks(2027));
        // The generator is our own: a seed must mean the same numbers on every machine and runtime.
        var fixedSource = new RandomSource(1);
        Assert.Equal(0x910A2DEC89025CC1UL, fixedSource.NextUInt64());
    }

    [Fact]
    public void Bounded_draws_stay_in_range_and_cover_it()
    {
        var random = new RandomSource(99);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            // The upper bound of Next is exclusive, so 7 gives 0 to 6. NextInRange is given both
            // of its ends as allowed values.
            int v = random.Next(7);
            Assert.InRange(v, 0, 6);
            seen.Add(v);
            Assert.InRange(random.NextInRange(8, 10), 8, 10);
        }
        Assert.Equal(7, seen.Count);
        Assert.Equal(0, random.Next(1));
        // A bound of zero leaves no valid value, yet the call returns 0 and does not throw.
        Assert.Equal(0, random.Next(0));
    }

    /// <summary>
    /// The new index refers to the list before the move. From 0 to 2, C stands at 2, so A goes in
    /// front of it and ends at index 1: BACD. An index equal to the length, here 4, means the end:
    /// BCDA.
    /// </summary>
    [Theory]
    [InlineData(0, 2, "BACD")]
    [InlineData(3, 1, "ADBC")]
    [InlineData(0, 4, "BCDA")]
    [InlineData(2, 2, "ABCD")]
    [InlineData(2, 0, "CABD")]
    public void Move_puts_the_element_just_before_the_one_that_stood_at_the_new_index(int from, int to, string expected)
    {
        var list = "ABCD".ToList();
        list.Move(from, to);
        Assert.Equal(expected, new string(list.ToArray()));
    }

    [Fact]
    public void Move_by_item_moves_its_first_occurrence_and_ignores_absent_or_null_items()
    {
        var a = new Item("A");
        var b = new Item("B");
        var c = new Item("C");
        var list = new List<Item?> { a, b, c, a };
        // The item occurs at 0 and 3. The first one is taken and put before the element at 3,
        // which gives b, c, a, a.
        list.Move(a, 3);
        Assert.Equal(new[] { b, c, a, a }, list);

        list.Move(new Item("X"), 0);
        list.Move(null, 0);
        Assert.Equal(new[] { b, c, a, a }, list);
    }

    /// <summary>
    /// Here the new index is the final position. From 0 to 2 gives BCAD with A at index 2, where
    /// Move with the same arguments gives BACD.
    /// </summary>
    [Theory]
    [InlineData(0, 2, "BCAD")]
    [InlineData(3, 1, "ADBC")]
    [InlineData(1, 1, "ABCD")]
    [InlineData(0, 3, "BCDA")]
    public void ShiftElement_lands_the_element_exactly_at_the_new_index(int from, int to, string expected)
    {
        var array = "ABCD".ToCharArray();
        array.ShiftElement(from, to);
        Assert.Equal(expected, new string(array));
    }

    [Fact]
    public void ForEach_walks_in_order_even_without_an_action_and_releases_the_enumerator_when_the_action_fails()
    {
        var seen = new List<int>();
        var source = new TrackedSequence(3);
        source.ForEach(seen.Add);
        Assert.Equal(new[] { 0, 1, 2 }, seen);

        var walkedOnly = new TrackedSequence(3);
        walkedOnly.ForEach(null);
        // A null action still walks the sequence to its end, so side effects of a lazy source do
        // happen.
        Assert.Equal(3, walkedOnly.Yielded);

        var failing = new TrackedSequence(3);
        Assert.Throws<InvalidOperationException>(() => failing.ForEach(i => { if (i == 1) throw new InvalidOperationException(); }));
        Assert.True(failing.Released);
    }

    [Fact]
    public void FindIndex_and_IsNotEmpty()
    {
        var array = new[] { 4, 7, 9, 7 };
        // 7 stands at 1 and at 3, and the first match wins. A null predicate below gives -1, the
        // same answer as no match.
        Assert.Equal(1, array.FindIndex(v => v == 7));
        Assert.Equal(-1, array.FindIndex(v => v == 5));
        Assert.Equal(-1, array.FindIndex(null));
        Assert.True(array.IsNotEmpty());
        Assert.False(Array.Empty<int>().IsNotEmpty());
        Assert.False(Enumerable.Empty<int>().IsNotEmpty());
    }

    [Fact]
    public void Delay_never_runs_its_action()
    {
        bool ran = false;
        Action action = () => ran = true;
        action.Delay();
        Assert.False(ran);
    }

    /// <summary>
    /// A lazy source that reports on its own enumeration. Both fields belong to the sequence and
    /// not to one enumerator, so each test case needs a fresh instance.
    /// </summary>
    private sealed class TrackedSequence(int count) : IEnumerable<int>
    {
        public int Yielded;
        public bool Released;

        public IEnumerator<int> GetEnumerator()
        {
            try
            {
                for (int i = 0; i < count; i++)
                {
                    Yielded++;
                    yield return i;
                }
            }
            finally
            {
                // Runs when the loop ends or when the enumerator is disposed early. After a
                // failing action, only that disposal can set the flag.
                Released = true;
            }
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}

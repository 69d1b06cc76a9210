/*
 * Pins down the exact behaviour of the shuffle, weighted choice, array, guard and dictionary
 * helpers, including edge cases that callers could come to rely on. The helpers differ in whether
 * they return a copy or change the caller's collection, and many tests check the input afterwards
 * for that reason. Random results are tested by repetition, by fixed seeds or by properties that
 * hold for any order. The tests share no state.
 */
using Quenzo.Core;
using Quenzo.Utils;

namespace Tessera.Game.Tests.Util;

/// <summary>
/// Covers several shuffles with different contracts: the Extensions one returns a copy and may give
/// any order, while the Util one works in place and moves the last item away from its position.
/// </summary>
public class ShuffleTests
{
    [Theory]
    [InlineData(new int[0])]
    [InlineData(new[] { 7 })]
    public void Extensions_shuffle_of_zero_or_one_item_is_an_equal_copy(int[] items)
    {
        var source = new List<int>(items);
        var shuffled = source.Shuffle();
        Assert.NotSame(source, shuffled);
        Assert.Equal(source, shuffled);
    }

    [Fact]
    public void Extensions_shuffle_leaves_the_input_alone_and_keeps_every_item()
    {
        var source = Enumerable.Range(0, 20).ToList();
        var shuffled = Extensions.Shuffle(source);
        Assert.Equal(Enumerable.Range(0, 20), source);
        Assert.Equal(Enumerable.Range(0, 20), shuffled.Order());
    }

    [Fact]
    public void Extensions_shuffle_with_alike_seeded_generators_gives_the_same_order()
    {
        var source = Enumerable.Range(0, 30).ToArray();
        // Each call needs its own generator; a shared one would have advanced after the first
        // shuffle and would give the second a different sequence.
        Assert.Equal(source.Shuffle(new Random(5)), source.Shuffle(new Random(5)));
    }

    [Fact]
    public void Extensions_shuffle_is_unbiased_over_three_items()
    {
        // Six orders of three items; a fixed seed keeps the count reproducible.
        var random = new Random(1234);
        var counts = new Dictionary<string, int>();
        for (var i = 0; i < 6000; i++)
        {
            // The key is the order written as digits, such as "213". With 6000 runs each of the
            // six orders is expected 1000 times; the standard deviation is about 29, so the range
            // of 150 either way is roughly five of them.
            var key = string.Concat(new[] { 1, 2, 3 }.Shuffle(random));
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        Assert.Equal(6, counts.Count);
        Assert.All(counts.Values, c => Assert.InRange(c, 850, 1150));
    }

    [Fact]
    public void Extensions_shuffle_names_its_missing_arguments()
    {
        // The type argument is written out because it cannot be inferred from null.
        Assert.Equal("sequence", Assert.Throws<ArgumentNullException>(() => Extensions.Shuffle<int>(null!)).ParamName);
        Assert.Equal("randomNumberGenerator",
            Assert.Throws<ArgumentNullException>(() => Extensions.Shuffle(new[] { 1 }, null!)).ParamName);
    }

    [Fact]
    public void Util_shuffle_always_swaps_two_items_in_place()
    {
        // One swap could be luck with a fair shuffle, which would leave two items in place half
        // the time; fifty in a row could not.
        for (var i = 0; i < 50; i++)
        {
            var list = new List<string> { "a", "b" };
            Assert.Same(list, global::Util.Shuffle(list));
            Assert.Equal(["b", "a"], list);
        }
    }

    [Fact]
    public void Util_shuffle_never_leaves_the_last_item_last()
    {
        for (var i = 0; i < 200; i++)
        {
            var list = new List<int> { 1, 2, 3, 4, 5 };
            global::Util.Shuffle(list);
            // A fair shuffle would leave 5 last in about one run of five, so 200 runs would expose
            // a change to that kind of algorithm.
            Assert.NotEqual(5, list[^1]);
            Assert.Equal([1, 2, 3, 4, 5], list.Order());
        }
    }

    [Theory]
    [InlineData(new int[0])]
    [InlineData(new[] { 9 })]
    public void Util_shuffle_of_zero_or_one_item_changes_nothing(int[] items)
    {
        var list = new List<int>(items);
        global::Util.Shuffle(list);
        Assert.Equal(items, list);
    }

    [Fact]
    public void Arr_shuffle_of_two_entries_always_swaps_them_and_keeps_the_source()
    {
        var source = new[] { 1, 2 };
        Assert.Equal([2, 1], Arr.Shuffle(source));
        // With two entries the only outcome is the swap, so passing a seed must not alter it.
        Assert.Equal([2, 1], Arr.Shuffle(source, 42));
        Assert.Equal([1, 2], source);
    }

    [Fact]
    public void Util_sequence_with_a_comparison_sorts_in_place()
    {
        var items = new List<int> { 3, 1, 4, 1, 5, 9, 2, 6 };
        // The comparison answers whether the second item should come before the first, so t2 > t1
        // sorts in descending order.
        global::Util.Sequence(items, (t1, t2) => t2 > t1);
        Assert.Equal([9, 6, 5, 4, 3, 2, 1, 1], items);
    }

    [Fact]
    public void Random_sort_list_and_random_utils_shuffle_keep_every_item()
    {
        var source = Enumerable.Range(0, 10).ToList();
        var sorted = MathUtil.RandomSortList(source);
        Assert.Equal(Enumerable.Range(0, 10), source);
        // Sorting before comparing checks that no item is lost or doubled; it does not check that
        // the order changed.
        Assert.Equal(Enumerable.Range(0, 10), sorted.Order());

        RandomUtils.Shuffle(source);
        Assert.Equal(Enumerable.Range(0, 10), source.Order());
    }
}

public class WeightedRandomTests
{
    /// <summary>
    /// A record compares by value, so tests that care about identity use Same instead of Equal.
    /// </summary>
    private sealed record Weighted(string Name, int Weight) : IWeightObject
    {
        public int GetWeight() => Weight;
    }

    [Fact]
    public void Get_random_object_of_one_item_returns_it_whatever_its_weight()
    {
        var only = new Weighted("a", 0);
        // A single item is returned even at weight 0, unlike a longer list whose weights are all
        // 0, which gives null in the next test.
        Assert.Same(only, RandomUtils.GetRandomObject(new List<Weighted> { only }));
    }

    [Fact]
    public void Get_random_object_returns_nothing_for_missing_empty_or_weightless_lists()
    {
        Assert.Null(RandomUtils.GetRandomObject<Weighted>(null));
        Assert.Null(RandomUtils.GetRandomObject(new List<Weighted>()));
        Assert.Null(RandomUtils.GetRandomObject(new List<Weighted> { new("a", 0), new("b", 0) }));
    }

    [Fact]
    public void Get_random_object_sorts_the_callers_list_heaviest_first_and_never_picks_weight_zero()
    {
        // The list is left reordered by weight after the call, so callers that need their own
        // order must pass a copy. If chances follow the weights, "light" comes up in 1 of 9 draws,
        // so 2000 draws are ample to see all three weighted names.
        var list = new List<Weighted> { new("light", 1), new("none", 0), new("heavy", 5), new("mid", 3) };
        var picked = new HashSet<string>();
        for (var i = 0; i < 2000; i++)
        {
            picked.Add(RandomUtils.GetRandomObject(list)!.Name);
        }
        Assert.Equal(["heavy", "mid", "light", "none"], list.Select(w => w.Name));
        Assert.DoesNotContain("none", picked);
        Assert.Equal(3, picked.Count);
    }

    [Fact]
    public void Get_random_list_answers_the_same_list_when_there_is_nothing_to_choose()
    {
        var list = new List<Weighted> { new("a", 1), new("b", 2) };
        // Asking for as many items as the list holds, for none, or from a list without weight
        // gives back the caller's own instance, so changing the result then changes the input too.
        Assert.Same(list, RandomUtils.GetRandomList(list, 2));
        Assert.Same(list, RandomUtils.GetRandomList(list, 0));
        var weightless = new List<Weighted> { new("a", 0), new("b", 0), new("c", 0) };
        Assert.Same(weightless, RandomUtils.GetRandomList(weightless, 1));
        Assert.Null(RandomUtils.GetRandomList<Weighted>(null, 1));
    }

    [Fact]
    public void Get_random_list_picks_distinct_items_and_leaves_the_input()
    {
        var list = Enumerable.Range(0, 6).Select(i => new Weighted($"w{i}", i + 1)).ToList();
        // A separate copy is needed for the later check; comparing the list with itself would pass
        // even if it had been reordered.
        var before = list.ToList();
        var chosen = RandomUtils.GetRandomList(list, 3)!;
        Assert.NotSame(list, chosen);
        Assert.Equal(3, chosen.Distinct().Count());
        Assert.All(chosen, c => Assert.Contains(c, list));
        Assert.Equal(before, list);
    }

    [Fact]
    public void Weight_comparer_puts_heavier_first_even_for_extreme_weights()
    {
        var comparer = new RandomUtils.WeightComparer();
        // The result is the second weight minus the first, 3 - 1 = 2, and a positive value sorts
        // the heavier item first.
        Assert.Equal(2, comparer.Compare(new Weighted("x", 1), new Weighted("y", 3)));
        // Plain int subtraction would overflow here: int.MaxValue - int.MinValue wraps to -1 and
        // reverses the order.
        Assert.True(comparer.Compare(new Weighted("x", int.MinValue), new Weighted("y", int.MaxValue)) > 0);
    }

    [Theory]
    [InlineData(0, "")]
    [InlineData(-3, "")]
    [InlineData(12, null)]
    public void Generate_random_string_uses_the_alphabet(int length, string? exact)
    {
        var text = RandomUtils.GenerateRandomString(length);
        // A null expectation marks a random result, for which only the length and the characters
        // can be checked.
        if (exact != null)
        {
            Assert.Equal(exact, text);
            return;
        }
        Assert.Equal(length, text.Length);
        Assert.All(text, c => Assert.Contains(c, RandomUtils.constant));
    }
}

public class ArrTests
{
    [Theory]
    [InlineData(5, -2, null, 3, 2)]
    [InlineData(5, 1, -1, 1, 3)]
    [InlineData(5, 7, null, 5, 0)]
    [InlineData(5, -9, 2, 0, 2)]
    [InlineData(5, 2, 10, 2, 3)]
    [InlineData(5, 1, -9, 1, 0)]
    public void Normalization_position(int n, int start, int? length, int expectedStart, int expectedLength)
    {
        // Turns a loose start and length into a run inside n entries. A negative start counts from
        // the end, 5 - 2 = 3, and is held at 0 if it goes below. A null length means the rest, and
        // a negative one stops that far before the end: from 1 with -1 gives 5 - 1 - 1 = 3.
        // Oversized values are cut to what is left.
        UtilSet.NormalizationPosition(n, ref start, ref length);
        Assert.Equal(expectedStart, start);
        Assert.Equal(expectedLength, length);
    }

    [Fact]
    public void Splice_removes_a_run_and_optionally_replaces_it()
    {
        var source = new[] { 1, 2, 3, 4 };
        // The removed run is the return value, while the shortened array comes back through the
        // ref parameter.
        Assert.Equal([2, 3], Arr.Splice(ref source, 1, 2));
        Assert.Equal([1, 4], source);

        source = [1, 2, 3, 4];
        Arr.Splice(ref source, 1, 2, [9]);
        Assert.Equal([1, 9, 4], source);

        source = [1, 2];
        var replacement = new[] { 7 };
        Assert.Equal([1, 2], Arr.Splice(ref source, 0, null, replacement));
        // When the whole source is removed, the replacement array itself becomes the source
        // without being copied, so the two variables then share one array.
        Assert.Same(replacement, source);
    }

    [Fact]
    public void Reverse_returns_only_the_run_reversed()
    {
        Assert.Equal([4, 3, 2], Arr.Reverse([1, 2, 3, 4, 5], 1, 3));
    }

    [Fact]
    public void Fill_with_and_without_a_source()
    {
        // The arguments are start, length and value: two default entries, then three filled ones.
        Assert.Equal(new string?[] { null, null, "x", "x", "x" }, Arr.Fill(2, 3, "x"));
        // The run is inserted at index 1 and pushes "b" behind it. The result has 1 + 2 + 2 = 5
        // entries, one more than needed, which leaves a null at the end.
        Assert.Equal(new string?[] { "a", "x", "x", "b", null }, Arr.Fill(1, 2, "x", new[] { "a", "b" }));
        Assert.Throws<ArgumentOutOfRangeException>(() => Arr.Fill(-1, 2, "x"));
        Assert.Throws<ArgumentOutOfRangeException>(() => Arr.Fill(0, 0, "x"));
    }

    [Fact]
    public void Rand_asking_for_more_than_the_source_pads_with_defaults()
    {
        var picked = Arr.Rand(new[] { "a", "b" }, 4);
        Assert.Equal(4, picked.Length);
        // The real entries come first in random order and the padding follows, so the two parts
        // are checked separately.
        Assert.Equal(["a", "b"], picked[..2].Order());
        Assert.Equal(new string?[] { null, null }, picked[2..]);
        // A request for 0 still yields one entry.
        Assert.Single(Arr.Rand(new[] { "a", "b" }, 0));
    }

    [Theory]
    [InlineData(new[] { 1, 2, 3, 2, 3 }, new[] { 2, 3 }, 1)]
    [InlineData(new[] { 1, 2 }, new[] { 2, 3 }, -1)]
    [InlineData(new[] { 1, 2 }, new int[0], -1)]
    [InlineData(new int[0], new[] { 1 }, -1)]
    [InlineData(new[] { 5, 5, 6 }, new[] { 5, 6 }, 1)]
    public void Index_of_a_run(int[] source, int[] match, int expected)
    {
        // The first match wins, and a failed partial match must not skip entries: in 5, 5, 6 the
        // run 5, 6 fails at index 0 and is found at 1. An empty run gives -1, not 0.
        Assert.Equal(expected, Arr.IndexOf(source, match));
    }

    [Fact]
    public void Chunk_splits_with_a_short_last_piece_and_handles_empty_sources()
    {
        var pieces = Arr.Chunk([1, 2, 3, 4, 5], 2);
        Assert.Equal(3, pieces.Length);
        Assert.Equal([5], pieces[2]);
        Assert.Empty(Arr.Chunk(new int[0], 3));
        // A size of 0 is treated as 1, so five entries give five pieces.
        Assert.Equal(5, Arr.Chunk([1, 2, 3, 4, 5], 0).Length);
    }

    [Fact]
    public void By_reference_operations_replace_the_callers_array()
    {
        var source = new[] { 1, 2, 3 };
        // Each call works on the array left by the one before: 1, 2, 3 becomes 1, 2, then 2, then
        // 2, 4, 5, then 0, 1, 2, 4, 5. Pop and Shift return the removed entry, Push and Unshift
        // the new length.
        Assert.Equal(3, Arr.Pop(ref source));
        Assert.Equal(1, Arr.Shift(ref source));
        Assert.Equal(3, Arr.Push(ref source, 4, 5));
        Assert.Equal(5, Arr.Unshift(ref source, 0, 1));
        Assert.Equal([0, 1, 2, 4, 5], source);

        var empty = Array.Empty<int>();
        Assert.Throws<InvalidOperationException>(() => Arr.Pop(ref empty));
        Assert.Throws<InvalidOperationException>(() => Arr.Shift(ref empty));
        // A null list of entries raises the same exception type here as an empty source does for
        // Pop, not the argument error that Slice, Merge and Filter raise.
        Assert.Throws<InvalidOperationException>(() => Arr.Push(ref empty, null!));
    }

    [Fact]
    public void Merge_slice_filter_map_and_reduce()
    {
        Assert.Equal([1, 2, 3], Arr.Merge([1], [], [2, 3]));
        // A length of -1 stops one entry before the end, so from index 1 of four entries two
        // remain.
        Assert.Equal([2, 3], Arr.Slice([1, 2, 3, 4], 1, -1));
        Assert.Equal([2, 4], Arr.Filter([1, 2, 3, 4], x => x % 2 == 0));
        Assert.Equal([2, 4], Arr.Map([1, 2], x => x * 2));
        Assert.Equal("abc", Arr.Reduce(['a', 'b', 'c'], (acc, c) => acc + c.ToString(), ""));
        // With no entries the callback is not run and the initial value, here null, is returned as
        // it is.
        Assert.Null(Arr.Reduce(new int[0], (acc, x) => "never", null));
    }

    [Fact]
    public void Missing_arrays_raise_argument_errors()
    {
        Assert.Throws<ArgumentNullException>(() => Arr.Slice<int>(null!, 0));
        Assert.Throws<ArgumentNullException>(() => Arr.Merge<int>([1], null!));
        Assert.Throws<ArgumentNullException>(() => Arr.Filter([1], null!));
    }
}

public class GuardAndDictionaryTests
{
    [Fact]
    public void Guards_raise_argument_missing_errors_naming_the_argument()
    {
        Assert.Throws<InvalidOperationException>(() => Guard.Requires<InvalidOperationException>(false));
        Guard.Requires<InvalidOperationException>(true);
        Assert.Equal("name", Assert.Throws<ArgumentNullException>(() => Guard.NotEmptyOrNull("", "name")).ParamName);
        Assert.Equal("value", Assert.Throws<ArgumentNullException>(() => Guard.NotNull(null, "value")).ParamName);
        Assert.Equal("items", Assert.Throws<ArgumentNullException>(() => Guard.CountGreaterZero(new List<int>(), "items")).ParamName);
        // The error names the collection argument, not the index of the null element.
        var element = Assert.Throws<ArgumentNullException>(() => Guard.ElementNotEmptyOrNull(["a", null], "names"));
        Assert.Equal("names", element.ParamName);
        // Only the start is compared because ArgumentException adds the parameter name to its
        // message.
        Assert.StartsWith("Argument element can not be Empty or Null.", element.Message);
    }

    [Fact]
    public void Dictionary_helpers_tolerate_missing_dictionaries_and_keys()
    {
        Dictionary<string, int>? none = null;
        // The helpers are extension methods, so they can be called on a null reference; a missing
        // dictionary or key gives the default value, 0 for int.
        Assert.Equal(0, none.GetValue("a"));
        Assert.Null(none.GetValues());
        // An empty dictionary gives null and not an empty result, so callers have to check before
        // looping.
        Assert.Null(new Dictionary<string, int>().GetValues());

        var dic = new Dictionary<string, int> { ["a"] = 1 };
        dic.SetValue("a", 2);
        dic.SetValue("b", 3);
        Assert.Equal(2, dic.GetValue("a"));
        Assert.Equal(0, dic.GetValue("zz"));
        Assert.Equal([2, 3], dic.GetValues()!);
    }

    [Fact]
    public void Foreach_works_on_a_snapshot_so_the_action_may_change_the_dictionary()
    {
        var dic = new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 };
        var seen = new List<string>();
        // The action removes the current key and adds a doubled one. Walking the live dictionary
        // would throw once a key is added; with a snapshot the new keys "aa" and "bb" are not
        // visited either.
        dic.Foreach((k, v) =>
        {
            seen.Add(k);
            dic.Remove(k);
            dic[k + k] = v;
        });
        Assert.Equal(["a", "b"], seen);
        Assert.Equal(["aa", "bb"], dic.Keys.Order());
    }
}

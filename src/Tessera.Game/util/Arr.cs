/// <summary>
/// Array operations in the manner of script-language array functions. Operations taking the
/// array by reference replace the caller's array with a new one; the others never change their
/// inputs. Start and length follow <see cref="UtilSet.NormalizationPosition"/>.
/// </summary>
public static class Arr
{
    /// <summary>
    /// Joins the arrays in argument order into a new array; entries are neither sorted nor
    /// deduplicated, and a call with no arguments gives an empty result.
    /// </summary>
    public static T[] Merge<T>(params T[][] sources)
    {
        ArgumentNullException.ThrowIfNull(sources);
        var total = 0;
        foreach (var source in sources)
        {
            // The first pass sums the lengths and checks each source, so a null array throws here
            // before the result is allocated.
            ArgumentNullException.ThrowIfNull(source, nameof(sources));
            total += source.Length;
        }
        var merged = new T[total];
        var at = 0;
        foreach (var source in sources)
        {
            Array.Copy(source, 0, merged, at, source.Length);
            at += source.Length;
        }
        return merged;
    }

    /// <summary><paramref name="number"/> random entries; entries beyond the source stay default.</summary>
    public static T?[] Rand<T>(T[] source, int number = 1)
    {
        ArgumentNullException.ThrowIfNull(source);
        // Zero or a negative number still yields one entry.
        number = Math.Max(number, 1);
        var shuffled = Shuffle(source);
        var result = new T?[number];
        // Taking the front of a shuffled copy means no source position is drawn twice and the
        // source keeps its order. Asking for 5 out of 3 entries copies 3 and leaves the last 2 at
        // default, which for a value type such as int is 0 and not null.
        Array.Copy(shuffled, result, Math.Min(number, shuffled.Length));
        return result;
    }

    /// <summary>A shuffled copy, with the partner rule of <see cref="Util.Shuffle{T}(List{T})"/>.</summary>
    public static T[] Shuffle<T>(T[] source, int? seed = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        var random = UtilSet.MakeRandom(seed);
        // The swaps work on a shallow clone: the caller's array keeps its order, while reference
        // entries are shared by both arrays.
        var copy = (T[])source.Clone();
        for (var i = 0; i < copy.Length; i++)
        {
            var j = random.Next(0, copy.Length - 1);
            if (j != i)
            {
                (copy[i], copy[j]) = (copy[j], copy[i]);
            }
        }
        return copy;
    }

    /// <summary>Removes a run from <paramref name="source"/>, optionally putting a replacement in its place; answers the removed run.</summary>
    public static T[] Splice<T>(ref T[] source, int start, int? length = null, T[]? replSource = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        var n = source.Length;
        UtilSet.NormalizationPosition(n, ref start, ref length);
        // Relies on the normalisation having filled in a null length; a length still null here
        // would throw.
        var count = length!.Value;

        var removed = new T[count];
        Array.Copy(source, start, removed, 0, count);

        // When the whole array is removed, the replacement array itself becomes the caller's
        // array, not a copy of it, so a later write through either reference shows in both. An
        // empty source also takes this branch, as count and n are both 0.
        if (count == n)
        {
            source = replSource ?? [];
            return removed;
        }

        var replacement = replSource ?? [];
        // Head, replacement and tail are laid end to end. With [1, 2, 3, 4], start 1, count 2 and
        // replacement [9], the new length is 4 - 2 + 1 = 3 and the result is [1, 9, 4], with [2,
        // 3] returned.
        var rebuilt = new T[n - count + replacement.Length];
        Array.Copy(source, 0, rebuilt, 0, start);
        Array.Copy(replacement, 0, rebuilt, start, replacement.Length);
        Array.Copy(source, start + count, rebuilt, start + replacement.Length, n - start - count);
        source = rebuilt;
        return removed;
    }

    /// <summary>
    /// Cuts the source into consecutive copies of at most size entries; a size below 1 counts as 1.
    /// </summary>
    public static T[][] Chunk<T>(T[] source, int size)
    {
        ArgumentNullException.ThrowIfNull(source);
        size = Math.Max(size, 1);
        // Division rounded up: 7 entries in pieces of 3 give (7 + 2) / 3 = 3 pieces of 3, 3 and 1
        // entries. An empty source gives no pieces.
        var pieces = new T[(source.Length + size - 1) / size][];
        for (var p = 0; p < pieces.Length; p++)
        {
            var from = p * size;
            var piece = new T[Math.Min(size, source.Length - from)];
            Array.Copy(source, from, piece, 0, piece.Length);
            pieces[p] = piece;
        }
        return pieces;
    }

    /// <summary>
    /// Writes <paramref name="length"/> copies of <paramref name="value"/> at <paramref name="start"/>,
    /// the source's entries around them. With a source the result is n + start + length long, its
    /// tail left default: kept as the library has always answered.
    /// </summary>
    public static T?[] Fill<T>(int start, int length, T value, T[]? source = null)
    {
        // Here start and length are checked, not normalised: a negative start or a length below 1
        // throws.
        ArgumentOutOfRangeException.ThrowIfNegative(start);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(length);

        if (source == null)
        {
            var plain = new T?[start + length];
            Array.Fill(plain, value, start, length);
            return plain;
        }

        var n = source.Length;
        // With source [a, b, c], start 1 and length 2, the result has 6 slots: a, value, value, b,
        // c, default. A start beyond the source's end also leaves default slots between its last
        // entry and the first value.
        var result = new T?[n + start + length];
        if (start > 0)
        {
            Array.Copy(source, 0, result, 0, Math.Min(n, start));
        }
        Array.Fill(result, value, start, length);
        if (start < n)
        {
            Array.Copy(source, start, result, start + length, n - start);
        }
        return result;
    }

    /// <summary>
    /// Matches keep their source order in a new array, which is empty when none match.
    /// </summary>
    public static T[] Filter<T>(T[] source, Predicate<T> predicate)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(predicate);
        return Array.FindAll(source, predicate);
    }

    public static T[] Map<T>(T[] source, Func<T, T> callback)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(callback);
        var mapped = new T[source.Length];
        for (var i = 0; i < source.Length; i++)
        {
            mapped[i] = callback(source[i]);
        }
        return mapped;
    }

    /// <summary>
    /// Returns the last entry and points the caller's variable at a shorter copy; other references
    /// to the old array still see every entry.
    /// </summary>
    public static T Pop<T>(ref T[] source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (source.Length == 0)
        {
            throw new InvalidOperationException("Cannot pop an empty array.");
        }
        var last = source[^1];
        source = source[..^1];
        return last;
    }

    public static int Push<T>(ref T[] source, params T[] elements)
    {
        ArgumentNullException.ThrowIfNull(source);
        // Only an explicitly passed null array gets here; a call with no elements receives an
        // empty array.
        if (elements == null)
        {
            throw new InvalidOperationException("Cannot push missing elements.");
        }
        source = [.. source, .. elements];
        return source.Length;
    }

    /// <summary>Folds the entries into a text, starting from <paramref name="initial"/>.</summary>
    public static string? Reduce<T>(T[] source, Func<object?, T, string?> callback, object? initial = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(callback);
        var accumulator = initial;
        foreach (var entry in source)
        {
            // The first call receives the initial value as given, later ones the previous call's
            // text, which may be null. An empty source skips the callback, so the answer is the
            // initial value's text, or null without one.
            accumulator = callback(accumulator, entry);
        }
        return accumulator?.ToString();
    }

    /// <summary>
    /// Copies the normalised run, so changes to the result don't reach the source's slots.
    /// </summary>
    public static T[] Slice<T>(T[] source, int start, int? length = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        UtilSet.NormalizationPosition(source.Length, ref start, ref length);
        var run = new T[length!.Value];
        Array.Copy(source, start, run, 0, run.Length);
        return run;
    }

    /// <summary>
    /// The counterpart of Pop at the front: the remaining entries move down one index in a new
    /// array.
    /// </summary>
    public static T Shift<T>(ref T[] source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (source.Length == 0)
        {
            throw new InvalidOperationException("Cannot shift an empty array.");
        }
        var first = source[0];
        source = source[1..];
        return first;
    }

    public static int Unshift<T>(ref T[] source, params T[] elements)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(elements);
        // The new elements keep their own order: adding 1, 2 before [3] gives [1, 2, 3].
        source = [.. elements, .. source];
        return source.Length;
    }

    /// <summary>Only the normalised run, in reverse order.</summary>
    public static T[] Reverse<T>(T[] source, int start = 0, int? length = null)
    {
        // The run is picked in source order and reversed afterwards, on Slice's copy: start 1 and
        // length 2 of [1, 2, 3, 4] give [3, 2]. Slice also does the null check.
        var run = Slice(source, start, length);
        Array.Reverse(run);
        return run;
    }

    /// <summary>The first index at which all of <paramref name="match"/> occurs in a row; −1 when none.</summary>
    public static int IndexOf<T>(T[]? source, T[]? match)
    {
        // An empty match counts as not found, not as found at 0.
        if (source == null || match == null || source.Length == 0 || match.Length == 0)
        {
            return -1;
        }
        var comparer = EqualityComparer<T>.Default;
        // The bound keeps source[i + j] in range, and a match longer than the source skips the
        // loop. Each start is tried afresh, so overlapping beginnings are found: [1, 2] in [1, 1,
        // 2] fails at 0 after one equal entry and succeeds at 1.
        for (var i = 0; i + match.Length <= source.Length; i++)
        {
            var j = 0;
            while (j < match.Length && comparer.Equals(source[i + j], match[j]))
            {
                j++;
            }
            if (j == match.Length)
            {
                return i;
            }
        }
        return -1;
    }
}

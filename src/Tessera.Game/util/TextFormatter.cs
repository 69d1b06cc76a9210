/*
 * Turns a composite format string and its arguments into text. Each overload rejects a null
 * format, takes the calling thread's emptied builder, appends to it and copies the result out as a
 * string, so threads need no lock.
 */
using System.Text;

/// <summary>Composite formatting through one reused buffer per thread, so a format call allocates only its result.</summary>
public static class TextFormatter
{
    private const int InitialCapacity = 1024;

    private static readonly ThreadLocal<StringBuilder> s_CachedStringBuilder = new(() => new StringBuilder(InitialCapacity));

    /// <summary>The calling thread's buffer, emptied; the next call on this thread empties it again.</summary>
    public static StringBuilder GetStringBuilder()
    {
        var builder = s_CachedStringBuilder.Value!;
        // Clearing on entry also discards text left by an append that threw partway.
        builder.Length = 0;
        return builder;
    }

    /// <summary>
    /// Reading the value creates this thread's builder ahead of its first format call; other
    /// threads are unaffected.
    /// </summary>
    public static void CheckCachedStringBuilder() => _ = s_CachedStringBuilder.Value;

    public static string Format(string format, object? arg0)
    {
        CheckFormat(format);
        return GetStringBuilder().AppendFormat(format, arg0).ToString();
    }

    public static string Format(string format, object? arg0, object? arg1)
    {
        CheckFormat(format);
        return GetStringBuilder().AppendFormat(format, arg0, arg1).ToString();
    }

    public static string Format(string format, object? arg0, object? arg1, object? arg2)
    {
        CheckFormat(format);
        return GetStringBuilder().AppendFormat(format, arg0, arg1, arg2).ToString();
    }

    /// <summary>
    /// Takes four or more values, or a ready array. A bare null literal as the only argument binds
    /// here as the array and throws.
    /// </summary>
    public static string Format(string format, params object?[] args)
    {
        CheckFormat(format);
        if (args == null)
        {
            throw new Exception("Args is invalid.");
        }
        return GetStringBuilder().AppendFormat(format, args).ToString();
    }

    /// <summary>
    /// Only null is refused; an empty format passes and gives an empty string.
    /// </summary>
    private static void CheckFormat(string? format)
    {
        if (format == null)
        {
            throw new Exception("Format is invalid.");
        }
    }
}

/// <summary>Dictionary conveniences that tolerate missing dictionaries and keys.</summary>
public static class CommonExtendtion
{
    /// <summary>Runs the action over a snapshot of the pairs, so the action may change the dictionary.</summary>
    public static void Foreach<TKey, TValue>(this IDictionary<TKey, TValue>? dic, Action<TKey, TValue>? action)
    {
        if (dic == null || action == null || dic.Count == 0)
        {
            return;
        }
        var keys = dic.Keys.ToArray();
        var values = dic.Values.ToArray();
        for (var i = 0; i < keys.Length; i++)
        {
            action(keys[i], values[i]);
        }
    }

    public static TValue? GetValue<TKey, TValue>(this IDictionary<TKey, TValue>? dic, TKey? key)
    {
        if (dic == null || key == null || dic.Count == 0)
        {
            return default;
        }
        return dic.TryGetValue(key, out var value) ? value : default;
    }

    /// <summary>The values, or nothing (not an empty list) for a missing or empty dictionary.</summary>
    public static List<TValue>? GetValues<TKey, TValue>(this IDictionary<TKey, TValue>? dic)
    {
        if (dic == null || dic.Count == 0)
        {
            return null;
        }
        return [.. dic.Values];
    }

    public static void SetValue<TKey, TValue>(this IDictionary<TKey, TValue> dic, TKey key, TValue value)
    {
        ArgumentNullException.ThrowIfNull(dic);
        dic[key] = value;
    }
}

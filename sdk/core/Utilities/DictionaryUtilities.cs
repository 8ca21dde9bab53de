using System.Globalization;
using System.Text;

namespace com.movarta.sdk.Utilities;

/// <summary>Merging and picking dictionaries (analytics and attribution parameters).</summary>
public static class DictionaryUtilities
{
    public enum ConflictMode { SKIP = 0, OVERWRITE = 1 }

    /// <summary>Copies every pair of <paramref name="source"/> into <paramref name="dest"/>; an existing key is kept (SKIP) or replaced (OVERWRITE).</summary>
    public static void AddRange<TKey, TValue>(Dictionary<TKey, TValue> dest, IEnumerable<KeyValuePair<TKey, TValue>> source, ConflictMode mode) where TKey : notnull
    {
        foreach (KeyValuePair<TKey, TValue> kv in source)
        {
            if (mode == ConflictMode.OVERWRITE) dest[kv.Key] = kv.Value;
            else dest.TryAdd(kv.Key, kv.Value);
        }
    }

    /// <summary>The pairs of <paramref name="dest"/> for the keys of <paramref name="subSet"/>, in that order; a repeated key throws <see cref="ArgumentException"/>.</summary>
    public static Dictionary<TKey, TValue> GetSubDictionary<TKey, TValue>(Dictionary<TKey, TValue> dest, IEnumerable<TKey> subSet) where TKey : notnull
    {
        var r = new Dictionary<TKey, TValue>(dest.Comparer);
        foreach (TKey k in subSet)
            if (dest.TryGetValue(k, out TValue? v)) r.Add(k, v);
        return r;
    }

    /// <summary>All pairs of <paramref name="dict1"/>, then those of <paramref name="dict2"/>; a shared key takes <c>merge(value2, value1)</c>.</summary>
    public static Dictionary<TKey, TValue> MergeDictionariesIntoNewOne<TKey, TValue>(Dictionary<TKey, TValue> dict1, Dictionary<TKey, TValue> dict2, Func<TValue, TValue, TValue> onConflictMergeValues) where TKey : notnull
        => MergeDictionariesIntoNewOne(dict1, dict2, (_, v2, v1) => onConflictMergeValues(v2, v1));

    /// <summary>As above, with the key passed first: <c>merge(key, value2, value1)</c>.</summary>
    public static Dictionary<TKey, TValue> MergeDictionariesIntoNewOne<TKey, TValue>(Dictionary<TKey, TValue> dict1, Dictionary<TKey, TValue> dict2, Func<TKey, TValue, TValue, TValue> onConflictMergeValues) where TKey : notnull
    {
        var r = new Dictionary<TKey, TValue>(dict1, dict1.Comparer);
        foreach (KeyValuePair<TKey, TValue> kv in dict2)
            r[kv.Key] = r.TryGetValue(kv.Key, out TValue? v1) ? onConflictMergeValues(kv.Key, kv.Value, v1) : kv.Value;
        return r;
    }

    /// <summary>The keys joined by "," without spaces.</summary>
    public static string LogKeys<TKey, TValue>(IDictionary<TKey, TValue> dict)
        => string.Join(",", dict.Keys.Select(k => Convert.ToString(k, CultureInfo.InvariantCulture)));

    /// <summary>One line "key : value" per pair, each ending in a line feed.</summary>
    public static string ToPairedString<TKey, TValue>(IDictionary<TKey, TValue> dict)
    {
        var sb = new StringBuilder();
        foreach (KeyValuePair<TKey, TValue> kv in dict)
            sb.Append(CultureInfo.InvariantCulture, $"{kv.Key} : {kv.Value}").Append('\n');
        return sb.ToString();
    }
}

public static class ArrayUtilities
{
    /// <summary>The distinct values of <paramref name="thisArray"/> in order, then those of <paramref name="otherArray"/> not seen before.</summary>
    public static T[] MergeDistinctAsNew<T>(T[] thisArray, T[] otherArray) => thisArray.Concat(otherArray).Distinct().ToArray();
}

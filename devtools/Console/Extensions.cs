using Engine;

namespace com.Movarta.InGameConsole;

/// <summary>A list used as a queue: the console's log list is trimmed from its head.</summary>
public static class ListExtensions
{
    /// <summary>Removes and returns the first element.</summary>
    public static T DequeueFromList<T>(this List<T> list)
    {
        T first = list[0];
        list.RemoveAt(0);
        return first;
    }

    public static void EnqueueToList<T>(this List<T> list, T item) => list.Add(item);

    public static void InsertHead<T>(this List<T> list, T item) => list.Insert(0, item);
}

public static class StringExtensions
{
    /// <summary>The SHA-256 digest of the text's UTF-8 bytes as 64 lower-case hexadecimal digits.</summary>
    public static string Sha256(this string text) => Hashing.Sha256Hex(text);
}

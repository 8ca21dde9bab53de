/*
 * Converts objects to JSON and back through System.Text.Json, and hashes text. Reading and writing
 * share one set of options, so fields and named numbers such as NaN survive both ways.
 * FromJsonOverwrite parses a second object through the Type overload of FromJson, then copies its
 * fields by reflection.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>JSON of whole objects (public fields and properties).</summary>
public static class JsonUtility
{
    [NoStaticReset("serializer settings, fixed once used")]
    private static readonly JsonSerializerOptions Compact = new()
    {
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        WriteIndented = false,
    };

    /// <summary>
    /// Copies Compact, so it must stay declared below it: static fields are initialised in textual
    /// order.
    /// </summary>
    [NoStaticReset("serializer settings, fixed once used")]
    private static readonly JsonSerializerOptions Pretty = new(Compact) { WriteIndented = true };

    public static string ToJson(object? obj, bool prettyPrint = false)
    {
        if (obj == null) return "";
        // The runtime type is passed so that a derived object's own members are written too.
        return JsonSerializer.Serialize(obj, obj.GetType(), prettyPrint ? Pretty : Compact);
    }

    /// <summary>Reads an object; malformed text throws <see cref="ArgumentException"/>.</summary>
    public static T FromJson<T>(string json)
    {
        try
        {
            // The JSON literal null yields null for a reference type, despite the non-null return
            // type.
            return JsonSerializer.Deserialize<T>(json, Compact)!;
        }
        catch (JsonException e)
        {
            throw new ArgumentException($"JSON parse error: {e.Message}", nameof(json), e);
        }
    }

    public static object? FromJson(string json, Type type)
    {
        try { return JsonSerializer.Deserialize(json, type, Compact); }
        catch (JsonException e) { throw new ArgumentException($"JSON parse error: {e.Message}", nameof(json), e); }
    }

    /// <summary>Copies the values in <paramref name="json"/> onto an existing object.</summary>
    public static void FromJsonOverwrite(string json, object target)
    {
        // Parsing ends before any field is set, so malformed text throws with the target
        // untouched.
        object? src = FromJson(json, target.GetType());
        if (src == null) return;
        // DeclaredOnly lists one class's own fields, so the loop climbs the base classes to reach
        // inherited ones. Readonly fields keep their value.
        for (Type? t = target.GetType(); t != null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly) f.SetValue(target, f.GetValue(src));
    }
}

/// <summary>
/// The 32-byte digest gives 64 characters whatever the text's length; null throws.
/// </summary>
public static class Hashing
{
    /// <summary>SHA-256 of the UTF-8 bytes of <paramref name="text"/>, as lower-case hex.</summary>
    public static string Sha256Hex(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));
}

/*
 * Converts stored values to and from the JSON of the user-data file. Writing takes two steps:
 * TryWriteValue sorts a value into simple or complex and serialises the complex ones, then
 * WriteSimple writes the simple ones into the caller's writer. Reading goes through Convert, which
 * tries the type as it is, then a change of primitive type, then FromArray. The shared Options and
 * WriteFloating apply the same number rules to values nested in records and lists as to those at
 * the top level.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace com.movarta.sdk;

/// <summary>
/// The value rules of the user-data file: whole numbers as JSON integers, floating values always with a
/// fraction or exponent (non-finite ones as the text "NaN", "Infinity", "-Infinity"), records as JSON
/// objects of their public fields and properties; and the conversions of the typed loads.
/// </summary>
internal static class UserDataJson
{
    /// <summary>
    /// IncludeFields is needed because System.Text.Json skips public fields by default. The
    /// converters must serve both directions, since FromArray reads what TryWriteValue wrote.
    /// </summary>
    [Engine.NoStaticReset("serializer settings, fixed once used")]
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        Converters = { new DoubleConverter(), new SingleConverter(), new DecimalConverter() },
    };

    /// <summary>True for values written directly; others are serialised into <paramref name="complex"/> (null when it fails).</summary>
    public static bool TryWriteValue(object? value, out byte[]? complex, out string? failure)
    {
        complex = null;
        failure = null;
        // Keep these cases in step with WriteSimple: a type listed here but missing there throws
        // after its property name is already written. True with a null complex tells the caller to
        // use WriteSimple.
        switch (value)
        {
            case null: case bool: case string: case char: case JsonElement:
            case int: case long: case short: case sbyte: case byte: case ushort: case uint: case ulong:
            case float: case double: case decimal:
                return true;
        }
        try
        {
            // Serialised into its own buffer before the caller writes the property name, so a
            // failure costs one key and not the whole file.
            complex = JsonSerializer.SerializeToUtf8Bytes(value, value.GetType(), Options);
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            failure = $"{e.GetType().Name}: {e.Message}";
            return false;
        }
    }

    public static void WriteSimple(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case bool b: w.WriteBooleanValue(b); break;
            case string s: w.WriteStringValue(s); break;
            case char c: w.WriteStringValue(c.ToString()); break;
            case JsonElement e: e.WriteTo(w); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case short sh: w.WriteNumberValue(sh); break;
            case sbyte sb: w.WriteNumberValue(sb); break;
            case byte by: w.WriteNumberValue(by); break;
            case ushort us: w.WriteNumberValue(us); break;
            case uint ui: w.WriteNumberValue(ui); break;
            case ulong ul: w.WriteNumberValue(ul); break;
            // Formatted as a float, not widened: 0.1f gives "0.1", where the widened double would
            // give 0.10000000149011612.
            case float f: WriteFloating(w, f, f.ToString("R", CultureInfo.InvariantCulture)); break;
            case double d: WriteFloating(w, d, d.ToString("R", CultureInfo.InvariantCulture)); break;
            // A decimal is always finite, so 0d only passes the finite check; the text carries the
            // value.
            case decimal m: WriteFloating(w, 0d, m.ToString(CultureInfo.InvariantCulture)); break;
            default: throw new ArgumentException($"not a simple value: {value.GetType().Name}", nameof(value));
        }
    }

    private static void WriteFloating(Utf8JsonWriter w, double value, string text)
    {
        if (!double.IsFinite(value))
        {
            w.WriteStringValue(text);
            return;
        }
        // 3d formats as "3" and becomes "3.0"; without the fraction UserData would read it back as
        // a long.
        if (text.AsSpan().IndexOfAny('.', 'E', 'e') < 0) text += ".0";
        w.WriteRawValue(text, skipInputValidation: true);
    }

    // ----- typed loads -----

    public static T Convert<T>(object? v, string key)
    {
        if (v is T t) return t;
        if (v == null)
        {
            // Null is a valid result for reference and nullable types; for an int it throws, and
            // the typed load returns its default.
            if (default(T) == null) return default!;
            throw new InvalidCastException($"The user data key '{key}' holds no value, not a {typeof(T).Name}.");
        }
        // A stored long 5 loads as int 5, and 2.5 as int gives 2; 300 as byte throws
        // OverflowException, which the typed load catches.
        if (v is IConvertible && typeof(IConvertible).IsAssignableFrom(typeof(T)))
            return (T)System.Convert.ChangeType(v, typeof(T), CultureInfo.InvariantCulture);
        if (v is JsonElement { ValueKind: JsonValueKind.Array } a) return FromArray<T>(a);
        throw new InvalidCastException($"The user data key '{key}' holds a {v.GetType().Name}, not a {typeof(T).Name}.");
    }

    /// <summary>A JSON array converted element by element into an array or list type.</summary>
    public static T FromArray<T>(JsonElement array)
    {
        // Rethrown as InvalidCastException because the typed loads in UserData catch that, not
        // JsonException.
        try { return array.Deserialize<T>(Options)!; }
        catch (JsonException e) { throw new InvalidCastException($"The stored array does not convert to {typeof(T).Name}: {e.Message}", e); }
    }

    private sealed class DoubleConverter : JsonConverter<double>
    {
        /// <summary>
        /// Accepts text because WriteFloating stores NaN and the infinities as strings.
        /// </summary>
        public override double Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o)
            => r.TokenType == JsonTokenType.String ? double.Parse(r.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture) : r.GetDouble();

        public override void Write(Utf8JsonWriter w, double v, JsonSerializerOptions o) => WriteFloating(w, v, v.ToString("R", CultureInfo.InvariantCulture));
    }

    private sealed class SingleConverter : JsonConverter<float>
    {
        public override float Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o)
            => r.TokenType == JsonTokenType.String ? float.Parse(r.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture) : r.GetSingle();

        public override void Write(Utf8JsonWriter w, float v, JsonSerializerOptions o) => WriteFloating(w, v, v.ToString("R", CultureInfo.InvariantCulture));
    }

    private sealed class DecimalConverter : JsonConverter<decimal>
    {
        /// <summary>
        /// Reads number tokens only, since a decimal is never written as text.
        /// </summary>
        public override decimal Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o) => r.GetDecimal();
        public override void Write(Utf8JsonWriter w, decimal v, JsonSerializerOptions o) => WriteFloating(w, 0d, v.ToString(CultureInfo.InvariantCulture));
    }
}

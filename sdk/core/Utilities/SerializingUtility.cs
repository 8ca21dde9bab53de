using Engine;

namespace com.movarta.sdk.Utilities;

public static class SerializingUtility
{
    /// <summary>The object's JSON text: public fields and properties, no indentation.</summary>
    public static string ToJson(object? obj) => JsonUtility.ToJson(obj);
}

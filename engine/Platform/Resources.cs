using System.Collections.Concurrent;

namespace Engine;

/// <summary>A text shipped with the program (or registered in code).</summary>
public sealed class TextAsset(string text, string name = "")
{
    public string text { get; } = text;
    public string name { get; } = name;
    public byte[] bytes => System.Text.Encoding.UTF8.GetBytes(text);
    public override string ToString() => text;
}

/// <summary>
/// Resources by path: texts from the program's Resources folder (files ending in .txt, .json or .bytes),
/// and anything registered in code (object templates, texts built by tests). Paths never leave that folder.
/// </summary>
public static class Resources
{
    private static readonly ConcurrentDictionary<string, Func<object>> Registered = new(StringComparer.Ordinal);
    [NoStaticReset("a table nobody writes")]
    private static readonly string[] Extensions = { ".txt", ".json", ".bytes", "" };

    public static string Root { get; set; } = Path.Combine(AppContext.BaseDirectory, "Resources");

    /// <summary>Registers a resource made on demand (a template builder, a text).</summary>
    public static void Register(string path, Func<object> factory) => Registered[Normalize(path)] = factory;
    public static void RegisterText(string path, string text) => Registered[Normalize(path)] = () => new TextAsset(text, Path.GetFileName(path));
    public static void Unregister(string path) => Registered.TryRemove(Normalize(path), out _);

    public static T? Load<T>(string path) where T : class
    {
        string key = Normalize(path);
        if (Registered.TryGetValue(key, out Func<object>? f)) return f() as T;
        if (typeof(T) != typeof(TextAsset) && typeof(T) != typeof(object)) return null;
        if (key.Contains("..")) return null;
        string rootFull = Path.GetFullPath(Root);
        foreach (string ext in Extensions)
        {
            string file = Path.GetFullPath(Path.Combine(rootFull, key + ext));
            if (!file.StartsWith(rootFull + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
            if (File.Exists(file)) return new TextAsset(File.ReadAllText(file), Path.GetFileNameWithoutExtension(file)) as T;
        }
        return null;
    }

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');

    [StaticReset]
    internal static void ResetStatics()
    {
        Registered.Clear();
        Root = Path.Combine(AppContext.BaseDirectory, "Resources");
    }
}

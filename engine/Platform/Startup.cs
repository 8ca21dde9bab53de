using System.Reflection;

namespace Engine;

/// <summary>The five start-up stages, in the order they run.</summary>
public enum RuntimeInitializeLoadType
{
    SubsystemRegistration = 0,
    AfterAssembliesLoaded = 1,
    BeforeSplashScreen = 2,
    BeforeSceneLoad = 3,
    AfterSceneLoad = 4,
}

/// <summary>Marks a static parameterless method to run at a start-up stage. Order inside a stage is not defined.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class RuntimeInitializeOnLoadMethodAttribute(RuntimeInitializeLoadType loadType = RuntimeInitializeLoadType.AfterSceneLoad) : Attribute
{
    public RuntimeInitializeLoadType loadType { get; } = loadType;
}

/// <summary>
/// Marks the static method of a type that returns the type's static fields (and its nested types') to their
/// start state. Every world creation calls all of them, so tests never see each other's statics.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class StaticResetAttribute : Attribute { }

/// <summary>
/// Marks a static field that a new world need not reset, with the reason (a cache of shared, unchanging
/// assets; a table nobody writes; a lock). Fields of immutable values that are read-only need no mark.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false)]
public sealed class NoStaticResetAttribute(string reason) : Attribute
{
    public string Reason { get; } = reason;
}

/// <summary>Finds start-up hooks and static resets in the program's assemblies.</summary>
public static class StartupHooks
{
    private static readonly object Lock = new();

    /// <summary>Our assemblies: everything loaded plus what they reference, minus the framework and tools.</summary>
    public static IReadOnlyList<Assembly> ProgramAssemblies()
    {
        lock (Lock)
        {
            var seen = new Dictionary<string, Assembly>(StringComparer.Ordinal);
            var stack = new Stack<Assembly>(AppDomain.CurrentDomain.GetAssemblies());
            while (stack.Count > 0)
            {
                Assembly a = stack.Pop();
                string? n = a.GetName().Name;
                if (n == null || a.IsDynamic || IsFramework(n) || seen.ContainsKey(n)) continue;
                seen[n] = a;
                foreach (AssemblyName r in a.GetReferencedAssemblies())
                {
                    if (r.Name == null || IsFramework(r.Name) || seen.ContainsKey(r.Name)) continue;
                    try { stack.Push(Assembly.Load(r)); }
                    catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException) { }
                }
            }
            return seen.Values.OrderBy(a => a.GetName().Name, StringComparer.Ordinal).ToList();
        }
    }

    private static bool IsFramework(string n)
        => n.StartsWith("System", StringComparison.Ordinal) || n.StartsWith("Microsoft", StringComparison.Ordinal)
           || n.StartsWith("xunit", StringComparison.OrdinalIgnoreCase) || n == "netstandard" || n == "mscorlib"
           || n.StartsWith("testhost", StringComparison.OrdinalIgnoreCase) || n.StartsWith("BenchmarkDotNet", StringComparison.Ordinal)
           || n.StartsWith("Raylib", StringComparison.Ordinal) || n.StartsWith("Jitter", StringComparison.Ordinal)
           || n.StartsWith("Aether", StringComparison.Ordinal) || n.StartsWith("Clipper", StringComparison.Ordinal)
           || n.StartsWith("Perfolizer", StringComparison.Ordinal) || n.StartsWith("Iced", StringComparison.Ordinal);

    private sealed record AssemblyHooks(List<(MethodInfo Method, RuntimeInitializeLoadType Stage)> Hooks, List<MethodInfo> Resets);

    [NoStaticReset("a reflection cache per type; types are the same in every world")]
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Assembly, AssemblyHooks> Cache = new();

    private static AssemblyHooks Scan(Assembly a) => Cache.GetOrAdd(a, static asm =>
    {
        var hooks = new List<(MethodInfo, RuntimeInitializeLoadType)>();
        var resets = new List<MethodInfo>();
        foreach (MethodInfo m in StaticMethods(asm))
        {
            if (m.GetCustomAttribute<RuntimeInitializeOnLoadMethodAttribute>() is { } at) hooks.Add((m, at.loadType));
            if (m.IsDefined(typeof(StaticResetAttribute), false)) resets.Add(m);
        }
        return new AssemblyHooks(hooks, resets);
    });

    /// <summary>
    /// Searches the program's assemblies for start-up hooks and static resets on worker threads (one per
    /// assembly), so a program can open its window meanwhile; later lookups read what was found.
    /// </summary>
    public static Task Prescan() => Task.Run(() => Parallel.ForEach(ProgramAssemblies(), a => Scan(a)));

    public static List<MethodInfo> Find(IEnumerable<Assembly> assemblies, RuntimeInitializeLoadType stage)
    {
        var r = new List<MethodInfo>();
        foreach (Assembly a in assemblies)
            foreach ((MethodInfo m, RuntimeInitializeLoadType st) in Scan(a).Hooks)
                if (st == stage) r.Add(m);
        return r;
    }

    /// <summary>Every static reset, the engine's first, then by assembly and type name, so the order is the same each run.</summary>
    internal static List<MethodInfo> FindResets(IEnumerable<Assembly> assemblies)
    {
        var r = new List<MethodInfo>();
        foreach (Assembly a in assemblies) r.AddRange(Scan(a).Resets);
        Assembly engine = typeof(StartupHooks).Assembly;
        r.Sort((x, y) =>
        {
            int c = (x.Module.Assembly != engine).CompareTo(y.Module.Assembly != engine);
            if (c == 0) c = string.CompareOrdinal(x.Module.Assembly.GetName().Name, y.Module.Assembly.GetName().Name);
            if (c == 0) c = string.CompareOrdinal(x.DeclaringType!.FullName + "." + x.Name, y.DeclaringType!.FullName + "." + y.Name);
            return c;
        });
        return r;
    }

    private static IEnumerable<MethodInfo> StaticMethods(Assembly a)
    {
        Type[] types;
        try { types = a.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
        foreach (Type t in types)
        {
            if (t.ContainsGenericParameters) continue;
            foreach (MethodInfo m in t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (m.GetParameters().Length == 0 && !m.ContainsGenericParameters) yield return m;
        }
    }

    /// <summary>Runs one stage's hooks; a shuffle seed puts them in a random order (tests), else in a fixed one.</summary>
    public static void RunStage(IEnumerable<Assembly> assemblies, RuntimeInitializeLoadType stage, int? shuffleSeed)
    {
        List<MethodInfo> hooks = Find(assemblies, stage);
        hooks.Sort((a, b) => string.CompareOrdinal(a.DeclaringType!.FullName + "." + a.Name, b.DeclaringType!.FullName + "." + b.Name));
        if (shuffleSeed is int seed)
        {
            var rng = new System.Random(seed + (int)stage * 7919);
            for (int i = hooks.Count - 1; i > 0; i--)
            {
                int j = rng.Next(i + 1);
                (hooks[i], hooks[j]) = (hooks[j], hooks[i]);
            }
        }
        foreach (MethodInfo m in hooks)
        {
            try { m.Invoke(null, null); }
            catch (TargetInvocationException e) { Debug.LogException(e.InnerException ?? e); }
        }
    }
}

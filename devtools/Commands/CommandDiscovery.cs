using System.Reflection;
using Engine;

namespace com.Movarta.InGameConsole.ViewElements;

public sealed partial class InGameConsoleCommandsPanel
{
    /// <summary>One binding found on a static member: how the panel shows it (0 buttons, 1 live on enable, 2 live every frame).</summary>
    public readonly record struct CommandData(int UpdateMode, string Group, string Label, MemberInfo Binding);

    private const BindingFlags StaticMembers = BindingFlags.DeclaredOnly | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
    public const string UnreachableMessage = "Exception occured while trying to reach assembly: ";

    /// <summary>Groups in the order of their first binding, each with its bindings in panel order.</summary>
    internal static OrderedDictionary<string, List<CommandData>> _commandsDictionary = new(StringComparer.Ordinal);

    /// <summary>Tests narrow the scan to their own modules.</summary>
    internal static Func<IReadOnlyList<Assembly>>? ModulesOverride;

    private static Thread? _worker;

    /// <summary>Blocks until the scan has ended (tests and benchmarks).</summary>
    internal static void WaitForDiscovery() => _worker?.Join();

    /// <summary>Starts the scan of the program's code on a worker thread; its end queues the building of the blocks.</summary>
    public static void GatherBindingInfo()
    {
        Func<IReadOnlyList<Assembly>> modules = ModulesOverride ?? ProgramModules;
        var worker = new Thread(() =>
        {
            try
            {
                _commandsDictionary = Discover(modules());
                InGameConsole.RunCoroutineOnMainThread(InitializeCommandItemsField);
            }
            catch (Exception e) { Debug.LogException(e); }
        })
        { IsBackground = true, Name = "Console bindings" };
        _worker = worker;
        worker.Start();
    }

    /// <summary>The console's own module first, then every other program module in the order the runtime lists them.</summary>
    internal static IReadOnlyList<Assembly> ProgramModules()
    {
        var program = new HashSet<Assembly>(StartupHooks.ProgramAssemblies());
        Assembly own = typeof(InGameConsole).Assembly;
        var list = new List<Assembly> { own };
        foreach (Assembly a in AppDomain.CurrentDomain.GetAssemblies())
            if (a != own && program.Contains(a)) list.Add(a);
        return list;
    }

    /// <summary>
    /// Every binding attribute on the static methods, properties and fields the modules' types declare (public or
    /// not), in module, type and declaration order; records follow: method bindings, then property, auto-call
    /// property and field bindings, grouped by group in the order of each group's first record. A member whose
    /// attributes cannot be read is logged and skipped.
    /// </summary>
    internal static OrderedDictionary<string, List<CommandData>> Discover(IEnumerable<Assembly> modules)
    {
        var methods = new List<(MemberInfo, InGameConsoleBindMethodAttribute)>();
        var properties = new List<(MemberInfo, InGameConsoleBindPropertyAttribute)>();
        var autoCalls = new List<(MemberInfo, InGameConsoleBindAutoCallPropertyAttribute)>();
        var fields = new List<(MemberInfo, InGameConsoleBindFieldAttribute)>();
        foreach (Assembly module in modules)
        {
            foreach (Type type in TypesOf(module))
            {
                foreach (MethodInfo m in type.GetMethods(StaticMembers)) Collect(module, m, methods);
                foreach (PropertyInfo p in type.GetProperties(StaticMembers))
                {
                    Collect(module, p, properties);
                    Collect(module, p, autoCalls);
                }
                foreach (FieldInfo f in type.GetFields(StaticMembers)) Collect(module, f, fields);
            }
        }
        var result = new OrderedDictionary<string, List<CommandData>>(StringComparer.Ordinal);
        void Add(string group, string label, MemberInfo member, int mode)
        {
            if (!result.TryGetValue(group, out List<CommandData>? list)) result.Add(group, list = new List<CommandData>());
            list.Add(new CommandData(mode, group, label, member));
        }
        foreach ((MemberInfo m, InGameConsoleBindMethodAttribute a) in methods) Add(a.Group, a.Label, m, 0);
        foreach ((MemberInfo m, InGameConsoleBindPropertyAttribute a) in properties) Add(a.Group, a.Label, m, 0);
        foreach ((MemberInfo m, InGameConsoleBindAutoCallPropertyAttribute a) in autoCalls)
            Add(a.Group, a.Label, m, a.UpdateOnEnable ? 1 : a.UpdateOnUpdate ? 2 : 0);
        foreach ((MemberInfo m, InGameConsoleBindFieldAttribute a) in fields) Add(a.Group, a.Label, m, 0);
        return result;
    }

    private static Type[] TypesOf(Assembly module)
    {
        try { return module.GetTypes(); }
        catch (ReflectionTypeLoadException e)
        {
            Debug.LogError(UnreachableMessage + module.FullName);
            return Array.FindAll(e.Types, t => t != null)!;
        }
    }

    private static void Collect<TAttribute>(Assembly module, MemberInfo member, List<(MemberInfo, TAttribute)> into) where TAttribute : Attribute
    {
        try
        {
            if (!member.IsDefined(typeof(TAttribute), false)) return;
            foreach (TAttribute a in member.GetCustomAttributes<TAttribute>(false)) into.Add((member, a));
        }
        catch (Exception)
        {
            Debug.LogError(UnreachableMessage + module.FullName);
        }
    }
}

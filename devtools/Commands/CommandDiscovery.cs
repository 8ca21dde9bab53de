using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using Engine;

namespace com.Movarta.InGameConsole.ViewElements;

public sealed partial class InGameConsoleCommandsPanel
{
    /// <summary>One binding found on a static member: how the panel shows it (0 buttons, 1 live on enable, 2 live every frame).</summary>
    public sealed record CommandData(int UpdateMode, string Group, string Label, MemberInfo Binding);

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
    internal static OrderedDictionary<string, List<CommandData>> Discover(IEnumerable<Assembly> modules, bool readAttributeTables = true)
    {
        // Reference types throughout: the scan runs once a process, and generic code over them needs no compiling.
        var methods = new List<Found>();
        var properties = new List<Found>();
        var autoCalls = new List<Found>();
        var fields = new List<Found>();
        foreach (Assembly module in modules)
        {
            foreach (MemberInfo member in readAttributeTables ? BoundMembers(module) : BoundMembersByReflection(module))
            {
                switch (member)
                {
                    case MethodInfo m: Collect<InGameConsoleBindMethodAttribute>(module, m, methods); break;
                    case PropertyInfo p:
                        Collect<InGameConsoleBindPropertyAttribute>(module, p, properties);
                        Collect<InGameConsoleBindAutoCallPropertyAttribute>(module, p, autoCalls);
                        break;
                    case FieldInfo f: Collect<InGameConsoleBindFieldAttribute>(module, f, fields); break;
                }
            }
        }
        var result = new OrderedDictionary<string, List<CommandData>>(StringComparer.Ordinal);
        void Add(List<Found> found)
        {
            foreach (Found f in found)
            {
                (string group, string label, int mode) = f.Attribute switch
                {
                    InGameConsoleBindMethodAttribute a => (a.Group, a.Label, 0),
                    InGameConsoleBindPropertyAttribute a => (a.Group, a.Label, 0),
                    InGameConsoleBindAutoCallPropertyAttribute a => (a.Group, a.Label, a.UpdateOnEnable ? 1 : a.UpdateOnUpdate ? 2 : 0),
                    InGameConsoleBindFieldAttribute a => (a.Group, a.Label, 0),
                    _ => throw new InvalidOperationException("not a binding attribute"),
                };
                if (!result.TryGetValue(group, out List<CommandData>? list)) result.Add(group, list = new List<CommandData>());
                list.Add(new CommandData(mode, group, label, f.Member));
            }
        }
        Add(methods);
        Add(properties);
        Add(autoCalls);
        Add(fields);
        return result;
    }

    private sealed record Found(MemberInfo Member, Attribute Attribute);

    /// <summary>
    /// The static members of the module's types that carry a binding attribute (or one derived from them), in type
    /// definition and then declaration order. The module's attribute table is read directly, so the scan costs what
    /// the program's attributes cost, not what all its members do.
    /// </summary>
    private static unsafe List<MemberInfo> BoundMembers(Assembly module)
    {
        if (!module.TryGetRawMetadata(out byte* blob, out int length)) return BoundMembersByReflection(module);
        var reader = new MetadataReader(blob, length);
        Module code = module.ManifestModule;
        var binding = new Dictionary<int, bool>();
        var keys = new List<long>();
        var found = new List<MemberInfo>();
        var seen = new HashSet<int>();
        foreach (CustomAttributeHandle h in reader.CustomAttributes)
        {
            CustomAttribute attribute = reader.GetCustomAttribute(h);
            EntityHandle parent = attribute.Parent;
            if (parent.Kind is not (HandleKind.MethodDefinition or HandleKind.PropertyDefinition or HandleKind.FieldDefinition)) continue;
            int constructor = MetadataTokens.GetToken(attribute.Constructor);
            if (!binding.TryGetValue(constructor, out bool isBinding))
                binding[constructor] = isBinding = IsBindingConstructor(reader, code, attribute.Constructor);
            int token = MetadataTokens.GetToken(parent);
            if (!isBinding || !seen.Add(token)) continue;
            try
            {
                MemberInfo? member = parent.Kind switch
                {
                    HandleKind.MethodDefinition => code.ResolveMethod(token) is MethodInfo { IsStatic: true } m ? m : null,
                    HandleKind.FieldDefinition => code.ResolveField(token) is { IsStatic: true } f ? f : null,
                    _ => StaticProperty(reader, code, (PropertyDefinitionHandle)parent),
                };
                if (member?.DeclaringType is not Type type) continue;
                keys.Add(((long)type.MetadataToken << 32) | (uint)token);
                found.Add(member);
            }
            catch (Exception e) when (e is TypeLoadException or BadImageFormatException or FileNotFoundException or ArgumentException)
            {
                Debug.LogError(UnreachableMessage + module.FullName);
            }
        }
        // Type definition order, then declaration order.
        MemberInfo[] members = found.ToArray();
        Array.Sort(keys.ToArray(), members);
        return new List<MemberInfo>(members);
    }

    private static PropertyInfo? StaticProperty(MetadataReader reader, Module code, PropertyDefinitionHandle handle)
    {
        PropertyDefinition definition = reader.GetPropertyDefinition(handle);
        PropertyAccessors accessors = definition.GetAccessors();
        MethodDefinitionHandle accessor = accessors.Getter.IsNil ? accessors.Setter : accessors.Getter;
        if (accessor.IsNil || code.ResolveMethod(MetadataTokens.GetToken(accessor)) is not { IsStatic: true, DeclaringType: Type type }) return null;
        return type.GetProperty(reader.GetString(definition.Name), StaticMembers);
    }

    /// <summary>Whether an attribute's constructor makes one of the four binding attributes or one derived from them.</summary>
    private static bool IsBindingConstructor(MetadataReader reader, Module code, EntityHandle constructor)
    {
        EntityHandle type;
        if (constructor.Kind == HandleKind.MethodDefinition) type = reader.GetMethodDefinition((MethodDefinitionHandle)constructor).GetDeclaringType();
        else if (constructor.Kind == HandleKind.MemberReference) type = reader.GetMemberReference((MemberReferenceHandle)constructor).Parent;
        else return false;
        string ns;
        if (type.Kind == HandleKind.TypeDefinition) ns = reader.GetString(reader.GetTypeDefinition((TypeDefinitionHandle)type).Namespace);
        else if (type.Kind == HandleKind.TypeReference) ns = reader.GetString(reader.GetTypeReference((TypeReferenceHandle)type).Namespace);
        else return false;
        // The framework's attributes (and the compiler's, which it names alike) never derive from the console's.
        if (ns.StartsWith("System", StringComparison.Ordinal) || ns.StartsWith("Microsoft", StringComparison.Ordinal)) return false;
        try { return IsBindingAttribute(code.ResolveType(MetadataTokens.GetToken(type))); }
        catch (Exception e) when (e is TypeLoadException or FileNotFoundException or FileLoadException or BadImageFormatException or ArgumentException) { return false; }
    }

    private static bool IsBindingAttribute(Type t)
        => typeof(InGameConsoleBindMethodAttribute).IsAssignableFrom(t) || typeof(InGameConsoleBindPropertyAttribute).IsAssignableFrom(t)
           || typeof(InGameConsoleBindAutoCallPropertyAttribute).IsAssignableFrom(t) || typeof(InGameConsoleBindFieldAttribute).IsAssignableFrom(t);

    /// <summary>The same members found by walking every type (a module whose raw metadata cannot be read).</summary>
    private static List<MemberInfo> BoundMembersByReflection(Assembly module)
    {
        var found = new List<MemberInfo>();
        Type[] types;
        try { types = module.GetTypes(); }
        catch (ReflectionTypeLoadException e)
        {
            Debug.LogError(UnreachableMessage + module.FullName);
            types = Array.FindAll(e.Types, t => t != null)!;
        }
        foreach (Type type in types)
        {
            foreach (MethodInfo m in type.GetMethods(StaticMembers)) found.Add(m);
            foreach (PropertyInfo p in type.GetProperties(StaticMembers)) found.Add(p);
            foreach (FieldInfo f in type.GetFields(StaticMembers)) found.Add(f);
        }
        return found;
    }

    private static void Collect<TAttribute>(Assembly module, MemberInfo member, List<Found> into) where TAttribute : Attribute
    {
        try
        {
            if (!member.IsDefined(typeof(TAttribute), false)) return;
            foreach (Attribute a in member.GetCustomAttributes(typeof(TAttribute), false)) into.Add(new Found(member, a));
        }
        catch (Exception)
        {
            Debug.LogError(UnreachableMessage + module.FullName);
        }
    }
}

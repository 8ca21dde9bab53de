/*
 * Compares, by reflection, the static fields that can change with those named by [StaticReset]
 * methods and by the methods these call within the same outermost type. StaticResetTests collects
 * the program's assemblies and reports; in StaticFields, Unreset filters the fields and asks
 * IsReset, which looks them up in the set TouchedByResets builds from the IL that Operands
 * decodes. Naming is the whole test: loading a field counts like storing to it, because a list
 * emptied with Clear is loaded and never assigned.
 */
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;
using Engine;
using Xunit;

namespace App.Tests;

/// <summary>
/// Every static field of the program that can change is returned to its start state when a world is created,
/// or says why it never needs to be. The check reads the IL of each type's reset methods.
/// </summary>
public sealed class StaticResetTests
{
    [Fact]
    public void Every_mutable_static_field_of_the_program_is_reset_or_marked()
    {
        List<string> missing = StaticFields.Unreset(ProgramAssemblies().SelectMany(a => a.GetTypes()));
        Assert.True(missing.Count == 0,
            "These static fields keep their value from one world to the next:\n  " + string.Join("\n  ", missing) + "\n" +
            "Give the type an 'internal static void ResetStatics()' marked [StaticReset] that sets each field back to its " +
            "start value (a world calls every such method when it is created), or, when the field never needs it (a table " +
            "nobody writes, a cache of unchanging assets, a lock), mark it [NoStaticReset(\"why\")] (on an auto-property " +
            "or a field-like event: [field: NoStaticReset(\"why\")]). Constants, and read-only fields of values that cannot " +
            "change, need nothing. See docs/architecture.md, \"Static state and tests\".");
    }

    [Fact]
    public void Every_static_reset_of_the_program_can_be_called_by_a_new_world()
    {
        // Instance methods are searched too, to catch a forgotten static.
        // ContainsGenericParameters also covers a plain method on an open generic type, which
        // cannot be invoked without type arguments.
        var wrong = new List<string>();
        foreach (Assembly a in ProgramAssemblies())
            foreach (Type t in a.GetTypes())
                foreach (MethodInfo m in t.GetMethods(BindingFlags.Static | BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (m.IsDefined(typeof(StaticResetAttribute), false) && (!m.IsStatic || m.GetParameters().Length > 0 || m.ContainsGenericParameters))
                        wrong.Add($"{t.FullName}.{m.Name}");
        Assert.True(wrong.Count == 0, "A [StaticReset] method must be static, without parameters, on a non-generic type: " + string.Join(", ", wrong));
    }

    [Theory]
    [InlineData(typeof(Fixtures.Unreset), "Counter")]
    [InlineData(typeof(Fixtures.ReadOnlyList), "Items")]
    [InlineData(typeof(Fixtures.HalfReset), "Forgotten")]
    [InlineData(typeof(Fixtures.AutoProperty), "<Value>k__BackingField")]
    [InlineData(typeof(Fixtures.ResetElsewhere), "Count")]
    [InlineData(typeof(Fixtures.Caller), null)]
    [InlineData(typeof(Fixtures.Marked), null)]
    [InlineData(typeof(Fixtures.Immutable), null)]
    public void The_check_finds_exactly_the_fields_no_reset_touches(Type type, string? unreset)
    {
        List<string> missing = StaticFields.Unreset([type]);
        // A report reads like "App.Tests.Fixtures.HalfReset.Forgotten (Int32, App.Tests)", so the
        // part before the first space is the field. Single also fails if a second field, such as
        // Kept, is reported.
        if (unreset == null) Assert.Empty(missing);
        else Assert.Equal($"{type.FullName}.{unreset}", Assert.Single(missing).Split(' ')[0]);
    }

    /// <summary>The shipped program: the app and every assembly it references that builds on the engine.</summary>
    private static List<Assembly> ProgramAssemblies()
    {
        string engine = typeof(World).Assembly.GetName().Name!;
        var seen = new Dictionary<string, Assembly>();
        var stack = new Stack<Assembly>([typeof(App.Program).Assembly]);
        while (stack.Count > 0)
        {
            Assembly a = stack.Pop();
            // Two referrers can push the same assembly before it is popped; the second copy is
            // dropped here.
            if (!seen.TryAdd(a.GetName().Name!, a)) continue;
            foreach (AssemblyName r in a.GetReferencedAssemblies())
            {
                if (seen.ContainsKey(r.Name!)) continue;
                Assembly x = Assembly.Load(r);
                // Libraries that do not reference the engine directly are loaded for this question
                // and then left out, and their own references are not followed. The engine itself
                // is let in by name.
                if (r.Name == engine || x.GetReferencedAssemblies().Any(n => n.Name == engine)) stack.Push(x);
            }
        }
        // Without the engine in the set the check could pass while looking at too little.
        Assert.Contains(engine, seen.Keys);
        return seen.Values.OrderBy(a => a.GetName().Name).ToList();
    }
}

/// <summary>What the static reset methods of a type touch, read from their IL.</summary>
internal static class StaticFields
{
    private static readonly Dictionary<short, OpCode> Codes = typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!).ToDictionary(o => o.Value);
    /// <summary>
    /// Keyed by outermost type. Metadata tokens are unique only within a module, so the module is
    /// stored with each; the pair still matches when the same field is reached through another
    /// FieldInfo object.
    /// </summary>
    private static readonly Dictionary<Type, HashSet<(Module, int)>> Cache = new();

    /// <summary>"Type.field (field type)" of every static field of these types that can change and that no reset touches.</summary>
    public static List<string> Unreset(IEnumerable<Type> types)
    {
        var missing = new List<string>();
        foreach (Type t in types)
        {
            // Skips closure classes and the like, whose static fields hold cached delegates.
            // Backing fields of auto-properties sit in the written type and are still checked.
            if (IsCompilerGenerated(t)) continue;
            foreach (FieldInfo f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsLiteral || f.IsDefined(typeof(NoStaticResetAttribute), false)) continue;
                // Read-only alone is not enough: a read-only List<int> can still be filled, so its
                // type must be immutable as well.
                if (f.IsInitOnly && IsImmutable(f.FieldType)) continue;
                if (!IsReset(f)) missing.Add($"{t.FullName}.{f.Name} ({f.FieldType.Name}, {t.Assembly.GetName().Name})");
            }
        }
        return missing;
    }

    private static bool IsCompilerGenerated(Type t)
    {
        // Goes outwards because a type nested in a generated one need not carry the attribute
        // itself. No C# identifier written by hand can begin with '<'.
        for (Type? x = t; x != null; x = x.DeclaringType)
            if (x.IsDefined(typeof(CompilerGeneratedAttribute), false) || x.Name.StartsWith('<')) return true;
        return false;
    }

    /// <summary>Whether a reset method of the field's outermost type (or anything of that type it calls) names the field.</summary>
    public static bool IsReset(FieldInfo f) => TouchedByResets(Outermost(f.DeclaringType!)).Contains((f.Module, f.MetadataToken));

    private static Type Outermost(Type t)
    {
        while (t.DeclaringType != null) t = t.DeclaringType;
        return t;
    }

    /// <summary>
    /// Follows calls breadth-first from the reset methods. For Fixtures.Caller, ResetStatics names
    /// Changed, Clear and the setter of Value; reading those two bodies adds Items and the backing
    /// field. Calls that leave the outermost type are not followed, and a type without resets gets
    /// an empty set.
    /// </summary>
    private static HashSet<(Module, int)> TouchedByResets(Type root)
    {
        if (Cache.TryGetValue(root, out HashSet<(Module, int)>? done)) return done;
        var fields = new HashSet<(Module, int)>();
        var seen = new HashSet<MethodBase>();
        var queue = new Queue<MethodBase>();
        foreach (Type t in Family(root))
            foreach (MethodInfo m in t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (m.IsDefined(typeof(StaticResetAttribute), false) && seen.Add(m)) queue.Enqueue(m);
        while (queue.Count > 0)
        {
            MethodBase m = queue.Dequeue();
            foreach (MemberInfo member in Operands(m))
            {
                if (member is FieldInfo fi && fi.IsStatic) fields.Add((fi.Module, fi.MetadataToken));
                else if (member is MethodBase callee && callee.DeclaringType is { } dt && Outermost(dt) == root)
                {
                    // A call to M<int> is taken back to the definition M<T>, so one body is read
                    // once however it is instantiated. The seen set also ends recursion between
                    // methods.
                    MethodBase def = callee.IsGenericMethod && callee is MethodInfo mi ? mi.GetGenericMethodDefinition() : callee;
                    if (seen.Add(def)) queue.Enqueue(def);
                }
            }
        }
        Cache[root] = fields;
        return fields;
    }

    private static IEnumerable<Type> Family(Type t)
    {
        yield return t;
        // GetNestedTypes lists one level, hence the recursion.
        foreach (Type n in t.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic))
            foreach (Type x in Family(n)) yield return x;
    }

    /// <summary>The fields and methods a method's body names.</summary>
    private static List<MemberInfo> Operands(MethodBase m)
    {
        var r = new List<MemberInfo>();
        // Abstract and extern methods have no IL body and so name nothing.
        byte[]? il = m.GetMethodBody()?.GetILAsByteArray();
        if (il == null) return r;
        // Tokens in generic code can refer to type parameters, which resolve only with the
        // arguments of the surrounding type and method.
        Type[]? typeArgs = m.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        Type[]? methodArgs = m.IsGenericMethod ? m.GetGenericArguments() : null;
        int i = 0;
        while (i < il.Length)
        {
            // 0xFE starts a two-byte opcode. OpCode.Value is a signed short, so the bytes FE 01
            // must become (short)0xFE01 = -511 to be found in the table.
            short value = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
            i += il[i] == 0xFE ? 2 : 1;
            OpCode op = Codes[value];
            // Each case must advance by the exact operand size; otherwise operand bytes would be
            // read as opcodes from there on.
            switch (op.OperandType)
            {
                case OperandType.InlineField:
                case OperandType.InlineMethod:
                    int token = BitConverter.ToInt32(il, i);
                    try
                    {
                        MemberInfo? member = op.OperandType == OperandType.InlineField
                            ? m.Module.ResolveField(token, typeArgs, methodArgs)
                            : m.Module.ResolveMethod(token, typeArgs, methodArgs);
                        if (member != null) r.Add(member);
                    }
                    catch (ArgumentException) { }
                    // Outside the try, so a token that cannot be resolved is still stepped over.
                    i += 4;
                    break;
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar: i += 1; break;
                case OperandType.InlineVar: i += 2; break;
                case OperandType.InlineI8:
                case OperandType.InlineR: i += 8; break;
                // A count and then that many four-byte targets: three targets take 4 + 4 * 3 = 16
                // bytes.
                case OperandType.InlineSwitch: i += 4 + 4 * BitConverter.ToInt32(il, i); break;
                // The remaining operand kinds, such as long branches, strings, types and ldtoken,
                // are four bytes wide.
                default: i += 4; break;
            }
        }
        return r;
    }

    private static readonly HashSet<Type> ReadOnlyViews =
    [
        typeof(IEnumerable<>), typeof(IReadOnlyCollection<>), typeof(IReadOnlyList<>), typeof(IReadOnlyDictionary<,>), typeof(IReadOnlySet<>),
    ];

    /// <summary>Types whose values cannot change once made: a read-only field of one keeps its start state for good.</summary>
    public static bool IsImmutable(Type t) => IsImmutable(t, new HashSet<Type>());

    private static bool IsImmutable(Type t, HashSet<Type> seen)
    {
        // A plain object has no state to change, which lets lock objects through.
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal) || t == typeof(object)) return true;
        if (typeof(Type).IsAssignableFrom(t) || typeof(Delegate).IsAssignableFrom(t) || t == typeof(System.Threading.Lock)) return true;
        if (t.Namespace is "System.Collections.Frozen" or "System.Collections.Immutable") return true;
        // Judged by the declared type and its arguments: IReadOnlyList<string> passes,
        // IReadOnlyList<List<int>> does not.
        if (t.IsGenericType && ReadOnlyViews.Contains(t.GetGenericTypeDefinition()))
            return t.GetGenericArguments().All(a => IsImmutable(a, seen));
        // Array elements can be replaced, and any other interface may hide a changing object.
        if (t.IsArray || t.IsInterface || t.IsPointer) return false;
        // A type met again is taken as immutable so that self-referring types end; a changeable
        // field found elsewhere still makes the whole answer false.
        if (!seen.Add(t)) return true;
        // DeclaredOnly leaves out inherited private fields, so each base class is visited. A
        // struct's own fields need not be read-only, since a read-only static field of it cannot
        // be written in part: Vector3 passes.
        for (Type? x = t; x != null && x != typeof(object) && x != typeof(ValueType); x = x.BaseType)
            foreach (FieldInfo f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!(f.IsInitOnly || t.IsValueType) || !IsImmutable(f.FieldType, seen)) return false;
        return true;
    }
}


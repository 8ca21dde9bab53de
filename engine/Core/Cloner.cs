/*
 * Deep-copies an object tree in passes that must stay in order. Instantiate has CloneTree build
 * every object and component with constructor defaults, recording each source and its copy in one
 * map. CopyFields then fills the components through that map, so references between them resolve
 * whichever was created first. After the AfterClone hooks the copy is joined to its parent or the
 * scene, posed, and activated last, so that activation meets finished data.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Marks a reference type whose instances are shared (not copied) when an object tree is cloned:
/// meshes, materials, clips and similar content.
/// </summary>
public interface ISharedAsset { }

/// <summary>
/// Deep copy of object trees. Copied per component: every instance field that is not [NonSerialized] and
/// not a delegate. Values: plain values and strings as they are; references to objects and components
/// inside the copied tree point to their copies, references outside stay; arrays and lists are copied
/// element by element; [Serializable] classes are copied deeply; shared assets are shared; any other
/// reference keeps the value the new component's constructor gave it.
/// </summary>
internal static class Cloner
{
    private enum FieldKind { Plain, Reference }

    private sealed record FieldPlan(FieldInfo Field, FieldKind Kind);

    /// <summary>
    /// Keyed by runtime type; a plan already includes the fields inherited from base classes.
    /// </summary>
    [NoStaticReset("a reflection cache per type; types are the same in every world")]
    private static readonly ConcurrentDictionary<Type, FieldPlan[]> Plans = new();

    /// <summary>
    /// The field walk stops at the first of these types, so their own fields are not copied by
    /// reflection. Name, tag, layer, active flag, pose and enabled are carried over by hand in
    /// CloneTree instead.
    /// </summary>
    [NoStaticReset("a table nobody writes")]
    private static readonly HashSet<Type> EngineBases = new()
    {
        typeof(SceneObject), typeof(Component), typeof(Behaviour), typeof(MonoBehaviour), typeof(Transform), typeof(object),
    };

    /// <summary>
    /// Given a component, this clones its whole GameObject and returns the matching component of
    /// the copy. The position and rotation are applied only when both are given.
    /// </summary>
    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation) where T : SceneObject
    {
        World.RequireMainThread();
        ArgumentNullException.ThrowIfNull(original);
        if (original._destroyed) throw new ArgumentException("the object to instantiate was destroyed", nameof(original));
        GameObject srcRoot = original as GameObject ?? ((Component)(object)original).gameObject;

        // Compares by identity, so two distinct objects that call themselves equal still get
        // separate copies.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        GameObject copy = CloneTree(srcRoot, null, map);

        // A snapshot is needed because CopyFields adds arrays, lists and classes to the map, which
        // would break an enumeration of it.
        var pairs = new List<(Component Source, Component Copy)>(map.Count);
        foreach (var kv in map)
            if (kv.Key is Component src) pairs.Add((src, (Component)kv.Value));
        foreach ((Component src, Component dst) in pairs) CopyFields(src, dst, map);
        // A separate loop, so each hook runs only after all components have their fields.
        foreach ((Component src, Component dst) in pairs) dst.AfterClone(src);

        Transform t = copy._transform;
        Transform st = srcRoot._transform;
        if (parent != null)
        {
            t._parent = parent;
            parent._children.Add(t);
            if (worldPositionStays)
            {
                // Solves parent * local = world for local: under a parent turned 90 degrees about
                // Y, a source at 120 about Y gets a local 30. Otherwise the local pose copied in
                // CloneTree stands.
                t._localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.rotation) * st.rotation);
                t._localPosition = parent.InverseTransformPoint(st.position);
            }
        }
        else World.Current.Scene.AddRoot(copy);
        if (position is Vector3 p && rotation is Quaternion r)
        {
            t.MarkDirty();
            t.rotation = r;
            t.position = p;
        }
        t.MarkDirty();
        t.OnParentChanged(worldPositionStays || position != null);
        parent?.OnChildrenChanged();

        bool active = copy._activeSelf && (parent == null || parent.gameObject._activeInHierarchy);
        if (active) Lifecycle.Activate(copy);

        if (original is GameObject) return (T)(object)copy;
        return (T)map[original];
    }

    /// <summary>
    /// Builds the bare tree, parents before children, and fills the map. Nothing is registered or
    /// activated here, and component fields still hold what their constructors set.
    /// </summary>
    private static GameObject CloneTree(GameObject src, Transform? parent, Dictionary<object, object> map)
    {
        var go = new GameObject(src.name, null, register: false, active: src._activeSelf)
        {
            tag = src.tag,
        };
        go.layer = src.layer;
        map[src] = go;
        // A derived transform type must be attached before the pose copy and the map entry below,
        // since both use go._transform.
        if (src._transform.GetType() != typeof(Transform))
        {
            var nt = (Transform)Activator.CreateInstance(src._transform.GetType())!;
            go.AttachRaw(nt);
        }
        go._transform.CopyPoseFrom(src._transform);
        map[src._transform] = go._transform;
        if (parent != null)
        {
            go._transform._parent = parent;
            parent._children.Add(go._transform);
        }
        // Starts at 1 because the transform is handled above. Destroyed components get no copy and
        // no map entry.
        for (int i = 1; i < src._components.Count; i++)
        {
            Component sc = src._components[i];
            if (sc._destroyed) continue;
            var cc = (Component)Activator.CreateInstance(sc.GetType())!;
            if (sc is Behaviour sb) ((Behaviour)cc).SetEnabledRaw(sb.enabled);
            go.AttachRaw(cc);
            map[sc] = cc;
        }
        foreach (Transform ch in src._transform._children)
            CloneTree(ch.gameObject, go._transform, map);
        return go;
    }

    /// <summary>
    /// Walks up one class at a time with DeclaredOnly, because reflection on a derived type does
    /// not return the private fields of its bases.
    /// </summary>
    private static FieldPlan[] PlanFor(Type t) => Plans.GetOrAdd(t, static type =>
    {
        var list = new List<FieldPlan>();
        for (Type? x = type; x != null && !EngineBases.Contains(x); x = x.BaseType)
        {
            foreach (FieldInfo f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (IsNonSerialized(f) || f.IsLiteral) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                // Compiler-generated fields are skipped except those behind auto-properties, which
                // hold real state.
                bool backing = f.Name.Contains("k__BackingField", StringComparison.Ordinal);
                if (f.IsDefined(typeof(CompilerGeneratedAttribute)) && !backing) continue;
                // Structs count as plain even with references inside; those are copied as they
                // are, not redirected to the copied tree.
                bool plain = f.FieldType.IsValueType || f.FieldType == typeof(string);
                list.Add(new FieldPlan(f, plain ? FieldKind.Plain : FieldKind.Reference));
            }
        }
        return list.ToArray();
    });

#pragma warning disable SYSLIB0050 // [NonSerialized] is how components mark runtime-only state
    private static bool IsNonSerialized(FieldInfo f) => f.IsNotSerialized;
#pragma warning restore SYSLIB0050

    private static void CopyFields(object src, object dst, Dictionary<object, object> map)
    {
        foreach (FieldPlan p in PlanFor(src.GetType()))
        {
            object? v = p.Field.GetValue(src);
            if (p.Kind == FieldKind.Plain) { p.Field.SetValue(dst, v); continue; }
            // A null source value counts as copied and overwrites the constructor's value; only a
            // false result leaves that value in place.
            if (TryCopyValue(v, map, out object? copied)) p.Field.SetValue(dst, copied);
        }
    }

    /// <summary>
    /// Keeps framework classes marked [Serializable] out of the deep copy: Dictionary lives in an
    /// assembly whose name starts with "System", so such a field keeps the constructor's instance.
    /// </summary>
    private static bool IsFrameworkType(Type t)
    {
        string? n = t.Assembly.GetName().Name;
        return n != null && (n.StartsWith("System", StringComparison.Ordinal) || n == "mscorlib" || n == "netstandard");
    }

    /// <summary>False when the value is of a kind that is not copied (the destination keeps its own).</summary>
    private static bool TryCopyValue(object? v, Dictionary<object, object> map, out object? result)
    {
        result = null;
        switch (v)
        {
            case null: return true;
            case string: result = v; return true;
            case SceneObject so: result = map.TryGetValue(so, out object? m) ? m : so; return true;
            case ISharedAsset: result = v; return true;
            case Delegate: return false;
        }
        Type t = v.GetType();
        if (t.IsValueType) { result = v; return true; }
        // An array, list or class reached twice yields one copy, so sharing survives. Each copy
        // below enters the map before it is filled, which also ends cycles.
        if (map.TryGetValue(v, out object? done)) { result = done; return true; }
        if (v is Array arr)
        {
            Type et = t.GetElementType()!;
            var na = Array.CreateInstance(et, arr.Length);
            map[v] = na;
            // Value elements are copied in bulk; a reference element of a kind that is not copied
            // stays null.
            if (et.IsValueType) Array.Copy(arr, na, arr.Length);
            else
                for (int i = 0; i < arr.Length; i++)
                    if (TryCopyValue(arr.GetValue(i), map, out object? e)) na.SetValue(e, i);
            result = na;
            return true;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)v;
            var nl = (IList)Activator.CreateInstance(t, src.Count)!;
            map[v] = nl;
            // Adds null for an element that cannot be copied, so the others keep their indices.
            foreach (object? e in src)
                nl.Add(TryCopyValue(e, map, out object? c) ? c : null);
            result = nl;
            return true;
        }
        // The attribute must be on the class itself; a subclass does not inherit the mark.
        if (t.IsDefined(typeof(SerializableAttribute), false) && !IsFrameworkType(t))
        {
            // With a public parameterless constructor, fields left out of the copy get their
            // initial values; without one no constructor runs and they stay zero or null.
            object copy = t.GetConstructor(Type.EmptyTypes) != null ? Activator.CreateInstance(t)! : RuntimeHelpers.GetUninitializedObject(t);
            map[v] = copy;
            CopyFields(v, copy, map);
            result = copy;
            return true;
        }
        return false;
    }
}

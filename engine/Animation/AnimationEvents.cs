/*
 * Delivers one clip event to a game object's components, synchronously and in list order. Tags and
 * signals go through the interface, whose empty default bodies let a component handle just one of
 * them. Method events go through Find, which reflects over a component's runtime type once per
 * method name and caches the resulting delegates, or null when nothing matches. An exception
 * thrown by a handler is logged, so later components still hear the event.
 */
using System.Reflection;

namespace Engine;

/// <summary>
/// Components on an animated object that hear its clips' tag and signal events (implement what you need).
/// Method events need no interface: they call a method of their name on every component of the object.
/// </summary>
public interface IAnimationEventReceiver
{
    void OnAnimationTag(string tag) { }
    void OnAnimationSignal() { }
}

/// <summary>Delivers clip events to the components of the animated object; method lookups are cached per type.</summary>
internal static class AnimationEventDispatch
{
    /// <summary>
    /// At least one delegate is set, because Find returns null instead of building an empty pair;
    /// Call's last branch relies on that.
    /// </summary>
    private sealed class Invoker
    {
        public Action<object>? NoArg;
        public Action<object, string?>? WithArg;

        public void Call(object target, string? arg)
        {
            // With both overloads present, the argument decides: "left" picks the string one, null
            // the parameterless one. With a single overload that one runs regardless, dropping the
            // argument or passing null.
            if (arg != null && WithArg != null) WithArg(target, arg);
            else if (NoArg != null) NoArg(target);
            else WithArg!(target, arg);
        }
    }

    [NoStaticReset("a reflection cache per type; types are the same in every world")]
    private static readonly Dictionary<(Type, string), Invoker?> Cache = new();

    public static void Fire(GameObject go, AnimationClip clip, AnimationEvent e)
    {
        // This is the live list, walked by index below because a handler may add or remove
        // components, and a foreach would throw once the list changed.
        List<Component> comps = go._components;
        switch (e.kind)
        {
            case AnimationEventKind.Tag:
                for (int i = 0; i < comps.Count; i++)
                    if (comps[i] is IAnimationEventReceiver r && !comps[i]._destroyed)
                    {
                        try { r.OnAnimationTag(e.stringParameter!); }
                        catch (Exception ex) { Debug.LogException(ex); }
                    }
                break;
            case AnimationEventKind.Signal:
                for (int i = 0; i < comps.Count; i++)
                    if (comps[i] is IAnimationEventReceiver r && !comps[i]._destroyed)
                    {
                        try { r.OnAnimationSignal(); }
                        catch (Exception ex) { Debug.LogException(ex); }
                    }
                break;
            default:
                bool heard = false;
                for (int i = 0; i < comps.Count; i++)
                {
                    Component c = comps[i];
                    if (c._destroyed || Find(c.GetType(), e.functionName!) is not { } inv) continue;
                    // Set before the call, so a receiver that throws still counts as found and
                    // only its exception is logged.
                    heard = true;
                    try { inv.Call(c, e.stringParameter); }
                    catch (TargetInvocationException ex) { Debug.LogException(ex.InnerException ?? ex); }
                    catch (Exception ex) { Debug.LogException(ex); }
                }
                if (!heard) Debug.LogError($"animation event '{e.functionName}' of {clip} has no receiver on '{go.name}'");
                break;
        }
    }

    private static Invoker? Find(Type type, string name)
    {
        if (Cache.TryGetValue((type, name), out Invoker? inv)) return inv;
        MethodInfo? none = null, withString = null;
        // Walks from the most derived type up, so ??= keeps the nearest match of each shape.
        // DeclaredOnly with this walk also reaches private methods of base classes, which a single
        // lookup on the derived type would omit. Component's own methods are excluded.
        for (Type? t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (MethodInfo m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                ParameterInfo[] ps = m.GetParameters();
                if (ps.Length == 0) none ??= m;
                else if (ps.Length == 1 && ps[0].ParameterType == typeof(string)) withString ??= m;
            }
        }
        inv = none == null && withString == null ? null : new Invoker
        {
            NoArg = none == null ? null : (Action<object>)OpenNoArg.MakeGenericMethod(type).Invoke(null, new object[] { none })!,
            WithArg = withString == null ? null : (Action<object, string?>)OpenWithArg.MakeGenericMethod(type).Invoke(null, new object[] { withString })!,
        };
        // Misses are stored as null too, sparing components without the method a new search at
        // each event.
        Cache[(type, name)] = inv;
        return inv;
    }

    private static readonly MethodInfo OpenNoArg = typeof(AnimationEventDispatch).GetMethod(nameof(MakeNoArg), BindingFlags.Static | BindingFlags.NonPublic)!;
    private static readonly MethodInfo OpenWithArg = typeof(AnimationEventDispatch).GetMethod(nameof(MakeWithArg), BindingFlags.Static | BindingFlags.NonPublic)!;

    // Open-instance delegates: one per (type, method), called without boxing or argument arrays.
    private static Action<object> MakeNoArg<T>(MethodInfo m) where T : class
    {
        // The null first argument leaves the instance open, so one cached delegate serves every
        // component of type T.
        var d = (Action<T>)Delegate.CreateDelegate(typeof(Action<T>), null, m);
        return o => d((T)o);
    }

    private static Action<object, string?> MakeWithArg<T>(MethodInfo m) where T : class
    {
        var d = (Action<T, string?>)Delegate.CreateDelegate(typeof(Action<T, string?>), null, m);
        return (o, s) => d((T)o, s);
    }
}

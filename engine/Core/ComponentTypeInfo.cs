/*
 * Finds by reflection which frame and application callbacks a component type overrides, its
 * execution order and the component types it requires. Get builds the entry on the first request
 * for a type and serves later requests from a shared concurrent dictionary, so the reflection cost
 * is not paid per component. The constructor fills the fields by asking Overrides about one
 * callback at a time.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>What a component type overrides, found once per type by reflection.</summary>
internal sealed class ComponentTypeInfo
{
    [NoStaticReset("a reflection cache per type; types are the same in every world")]
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    public readonly bool HasStart, HasUpdate, HasFixedUpdate, HasLateUpdate;
    public readonly bool HasAppFocus, HasAppPause, HasAppQuit, HasOnGUI;
    public readonly int ExecutionOrder;
    public readonly Type[] Required;

    private ComponentTypeInfo(Type t)
    {
        HasStart = Overrides(t, "Start", typeof(Component));
        HasUpdate = Overrides(t, "Update", typeof(Component));
        HasFixedUpdate = Overrides(t, "FixedUpdate", typeof(Component));
        HasLateUpdate = Overrides(t, "LateUpdate", typeof(Component));
        HasAppFocus = Overrides(t, "OnApplicationFocus", typeof(MonoBehaviour), typeof(bool));
        HasAppPause = Overrides(t, "OnApplicationPause", typeof(MonoBehaviour), typeof(bool));
        HasAppQuit = Overrides(t, "OnApplicationQuit", typeof(MonoBehaviour));
        HasOnGUI = Overrides(t, "OnGUI", typeof(MonoBehaviour));
        ExecutionOrder = t.GetCustomAttribute<DefaultExecutionOrderAttribute>(true)?.order ?? 0;
        Required = t.GetCustomAttributes<RequireComponentAttribute>(true).Select(a => a.Type).Distinct().ToArray();
    }

    public static ComponentTypeInfo Get(Type t) => Cache.GetOrAdd(t, static x => new ComponentTypeInfo(x));

    /// <summary>
    /// True only for a real override: the method found must be declared below baseType, yet its
    /// base definition must sit in baseType. A method that merely hides the callback with "new" is
    /// its own base definition and gives false. A type outside baseType also gives false, such as a
    /// plain Behaviour asked about OnGUI.
    /// </summary>
    private static bool Overrides(Type t, string method, Type baseType, params Type[] args)
    {
        if (!baseType.IsAssignableFrom(t)) return false;
        MethodInfo? m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, args, null);
        return m != null && m.DeclaringType != baseType && m.GetBaseDefinition().DeclaringType == baseType;
    }
}

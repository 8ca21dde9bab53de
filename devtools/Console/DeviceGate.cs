using System.Collections;
using System.Reflection;
using com.Movarta.InGameConsole.ViewElements;
using Engine;

namespace com.Movarta.InGameConsole;

/// <summary>
/// The device gate: the console is for the maker's test devices only. The device's advertising id is asked from the
/// attribution module, found by name at run time (the console does not depend on it when built); the SHA-256 digest
/// of the id must be one of the digests of the allow-list resource "InGameConsole/Config". The decision is made
/// once, on the main thread.
/// </summary>
public sealed partial class InGameConsole
{
    public const string IdSourceTypeName = "com.movarta.sdk.MovartaAdjust";
    public const string IdSourceMethodName = "GetGoogleAdId";

    private static bool _decided;

    /// <summary>Queues the id request; <paramref name="callback"/> gets the id (null or empty when there is none).</summary>
    public static void DoAfterIDGotten(Action<string?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (MainThread.IsMainThread) InGameConsoleViewManager.EnsureStarted();
        InGameConsoleViewManager.StartCoroutineOnMain(() => DoAfterIDGottenRoutine(callback));
    }

    /// <summary>Asks the attribution module for the advertising id; without one the answer is "no id".</summary>
    public static IEnumerator DoAfterIDGottenRoutine(Action<string?> onComplete)
    {
        MethodInfo? source = FindIdSource();
        if (source == null)
        {
            Debug.LogWarning($"{LogLabel}no advertising id source ({IdSourceTypeName}.{IdSourceMethodName}) is loaded");
            onComplete(null);
        }
        else
        {
            try { source.Invoke(null, [(Action<string>)(id => onComplete(id))]); }
            catch (TargetInvocationException e)
            {
                Debug.LogException(e.InnerException ?? e);
                onComplete(null);
            }
        }
        yield return null;
    }

    private static MethodInfo? FindIdSource()
    {
        foreach (Assembly a in StartupHooks.ProgramAssemblies())
        {
            Type? t = a.GetType(IdSourceTypeName, throwOnError: false);
            MethodInfo? m = t?.GetMethod(IdSourceMethodName, BindingFlags.Public | BindingFlags.Static, [typeof(Action<string>)]);
            if (m != null) return m;
        }
        return null;
    }

    /// <summary>The gate callback: may come on any thread; the decision is taken on the main thread.</summary>
    private static void OnIdGotten(string? id)
    {
        if (MainThread.IsMainThread) Decide(id);
        else MainThread.Post(() => Decide(id));
    }

    private static void Decide(string? id)
    {
        InGameConsole? console = _instance;
        if (console == null || _decided) return;
        _decided = true;
        string why;
        if (string.IsNullOrEmpty(id)) why = "the device has no advertising id";
        else
        {
            List<string> allowed;
            try { allowed = InGameConsoleConfig.GetFromResources().AllowedUserAdIds; }
            catch (FormatException e)
            {
                Debug.LogError($"{LogLabel}{e.Message}; the console stays off");
                console.Refuse();
                return;
            }
            if (allowed.Contains(id.Sha256()))
            {
                Debug.Log($"{LogLabel}this device is on the allow-list: tap the top-left corner to open the console");
                InGameConsoleViewManager.Initialize();
                InGameConsoleViewManager.StartLoopedCoroutineOnMain(HasMainThreadActions, ExecuteOnMainThread);
                return;
            }
            why = "the device is not on the allow-list";
        }
        console.Refuse();
        Debug.Log($"{LogLabel}{why}: the console is off");
    }

    private void Refuse()
    {
        DeAttachConsole();
        StopTracking();
    }

    /// <summary>Whether the gate has decided, and how: null while undecided.</summary>
    internal static bool? Admitted => !_decided ? null : _instance is { _isActivelyTracking: true };
}

/*
 * Turns each log call into a typed message for the console and for the listeners held in
 * Application.LogThreaded. The public methods format their argument and pass it to Write, which
 * settles the stack trace, echoes the message if EchoToConsole is set, then calls the listeners
 * one by one. Nothing is queued, so a slow listener holds up the thread that logged.
 */
using System.Diagnostics;

namespace Engine;

/// <summary>Log message kinds (numbered as the log record stores them).</summary>
public enum LogType { Error = 0, Assert = 1, Warning = 2, Log = 3, Exception = 4 }

/// <summary>Receives every log message with its type and stack trace, on the thread that logged it.</summary>
public delegate void LogCallback(string condition, string stackTrace, LogType type);

/// <summary>The log facade. Safe to call from any thread.</summary>
public static class Debug
{
    /// <summary>Where messages are echoed: the app prints them, tests keep quiet unless asked.</summary>
    [field: NoStaticReset("set by whoever runs the program (the app, a test host) before it creates the world")]
    public static bool EchoToConsole { get; set; } = true;

    public static bool isDebugBuild => true;

    public static void Log(object? message) => Write(LogType.Log, Format(message), null);
    public static void Log(object? message, SceneObject? context) => Write(LogType.Log, Format(message), null);
    public static void LogFormat(string format, params object?[] args) => Write(LogType.Log, string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args), null);
    public static void LogWarning(object? message) => Write(LogType.Warning, Format(message), null);
    public static void LogWarning(object? message, SceneObject? context) => Write(LogType.Warning, Format(message), null);
    public static void LogWarningFormat(string format, params object?[] args) => Write(LogType.Warning, string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args), null);
    public static void LogError(object? message) => Write(LogType.Error, Format(message), null);
    public static void LogError(object? message, SceneObject? context) => Write(LogType.Error, Format(message), null);
    public static void LogErrorFormat(string format, params object?[] args) => Write(LogType.Error, string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args), null);
    public static void LogAssertion(object? message) => Write(LogType.Assert, Format(message), null);

    public static void LogException(Exception exception)
    {
        string msg = $"{exception.GetType().Name}: {exception.Message}";
        // The exception's full text stands in for the stack, so listeners see where it was thrown,
        // with any inner exceptions, and not where it was logged.
        Write(LogType.Exception, msg, exception.ToString());
    }

    public static void LogException(Exception exception, SceneObject? context) => LogException(exception);

    /// <summary>
    /// A failed condition is only logged and execution goes on. Callers build the message argument
    /// even when the condition holds.
    /// </summary>
    public static void Assert(bool condition, object? message = null)
    {
        if (!condition) Write(LogType.Assert, message == null ? "Assertion failed" : Format(message), null);
    }

    /// <summary>
    /// The invariant culture keeps 1.5 as "1.5" even where the locale writes "1,5".
    /// </summary>
    private static string Format(object? m) => m switch
    {
        null => "Null",
        string s => s,
        IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        _ => m.ToString() ?? "Null",
    };

    private static void Write(LogType type, string message, string? stack)
    {
        // Read once, since other threads may change the listeners meanwhile: delegates are
        // immutable, so this message goes to the set seen here, even to a listener removed a
        // moment later.
        LogCallback? cb = Application.LogThreaded;
        // Capturing a trace is costly, so it is done only when someone listens. The 2 skips Write
        // and the public method above it, so the trace starts at their caller; another layer in
        // between would need a higher number.
        if (stack == null && cb != null) stack = new StackTrace(2, true).ToString();
        stack ??= "";
        if (EchoToConsole)
        {
            if (type == LogType.Log) Console.Out.WriteLine(message);
            else Console.Error.WriteLine($"[{type}] {message}" + (type == LogType.Exception ? "\n" + stack : ""));
        }
        if (cb == null) return;
        // Listeners are invoked separately because a plain multicast call would stop at the first
        // one that throws.
        foreach (Delegate d in cb.GetInvocationList())
        {
            try { ((LogCallback)d)(message, stack, type); }
            catch (Exception e)
            {
                // A failing listener must not turn logging into a crash; report it once on the console.
                if (EchoToConsole) Console.Error.WriteLine($"[Exception] log listener failed: {e}");
            }
        }
    }
}

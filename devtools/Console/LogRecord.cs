using Engine;

namespace com.Movarta.InGameConsole;

/// <summary>One captured log message: its type, text and stack trace (may be empty). Never changed once made.</summary>
public sealed class LogRecord(LogType type, string message, string stackTrace)
{
    public LogType Type { get; } = type;
    public string Message { get; } = message ?? "";
    public string StackTrace { get; } = stackTrace ?? "";

    public override string ToString() => $"[{Type}] {Message}";
}

using System.Collections;

namespace Engine;

/// <summary>Base of the objects a routine may yield.</summary>
public abstract class YieldInstruction { }

/// <summary>Resume after this many seconds of scaled time.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public readonly float seconds = seconds;
}

/// <summary>Resume after this many seconds of real time (not affected by the time scale).</summary>
public sealed class WaitForSecondsRealtime(float time) : YieldInstruction
{
    public float waitTime = time;
}

/// <summary>Resume once the predicate returns true (tested once a frame).</summary>
public sealed class WaitUntil(Func<bool> predicate) : YieldInstruction
{
    internal readonly Func<bool> Predicate = predicate;
}

/// <summary>Resume once the predicate returns false (tested once a frame).</summary>
public sealed class WaitWhile(Func<bool> predicate) : YieldInstruction
{
    internal readonly Func<bool> Predicate = predicate;
}

/// <summary>Resume after the next fixed step (after physics and its callbacks).</summary>
public sealed class WaitForFixedUpdate : YieldInstruction { }

/// <summary>Resume at the end of the frame, after rendering.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction { }

/// <summary>A yield that waits while <see cref="keepWaiting"/> is true (tested once a frame).</summary>
public abstract class CustomYieldInstruction : YieldInstruction
{
    public abstract bool keepWaiting { get; }
}

/// <summary>Handle of a running routine; yield it from another routine to wait for it.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal enum WaitKind { Frame, Seconds, Realtime, Until, While, Custom, Child, Fixed, EndOfFrame }

    internal readonly MonoBehaviour Owner;
    internal readonly IEnumerator Routine;
    internal bool Done;
    internal WaitKind Kind;
    internal double ResumeAt;
    internal int YieldFrame;
    internal Func<bool>? Predicate;
    internal CustomYieldInstruction? Custom;
    internal List<Coroutine>? Waiters;
    internal Coroutine? NestedChild;

    internal Coroutine(MonoBehaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Routine = routine;
    }

    /// <summary>True until the routine ends or is stopped.</summary>
    public bool IsRunning => !Done;

    internal static Coroutine Finished(MonoBehaviour owner) => new(owner, EmptyRoutine()) { Done = true };

    private static IEnumerator EmptyRoutine() { yield break; }
}

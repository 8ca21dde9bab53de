using System.Collections.Concurrent;

namespace Engine;

/// <summary>Work posted from any thread, run on the main thread at the start of the next frame.</summary>
public static class MainThread
{
    private static ConcurrentQueue<Action> _queue = new();

    public static void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        _queue.Enqueue(work);
    }

    public static bool IsMainThread => Environment.CurrentManagedThreadId == World.MainThreadId;

    internal static void Drain()
    {
        // Work posted while draining runs next frame, so a self-reposting action cannot stall a frame.
        int n = _queue.Count;
        for (int i = 0; i < n && _queue.TryDequeue(out Action? a); i++)
        {
            try { a(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    [StaticReset]
    internal static void ResetStatics() => _queue = new ConcurrentQueue<Action>();
}

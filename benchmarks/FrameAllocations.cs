namespace Benchmarks;

/// <summary>
/// Counts the bytes the main thread allocates over the frames of a benchmark, exactly (the allocated column
/// rounds a fraction of a byte per frame away), and prints the total when the benchmark ends. The first run
/// is counted apart: it is where first uses (lazy caches, first calls) allocate once.
/// </summary>
internal sealed class FrameAllocations(string what)
{
    private long _bytes, _frames, _runs, _runsAllocating, _most, _first = -1;

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="step"/>, counting what they allocate.</summary>
    public void Run(int frames, Action step)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) step();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (_first < 0)
        {
            _first = bytes;
            return;
        }
        _bytes += bytes;
        _frames += frames;
        _runs++;
        if (bytes > 0) _runsAllocating++;
        _most = Math.Max(_most, bytes);
    }

    public void Report() => Console.WriteLine(
        $"// {what}: {_bytes} B allocated over {_frames} frames; {_runsAllocating} of {_runs} runs of {_frames / Math.Max(1, _runs)} frames allocated, at most {_most} B (the first run: {_first} B)");
}

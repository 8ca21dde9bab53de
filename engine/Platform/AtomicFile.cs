namespace Engine;

/// <summary>
/// Whole-file writes that a crash or kill can never leave half done: the bytes go to a temporary file
/// next to the target, are flushed to disk, and the temporary file is renamed over the target.
/// </summary>
public static class AtomicFile
{
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        string dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        string tmp = path + ".tmp";
        ClearTemporary(tmp);
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>
    /// A directory left where the temporary file goes would make every write fail: it is moved aside
    /// (kept, since it is not ours to delete) and the write goes on.
    /// </summary>
    private static void ClearTemporary(string tmp)
    {
        if (!Directory.Exists(tmp)) return;
        string aside = MoveAside(tmp, "stale");
        Debug.LogWarning($"a directory stood in the way of the temporary file {tmp}; moved to {aside}");
    }

    /// <summary>
    /// Moves an unreadable file (or a directory standing where a file belongs) aside, keeping it for
    /// inspection, and returns where it went; the name is the path with ".reason-timestamp" added.
    /// </summary>
    public static string MoveAside(string path, string reason)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string target = $"{path}.{reason}-{stamp}";
        for (int i = 1; File.Exists(target) || Directory.Exists(target); i++) target = $"{path}.{reason}-{stamp}-{i}";
        if (Directory.Exists(path)) Directory.Move(path, target);
        else File.Move(path, target);
        return target;
    }

    /// <summary>As <see cref="MoveAside"/>, but a move that fails leaves the thing in place: null then, with the reason in <paramref name="failure"/>.</summary>
    public static string? TryMoveAside(string path, string reason, out string? failure)
    {
        failure = null;
        try { return MoveAside(path, reason); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = e.Message;
            return null;
        }
    }

    /// <summary>
    /// The file and every copy this class made of it: the temporary file and whatever was moved aside
    /// (all the names that begin with the file's name and a dot).
    /// </summary>
    public static List<string> Copies(string path)
    {
        var all = new List<string>();
        string full = Path.GetFullPath(path);
        if (File.Exists(full) || Directory.Exists(full)) all.Add(full);
        string? dir = Path.GetDirectoryName(full);
        if (dir == null || !Directory.Exists(dir)) return all;
        string prefix = Path.GetFileName(full) + ".";
        foreach (string entry in Directory.EnumerateFileSystemEntries(dir))
            if (Path.GetFileName(entry).StartsWith(prefix, StringComparison.Ordinal)) all.Add(entry);
        return all;
    }
}

/// <summary>
/// Writes snapshots of a store off the calling thread, one writer at a time; the newest snapshot wins and
/// an older one never overwrites a newer one. <see cref="WriteNow(byte[])"/> blocks until its bytes are on disk.
/// A snapshot is either bytes made by the caller or a producer that makes them on the writer thread under
/// the file lock, so a store can hand its serialisation off the main thread as well.
/// </summary>
public sealed class SnapshotWriter : IThreadPoolWorkItem
{
    private readonly string _path;
    private readonly object _pendingLock = new();
    private readonly object _fileLock = new();
    private byte[]? _pending;
    private Func<byte[]>? _pendingProducer;
    private long _pendingSeq;
    private long _nextSeq;
    private long _writtenSeq;
    private bool _workerRunning;
    private long _generation;
    private bool _failing;

    public SnapshotWriter(string path) => _path = path;

    public string Path => _path;

    /// <summary>Queues a snapshot for a background write.</summary>
    public void Submit(byte[] data) => Queue(data ?? throw new ArgumentNullException(nameof(data)), null);

    /// <summary>Queues a background write whose bytes <paramref name="produce"/> makes on the writer thread.</summary>
    public void Submit(Func<byte[]> produce) => Queue(null, produce ?? throw new ArgumentNullException(nameof(produce)));

    private void Queue(byte[]? data, Func<byte[]>? produce)
    {
        lock (_pendingLock)
        {
            _pending = data;
            _pendingProducer = produce;
            _pendingSeq = ++_nextSeq;
            if (_workerRunning) return;
            _workerRunning = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    void IThreadPoolWorkItem.Execute() => Work();

    /// <summary>Writes this snapshot now, on the calling thread, dropping any older pending one.</summary>
    public void WriteNow(byte[] data) => WriteNowCore(data ?? throw new ArgumentNullException(nameof(data)), null);

    /// <summary>Makes and writes a snapshot now, on the calling thread, dropping any older pending one.</summary>
    public void WriteNow(Func<byte[]> produce) => WriteNowCore(null, produce ?? throw new ArgumentNullException(nameof(produce)));

    private void WriteNowCore(byte[]? data, Func<byte[]>? produce)
    {
        long seq;
        lock (_pendingLock)
        {
            seq = ++_nextSeq;
            _pending = null;
            _pendingProducer = null;
        }
        WriteIfNewer(data, produce, seq, _generation);
    }

    /// <summary>Drops every pending write, waits for a running one, and makes older snapshots unwritable.</summary>
    public void Cancel()
    {
        lock (_pendingLock)
        {
            _pending = null;
            _pendingProducer = null;
            _nextSeq++;
        }
        lock (_fileLock)
        {
            _generation++;
            _writtenSeq = _nextSeq;
        }
    }

    /// <summary>Waits until no background write is queued or running.</summary>
    public void Drain()
    {
        lock (_pendingLock)
            while (_workerRunning) Monitor.Wait(_pendingLock);
    }

    private void Work()
    {
        while (true)
        {
            byte[]? data;
            Func<byte[]>? produce;
            long seq;
            long gen;
            lock (_pendingLock)
            {
                data = _pending;
                produce = _pendingProducer;
                seq = _pendingSeq;
                _pending = null;
                _pendingProducer = null;
                if (data == null && produce == null)
                {
                    _workerRunning = false;
                    Monitor.PulseAll(_pendingLock);
                    return;
                }
                gen = _generation;
            }
            WriteIfNewer(data, produce, seq, gen);
        }
    }

    private void WriteIfNewer(byte[]? data, Func<byte[]>? produce, long seq, long generation)
    {
        lock (_fileLock)
        {
            if (seq <= _writtenSeq || generation != _generation) return;
            try
            {
                AtomicFile.Write(_path, data ?? produce!());
                _writtenSeq = seq;
                _failing = false;
            }
            catch (Exception e)
            {
                // A writer thread must never let an exception escape: it would end the process. A run of
                // failures is reported once, not at every changed frame.
                if (_failing) return;
                _failing = true;
                Debug.LogError($"could not write {_path}: {e.GetType().Name}: {e.Message}");
            }
        }
    }
}

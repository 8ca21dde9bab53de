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
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>Moves an unreadable file aside (keeping it for inspection) and returns where it went.</summary>
    public static string MoveAside(string path, string reason)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string target = $"{path}.{reason}-{stamp}";
        for (int i = 1; File.Exists(target); i++) target = $"{path}.{reason}-{stamp}-{i}";
        File.Move(path, target);
        return target;
    }
}

/// <summary>
/// Writes snapshots of a store off the calling thread, one writer at a time; the newest snapshot wins and
/// an older one never overwrites a newer one. <see cref="WriteNow"/> blocks until its bytes are on disk.
/// </summary>
public sealed class SnapshotWriter
{
    private readonly string _path;
    private readonly object _pendingLock = new();
    private readonly object _fileLock = new();
    private byte[]? _pending;
    private long _pendingSeq;
    private long _nextSeq;
    private long _writtenSeq;
    private bool _workerRunning;
    private long _generation;

    public SnapshotWriter(string path) => _path = path;

    public string Path => _path;

    /// <summary>Queues a snapshot for a background write.</summary>
    public void Submit(byte[] data)
    {
        lock (_pendingLock)
        {
            _pending = data;
            _pendingSeq = ++_nextSeq;
            if (_workerRunning) return;
            _workerRunning = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(static s => ((SnapshotWriter)s!).Work(), this);
    }

    /// <summary>Writes this snapshot now, on the calling thread, dropping any older pending one.</summary>
    public void WriteNow(byte[] data)
    {
        long seq;
        lock (_pendingLock)
        {
            seq = ++_nextSeq;
            _pending = null;
        }
        WriteIfNewer(data, seq, _generation);
    }

    /// <summary>Drops every pending write, waits for a running one, and makes older snapshots unwritable.</summary>
    public void Cancel()
    {
        lock (_pendingLock)
        {
            _pending = null;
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
            long seq;
            long gen;
            lock (_pendingLock)
            {
                data = _pending;
                seq = _pendingSeq;
                _pending = null;
                if (data == null)
                {
                    _workerRunning = false;
                    Monitor.PulseAll(_pendingLock);
                    return;
                }
                gen = _generation;
            }
            WriteIfNewer(data, seq, gen);
        }
    }

    private void WriteIfNewer(byte[] data, long seq, long generation)
    {
        lock (_fileLock)
        {
            if (seq <= _writtenSeq || generation != _generation) return;
            try
            {
                AtomicFile.Write(_path, data);
                _writtenSeq = seq;
            }
            catch (Exception e)
            {
                Debug.LogError($"could not write {_path}: {e.GetType().Name}: {e.Message}");
            }
        }
    }
}

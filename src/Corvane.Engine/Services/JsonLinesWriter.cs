using System.Buffers;
using System.Text.Json;

namespace Corvane.Engine.Services;

/// <summary>One line of a JSON-lines file, written on the background writer.</summary>
internal interface IJsonLine
{
    void WriteTo(Utf8JsonWriter json);
}

/// <summary>
/// Appends JSON lines to one file on a background worker, in the order they were queued, so the
/// frame never waits for the disk. Lines that could not be written stay queued and are tried again
/// with the next lines; the failures are collected for the main thread to report. Disposing writes
/// what is left on the disposing thread: on a busy machine the pool may not have started the worker
/// yet, and lines it wrote later would land in a folder already handed on (a watch's, the next run's)
/// or be lost with the process.
/// </summary>
internal sealed class JsonLinesWriter : IDisposable
{
    /// <summary>Most lines held while the disk refuses them; beyond this the oldest are dropped (and counted).</summary>
    public const int MaxPendingLines = 10_000;


    private readonly string _path;
    private readonly object _gate = new();
    // Held while a batch is taken and appended, so the worker and a disposing thread write batches in queue order.
    private readonly object _writing = new();
    private readonly List<IJsonLine> _pending = new();
    private readonly List<string> _failures = new();
    private Task _worker = Task.CompletedTask;
    private bool _running;
    private bool _disposed;
    private int _dropped;

    private readonly Func<Action, Task> _startWorker;

#pragma warning disable RS0030 // the writer's own worker: lines reach the disk off the game thread, never in a frame
    public JsonLinesWriter(string path) : this(path, Task.Run) { }
#pragma warning restore RS0030

    /// <summary>A writer whose worker is started by <paramref name="startWorker"/> (a test's stand-in for a busy pool).</summary>
    internal JsonLinesWriter(string path, Func<Action, Task> startWorker)
    {
        _path = path;
        _startWorker = startWorker;
    }

    /// <summary>The file lines are appended to.</summary>
    public string Path => _path;

    /// <summary>Queues lines and wakes the worker. Throws <see cref="ObjectDisposedException"/> after disposal.</summary>
    public void Enqueue(IReadOnlyList<IJsonLine> lines)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            for (int i = 0; i < lines.Count; i++) _pending.Add(lines[i]);
            int excess = _pending.Count - MaxPendingLines;
            if (excess > 0)
            {
                _pending.RemoveRange(0, excess);
                _dropped += excess;
            }
            WakeLocked();
        }
    }

    /// <summary>Completes once every line queued before the call has been written (or failed to be).</summary>
    public Task WhenWritten()
    {
        lock (_gate) return _worker;
    }

    /// <summary>Descriptions of failed writes since the last call (main thread reports them).</summary>
    public List<string>? TakeFailures()
    {
        lock (_gate)
        {
            if (_failures.Count == 0 && _dropped == 0) return null;
            var list = new List<string>(_failures);
            if (_dropped > 0) list.Add($"{_dropped} lines for '{_path}' were dropped while the disk refused them");
            _failures.Clear();
            _dropped = 0;
            return list;
        }
    }

    /// <summary>Writes what is queued, here and now whether or not the worker has started, and refuses further lines.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
        }
        Drain();
    }

    private void WakeLocked()
    {
        if (_running || _pending.Count == 0) return;
        _running = true;
        _worker = _startWorker(Drain);
    }

    private void Drain()
    {
        var buffer = new ArrayBufferWriter<byte>(1024);
        while (true)
        {
            lock (_writing)
            {
                if (!WriteBatch(buffer)) return;
            }
        }
    }

    // Appends the lines queued now; false when there were none or they could not be written (they stay queued).
    private bool WriteBatch(ArrayBufferWriter<byte> buffer)
    {
        IJsonLine[] batch;
        lock (_gate)
        {
            if (_pending.Count == 0) { _running = false; return false; }
            batch = _pending.ToArray();
            _pending.Clear();
        }
        try
        {
            buffer.ResetWrittenCount();
            using (var json = new Utf8JsonWriter(buffer))
            {
                for (int i = 0; i < batch.Length; i++)
                {
                    batch[i].WriteTo(json);
                    json.Flush();
                    buffer.Write("\n"u8);
                    json.Reset(buffer);
                }
            }
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(_path)!);
            using var file = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.Read);
            file.Write(buffer.WrittenSpan);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            lock (_gate)
            {
                // Keep the batch ahead of anything queued meanwhile, and stop until more lines arrive,
                // so a broken disk does not turn into a busy loop.
                _pending.InsertRange(0, batch);
                _failures.Add($"could not append to '{_path}': {e.GetType().Name}: {e.Message}");
                _running = false;
                return false;
            }
        }
        return true;
    }
}

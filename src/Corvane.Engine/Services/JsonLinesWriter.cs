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
/// with the next lines; the failures are collected for the main thread to report.
/// </summary>
internal sealed class JsonLinesWriter : IDisposable
{
    /// <summary>Most lines held while the disk refuses them; beyond this the oldest are dropped (and counted).</summary>
    public const int MaxPendingLines = 10_000;

    private static readonly TimeSpan DisposeWait = TimeSpan.FromSeconds(5);

    private readonly string _path;
    private readonly object _gate = new();
    private readonly List<IJsonLine> _pending = new();
    private readonly List<string> _failures = new();
    private Task _worker = Task.CompletedTask;
    private bool _running;
    private bool _disposed;
    private int _dropped;

    public JsonLinesWriter(string path) => _path = path;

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

    /// <summary>Writes what is queued (waiting at most 5 seconds) and refuses further lines.</summary>
    public void Dispose()
    {
        Task worker;
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            WakeLocked();
            worker = _worker;
        }
        try { worker.Wait(DisposeWait); }
        catch (AggregateException) { }
    }

    private void WakeLocked()
    {
        if (_running || _pending.Count == 0) return;
        _running = true;
#pragma warning disable RS0030 // the writer's own worker: lines reach the disk off the game thread, never in a frame
        _worker = Task.Run(Drain);
#pragma warning restore RS0030
    }

    private void Drain()
    {
        var buffer = new ArrayBufferWriter<byte>(1024);
        while (true)
        {
            IJsonLine[] batch;
            lock (_gate)
            {
                if (_pending.Count == 0) { _running = false; return; }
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
                    return;
                }
            }
        }
    }
}

using System.Text.Json;

namespace Corvane.Engine.Services;

/// <summary>
/// The analytics client: events are buffered as they are reported and, on <see cref="Flush"/>,
/// appended one JSON line each to "analytics/events.jsonl" in the persistent data folder:
/// <c>{"time": UTC ISO-8601, "event": name, "params": {key: value, ...}}</c>, parameters in the order
/// given and with their types. The disk is written on a background worker, in order, so no frame
/// waits for it. One client per runtime (<see cref="Of"/>), an engine system, so it outlives every
/// scene load; disposing it (or the process ending) writes what is still buffered.
/// </summary>
public sealed class AnalyticsClient : IDisposable
{
    /// <summary>The events file, relative to the data folder.</summary>
    public const string EventsFile = "analytics/events.jsonl";

    private readonly JsonLinesWriter _writer;
    private readonly IEngineLog? _log;
    private readonly TimeProvider _time;
    private readonly List<IJsonLine> _buffer = new();
    private bool _disposed;

    /// <summary>A client writing below <paramref name="data"/>. Write failures are reported as debug lines on
    /// <paramref name="log"/> at the next flush; <paramref name="time"/> stamps events (system clock by default).</summary>
    public AnalyticsClient(DataFolder data, IEngineLog? log = null, TimeProvider? time = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        _writer = new JsonLinesWriter(data.Resolve(EventsFile));
        _log = log;
        _time = time ?? TimeProvider.System;
    }

    /// <summary>The runtime's shared client, created on first use.</summary>
    public static AnalyticsClient Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.GetOrAddSystem(static r => new AnalyticsClient(r.Data, r.Log));
    }

    /// <summary>Absolute path of the events file.</summary>
    public string EventsPath => _writer.Path;

    /// <summary>Events reported and not yet flushed.</summary>
    public int BufferedCount => _buffer.Count;

    /// <summary>Reports an event without parameters.</summary>
    public void LogEvent(string eventName) => LogEvent(eventName, null);

    /// <summary>Reports an event; the parameters are copied now, in their order. Throws
    /// <see cref="ArgumentException"/> for an empty name, a null or repeated key, or a value that is not a text,
    /// bool or number; <see cref="ObjectDisposedException"/> after disposal.</summary>
    public void LogEvent(string eventName, IEnumerable<KeyValuePair<string, object>>? parameters)
    {
        ArgumentException.ThrowIfNullOrEmpty(eventName);
        ObjectDisposedException.ThrowIf(_disposed, this);
        _buffer.Add(new Line(_time.GetUtcNow(), eventName, EventParameters.Snapshot(eventName, parameters)));
    }

    /// <summary>Sends the buffered events now: hands them to the background writer and returns at once.
    /// Reports earlier write failures as debug lines.</summary>
    public void Flush()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        ReportFailures();
        if (_buffer.Count == 0) return;
        _writer.Enqueue(_buffer);
        _buffer.Clear();
    }

    /// <summary>Completes once every event flushed so far is on disk (tests and shutdown wait on it).</summary>
    public Task WhenWritten() => _writer.WhenWritten();

    /// <summary>Flushes what is buffered and writes it before returning.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        if (_buffer.Count > 0) _writer.Enqueue(_buffer);
        _buffer.Clear();
        _disposed = true;
        _writer.Dispose();
    }

    private void ReportFailures()
    {
        var failures = _writer.TakeFailures();
        if (failures is null || _log is null) return;
        foreach (var f in failures) _log.Debug("analytics: " + f);
    }

    private sealed class Line(DateTimeOffset time, string name, KeyValuePair<string, object?>[] parameters) : IJsonLine
    {
        public void WriteTo(Utf8JsonWriter json)
        {
            json.WriteStartObject();
            json.WriteString("time", EventParameters.FormatTime(time));
            json.WriteString("event", name);
            EventParameters.Write(json, "params", parameters);
            json.WriteEndObject();
        }
    }
}

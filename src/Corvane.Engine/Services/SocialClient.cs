using System.Text.Json;

namespace Corvane.Engine.Services;

/// <summary>Settings of a <see cref="SocialClient"/>.</summary>
public sealed record SocialClientOptions
{
    /// <summary>When true the client never becomes initialised: its start still completes (the completion
    /// handler runs) but <see cref="SocialClient.IsInitialized"/> stays false. The desktop option
    /// "--social-fail" sets it.</summary>
    public bool FailToStart { get; init; }

    /// <summary>Frames a start takes before its completion handler runs (1 by default; at least 1).</summary>
    public int StartFrames { get; init; } = 1;
}

/// <summary>
/// The social SDK's client: starts asynchronously (ready one frame or more after <see cref="Init"/>,
/// then calls the completion handler on the main thread, at the end of that frame), answers whether it
/// is initialised, counts app activations and logs app events, one JSON line each, to
/// "social/app_events.jsonl" in the persistent data folder:
/// <c>{"time", "event", "valueToSum" (number or null), "params": {...}}</c>. Lines are written on a
/// background worker, in order. One client per runtime (<see cref="Of"/>), an engine system stepped at
/// frame end, so it outlives every scene load.
/// </summary>
public sealed class SocialClient : IFrameEndStage, IDisposable
{
    /// <summary>The app-events file, relative to the data folder.</summary>
    public const string AppEventsFile = "social/app_events.jsonl";

    private readonly GameRuntime _runtime;
    private readonly SocialClientOptions _options;
    private readonly JsonLinesWriter _writer;
    private readonly TimeProvider _time;
    private readonly List<Action> _completions = new();
    private Action<bool>? _hideHandler;
    private int _readyAtFrame = -1;
    private bool _disposed;

    /// <summary>A client for <paramref name="runtime"/>. Register it with <c>runtime.AddSystem(client)</c> before
    /// anything calls <see cref="Of"/> to choose its options (the desktop program does this for "--social-fail").</summary>
    public SocialClient(GameRuntime runtime, SocialClientOptions? options = null, TimeProvider? time = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _runtime = runtime;
        _options = options ?? new SocialClientOptions();
        if (_options.StartFrames < 1) throw new ArgumentOutOfRangeException(nameof(options), _options.StartFrames, "a start takes at least one frame");
        _writer = new JsonLinesWriter(runtime.Data.Resolve(AppEventsFile));
        _time = time ?? TimeProvider.System;
    }

    /// <summary>The runtime's shared client (default options), created on first use.</summary>
    public static SocialClient Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.GetOrAddSystem(static r => new SocialClient(r));
    }

    /// <summary>True once a start has completed successfully.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>True between <see cref="Init"/> and the run of its completion handler.</summary>
    public bool IsStarting => _completions.Count > 0;

    /// <summary>Number of <see cref="ActivateApp"/> calls.</summary>
    public int ActivationCount { get; private set; }

    /// <summary>Absolute path of the app-events file.</summary>
    public string AppEventsPath => _writer.Path;

    /// <summary>Starts the SDK. <paramref name="onInitComplete"/> runs on the main thread at the end of a later
    /// frame (after <see cref="SocialClientOptions.StartFrames"/> frames), whether or not the start succeeded;
    /// <paramref name="onHideGame"/> is called with false when the SDK hides the game and true when it shows it
    /// again. A call while a start is under way adds its handler to the same start.</summary>
    public void Init(Action onInitComplete, Action<bool>? onHideGame = null)
    {
        ArgumentNullException.ThrowIfNull(onInitComplete);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (onHideGame is not null) _hideHandler = onHideGame;
        if (_completions.Count == 0) _readyAtFrame = _runtime.Clock.FrameCount + _options.StartFrames;
        _completions.Add(onInitComplete);
    }

    /// <summary>Tells the SDK the app was activated (counted in <see cref="ActivationCount"/>).</summary>
    public void ActivateApp() => ActivationCount++;

    /// <summary>Logs an app event: <paramref name="valueToSum"/> is written as a number, or null when absent;
    /// the parameters are copied now, in their order. Throws <see cref="InvalidOperationException"/> before a
    /// successful start, <see cref="ArgumentException"/> for an empty name or a parameter that is not a text,
    /// bool or number.</summary>
    public void LogAppEvent(string eventName, float? valueToSum = null, IEnumerable<KeyValuePair<string, object>>? parameters = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(eventName);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!IsInitialized) throw new InvalidOperationException($"the social SDK is not initialised; app event '{eventName}' cannot be logged");
        ReportFailures();
        var line = new Line(_time.GetUtcNow(), eventName, valueToSum, EventParameters.Snapshot(eventName, parameters));
        _writer.Enqueue(new IJsonLine[] { line });
    }

    /// <summary>The SDK hides (<paramref name="isGameShown"/> false) or shows again (true) the game: calls the hide
    /// handler given to <see cref="Init"/>, if any.</summary>
    public void HideGame(bool isGameShown) => _hideHandler?.Invoke(isGameShown);

    /// <summary>Completes once every app event logged so far is on disk.</summary>
    public Task WhenWritten() => _writer.WhenWritten();

    void IFrameEndStage.EndFrame()
    {
        if (_completions.Count == 0 || _runtime.Clock.FrameCount < _readyAtFrame) return;
        IsInitialized = !_options.FailToStart;
        var handlers = _completions.ToArray();
        _completions.Clear();
        for (int i = 0; i < handlers.Length; i++)
        {
            try { handlers[i](); }
            catch (HookFailedException) { throw; }
            catch (Exception e) { _runtime.ReportError(handlers[i].Target as EngineObject, "social SDK start callback", e); }
        }
    }

    /// <summary>Writes the logged events before returning.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _writer.Dispose();
    }

    private void ReportFailures()
    {
        var failures = _writer.TakeFailures();
        if (failures is null) return;
        foreach (var f in failures) _runtime.Log.Debug("social: " + f);
    }

    private sealed class Line(DateTimeOffset time, string name, float? valueToSum, KeyValuePair<string, object?>[] parameters) : IJsonLine
    {
        public void WriteTo(Utf8JsonWriter json)
        {
            json.WriteStartObject();
            json.WriteString("time", EventParameters.FormatTime(time));
            json.WriteString("event", name);
            json.WritePropertyName("valueToSum");
            EventParameters.WriteValue(json, valueToSum);
            EventParameters.Write(json, "params", parameters);
            json.WriteEndObject();
        }
    }
}

using System.Numerics;

namespace Corvane.Engine.Hosting;

/// <summary>Settings of a <see cref="HeadlessHost"/>.</summary>
public sealed record HeadlessOptions
{
    /// <summary>Real seconds per frame (1/60 by default).</summary>
    public float FrameStep { get; init; } = 1f / 60f;

    /// <summary>Seed of the random source (1 by default).</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Strict (default): a hook error fails at once. Lenient: it is logged and the frame goes on.</summary>
    public bool Strict { get; init; } = true;

    /// <summary>Persistent data folder; a fresh temporary folder (removed on dispose) when null.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Virtual screen size in pixels (540 × 960 by default).</summary>
    public int ScreenWidth { get; init; } = 540;

    /// <inheritdoc cref="ScreenWidth"/>
    public int ScreenHeight { get; init; } = 960;
}

/// <summary>
/// Runs a runtime with a fixed frame step and no window or sound device: steps frames, runs until
/// a condition holds, injects touches and keys. Tests and the headless program use it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly string? _ownedDataFolder;

    /// <summary>A host with a fresh runtime set up by <paramref name="options"/> (defaults when null).</summary>
    public HeadlessHost(HeadlessOptions? options = null)
    {
        options ??= new HeadlessOptions();
        FrameStep = options.FrameStep;
        var dataPath = options.DataFolder;
        if (dataPath is null)
        {
            dataPath = Path.Combine(Path.GetTempPath(), "corvane-test-" + Guid.NewGuid().ToString("N"));
            _ownedDataFolder = dataPath;
        }
        Log = new MemoryLog();
        Runtime = new GameRuntime(new RuntimeOptions
        {
            Seed = options.Seed,
            Strict = options.Strict,
            Log = Log,
            Data = new DataFolder(dataPath),
        });
        Runtime.Screen.Width = options.ScreenWidth;
        Runtime.Screen.Height = options.ScreenHeight;
    }

    /// <summary>The runtime being driven.</summary>
    public GameRuntime Runtime { get; }

    /// <summary>Errors and debug lines the runtime logged.</summary>
    public MemoryLog Log { get; }

    /// <summary>Real seconds per frame.</summary>
    public float FrameStep { get; set; }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Tick(FrameStep);
    }

    /// <summary>Runs frames for about <paramref name="realSeconds"/> of real time.</summary>
    public void RunFor(float realSeconds) => Step((int)MathF.Ceiling(realSeconds / FrameStep - 1e-4f));

    /// <summary>Runs frames until <paramref name="condition"/> holds (checked before each frame) and returns the
    /// number of frames run; throws <see cref="TimeoutException"/> with <paramref name="description"/> after
    /// <paramref name="maxFrames"/>.</summary>
    public int RunUntil(Func<bool> condition, int maxFrames, string description)
    {
        for (int i = 0; i <= maxFrames; i++)
        {
            if (condition()) return i;
            if (i < maxFrames) Runtime.Tick(FrameStep);
        }
        throw new TimeoutException($"{description}: not reached within {maxFrames} frames");
    }

    /// <summary>Feeds one touch for the next frame.</summary>
    public void Touch(TouchPhase phase, Vector2 position, int fingerId = 0, Vector2 delta = default) =>
        Runtime.Input.FeedTouch(new Touch(fingerId, phase, position, delta));

    /// <summary>A finger goes down at <paramref name="position"/> and comes up <paramref name="holdFrames"/> frames later.</summary>
    public void Tap(Vector2 position, int holdFrames = 1)
    {
        Touch(TouchPhase.Began, position);
        Step();
        for (int i = 1; i < holdFrames; i++) { Touch(TouchPhase.Stationary, position); Step(); }
        Touch(TouchPhase.Ended, position);
        Step();
    }

    /// <summary>A finger goes down at <paramref name="from"/>, moves to <paramref name="to"/> over
    /// <paramref name="frames"/> frames and stays down (end it with <see cref="Release"/>).</summary>
    public void Drag(Vector2 from, Vector2 to, int frames)
    {
        Touch(TouchPhase.Began, from);
        Step();
        var last = from;
        for (int i = 1; i <= frames; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)frames);
            Touch(TouchPhase.Moved, p, 0, p - last);
            last = p;
            Step();
        }
    }

    /// <summary>The finger comes up at <paramref name="position"/>.</summary>
    public void Release(Vector2 position)
    {
        Touch(TouchPhase.Ended, position);
        Step();
    }

    /// <summary>Holds or releases a key from the next frame on.</summary>
    public void HoldKey(Key key, bool held = true) => Runtime.Input.FeedKey(key, held);

    /// <inheritdoc/>
    public void Dispose()
    {
        Runtime.Dispose();
        if (_ownedDataFolder is not null && Directory.Exists(_ownedDataFolder))
        {
            try { Directory.Delete(_ownedDataFolder, recursive: true); }
            catch (IOException) { }
        }
    }
}

using Corvane.Engine;
using Corvane.Game.Autoplay;
using Corvane.Game.Level;

namespace Corvane.Desktop;

/// <summary>
/// A level played to its end by the scripted player, by a recording, or by a person whose input is being recorded:
/// it prints one line "level_N: win" (or "level_N: lose_kill"), and with a recording involved "checksum: …", the
/// digest of the world at the outcome, so a replay can be checked against its recording. A recording starts from the
/// save record of the data folder and carries it; a replay plays on that record in a data folder of its own, removed
/// at the end, so it neither reads nor writes the player's save, analytics or social logs.
/// </summary>
internal sealed class AutoplayRun : IDisposable
{
    /// <summary>Most frames one run plays (20 minutes of game at 60 frames a second) before it gives up.</summary>
    public const int MaxFrames = 20 * 60 * 60;

    private readonly ProgramOptions _options;
    private readonly ProgramOutput _output;
    private readonly InputRecording? _replay;
    private readonly Save _start;
    private readonly string? _replayData;
    private InputRecording? _recording;

    private AutoplayRun(ProgramOptions options, ProgramOutput output, InputRecording? replay, Save start, string? replayData)
    {
        _options = options;
        _output = output;
        _replay = replay;
        _start = start;
        _replayData = replayData;
    }

    /// <summary>The recording being replayed, or null.</summary>
    public InputRecording? Replay => _replay;

    /// <summary>The frame step of the recorded and scripted loop: one frame of 60 a second, whatever the window does.</summary>
    public float FrameStep => _replay?.FrameStep ?? 1f / 60f;

    /// <summary>Reads the recording to replay, if any, and checks it fits the command line; null (with the line said)
    /// when it cannot be played. <paramref name="options"/> then carries the recording's seed and scene, and the
    /// replay's own data folder.</summary>
    public static AutoplayRun? Prepare(ref ProgramOptions options, ProgramOutput output)
    {
        InputRecording? replay = null;
        var data = options.DataDir is null ? DataFolder.Default() : new DataFolder(options.DataDir);
        if (options.Record is not null && data.Contains(options.Record))
        {
            output.Say($"the recording '{options.Record}' would be written into the game's data folder '{data.Path}', over the files it keeps; refused");
            return null;
        }
        if (options.Replay is not null)
        {
            try
            {
                replay = InputRecording.Read(options.Replay);
            }
            catch (Exception e) when (e is RecordingException or IOException or UnauthorizedAccessException)
            {
                output.Say(e is RecordingException ? e.Message : $"cannot read the recording '{options.Replay}': {e.Message}");
                return null;
            }
            var asked = options.Level is int n ? "level_" + n : options.Scene;
            if (asked is not null && asked != replay.Scene)
            {
                output.Say($"the recording '{options.Replay}' is of {replay.Scene}, not {asked}; refused");
                return null;
            }
            var own = Directory.CreateTempSubdirectory("corvane-replay-").FullName;
            RecordedLevel.WriteStart(new DataFolder(own), replay);
            options = options with { Seed = replay.Seed, Scene = replay.Scene, Level = null, DataDir = own };
            return new AutoplayRun(options, output, replay, replay.Start, own);
        }
        // What the game is about to read; a damaged file is left for the game itself to set aside.
        var start = options.Record is null ? new Save() : SaveFile.Load(data, setAsideDamage: false).Record;
        return new AutoplayRun(options, output, null, start, null);
    }

    /// <summary>The level play on <paramref name="runtime"/>: input from the recording, the scripted player or
    /// <paramref name="person"/> (at the window; a headless run always has one of the other two), recorded when asked.</summary>
    public LevelPlay Start(GameRuntime runtime, IInputSource? person = null)
    {
        IInputSource source = _replay is not null ? new ReplayInput(_replay)
            : _options.Autoplay is { } manner ? ScriptedPlayer.For(manner, _options.Seed)
            : person ?? throw new InvalidOperationException("a run with neither a recording nor the scripted player plays a person's input");
        if (_options.Record is not null)
        {
            _recording = new InputRecording(_options.Seed, runtime.Scenes.ActiveScene.Name, FrameStep, _start);
            source = new RecordingInput(source, _recording);
        }
        return new LevelPlay(runtime, source, FrameStep);
    }

    /// <summary>Says how the play ended and writes the recording, a play cut short by the frame cap too (its bug
    /// report matters most); returns the exit code: 1 for a play without an end.</summary>
    public int Finish(LevelPlay play)
    {
        play.Stop();
        var level = play.Level ?? "(no level)";
        bool ended = play.Outcome != LevelOutcome.None;
        if (ended) _output.Out.WriteLine($"{level}: {LevelPlay.Name(play.Outcome)}");
        else _output.Say($"{level}: no end after {play.Frames} frames");
        if (_recording is not null || _replay is not null) _output.Out.WriteLine("checksum: " + WorldChecksum.Format(play.Checksum));
        int code = ended ? 0 : 1;
        if (_recording is null) return code;
        try
        {
            _recording.Write(_options.Record!);
            return code;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _output.Say($"could not write the recording '{_options.Record}': {e.Message}");
            return 1;
        }
    }

    /// <summary>The headless run: as fast as the machine goes.</summary>
    public static int RunHeadless(ProgramOptions o, ProgramOutput output)
    {
        using var run = Prepare(ref o, output);
        if (run is null) return 1;
        using var runtime = GameLoops.StartGame(o, output, run.Replay);
        var play = run.Start(runtime);
        play.Run(o.Frames > 0 ? Math.Min(o.Frames, MaxFrames) : MaxFrames);
        return run.Finish(play);
    }

    /// <summary>Removes a replay's own data folder (after the runtime that wrote into it is gone).</summary>
    public void Dispose()
    {
        if (_replayData is null) return;
        try { Directory.Delete(_replayData, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}

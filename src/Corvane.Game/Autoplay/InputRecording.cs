using System.Numerics;
using System.Text;
using Corvane.Engine;
using Corvane.Game.Level;

namespace Corvane.Game.Autoplay;

/// <summary>A recording file that cannot be played back: damaged, of another program or version, or too large.</summary>
public sealed class RecordingException(string message) : Exception(message);

/// <summary>
/// A played level as a small file for bug reports: the seed, the scene, the frame step, the save record the run
/// started from (the level plays differently with other money, level or grace time, so a replay starts from this
/// one, never from the save of the machine it runs on) and every frame's input (finger, keys and the window's pause
/// presses). A level of a person's game, played after others in one game, also carries where the clock stood when it
/// was built, the player's settings file and the world's digest at its outcome, so a new game can be put where that
/// one stood and replay it to the same digest (<see cref="RecordedLevel"/>). A digest over the whole file lets a
/// damaged one be refused instead of replayed wrongly. Version 3 added the level's start; version 2 files (a level
/// opened on its own) are still read.
/// </summary>
public sealed class InputRecording
{
    /// <summary>Largest recording read (16 MiB: some hours of play).</summary>
    public const int MaxBytes = 16 * 1024 * 1024;

    private static readonly byte[] Magic = "CORVREC"u8.ToArray();
    private const byte Version = 3, OldestVersion = 2;

    /// <summary>A recording of <paramref name="scene"/> played from the save record <paramref name="start"/> (a fresh
    /// record when null).</summary>
    public InputRecording(int seed, string scene, float frameStep, Save? start = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(scene);
        Seed = seed;
        Scene = scene;
        FrameStep = frameStep;
        Start = start ?? new Save();
    }

    public int Seed { get; }
    public string Scene { get; }
    /// <summary>Seconds of one frame of the headless loop (real time of a window frame is not replayed: each frame is this long).</summary>
    public float FrameStep { get; }
    /// <summary>The save record the recorded run started from.</summary>
    public Save Start { get; }
    public List<FrameInput> Frames { get; } = new();

    /// <summary>Where the clock stood when the level was built in a game that had run before it; null for a level opened
    /// on its own (<c>--level N --record</c>), which a replay opens the same way.</summary>
    public ClockState? LevelStart { get; init; }

    /// <summary>The screen's size in pixels when the level began (0 by 0 when not recorded): the HUD is laid out for it
    /// and the finger's positions are in it.</summary>
    public (int Width, int Height) Screen { get; init; }

    /// <summary>The recorded game showed a sniper level's winning shot again (<see cref="GameRegistry.BulletCameraOn"/>, a
    /// person's game), so its replay must too.</summary>
    public bool BulletCamera { get; init; }

    /// <summary>The player's settings file as it was when the level began (null: the defaults).</summary>
    public string? Settings { get; init; }

    /// <summary>The world's digest at the level's outcome, when the recording knows it.</summary>
    public ulong? Checksum { get; set; }

    /// <summary>Writes the recording to <paramref name="path"/> through a temporary file beside it and one rename, so a
    /// write that fails half-way leaves whatever was there before whole.</summary>
    public void Write(string path)
    {
        using var body = new MemoryStream();
        using (var w = new BinaryWriter(body, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(Version);
            w.Write(Seed);
            w.Write(Scene);
            w.Write(FrameStep);
            w.Write(Start.money);
            w.Write(Start.currLevel);
            w.Write(Start.levelCountForAds);
            w.Write(Start.timeToDamageHeroHelp);
            w.Write(Start.musucEnable);
            w.Write(Start.vibroEnable);
            w.Write(Start.setGDPR);
            w.Write(Start.adsOff);
            w.Write(LevelStart is not null);
            if (LevelStart is { } c)
            {
                w.Write(c.Time); w.Write(c.PhysicsTime); w.Write(c.UnscaledTime);
                w.Write(c.FrameCount); w.Write(c.PhysicsStepCount); w.Write(c.TimeScale);
            }
            w.Write(Screen.Width);
            w.Write(Screen.Height);
            w.Write(BulletCamera);
            w.Write(Settings is not null);
            if (Settings is not null) w.Write(Settings);
            w.Write(Checksum.HasValue);
            if (Checksum is { } digest) w.Write(digest);
            w.Write(Frames.Count);
            foreach (var f in Frames)
            {
                w.Write(f.KeysHeld);
                w.Write(f.Touch is not null);
                if (f.Touch is not { } t) continue;
                w.Write((byte)t.FingerId);
                w.Write((byte)t.Phase);
                w.Write(t.Position.X); w.Write(t.Position.Y);
                w.Write(t.DeltaPosition.X); w.Write(t.DeltaPosition.Y);
            }
        }
        var bytes = body.ToArray();
        var file = new byte[bytes.Length + 8];
        bytes.CopyTo(file, 0);
        BitConverter.TryWriteBytes(file.AsSpan(bytes.Length), WorldChecksum.Fnv(bytes));
        var temporary = path + ".tmp";
        try
        {
            File.WriteAllBytes(temporary, file);
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temporary); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>Reads <paramref name="path"/>; throws <see cref="RecordingException"/> with one line naming the file when it
    /// cannot be played back, <see cref="IOException"/> when it cannot be read.</summary>
    public static InputRecording Read(string path)
    {
        var kind = FileKinds.Of(path);
        if (kind == FileKind.Missing) throw new RecordingException($"there is no recording '{path}'");
        if (kind != FileKind.Regular) throw new RecordingException($"the recording '{path}' is not a regular file");
        var length = new FileInfo(path).Length;
        if (length > MaxBytes) throw new RecordingException($"the recording '{path}' is {length} bytes, more than the {MaxBytes} a recording may have");
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < Magic.Length + 9 || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            throw new RecordingException($"'{path}' is not a Corvane recording");
        int version = bytes[Magic.Length];
        if (version is < OldestVersion or > Version)
            throw new RecordingException($"the recording '{path}' is of version {version}; this program plays versions {OldestVersion} to {Version}");
        var body = bytes.AsSpan(0, bytes.Length - 8);
        if (BitConverter.ToUInt64(bytes, bytes.Length - 8) != WorldChecksum.Fnv(body))
            throw new RecordingException($"the recording '{path}' is damaged (its digest does not match its content)");
        try
        {
            using var r = new BinaryReader(new MemoryStream(bytes, Magic.Length + 1, body.Length - Magic.Length - 1), Encoding.UTF8);
            int seed = r.ReadInt32();
            var scene = r.ReadString();
            float step = r.ReadSingle();
            var start = new Save
            {
                money = r.ReadInt32(),
                currLevel = r.ReadInt32(),
                levelCountForAds = r.ReadInt32(),
                timeToDamageHeroHelp = r.ReadSingle(),
                musucEnable = r.ReadBoolean(),
                vibroEnable = r.ReadBoolean(),
                setGDPR = r.ReadBoolean(),
                adsOff = r.ReadBoolean(),
            };
            ClockState? levelStart = null;
            string? settings = null;
            ulong? checksum = null;
            (int, int) screen = default;
            bool bulletCamera = false;
            if (version >= 3)
            {
                if (r.ReadBoolean())
                    levelStart = new ClockState(r.ReadDouble(), r.ReadDouble(), r.ReadDouble(), r.ReadInt32(), r.ReadInt64(), r.ReadSingle());
                screen = (r.ReadInt32(), r.ReadInt32());
                bulletCamera = r.ReadBoolean();
                if (r.ReadBoolean()) settings = r.ReadString();
                if (r.ReadBoolean()) checksum = r.ReadUInt64();
            }
            if (scene.Length == 0 || !float.IsFinite(step) || step <= 0f || levelStart is { TimeScale: < 0f or float.NaN })
                throw new RecordingException($"the recording '{path}' is damaged (its scene, step or clock)");
            var recording = new InputRecording(seed, scene, step, start) { LevelStart = levelStart, Screen = screen, BulletCamera = bulletCamera, Settings = settings, Checksum = checksum };
            int count = r.ReadInt32();
            if (count < 0 || count > body.Length) throw new RecordingException($"the recording '{path}' is damaged (frame count {count})");
            for (int i = 0; i < count; i++)
            {
                uint keys = r.ReadUInt32();
                Touch? touch = null;
                if (r.ReadBoolean())
                {
                    int finger = r.ReadByte();
                    var phase = (TouchPhase)r.ReadByte();
                    if (!Enum.IsDefined(phase)) throw new RecordingException($"the recording '{path}' is damaged (frame {i})");
                    touch = new Touch(finger, phase, new Vector2(r.ReadSingle(), r.ReadSingle()), new Vector2(r.ReadSingle(), r.ReadSingle()));
                }
                recording.Frames.Add(new FrameInput(touch, keys));
            }
            return recording;
        }
        catch (EndOfStreamException)
        {
            throw new RecordingException($"the recording '{path}' is damaged (it ends early)");
        }
    }
}

/// <summary>Plays a recording's frames back in order, then nothing.</summary>
public sealed class ReplayInput(InputRecording recording) : IInputSource
{
    private int _next;

    /// <summary>True once every recorded frame was given.</summary>
    public bool Finished => _next >= recording.Frames.Count;

    public FrameInput Next(GameRuntime runtime) => Finished ? FrameInput.None : recording.Frames[_next++];
}

/// <summary>Passes another source's input on and keeps every frame of it in a recording.</summary>
public sealed class RecordingInput(IInputSource source, InputRecording recording) : IInputSource
{
    public FrameInput Next(GameRuntime runtime)
    {
        var input = source.Next(runtime);
        recording.Frames.Add(input);
        return input;
    }
}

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
/// one, never from the save of the machine it runs on) and every frame's input (finger and keys). A digest over the
/// whole file lets a damaged one be refused instead of replayed wrongly.
/// </summary>
public sealed class InputRecording
{
    /// <summary>Largest recording read (16 MiB: some hours of play).</summary>
    public const int MaxBytes = 16 * 1024 * 1024;

    private static readonly byte[] Magic = "CORVREC"u8.ToArray();
    private const byte Version = 2;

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
        if (bytes[Magic.Length] != Version)
            throw new RecordingException($"the recording '{path}' is of version {bytes[Magic.Length]}; this program plays version {Version}");
        var body = bytes.AsSpan(0, bytes.Length - 8);
        if (BitConverter.ToUInt64(bytes, bytes.Length - 8) != WorldChecksum.Fnv(body))
            throw new RecordingException($"the recording '{path}' is damaged (its digest does not match its content)");
        try
        {
            using var r = new BinaryReader(new MemoryStream(bytes, Magic.Length + 1, body.Length - Magic.Length - 1), Encoding.UTF8);
            var recording = new InputRecording(r.ReadInt32(), r.ReadString(), r.ReadSingle(), new Save
            {
                money = r.ReadInt32(),
                currLevel = r.ReadInt32(),
                levelCountForAds = r.ReadInt32(),
                timeToDamageHeroHelp = r.ReadSingle(),
                musucEnable = r.ReadBoolean(),
                vibroEnable = r.ReadBoolean(),
                setGDPR = r.ReadBoolean(),
                adsOff = r.ReadBoolean(),
            });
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

using Corvane.Engine;
using Raylib_cs;

namespace Corvane.Desktop.Audio;

/// <summary>
/// Plays the engine's voices through raylib's audio device. One-shots are aliases of one sound per
/// clip (the clip's samples are uploaded once); loops are music streams, which raylib repeats
/// seamlessly. The engine's audio system decides volume, roll-off and pan; this only follows.
/// With no sound device the game gets a silent output instead (see <see cref="Create"/>).
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private sealed class Voice
    {
        public bool IsMusic;
        public bool OwnsSound;
        public Sound Sound;
        public Music Music;
        public byte* Data;
        public VoiceStart Start;
    }

    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<Voice> _streams = new();

    private RaylibAudioOutput() { }

    /// <summary>The line said once when the game plays without sound.</summary>
    public const string SilentMessage = "no sound device; running silent";

    /// <summary>Opens the sound device; when there is none (no card, no server) it does not try, says so once and
    /// returns a silent output, and <paramref name="device"/> is null.</summary>
    public static IAudioOutput Create(ProgramOutput output, out RaylibAudioOutput? device)
    {
        device = null;
        if (SoundDevices.Present()) Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            output.Say(SilentMessage);
            return new NullAudioOutput();
        }
        device = new RaylibAudioOutput();
        return device;
    }

    public void Start(in VoiceStart start)
    {
        Stop(start.Voice);
        var v = new Voice { Start = start };
        if (start.Loop) StartStream(v);
        else StartSound(v);
        _voices[start.Voice] = v;
        Apply(v, start.Volume, start.Pan);
    }

    private void StartSound(Voice v)
    {
        var s = v.Start;
        var samples = s.Clip.Samples;
        int skip = (int)(Math.Max(s.Position, 0f) * s.Clip.SampleRate);
        if (skip > s.Clip.SampleRate / 50)
        {
            // Starting part-way: a sound of the rest of the clip (raylib cannot seek a sound).
            v.Sound = MakeSound(samples.AsSpan(Math.Min(skip, samples.Length)), s.Clip.SampleRate);
            v.OwnsSound = true;
        }
        else
        {
            if (!_sounds.TryGetValue(s.Clip, out var shared))
            {
                shared = MakeSound(samples, s.Clip.SampleRate);
                _sounds[s.Clip] = shared;
            }
            v.Sound = Raylib.LoadSoundAlias(shared);
        }
        Raylib.SetSoundPitch(v.Sound, s.Pitch > 0f ? s.Pitch : 1f);
        Raylib.PlaySound(v.Sound);
    }

    private void StartStream(Voice v)
    {
        var s = v.Start;
        var wav = Pcm16.Wav(s.Clip.Samples, s.Clip.SampleRate);
        // raylib keeps reading the file from memory while the stream plays, so it lives in raylib's heap.
        v.Data = (byte*)Raylib.MemAlloc((uint)wav.Length);
        fixed (byte* src = wav) Buffer.MemoryCopy(src, v.Data, wav.Length, wav.Length);
        var ext = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
        v.Music = Raylib.LoadMusicStreamFromMemory(ext, v.Data, wav.Length);
        v.Music.Looping = true;
        v.IsMusic = true;
        Raylib.SetMusicPitch(v.Music, s.Pitch > 0f ? s.Pitch : 1f);
        Raylib.PlayMusicStream(v.Music);
        if (s.Position > 0f) Raylib.SeekMusicStream(v.Music, s.Position % Math.Max(s.Clip.Length, 0.001f));
        _streams.Add(v);
    }

    private static Sound MakeSound(ReadOnlySpan<float> samples, int rate)
    {
        int frames = Math.Max(samples.Length, 1);
        short* pcm = (short*)Raylib.MemAlloc((uint)(frames * sizeof(short)));
        Pcm16.From(samples, new Span<short>(pcm, samples.Length));
        if (samples.Length == 0) pcm[0] = 0;
        var wave = new Wave { SampleCount = (uint)frames, SampleRate = (uint)rate, SampleSize = 16, Channels = 1, Data = pcm };
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        return sound;
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        Release(v);
    }

    private void Release(Voice v)
    {
        if (v.IsMusic)
        {
            Raylib.StopMusicStream(v.Music);
            Raylib.UnloadMusicStream(v.Music);
            Raylib.MemFree(v.Data);
            _streams.Remove(v);
        }
        else
        {
            Raylib.StopSound(v.Sound);
            if (v.OwnsSound) Raylib.UnloadSound(v.Sound);
            else Raylib.UnloadSoundAlias(v.Sound);
        }
    }

    public void Pause(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        if (v.IsMusic) Raylib.PauseMusicStream(v.Music);
        else Raylib.PauseSound(v.Sound);
    }

    public void Resume(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        if (v.IsMusic) Raylib.ResumeMusicStream(v.Music);
        else Raylib.ResumeSound(v.Sound);
    }

    public void SetVolume(int voice, float volume, float pan)
    {
        if (_voices.TryGetValue(voice, out var v)) Apply(v, volume, pan);
    }

    private static void Apply(Voice v, float volume, float pan)
    {
        float vol = AudioMath.ToDeviceVolume(volume), p = AudioMath.ToRaylibPan(pan);
        if (v.IsMusic)
        {
            Raylib.SetMusicVolume(v.Music, vol);
            Raylib.SetMusicPan(v.Music, p);
        }
        else
        {
            Raylib.SetSoundVolume(v.Sound, vol);
            Raylib.SetSoundPan(v.Sound, p);
        }
        v.Start = v.Start with { Volume = volume, Pan = pan };
    }

    public void Seek(int voice, float seconds)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        if (v.IsMusic) Raylib.SeekMusicStream(v.Music, seconds);
        else Start(v.Start with { Position = seconds });
    }

    /// <summary>Feeds the looping streams (once per frame).</summary>
    public void Update()
    {
        for (int i = 0; i < _streams.Count; i++) Raylib.UpdateMusicStream(_streams[i].Music);
    }

    public void Dispose()
    {
        foreach (var v in _voices.Values) Release(v);
        _voices.Clear();
        foreach (var s in _sounds.Values) Raylib.UnloadSound(s);
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}

namespace Corvane.Game.Audio.Synth;

/// <summary>
/// The two tunes of the background music, written out note by note and played by small synthesized instruments.
/// "Stride" is a stride piano in F (walking left hand of bass notes and chords, a swung right-hand melody) with brushes;
/// "Blues" is a small band in D minor: clarinet, walking bass, piano comping and a swung ride cymbal. Each is a whole
/// number of bars long and the notes ringing over its end sound on at its start, so it goes round without a seam.
/// </summary>
internal static class JazzTunes
{
    private const int StrideBars = 32, StrideBpm = 160;
    private const int BluesBars = 24, BluesBpm = 120;

    /// <summary>Length of "Stride" in seconds (48).</summary>
    public static float StrideLength => Dsp.Exact(LengthSamples(StrideBars, StrideBpm));

    /// <summary>Length of "Blues" in seconds (48).</summary>
    public static float BluesLength => Dsp.Exact(LengthSamples(BluesBars, BluesBpm));

    private static int LengthSamples(int bars, int bpm) => Dsp.Samples(bars * 4 * 60f / bpm);

    // ---- the score ----------------------------------------------------------------------------------

    /// <summary>A chord: its root (MIDI note) and its tones above the root.</summary>
    private readonly record struct Chord(int Root, int[] Tones)
    {
        public static Chord Parse(string name)
        {
            int root = name[0] switch { 'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, _ => 11 };
            int i = 1;
            if (name.Length > 1 && name[1] == 'b') { root--; i++; }
            var quality = name[i..];
            int[] tones = quality switch
            {
                "6" => new[] { 0, 4, 7, 9 },
                "7" => new[] { 0, 4, 7, 10 },
                "m7" => new[] { 0, 3, 7, 10 },
                "m6" => new[] { 0, 3, 7, 9 },
                _ => new[] { 0, 4, 7 },
            };
            return new Chord((root + 12) % 12, tones);
        }

        /// <summary>The chord tone nearest to <paramref name="note"/>.</summary>
        public int Nearest(int note)
        {
            int best = note, distance = int.MaxValue;
            for (int octave = -1; octave <= 1; octave++)
                foreach (var t in Tones)
                {
                    int candidate = (note / 12 + octave) * 12 + Root + t;
                    int d = Math.Abs(candidate - note);
                    if (d < distance) { distance = d; best = candidate; }
                }
            return best;
        }

        /// <summary>The chord's tones laid out from just above <paramref name="floor"/>.</summary>
        public int[] Voicing(int floor)
        {
            var notes = new int[Tones.Length];
            for (int k = 0; k < Tones.Length; k++)
            {
                int n = floor / 12 * 12 + Root + Tones[k];
                while (n < floor) n += 12;
                notes[k] = n;
            }
            return notes;
        }
    }

    /// <summary>Two chords a bar (first and second half), written "F6" or "F6 D7".</summary>
    private static Chord[] Changes(params string[] bars)
    {
        var chords = new Chord[bars.Length * 2];
        for (int b = 0; b < bars.Length; b++)
        {
            var parts = bars[b].Split(' ');
            chords[2 * b] = Chord.Parse(parts[0]);
            chords[2 * b + 1] = parts.Length == 1 ? chords[2 * b] : Chord.Parse(parts[^1]);
        }
        return chords;
    }

    /// <summary>Time of an eighth-note slot (0..7 in a bar), swung: the off-beat eighth falls two thirds into the beat.</summary>
    private static float Slot(int bar, int slot, float beat) => (bar * 4 + slot / 2) * beat + (slot % 2 == 1 ? beat * 2f / 3f : 0f);

    // Rhythms of one bar of melody: (first eighth, length in eighths).
    private static readonly (int Start, int Length)[][] Rhythms =
    {
        new[] { (0, 2), (2, 1), (3, 1), (4, 3), (7, 1) },
        new[] { (0, 3), (3, 1), (4, 2), (6, 2) },
        new[] { (0, 1), (1, 1), (2, 1), (3, 1), (4, 4) },
        new[] { (1, 1), (2, 2), (4, 1), (5, 1), (6, 2) },
        new[] { (0, 6), (6, 1), (7, 1) },
    };

    // ---- "Stride" ------------------------------------------------------------------------------------

    public static float[] Stride()
    {
        float beat = 60f / StrideBpm;
        int length = LengthSamples(StrideBars, StrideBpm);
        var x = new float[length + Dsp.Samples(3f)];
        var noise = new Noise(300);
        var a1 = new[] { "F6", "D7", "G7", "C7", "F6 D7", "Gm7 C7", "F6", "C7" };
        var a2 = new[] { "F6", "D7", "G7", "C7", "F6 D7", "Gm7 C7", "F6", "F6" };
        var b = new[] { "A7", "A7", "D7", "D7", "G7", "G7", "C7", "C7" };
        var a3 = new[] { "F6", "D7", "G7", "C7", "F6 D7", "Gm7 C7", "F6", "Gm7 C7" };
        var chords = Changes(a1.Concat(a2).Concat(b).Concat(a3).ToArray());

        // The left hand: low bass notes on one and three, chords on two and four.
        for (int bar = 0; bar < StrideBars; bar++)
            for (int q = 0; q < 4; q++)
            {
                var chord = chords[2 * bar + q / 2];
                float t = (bar * 4 + q) * beat;
                if (q % 2 == 0)
                {
                    int bass = 36 + (chord.Root + (q == 2 && chord.Equals(chords[2 * bar]) ? 7 : 0)) % 12;
                    Instruments.Piano(x, t, bass, beat * 0.9f, 0.55f);
                    Instruments.Piano(x, t, bass + 12, beat * 0.9f, 0.35f);
                }
                else
                    foreach (var n in chord.Voicing(53)) Instruments.Piano(x, t, n, beat * 0.6f, 0.26f);
            }

        // The right hand: one melody for the three A sections, another for the bridge, in thirds at the cadences.
        var melodyA = Melody(chords, 0, 8, beat, new Noise(301), 72);
        var melodyB = Melody(chords, 16, 8, beat, new Noise(302), 74);
        foreach (int section in new[] { 0, 8, 24 })
            foreach (var note in melodyA) PlayRightHand(x, note, section * 4 * beat, chords);
        foreach (var note in melodyB) PlayRightHand(x, note, 0f, chords);

        // Brushes: a swish on every beat, leaning on two and four, and the hi-hat's chick.
        for (int bar = 0; bar < StrideBars; bar++)
            for (int q = 0; q < 4; q++)
            {
                float t = (bar * 4 + q) * beat;
                Instruments.Brush(x, noise, t, beat, q % 2 == 1 ? 0.16f : 0.09f);
                if (q % 2 == 1) Instruments.HiHat(x, noise, t, 0.08f);
            }
        return Finish(x, length);
    }

    private readonly record struct Note(float Time, float Length, int Pitch, float Velocity);

    /// <summary>A melody over <paramref name="bars"/> bars from <paramref name="firstBar"/>: chord tones on the beats,
    /// steps between them, moving in small leaps, ending on a long chord tone.</summary>
    private static List<Note> Melody(Chord[] chords, int firstBar, int bars, float beat, Noise noise, int centre)
    {
        var notes = new List<Note>();
        int pitch = centre;
        for (int bar = firstBar; bar < firstBar + bars; bar++)
        {
            bool last = bar == firstBar + bars - 1;
            var rhythm = last ? new[] { (0, 6) } : Rhythms[noise.Range(0, Rhythms.Length)];
            foreach (var (start, len) in rhythm)
            {
                var chord = chords[2 * bar + start / 4];
                int step = noise.Range(-4, 5);
                int target = Math.Clamp(pitch + step, centre - 7, centre + 9);
                pitch = start % 2 == 0 || last ? chord.Nearest(target) : target;
                float t = Slot(bar - firstBar, start, beat) + firstBar * 4 * beat;
                float end = start + len >= 8 ? (bar - firstBar + 1) * 4 * beat + firstBar * 4 * beat : Slot(bar - firstBar, start + len, beat) + firstBar * 4 * beat;
                notes.Add(new Note(t, (end - t) * 0.92f, pitch, start % 2 == 0 ? 0.5f : 0.4f));
            }
        }
        return notes;
    }

    private static void PlayRightHand(float[] x, Note n, float shift, Chord[] chords)
    {
        Instruments.Piano(x, n.Time + shift, n.Pitch, n.Length, n.Velocity);
        if (n.Length < 0.3f) return;
        // Longer notes get a chord tone underneath, as a stride player's right hand fills out.
        int below = n.Pitch - 5;
        var chord = chords[Math.Min(chords.Length - 1, (int)((n.Time + shift) / (60f / StrideBpm) / 2f))];
        Instruments.Piano(x, n.Time + shift, chord.Nearest(below) < n.Pitch ? chord.Nearest(below) : below, n.Length, n.Velocity * 0.5f);
    }

    // ---- "Blues" -------------------------------------------------------------------------------------

    public static float[] Blues()
    {
        float beat = 60f / BluesBpm;
        int length = LengthSamples(BluesBars, BluesBpm);
        var x = new float[length + Dsp.Samples(3f)];
        var noise = new Noise(400);
        var chorus = new[] { "Dm7", "Dm7", "Dm7", "Dm7", "Gm7", "Gm7", "Dm7", "Dm7", "Bb7", "A7", "Dm7", "A7" };
        var chords = Changes(chorus.Concat(chorus).ToArray());

        // Walking bass: the root on one, chord tones on two and three, a half step into the next root on four.
        for (int bar = 0; bar < BluesBars; bar++)
        {
            var chord = chords[2 * bar];
            var next = chords[(2 * bar + 2) % chords.Length];
            int root = 38 + (chord.Root - 2 + 12) % 12;
            int nextRoot = 38 + (next.Root - 2 + 12) % 12;
            int[] walk = { root, root + chord.Tones[1 + bar % 2], root + chord.Tones[2], nextRoot + (bar % 2 == 0 ? -1 : 1) };
            for (int q = 0; q < 4; q++) Instruments.Bass(x, (bar * 4 + q) * beat, walk[q], beat * 0.95f, q == 0 ? 0.75f : 0.62f);
        }

        // Piano comping in the Charleston rhythm: on one and on the "and" of two.
        for (int bar = 0; bar < BluesBars; bar++)
        {
            var voicing = chords[2 * bar].Voicing(57);
            foreach (var n in voicing)
            {
                Instruments.Piano(x, Slot(bar, 0, beat), n, beat * 0.6f, 0.18f);
                Instruments.Piano(x, Slot(bar, 3, beat), n, beat * 0.4f, 0.15f);
            }
        }

        // The clarinet's riff, moved with the chords; the second chorus an octave up with the riff answered.
        int[] riff = { 0, 3, 5, 7, 5 };
        (int Start, int Length)[] riffRhythm = { (0, 2), (2, 1), (3, 1), (4, 2), (6, 2) };
        for (int bar = 0; bar < BluesBars; bar++)
        {
            int inChorus = bar % 12;
            int octave = bar >= 12 ? 12 : 0;
            int baseNote = 62 + octave + (chords[2 * bar].Root - 2 + 12) % 12 - (chords[2 * bar].Root > 7 ? 12 : 0);
            if (inChorus is 2 or 6 or 11)
            {
                // Breathing bars: a long note and a pickup.
                int held = chords[2 * bar].Nearest(baseNote + 7);
                Instruments.Clarinet(x, Slot(bar, 0, beat), held, beat * 2.8f, 0.5f);
                Instruments.Clarinet(x, Slot(bar, 7, beat), held - 2, beat * 0.3f, 0.35f);
                continue;
            }
            if (inChorus == 3 || (bar >= 12 && inChorus == 9))
            {
                for (int k = 0; k < 4; k++)
                    Instruments.Clarinet(x, Slot(bar, 2 * k, beat), chords[2 * bar].Nearest(baseNote + 12 - 2 * k + noise.Range(-1, 2)), beat * 0.9f, 0.42f);
                continue;
            }
            for (int k = 0; k < riff.Length; k++)
            {
                var (start, len) = riffRhythm[k];
                float t = Slot(bar, start, beat), end = start + len >= 8 ? (bar + 1) * 4 * beat : Slot(bar, start + len, beat);
                Instruments.Clarinet(x, t, baseNote + riff[k], (end - t) * 0.9f, start % 2 == 0 ? 0.5f : 0.4f);
            }
        }

        // Drums: the ride's "ding, ding-a ding", the hi-hat on two and four, a feathered bass drum.
        for (int bar = 0; bar < BluesBars; bar++)
        {
            foreach (int slot in new[] { 0, 2, 3, 4, 6, 7 })
                Instruments.Ride(x, noise, Slot(bar, slot, beat), slot % 2 == 1 ? 0.06f : 0.1f);
            for (int q = 0; q < 4; q++)
            {
                Instruments.Kick(x, (bar * 4 + q) * beat, 0.16f);
                if (q % 2 == 1) Instruments.HiHat(x, noise, (bar * 4 + q) * beat, 0.1f);
            }
        }
        return Finish(x, length);
    }

    /// <summary>Folds the ringing end onto the start and gives the band a little of an old record's warmth.</summary>
    private static float[] Finish(float[] x, int length)
    {
        var tone = new OnePole(6500f);
        var warm = Dsp.Wrap(x, length);
        // Two passes of the filter so its state at the start is the one it has at the end.
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < warm.Length; i++)
            {
                float y = tone.Low(warm[i]);
                if (pass == 1) warm[i] = y;
            }
        return Dsp.Normalize(warm, 0.8f);
    }
}

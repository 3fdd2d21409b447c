namespace Corvath.Art;

public enum TuneStyle { Title, WorldMap, StageA, StageB, StageC, Boss, Siege, Camp, Arena }

/// <summary>
/// Placeholder music: a few seamless loops built from a style (tempo, scale, chords, drum groove) and a seed,
/// so every track name gets its own tune in a family that fits where it plays.
/// </summary>
public static class MusicSynth
{
    sealed record Style(float Bpm, bool Minor, int[] Chords, Osc Lead, float LeadDensity, ushort Kick, ushort Snare, ushort Hat,
        bool BassEighths, bool Arpeggio);

    static readonly int[] Major = { 0, 2, 4, 5, 7, 9, 11 };
    static readonly int[] MinorScale = { 0, 2, 3, 5, 7, 8, 10 };

    // Drum grooves: 16 sixteenths per bar, bit i = step i.
    const ushort Four = 0b0001_0001_0001_0001, Offbeats = 0b0001_0000_0001_0000,
        Eighths = 0b0101_0101_0101_0101, Sixteenths = 0xffff, OneThree = 0b0000_0001_0000_0001, MarchSnare = 0b1011_0000_1011_0000;

    static Style StyleOf(TuneStyle s) => s switch
    {
        TuneStyle.Title => new(112, false, new[] { 0, 5, 3, 4 }, Osc.Square, 0.7f, 0b0000_0101_0000_0001, Offbeats, Eighths, true, false),
        TuneStyle.WorldMap => new(96, false, new[] { 0, 3, 0, 4 }, Osc.Triangle, 0.55f, OneThree, 0, Eighths, false, true),
        TuneStyle.StageA => new(128, true, new[] { 0, 5, 6, 4 }, Osc.Square, 0.75f, 0b0010_0101_0000_0101, Offbeats, Eighths, true, false),
        TuneStyle.StageB => new(136, true, new[] { 0, 3, 4, 0 }, Osc.Saw, 0.65f, Four, Offbeats, Sixteenths, true, false),
        TuneStyle.StageC => new(120, true, new[] { 0, 6, 5, 6 }, Osc.Triangle, 0.7f, 0b0000_0101_0000_0001, Offbeats, Eighths, true, true),
        TuneStyle.Boss => new(152, true, new[] { 0, 5, 1, 4 }, Osc.Saw, 0.85f, 0b0101_0101_0101_0101, Offbeats, Sixteenths, true, false),
        TuneStyle.Siege => new(108, true, new[] { 0, 6, 5, 4 }, Osc.Square, 0.6f, OneThree, MarchSnare, Eighths, false, false),
        TuneStyle.Camp => new(84, false, new[] { 0, 4, 5, 3 }, Osc.Triangle, 0.45f, 0, 0, Offbeats, false, true),
        _ => new(144, true, new[] { 0, 6, 4, 5 }, Osc.Square, 0.8f, Four, Offbeats, Sixteenths, true, false),
    };

    /// <summary>Renders 8 bars of the style in the key of <paramref name="root"/> (a MIDI note), seeded by <paramref name="seed"/>.</summary>
    public static short[] Render(TuneStyle style, int root, uint seed)
    {
        var st = StyleOf(style);
        var rng = new SynthRng(seed);
        float beat = 60f / st.Bpm, six = beat / 4f, bar = beat * 4f;
        const int bars = 8;
        var b = new SynthBuffer(bar * bars) { Wrap = true };
        var scale = st.Minor ? MinorScale : Major;
        float Note(int degree, int octave)
        {
            int oct = (int)Math.Floor(degree / 7.0);
            int d = degree - oct * 7;
            return SynthBuffer.Midi(root + scale[d] + 12 * (oct + octave));
        }

        // A two-bar motif of scale steps, replayed over each chord with small changes.
        var motif = new int[32];
        var rests = new bool[32];
        int step = 0;
        for (int i = 0; i < 32; i++)
        {
            step = Math.Clamp(step + rng.Range(5) - 2, -2, 7);
            if (i % 4 == 0 && rng.Float() < 0.6f) step = 2 * rng.Range(3); // lean on chord tones on the beat
            motif[i] = step;
            rests[i] = i % 2 == 1 ? rng.Float() > st.LeadDensity * 0.6f : rng.Float() > st.LeadDensity;
        }

        for (int bi = 0; bi < bars; bi++)
        {
            int chord = st.Chords[bi % st.Chords.Length];
            float t0 = bi * bar;
            // Pad: the chord, soft and filtered.
            for (int k = 0; k < 3; k++)
                b.Tone(Osc.Saw, t0, bar, Note(chord + 2 * k, 0), Note(chord + 2 * k, 0), 0.06f, 0.08f, 0.6f, 0.003f, 4.5f, lowpass: 1100);
            // Bass.
            int hits = st.BassEighths ? 8 : 4;
            for (int k = 0; k < hits; k++)
            {
                int deg = chord + (k == hits - 1 && bi % 2 == 1 ? 4 : 0);
                float f = Note(deg, -1);
                float len = bar / hits * 0.9f;
                b.Tone(Osc.Triangle, t0 + k * bar / hits, len, f, f, 0.32f, 0.005f, 1.5f, lowpass: 800);
            }
            if (st.Arpeggio)
                for (int k = 0; k < 8; k++)
                {
                    float f = Note(chord + 2 * (k % 4 == 3 ? 1 : k % 4), 1);
                    b.Tone(Osc.Sine, t0 + k * bar / 8, bar / 8 * 1.5f, f, f, 0.08f, 0.004f, 3f);
                }
            // Lead: the motif over the chord; the second half of the tune varies it.
            for (int k = 0; k < 8; k++)
            {
                int m = (bi % 2) * 16 + k * 2;
                if (rests[m]) continue;
                int deg = chord + motif[m] + (bi >= 4 && k == 7 ? 1 : 0);
                float f = Note(deg, 1);
                float len = six * (rests[(m + 1) % 32] ? 3.6f : 1.8f);
                b.Tone(st.Lead, t0 + k * six * 2, len, f, f, 0.16f, 0.006f, 1.4f, 0.004f, 5.5f, lowpass: 3500);
            }
            // Drums.
            for (int s = 0; s < 16; s++)
            {
                float t = t0 + s * six;
                if ((st.Kick >> s & 1) != 0) b.Tone(Osc.Sine, t, 0.14f, 150, 45, 0.7f, 0.001f, 3.5f);
                if ((st.Snare >> s & 1) != 0)
                {
                    b.Noise(ref rng, t, 0.14f, 0.35f, 6000, 2500, highpass: 600, decay: 5f);
                    b.Tone(Osc.Triangle, t, 0.08f, 200, 160, 0.2f, 0.001f, 4f);
                }
                if ((st.Hat >> s & 1) != 0) b.Noise(ref rng, t, 0.035f, s % 4 == 2 ? 0.14f : 0.09f, 10000, 10000, highpass: 6000, decay: 6f);
            }
        }
        return b.ToPcm(0.7f);
    }
}

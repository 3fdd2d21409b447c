/*
 * Synthesizes sound effects as 16-bit samples. Each recipe creates its own SynthBuffer with a
 * length in seconds, layers tones, noise, metal rings or vowels in it at hand-set start times, and
 * ends with ToPcm. Nothing is shared between calls. Recipes that vary take a seed and pass one
 * generator through all their draws, so adding, removing or moving a draw changes the ones after
 * it. Start plus length of a layer has to fit the buffer's length, so change the two together.
 */
namespace Corvath.Art;

/// <summary>The placeholder sound effects, one small recipe per family. <c>p</c> scales the pitch of a variant.</summary>
public static class EffectRecipes
{
    static SynthRng Rng(uint seed) => new(seed);

    /// <summary>
    /// The pitch f is in hertz and falls by 30 percent during the blip. With twice, the length
    /// doubles to hold a second blip from 0.06 to 0.105, about a major third higher (1.26 times f).
    /// </summary>
    public static short[] Click(uint seed, float f, bool twice = false)
    {
        var b = new SynthBuffer(twice ? 0.12f : 0.06f);
        var r = Rng(seed);
        b.Tone(Osc.Square, 0, 0.045f, f, f * 0.7f, 0.5f, 0.001f, 6f, lowpass: 5000);
        b.Noise(ref r, 0, 0.01f, 0.3f, 8000, 4000);
        if (twice) b.Tone(Osc.Square, 0.06f, 0.045f, f * 1.26f, f * 0.9f, 0.4f, 0.001f, 6f, lowpass: 5000);
        return b.ToPcm(0.6f);
    }

    /// <summary>Notes (semitones above <paramref name="root"/>) in a row, each ringing.</summary>
    public static short[] Chime(float root, float step, float ring, params float[] notes)
    {
        // The last note ends one step before the buffer does: three notes with step 0.1 and ring
        // 0.5 give 0.8 seconds, and the last rings from 0.2 to 0.7. Notes overlap when ring is
        // longer than step.
        var b = new SynthBuffer(step * notes.Length + ring);
        for (int i = 0; i < notes.Length; i++)
        {
            float f = SynthBuffer.Midi(root + notes[i]);
            b.Tone(Osc.Sine, i * step, ring, f, f, 0.6f, 0.002f, 4f);
            // A quieter voice an octave up brightens the start of the note and stops at 60 percent
            // of the ring.
            b.Tone(Osc.Triangle, i * step, ring * 0.6f, f * 2f, f * 2f, 0.2f, 0.002f, 5f);
        }
        return b.ToPcm(0.7f);
    }

    /// <summary>Square-wave blips, one per note, each optionally gliding.</summary>
    public static short[] Blips(float step, float len, float glide, params float[] freqs)
    {
        // Ends exactly with the last blip. It needs at least one frequency: with none the length
        // would be len - step, which is not positive once step reaches len.
        var b = new SynthBuffer(step * (freqs.Length - 1) + len);
        for (int i = 0; i < freqs.Length; i++)
            b.Tone(Osc.Square, i * step, len, freqs[i], freqs[i] * glide, 0.45f, 0.002f, 2.5f, lowpass: 4000);
        return b.ToPcm(0.6f);
    }

    /// <summary>
    /// Two notes a fourth apart (988 and 1319 Hz at p = 1). The second starts as the first stops
    /// and fills the rest: 0.07 + 0.28 = 0.35.
    /// </summary>
    public static short[] Coin(float p)
    {
        var b = new SynthBuffer(0.35f);
        b.Tone(Osc.Square, 0, 0.07f, 988 * p, 988 * p, 0.4f, 0.001f, 0.5f, lowpass: 6000);
        b.Tone(Osc.Square, 0.07f, 0.28f, 1319 * p, 1319 * p, 0.4f, 0.001f, 4f, lowpass: 6000);
        return b.ToPcm(0.6f);
    }

    /// <summary>
    /// Four overlapping coins, each made of the two notes of Coin but shorter. The latest can start
    /// at 0.24 + 0.02 = 0.26 and ends by 0.51, inside the 0.6 seconds.
    /// </summary>
    public static short[] Coins(uint seed)
    {
        var b = new SynthBuffer(0.6f);
        var r = Rng(seed);
        for (int i = 0; i < 4; i++)
        {
            // One p serves both notes of a coin, so its pitch varies while the interval between
            // them stays.
            float t = i * 0.08f + r.Range(0f, 0.02f), p = r.Range(0.95f, 1.1f);
            b.Tone(Osc.Square, t, 0.05f, 988 * p, 988 * p, 0.3f, 0.001f, 0.5f, lowpass: 6000);
            b.Tone(Osc.Square, t + 0.05f, 0.2f, 1319 * p, 1319 * p, 0.3f, 0.001f, 4f, lowpass: 6000);
        }
        return b.ToPcm(0.6f);
    }

    /// <summary>
    /// A quick rising major arpeggio under a thin hiss. The offsets are semitones, but p multiplies
    /// the frequency after the conversion, so p = 2 is an octave up.
    /// </summary>
    public static short[] Gem(uint seed, float p)
    {
        var b = new SynthBuffer(0.6f);
        var r = Rng(seed);
        float[] notes = { 0, 7, 12, 16, 19 };
        for (int i = 0; i < notes.Length; i++)
        {
            float f = SynthBuffer.Midi(84 + notes[i]) * p;
            b.Tone(Osc.Sine, i * 0.045f, 0.35f, f, f, 0.4f, 0.001f, 5f);
        }
        b.Noise(ref r, 0, 0.3f, 0.05f, 9000, 9000, highpass: 5000, decay: 3f);
        return b.ToPcm(0.6f);
    }

    /// <summary>
    /// A burst of noise makes the smack and a sine dropping from 160 to 50 Hz the body. The noise's
    /// lower figure, 300, does not follow p.
    /// </summary>
    public static short[] Punch(uint seed, float p)
    {
        var b = new SynthBuffer(0.16f);
        var r = Rng(seed);
        b.Noise(ref r, 0, 0.1f, 0.9f, 2200 * p, 300, decay: 5f);
        b.Tone(Osc.Sine, 0, 0.14f, 160 * p, 50 * p, 0.9f, 0.001f, 4f);
        return b.ToPcm(0.9f);
    }

    /// <summary>
    /// Here p moves the metal ring and the start of the low thump. The hiss and the thump's final
    /// 60 Hz stay the same in all variants.
    /// </summary>
    public static short[] Slash(uint seed, float p)
    {
        var b = new SynthBuffer(0.3f);
        var r = Rng(seed);
        b.Noise(ref r, 0, 0.12f, 0.8f, 7000, 2500, highpass: 1200, decay: 4f);
        b.Metal(0.005f, 0.28f, 900 * p, 0.35f, 7f);
        b.Tone(Osc.Sine, 0, 0.1f, 140 * p, 60, 0.5f, 0.001f, 5f);
        return b.ToPcm(0.9f);
    }

    /// <summary>
    /// A larger weight lowers the tone by division, so it must not be zero: weight 2 at p = 1 gives
    /// 47.5 falling to 19 Hz. The noise ignores weight and lasts 60 percent of len.
    /// </summary>
    public static short[] Thud(uint seed, float p, float len = 0.18f, float weight = 1f)
    {
        var b = new SynthBuffer(len);
        var r = Rng(seed);
        b.Tone(Osc.Sine, 0, len, 95 * p / weight, 38 * p / weight, 0.9f, 0.002f, 4f);
        b.Noise(ref r, 0, len * 0.6f, 0.5f, 900 * p, 200, decay: 5f);
        return b.ToPcm(0.85f);
    }

    /// <summary>
    /// Unlike the p of other recipes, f is the ring's own frequency in hertz. The ring lasts for
    /// all of len, while the strike noise stays at 0.03 seconds whatever len is.
    /// </summary>
    public static short[] Clang(uint seed, float f, float len = 0.45f, float noise = 0.4f)
    {
        var b = new SynthBuffer(len);
        var r = Rng(seed);
        b.Noise(ref r, 0, 0.03f, noise, 9000, 4000, highpass: 1500, decay: 3f);
        b.Metal(0, len, f, 0.5f, 5f);
        return b.ToPcm(0.8f);
    }

    public static short[] Block(uint seed, float p)
    {
        var b = new SynthBuffer(0.2f);
        var r = Rng(seed);
        b.Noise(ref r, 0, 0.08f, 0.7f, 1800 * p, 500, decay: 5f);
        b.Tone(Osc.Triangle, 0, 0.15f, 220 * p, 140 * p, 0.6f, 0.001f, 5f);
        return b.ToPcm(0.8f);
    }

    /// <summary>
    /// The noise band sweeps up from 500 to 2600 and back to 700, scaled by p. The 0.45 share is
    /// taken from len, so longer swooshes keep the same proportions.
    /// </summary>
    public static short[] Swoosh(uint seed, float p, float len = 0.22f)
    {
        var b = new SynthBuffer(len);
        var r = Rng(seed);
        b.BandNoise(ref r, 0, len, 1.2f, 500 * p, 2600 * p, 700 * p, 0.4f, len * 0.45f, 2.5f);
        return b.ToPcm(0.7f);
    }

    public static short[] Jump(float p)
    {
        var b = new SynthBuffer(0.16f);
        b.Tone(Osc.Square, 0, 0.15f, 240 * p, 620 * p, 0.4f, 0.003f, 2f, lowpass: 2500);
        return b.ToPcm(0.55f);
    }

    /// <summary>
    /// Six droplets follow the wash of noise, each gliding up to 1.8 times its first pitch. The
    /// latest starts at 0.4 and ends at 0.46.
    /// </summary>
    public static short[] Splash(uint seed, float p)
    {
        var b = new SynthBuffer(0.6f);
        var r = Rng(seed);
        b.Noise(ref r, 0, 0.55f, 0.8f, 3500 * p, 700, attack: 0.01f, decay: 3.5f);
        for (int i = 0; i < 6; i++)
        {
            float t = r.Range(0.05f, 0.4f), f = r.Range(500f, 1100f) * p;
            b.Tone(Osc.Sine, t, 0.06f, f, f * 1.8f, 0.25f, 0.003f, 3f);
        }
        return b.ToPcm(0.75f);
    }

    /// <summary>
    /// The main blast and the rumble stretch with len, but the sharp crack on top always runs from
    /// 0.02 to 0.17, so len should not be shorter than that.
    /// </summary>
    public static short[] Explosion(uint seed, float len = 1.0f)
    {
        var b = new SynthBuffer(len);
        var r = Rng(seed);
        b.Noise(ref r, 0, len, 1f, 2400, 150, attack: 0.005f, decay: 4f);
        b.Tone(Osc.Sine, 0, len * 0.8f, 70, 28, 0.9f, 0.005f, 3f);
        b.Noise(ref r, 0.02f, 0.15f, 0.5f, 6000, 1500, decay: 4f);
        return b.ToPcm(0.95f);
    }

    public static short[] BreakWood(uint seed)
    {
        var b = new SynthBuffer(0.5f);
        var r = Rng(seed);
        // Cracks are 0.05 apart and shifted by at most 0.03, so they keep their order. Arguments
        // are evaluated left to right, so start, loudness and cutoff are drawn before Noise itself
        // uses the generator.
        for (int i = 0; i < 5; i++)
            b.Noise(ref r, i * 0.05f + r.Range(0f, 0.03f), 0.08f, r.Range(0.4f, 0.9f), r.Range(1500f, 3500f), 400, highpass: 250, decay: 6f);
        b.Tone(Osc.Sine, 0, 0.2f, 180, 70, 0.6f, 0.002f, 4f);
        return b.ToPcm(0.85f);
    }

    public static short[] BreakGlass(uint seed)
    {
        var b = new SynthBuffer(0.6f);
        var r = Rng(seed);
        b.Noise(ref r, 0, 0.25f, 0.6f, 10000, 6000, highpass: 2500, decay: 4f);
        // Nine shards at random, steady pitches. The latest starts at 0.3 and ends at 0.55, which
        // leaves a little room in the buffer.
        for (int i = 0; i < 9; i++)
        {
            float t = r.Range(0f, 0.3f), f = r.Range(2200f, 5200f);
            b.Tone(Osc.Sine, t, 0.25f, f, f, 0.18f, 0.001f, 5f);
        }
        return b.ToPcm(0.8f);
    }

    public static short[] BreakMetal(uint seed)
    {
        var b = new SynthBuffer(0.6f);
        var r = Rng(seed);
        b.Metal(0, 0.55f, 420, 0.5f, 5f);
        // The second ring comes slightly later at about 1.45 times the first one's pitch, so the
        // two clash instead of forming a chord.
        b.Metal(0.06f, 0.45f, 610, 0.35f, 6f);
        b.Noise(ref r, 0, 0.2f, 0.6f, 5000, 800, highpass: 400, decay: 4f);
        return b.ToPcm(0.85f);
    }

    public static short[] Horn(float len = 1.5f)
    {
        var b = new SynthBuffer(len);
        // Root, fifth and octave (110, 165 and 220 Hz), each drifting up by 2 or 3 Hz.
        b.Tone(Osc.Saw, 0, len, 110, 112, 0.5f, 0.25f, 1.2f, 0.006f, 5f, lowpass: 900);
        b.Tone(Osc.Saw, 0, len, 165, 167, 0.35f, 0.3f, 1.2f, 0.006f, 5f, lowpass: 900);
        // Starts late and is shortened by the same 0.05 to end with the others, so len has to be
        // more than 0.05.
        b.Tone(Osc.Saw, 0.05f, len - 0.05f, 220, 223, 0.2f, 0.3f, 1.4f, 0.006f, 5f, lowpass: 1200);
        return b.ToPcm(0.8f);
    }

    public static short[] March(uint seed)
    {
        var b = new SynthBuffer(1.1f);
        var r = Rng(seed);
        for (int i = 0; i < 4; i++)
        {
            float t = i * 0.26f + r.Range(0f, 0.02f);
            b.Noise(ref r, t, 0.1f, 0.6f, 1200, 300, decay: 5f);
            b.Tone(Osc.Sine, t, 0.12f, 90, 45, 0.6f, 0.002f, 4f);
            // The jingle climbs with the step: 2200, 2500, 2800, then 3100.
            b.Metal(t + 0.01f, 0.08f, 2200 + 300 * i, 0.06f, 8f);
        }
        return b.ToPcm(0.75f);
    }

    public static short[] OwlSong()
    {
        var b = new SynthBuffer(1.6f);
        // The three arrays are read by the same index and must stay equally long. The hoots end at
        // 0.4, 0.65 and 1.5, and each slides down from 6 percent above its pitch.
        float[] starts = { 0f, 0.45f, 0.7f };
        float[] f = { 420, 380, 400 };
        float[] lens = { 0.4f, 0.2f, 0.8f };
        for (int i = 0; i < 3; i++)
            b.Tone(Osc.Sine, starts[i], lens[i], f[i] * 1.06f, f[i], 0.6f, 0.06f, 1.5f, 0.01f, 4f);
        return b.ToPcm(0.7f);
    }

    public static short[] Lift(uint seed)
    {
        var b = new SynthBuffer(1.3f);
        var r = Rng(seed);
        b.Tone(Osc.Saw, 0, 1.3f, 58, 62, 0.4f, 0.15f, 0.8f, 0.01f, 9f, lowpass: 300);
        b.Metal(0, 0.25f, 330, 0.3f, 6f);
        // The stopping clank, a little lower than the starting one, ends exactly with the motor
        // hum at 1.3.
        b.Metal(1.0f, 0.3f, 300, 0.3f, 6f);
        b.Noise(ref r, 0, 1.3f, 0.08f, 900, 900, attack: 0.2f, decay: 0.5f);
        return b.ToPcm(0.75f);
    }

    public static short[] Rise(uint seed, float len = 0.7f)
    {
        var b = new SynthBuffer(len);
        var r = Rng(seed);
        b.Tone(Osc.Sine, 0, len, 300, 1300, 0.5f, 0.05f, 1.5f, 0.02f, 9f);
        // Both voices climb by the same factor (1300 / 300 equals 1950 / 450), a fifth apart at
        // their ends. The later start needs len above 0.05.
        b.Tone(Osc.Triangle, 0.05f, len - 0.05f, 450, 1950, 0.25f, 0.05f, 2f);
        b.Noise(ref r, 0, len, 0.08f, 8000, 8000, highpass: 4000, attack: 0.1f, decay: 2f);
        return b.ToPcm(0.7f);
    }

    public static short[] Buzz()
    {
        var b = new SynthBuffer(0.28f);
        b.Tone(Osc.Square, 0, 0.12f, 150, 140, 0.5f, 0.002f, 0.8f, lowpass: 2000);
        // The second, lower buzz follows a gap of 0.02 and ends exactly at 0.28.
        b.Tone(Osc.Square, 0.14f, 0.14f, 120, 110, 0.5f, 0.002f, 1.5f, lowpass: 2000);
        return b.ToPcm(0.55f);
    }

    /// <summary>
    /// Two upward glides with a 0.01 gap, the second reaching higher: 700, then 900 Hz at p = 1.
    /// </summary>
    public static short[] Bloop(float p)
    {
        var b = new SynthBuffer(0.3f);
        b.Tone(Osc.Sine, 0, 0.12f, 300 * p, 700 * p, 0.6f, 0.003f, 1.5f);
        b.Tone(Osc.Sine, 0.13f, 0.15f, 350 * p, 900 * p, 0.6f, 0.003f, 2f);
        return b.ToPcm(0.65f);
    }

    /// <summary>A heavy object striking ground or a fighter; metal rings, ice pings.</summary>
    public static short[] Boulder(uint seed, bool metal, bool land)
    {
        var b = new SynthBuffer(land ? 0.5f : 0.35f);
        var r = Rng(seed);
        // A landing starts lower and lasts longer than a hit (70 against 110 Hz), though both sink
        // to 35.
        b.Tone(Osc.Sine, 0, land ? 0.45f : 0.25f, land ? 70 : 110, 35, 0.9f, 0.002f, 4f);
        b.Noise(ref r, 0, 0.15f, 0.6f, land ? 800 : 2500, 250, decay: 5f);
        // Anything that is not metal gets the ice sound, four short pings that slide to 2000 Hz
        // from up to twice that.
        if (metal) b.Metal(0, 0.3f, land ? 260 : 380, 0.3f, 6f);
        else for (int i = 0; i < 4; i++) b.Tone(Osc.Sine, r.Range(0f, 0.05f), 0.2f, r.Range(2000f, 4000f), 2000, 0.12f, 0.001f, 6f);
        return b.ToPcm(0.85f);
    }

    /// <summary>An oink: a short nasal voice with a grunt in it.</summary>
    public static short[] Pig(uint seed)
    {
        var b = new SynthBuffer(0.35f);
        var r = Rng(seed);
        // The pitch goes up and back down for the squeal. The second, lower-ending grunt starts
        // 0.02 after it.
        b.Vowel(ref r, 0, 0.16f, 0.8f, new float[] { 260, 320, 240 }, 400, 1600, 350, 1300, 0.5f, 0.01f, 1.5f);
        b.Vowel(ref r, 0.18f, 0.15f, 0.7f, new float[] { 280, 230 }, 400, 1500, 350, 1200, 0.5f, 0.01f, 1.5f);
        return b.ToPcm(0.7f);
    }

    /// <summary>A murmuring crowd.</summary>
    public static short[] Crowd(uint seed)
    {
        var b = new SynthBuffer(1.4f);
        var r = Rng(seed);
        for (int i = 0; i < 14; i++)
        {
            // Starts stop at 1.1 because the longest voice lasts 0.3, which together just fill the
            // 1.4 seconds. Raise either limit only along with the buffer.
            float t = r.Range(0f, 1.1f), f = r.Range(110f, 260f), d = r.Range(0.12f, 0.3f);
            // The voice bends by up to 15 percent either way, so one at 200 Hz ends between 170
            // and 230.
            b.Vowel(ref r, t, d, r.Range(0.3f, 0.6f), new float[] { f, f * r.Range(0.85f, 1.15f) },
                r.Range(400f, 800f), r.Range(1000f, 2000f), r.Range(400f, 800f), r.Range(1000f, 2000f), 0.2f, 0.03f, 1f);
        }
        return b.ToPcm(0.6f);
    }
}

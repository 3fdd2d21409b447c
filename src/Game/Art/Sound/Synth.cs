namespace Corvath.Art;

public enum Osc { Sine, Square, Saw, Triangle }

/// <summary>The sound generator's own random numbers (xorshift), seeded per clip so every build is the same.</summary>
public struct SynthRng
{
    uint s;

    public SynthRng(uint seed) { s = seed == 0 ? 0x9E3779B9u : seed; }

    public uint Next()
    {
        s ^= s << 13;
        s ^= s >> 17;
        s ^= s << 5;
        return s;
    }

    /// <summary>0 (inclusive) to 1 (exclusive).</summary>
    public float Float() => (Next() >> 8) * (1f / 16777216f);
    /// <summary>-1 to 1.</summary>
    public float Signed() => Float() * 2f - 1f;
    public int Range(int n) => n <= 0 ? 0 : (int)(Next() % (uint)n);
    public float Range(float a, float b) => a + (b - a) * Float();
}

public static class SynthHash
{
    /// <summary>FNV-1a over the name: a seed that never changes between runs (string hashes do).</summary>
    public static uint Of(string text)
    {
        uint h = 2166136261;
        foreach (char c in text)
        {
            h ^= c;
            h *= 16777619;
        }
        return h;
    }
}

/// <summary>A mono float buffer that recipes draw tones and noise into, then turn into 16-bit samples.</summary>
public sealed class SynthBuffer
{
    public readonly float[] Data;
    public readonly int Rate;
    /// <summary>Notes that run past the end continue from the start (seamless loops).</summary>
    public bool Wrap;

    public SynthBuffer(float seconds, int rate = AudioClip.DefaultSampleRate)
    {
        Rate = rate;
        Data = new float[Math.Max(1, (int)MathF.Round(seconds * rate))];
    }

    public int Length => Data.Length;
    public float Seconds => Data.Length / (float)Rate;

    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    static float Wave(Osc osc, float phase)
    {
        switch (osc)
        {
            case Osc.Sine: return MathF.Sin(phase * MathF.Tau);
            case Osc.Square: return phase < 0.5f ? 0.8f : -0.8f;
            case Osc.Saw: return 2f * phase - 1f;
            default: return phase < 0.5f ? 4f * phase - 1f : 3f - 4f * phase;
        }
    }

    /// <summary>Envelope: linear attack, exponential fall of <paramref name="decay"/> (e-folds over the length), short tail fade.</summary>
    static float Env(float t, float dur, float attack, float decay)
    {
        if (t < 0 || t >= dur) return 0f;
        float a = attack > 0 && t < attack ? t / attack : 1f;
        float d = MathF.Exp(-decay * t / dur);
        float tail = dur - t < 0.004f ? (dur - t) / 0.004f : 1f;
        return a * d * tail;
    }

    int Index(int i)
    {
        if (i >= 0 && i < Data.Length) return i;
        if (!Wrap) return -1;
        i %= Data.Length;
        return i < 0 ? i + Data.Length : i;
    }

    /// <summary>
    /// A tone from <paramref name="f0"/> to <paramref name="f1"/> Hz (exponential glide), with optional vibrato
    /// and a one-pole low-pass at <paramref name="lowpass"/> Hz (0: none).
    /// </summary>
    public void Tone(Osc osc, float start, float dur, float f0, float f1, float amp,
        float attack = 0.004f, float decay = 3f, float vibrato = 0f, float vibratoRate = 6f, float lowpass = 0f)
    {
        int i0 = (int)(start * Rate), n = (int)(dur * Rate);
        double phase = 0;
        float lp = 0, a = lowpass > 0 ? 1f - MathF.Exp(-MathF.Tau * lowpass / Rate) : 1f;
        float ratio = f0 > 0 && f1 > 0 ? f1 / f0 : 1f;
        float mul = MathF.Pow(ratio, 1f / Math.Max(1, n)), glide = f0;
        for (int k = 0; k < n; k++)
        {
            int idx = Index(i0 + k);
            float t = k / (float)Rate;
            float f = glide;
            glide *= mul;
            if (vibrato > 0) f *= 1f + vibrato * MathF.Sin(MathF.Tau * vibratoRate * t);
            phase += f / Rate;
            phase -= Math.Floor(phase);
            float s = Wave(osc, (float)phase);
            lp += a * (s - lp);
            if (idx >= 0) Data[idx] += lp * amp * Env(t, dur, attack, decay);
        }
    }

    /// <summary>
    /// Noise through a low-pass gliding from <paramref name="lp0"/> to <paramref name="lp1"/> Hz, and a high-pass
    /// at <paramref name="highpass"/> Hz (0: none).
    /// </summary>
    public void Noise(ref SynthRng rng, float start, float dur, float amp, float lp0, float lp1,
        float highpass = 0f, float attack = 0.002f, float decay = 4f)
    {
        int i0 = (int)(start * Rate), n = (int)(dur * Rate);
        float lp = 0, hpLp = 0;
        float ah = highpass > 0 ? 1f - MathF.Exp(-MathF.Tau * highpass / Rate) : 0f;
        for (int k = 0; k < n; k++)
        {
            int idx = Index(i0 + k);
            float t = k / (float)Rate;
            float fc = lp0 + (lp1 - lp0) * (k / (float)Math.Max(1, n));
            float a = 1f - MathF.Exp(-MathF.Tau * Math.Max(20f, fc) / Rate);
            lp += a * (rng.Signed() - lp);
            float s = lp;
            if (highpass > 0) { hpLp += ah * (s - hpLp); s -= hpLp; }
            if (idx >= 0) Data[idx] += s * amp * Env(t, dur, attack, decay);
        }
    }

    /// <summary>Noise through a band-pass whose centre glides from <paramref name="fc0"/> over <paramref name="fcMid"/> to <paramref name="fc1"/> Hz.</summary>
    public void BandNoise(ref SynthRng rng, float start, float dur, float amp, float fc0, float fcMid, float fc1, float q = 0.35f, float attack = 0.05f, float decay = 1.5f)
    {
        int i0 = (int)(start * Rate), n = (int)(dur * Rate);
        float low = 0, band = 0;
        for (int k = 0; k < n; k++)
        {
            int idx = Index(i0 + k);
            float t = k / (float)Rate;
            float x = k / (float)Math.Max(1, n);
            float fc = x < 0.5f ? fc0 + (fcMid - fc0) * x * 2f : fcMid + (fc1 - fcMid) * (x - 0.5f) * 2f;
            float f = 2f * MathF.Sin(MathF.PI * Math.Min(fc, Rate / 6f) / Rate);
            float inp = rng.Signed();
            low += f * band;
            float high = inp - low - q * band;
            band += f * high;
            if (idx >= 0) Data[idx] += band * amp * Env(t, dur, attack, decay);
        }
    }

    /// <summary>
    /// A voiced sound: a buzz at a pitch that moves along <paramref name="pitch"/> (Hz at evenly spaced points),
    /// shaped by two formants that move from the first vowel to the second.
    /// </summary>
    public void Vowel(ref SynthRng rng, float start, float dur, float amp, ReadOnlySpan<float> pitch,
        float f1a, float f2a, float f1b, float f2b, float breath = 0.1f, float attack = 0.02f, float decay = 1.5f)
    {
        int i0 = (int)(start * Rate), n = (int)(dur * Rate);
        double phase = 0;
        float l1 = 0, b1 = 0, l2 = 0, b2 = 0;
        for (int k = 0; k < n; k++)
        {
            int idx = Index(i0 + k);
            float t = k / (float)Rate;
            float x = k / (float)Math.Max(1, n);
            float p;
            if (pitch.Length == 1) p = pitch[0];
            else
            {
                float pos = x * (pitch.Length - 1);
                int j = Math.Min((int)pos, pitch.Length - 2);
                p = pitch[j] + (pitch[j + 1] - pitch[j]) * (pos - j);
            }
            p *= 1f + 0.012f * MathF.Sin(MathF.Tau * 5.5f * t);
            phase += p / Rate;
            phase -= Math.Floor(phase);
            float src = (2f * (float)phase - 1f) + breath * rng.Signed();
            float fa = f1a + (f1b - f1a) * x, fb = f2a + (f2b - f2a) * x;
            float g1 = 2f * MathF.Sin(MathF.PI * Math.Min(fa, Rate / 6f) / Rate);
            float g2 = 2f * MathF.Sin(MathF.PI * Math.Min(fb, Rate / 6f) / Rate);
            l1 += g1 * b1; float h1 = src - l1 - 0.25f * b1; b1 += g1 * h1;
            l2 += g2 * b2; float h2 = src - l2 - 0.3f * b2; b2 += g2 * h2;
            if (idx >= 0) Data[idx] += (b1 + 0.6f * b2) * amp * Env(t, dur, attack, decay);
        }
    }

    /// <summary>Struck metal: a few inharmonic partials with a long ring.</summary>
    public void Metal(float start, float dur, float f, float amp, float decay = 5f)
    {
        Tone(Osc.Sine, start, dur, f, f * 0.995f, amp, 0.001f, decay);
        Tone(Osc.Sine, start, dur * 0.8f, f * 2.76f, f * 2.75f, amp * 0.5f, 0.001f, decay * 1.3f);
        Tone(Osc.Sine, start, dur * 0.6f, f * 5.40f, f * 5.38f, amp * 0.3f, 0.001f, decay * 1.6f);
        Tone(Osc.Sine, start, dur * 0.4f, f * 8.93f, f * 8.90f, amp * 0.15f, 0.001f, decay * 2f);
    }

    /// <summary>Scales to the given peak and converts to 16-bit samples.</summary>
    public short[] ToPcm(float peak = 0.85f)
    {
        float max = 0;
        foreach (var v in Data) max = Math.Max(max, MathF.Abs(v));
        float g = max > 1e-6f ? peak / max : 0f;
        var pcm = new short[Data.Length];
        for (int i = 0; i < Data.Length; i++)
            pcm[i] = (short)Math.Clamp((int)MathF.Round(Data[i] * g * 32767f), -32767, 32767);
        return pcm;
    }
}

namespace Corvath.Art;

/// <summary>
/// Placeholder voices: pitched, vowel-shaped blips. Every fighter gets its own pitch from its name, and each
/// word (a shout, a cry, a death, a laugh ...) its own contour, so a character always sounds like itself.
/// </summary>
public static class VoiceRecipes
{
    /// <summary>Name starts of the voiced families: fighters, bosses, allies, mounts, pets and people.</summary>
    static readonly string[] Prefixes = { "char", "enemy", "boss", "ally", "mount", "pet", "shopKeeper", "npc" };

    /// <summary>Words a voice name may end with, longest first where one ends another.</summary>
    static readonly string[] Words =
    {
        "Hurt", "Death", "Laugh", "Intro", "Attack", "Upper", "Back", "Volley", "SkillX", "SkillY", "Super",
        "jumpX", "Launch", "launch", "Rebound", "rebound", "Summon", "Thanks", "Phase", "Rise", "clear", "Up",
    };

    /// <summary>Words the game plays with a number after them (0 to 2, picked at random).</summary>
    static readonly string[] NumberedWords = { "Hurt" };
    /// <summary>How many numbered variants a numbered word has (0 to this minus 1).</summary>
    public const int Variants = 3;

    /// <summary>Every word a voice may say.</summary>
    public static ReadOnlySpan<string> VoiceWords => Words;
    public static bool IsNumbered(string word) => Array.IndexOf(NumberedWords, word) >= 0;
    static readonly Dictionary<string, string[]> namesBySpeaker = new(StringComparer.Ordinal);

    /// <summary>Every voice name of a speaker: each word bare, and the numbered ones with 0 to 2.</summary>
    public static IReadOnlyList<string> NamesOf(string speaker)
    {
        if (namesBySpeaker.TryGetValue(speaker, out var names)) return names;
        var list = new List<string>();
        foreach (var w in Words)
        {
            list.Add(speaker + w);
            if (Array.IndexOf(NumberedWords, w) < 0) continue;
            for (int v = 0; v < Variants; v++) list.Add(speaker + w + v.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        names = list.ToArray();
        namesBySpeaker[speaker] = names;
        return names;
    }

    public static bool IsVoiceName(string name)
    {
        foreach (var p in Prefixes)
            if (name.Length > p.Length && name.StartsWith(p, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>Splits "charJuliusHurt1" into the speaker "charJulius", the word "Hurt" and the variant 1.</summary>
    public static void Split(string name, out string speaker, out string word, out int variant)
    {
        int end = name.Length;
        while (end > 0 && char.IsAsciiDigit(name[end - 1])) end--;
        variant = 0;
        if (end < name.Length && end > 0 && name.Length - end <= 3)
            int.TryParse(name.AsSpan(end), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out variant);
        else end = name.Length;
        var stem = name.AsSpan(0, end);
        foreach (var w in Words)
        {
            if (stem.Length > w.Length && stem.EndsWith(w, StringComparison.Ordinal))
            {
                speaker = stem[..^w.Length].ToString();
                word = w;
                return;
            }
        }
        speaker = stem.ToString();
        word = "";
    }

    static float BasePitch(string speaker, uint h)
    {
        float x = (h & 0xffff) / 65535f;
        string s = speaker.ToLowerInvariant();
        if (s.StartsWith("boss", StringComparison.Ordinal)) return 70 + 45 * x;
        if (s.StartsWith("enemy", StringComparison.Ordinal)) return 95 + 80 * x;
        if (s.StartsWith("mount", StringComparison.Ordinal) || s.StartsWith("pet", StringComparison.Ordinal)) return 180 + 220 * x;
        return 120 + 130 * x;
    }

    public static short[] Build(string name)
    {
        Split(name, out var speaker, out var word, out int variant);
        uint h = SynthHash.Of(speaker.ToLowerInvariant());
        var r = new SynthRng(SynthHash.Of(name));
        float f = BasePitch(speaker, h) * (1f + 0.05f * (variant % 3) - 0.05f);
        bool big = speaker.StartsWith("boss", StringComparison.OrdinalIgnoreCase);
        // Formants of "a", "o", "u", "e": F1 and F2 in Hz.
        float[] f1 = { 750, 500, 320, 480 }, f2 = { 1250, 900, 800, 1800 };
        int vowel = (int)(h >> 20) % 4;
        SynthBuffer b;
        switch (word)
        {
            case "Hurt":
                b = new SynthBuffer(0.28f);
                b.Vowel(ref r, 0, 0.24f, 0.8f, new[] { f * 1.3f, f * 1.1f, f * 0.8f }, f1[1], f2[1], f1[2], f2[2], 0.35f, 0.005f, 2f);
                break;
            case "Death":
                b = new SynthBuffer(0.85f);
                b.Vowel(ref r, 0, 0.8f, 0.8f, new[] { f * 1.35f, f * 1.2f, f * 0.9f, f * 0.6f }, f1[0], f2[0], f1[1], f2[1], 0.4f, 0.01f, 1.8f);
                break;
            case "Laugh":
                b = new SynthBuffer(0.75f);
                for (int i = 0; i < 5; i++)
                    b.Vowel(ref r, i * 0.14f, 0.11f, 0.7f, new[] { f * (1.25f - 0.05f * i), f * (1.1f - 0.05f * i) }, f1[0], f2[0], f1[0], f2[0], 0.45f, 0.01f, 1.5f);
                break;
            case "Intro":
            case "Summon":
            case "Thanks":
            case "clear":
                b = new SynthBuffer(0.6f);
                b.Vowel(ref r, 0, 0.24f, 0.7f, new[] { f, f * 1.15f }, f1[vowel], f2[vowel], f1[vowel], f2[vowel], 0.15f, 0.02f, 1f);
                b.Vowel(ref r, 0.27f, 0.3f, 0.7f, new[] { f * 1.2f, f * 0.95f }, f1[(vowel + 1) % 4], f2[(vowel + 1) % 4], f1[0], f2[0], 0.15f, 0.02f, 1.5f);
                break;
            case "Super":
            case "Phase":
            case "Rise":
                b = new SynthBuffer(0.55f);
                b.Vowel(ref r, 0, 0.5f, 0.8f, new[] { f * 0.9f, f * 1.3f, f * 1.4f, f }, f1[0], f2[0], f1[1], f2[1], 0.3f, 0.03f, 1.2f);
                break;
            case "Up":
                b = new SynthBuffer(0.2f);
                b.Vowel(ref r, 0, 0.16f, 0.8f, new[] { f * 0.9f, f * 1.1f }, f1[2], f2[2], f1[1], f2[1], 0.4f, 0.01f, 2f);
                break;
            default:
                // A fighting shout: short, rising then falling; each move word shifts it a little.
                uint wh = SynthHash.Of(word);
                float len = 0.16f + 0.1f * ((wh & 0xff) / 255f);
                float lift = 1.15f + 0.25f * (((wh >> 8) & 0xff) / 255f);
                b = new SynthBuffer(len + 0.04f);
                b.Vowel(ref r, 0, len, 0.8f, new[] { f, f * lift, f * 0.85f }, f1[vowel], f2[vowel], f1[0], f2[0], 0.3f, 0.008f, 2f);
                break;
        }
        if (big)
        {
            // Bosses growl under their voice.
            b.Noise(ref r, 0, b.Seconds * 0.9f, 0.25f, 600, 300, attack: 0.02f, decay: 2f);
        }
        return b.ToPcm(0.75f);
    }
}

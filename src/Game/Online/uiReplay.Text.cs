using System.Globalization;

namespace Corvath.Online;

// Reading the record. A record comes from the data folder, so it is outside input: it is read whole before
// anything plays, every command against the fields of its word (the hub's own bounds for the messages it
// carries), and a record that does not read whole plays nothing.
public sealed partial class uiReplay
{
    /// <summary>The command words, in the order a command is matched against them.</summary>
    public enum Word : byte
    {
        receiveGameStatus, receiveSpawnPlayer, action, objSteer, setCamBound, gameOver, stageClear, plrScore, crit,
        receiveNuke, end, camBound, died, arenaClear, receiveArenaWave,
    }

    static readonly string[] wordNames = Enum.GetNames<Word>();

    /// <summary>The hub call whose handler plays a word's message, when it has one.</summary>
    static Call? callOf(Word w) => w switch
    {
        Word.receiveGameStatus => Call.receiveGameStatus,
        Word.receiveSpawnPlayer => Call.receiveSpawnPlayer,
        Word.action => Call.receiveAction,
        Word.objSteer => Call.receiveObjSteer,
        Word.plrScore => Call.receivePlrScore,
        Word.crit => Call.receiveCrit,
        Word.receiveArenaWave => Call.receiveArenaWave,
        _ => null,
    };

    static readonly ArgSpec[] areaAndProgress = { new("boundID", ArgKind.Int, 0, Multi.MaxBound), new("syncBoundID", ArgKind.Int, 0, Multi.MaxBound) };
    static readonly ArgSpec[] area = { new("boundID", ArgKind.Int, 0, Multi.MaxBound) };
    static readonly ArgSpec[] playerOnly = { new("playerID", ArgKind.Str, 0, Multi.IdLength) };
    static readonly ArgSpec[] emptyOnly = { new("nothing", ArgKind.Str, 0, 0) };
    static readonly ArgSpec[] none = Array.Empty<ArgSpec>();

    /// <summary>The fields a word carries after the step and the word.</summary>
    static ArgSpec[] fieldsOf(Word w) => callOf(w) is Call c ? Multi.Spec(c).Args : w switch
    {
        Word.setCamBound => areaAndProgress,
        Word.camBound => area,
        Word.gameOver or Word.stageClear or Word.arenaClear => playerOnly,
        // Written "receiveNuke " with nothing after the blank.
        Word.receiveNuke => emptyOnly,
        _ => none,
    };

    /// <summary>Fields a word may leave off its end: the steer's animator speed, the nuke's empty one.</summary>
    static int optionalOf(Word w) => w is Word.objSteer or Word.receiveNuke ? 1 : 0;

    /// <summary>The word a command names; false for a word outside the command set.</summary>
    public static bool TryWord(string text, out Word word)
    {
        for (int i = 0; i < wordNames.Length; i++)
            if (string.Equals(text, wordNames[i], StringComparison.Ordinal))
            {
                word = (Word)i;
                return true;
            }
        word = default;
        return false;
    }

    static readonly char[] blank = { ' ' };

    /// <summary>
    /// Reads one command whole into <paramref name="into"/> (fields by position from field 2, in the arrays of
    /// their kinds; a steer without its animator speed gets 1). False with the reason when it does not read.
    /// </summary>
    public static bool TryRead(string cmd, WireArgs into, out Word word, out int step, out string error)
    {
        word = default;
        step = 0;
        var f = cmd.Split(blank);
        if (f.Length < 2) return fail(out error, "no word");
        if (!int.TryParse(f[0], NumberStyles.None, Inv, out step) || step < 1) return fail(out error, "bad step \"" + clip(f[0]) + "\"");
        if (!TryWord(f[1], out word)) return fail(out error, "unknown word \"" + clip(f[1]) + "\"");
        var spec = fieldsOf(word);
        int given = f.Length - 2;
        if (given > spec.Length || given < spec.Length - optionalOf(word))
            return fail(out error, f[1] + " with " + given.ToString(Inv) + " fields");
        if (callOf(word) is Call c) into.Call = c;
        for (int i = 0; i < spec.Length; i++)
        {
            var a = spec[i];
            if (i >= given)
            {
                // Only a steer's animator speed can be missing: it plays at speed 1.
                into.F[i] = 1f;
                into.S[i] = "";
                continue;
            }
            if (!TryField(f[i + 2], a, into, i)) return fail(out error, f[1] + "." + a.Name + " \"" + clip(f[i + 2]) + "\"");
        }
        // The look a fighter is made from is one of the game's own.
        if (word == Word.receiveSpawnPlayer && !Multi.isKnownSkin(into.S[2])) return fail(out error, "unknown skin \"" + clip(into.S[2]) + "\"");
        error = "";
        return true;
    }

    static bool TryField(string s, ArgSpec a, WireArgs into, int i)
    {
        switch (a.Kind)
        {
            case ArgKind.Int:
                if (!int.TryParse(s, NumberStyles.AllowLeadingSign, Inv, out int iv) || iv < a.Min || iv > a.Max) return false;
                into.I[i] = iv;
                return true;
            case ArgKind.Float:
                if (!TryFloat(s, out float fv) || fv < a.Min || fv > a.Max) return false;
                into.F[i] = fv;
                return true;
            case ArgKind.Bool:
                if (s == "True") into.B[i] = true;
                else if (s == "False") into.B[i] = false;
                else return false;
                return true;
            case ArgKind.Vec:
                if (!TryVector(s, out var v)) return false;
                into.V[i] = v;
                return true;
            default:
                if (s.Length > a.Max) return false;
                foreach (char ch in s)
                    if (char.IsControl(ch)) return false;
                into.S[i] = s;
                return true;
        }
    }

    static bool TryFloat(string s, out float v) =>
        float.TryParse(s, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, Inv, out v) && float.IsFinite(v);

    // Exactly "(" x "," y "," z ")".
    static bool TryVector(string s, out Vector3 v)
    {
        v = Vector3.Zero;
        if (s.Length < 7 || s[0] != '(' || s[^1] != ')') return false;
        var p = s.AsSpan(1, s.Length - 2);
        int a = p.IndexOf(','), b = a < 0 ? -1 : p[(a + 1)..].IndexOf(',');
        if (a < 0 || b < 0) return false;
        b += a + 1;
        if (!tryPiece(p[..a], out float x) || !tryPiece(p[(a + 1)..b], out float y) || !tryPiece(p[(b + 1)..], out float z)) return false;
        v = new Vector3(x, y, z);
        return true;

        static bool tryPiece(ReadOnlySpan<char> t, out float f) =>
            float.TryParse(t, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, Inv, out f) && float.IsFinite(f);
    }

    static bool fail(out string error, string why)
    {
        error = why;
        return false;
    }

    static string clip(string s) => s.Length <= 40 ? s : s.Substring(0, 40) + "...";

    static readonly WireArgs checkArgs = new();

    /// <summary>
    /// Splits a record into its segments and checks it whole: every segment begins with a game status, its
    /// steps never fall, every command reads, and only a segment followed by another ends with the empty
    /// command. False with the reason (the segment and command it stopped at) when it is not a record to play;
    /// an empty text is no record at all.
    /// </summary>
    public static bool TryParseRecord(string? text, out List<string>[] segments, out string error)
    {
        segments = Array.Empty<List<string>>();
        if (string.IsNullOrEmpty(text)) return fail(out error, "no replay is stored");
        var parts = text.Split(SegmentMark);
        var result = new List<string>[parts.Length];
        for (int s = 0; s < parts.Length; s++)
        {
            bool last = s == parts.Length - 1;
            var list = new List<string>(parts[s].Split(CommandMark));
            result[s] = list;
            string at = "segment " + s.ToString(Inv) + ": ";
            if (parts[s].Length == 0) return fail(out error, at + "empty");
            int previous = 0;
            for (int k = 0; k < list.Count; k++)
            {
                string cmd = list[k];
                string where = at + "command " + k.ToString(Inv) + ": ";
                if (cmd.Length < 2)
                {
                    // The empty command closes a segment that another follows, and only that.
                    if (cmd.Length == 0 && !last && k == list.Count - 1 && k > 0) continue;
                    return fail(out error, where + (last && k == list.Count - 1 ? "the record is cut short" : "an empty command"));
                }
                if (!TryRead(cmd, checkArgs, out var word, out int step, out var why)) return fail(out error, where + why);
                if (k == 0 && word != Word.receiveGameStatus) return fail(out error, where + "the segment does not begin with a game status");
                if (step < previous) return fail(out error, where + "step " + step.ToString(Inv) + " after step " + previous.ToString(Inv));
                previous = step;
            }
            if (!last && list[^1].Length != 0) return fail(out error, at + "no empty command before the next segment");
        }
        segments = result;
        error = "";
        return true;
    }
}

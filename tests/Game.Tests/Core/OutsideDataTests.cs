/*
 * Feeds malformed text to a table of parsers and checks that each one refuses it by its return
 * value instead of throwing. Parsers() supplies the rows, and both theories run over all of them.
 * The first theory checks that the sample is accepted, derives further bad texts from it with
 * StringStarts and Members, and demands a refusal for each. The second applies random edits and
 * demands only that nothing is thrown, since an edited text may still be valid. Both call
 * BootForParsers first, because some Accepts delegates work through static state such as Prefs and
 * the clock.
 */
using System.Text;
using System.Text.Json;
using Corvath.Actors.Kinds;
using Corvath.Art;
using Corvath.Services;
using Corvath.World;
using Compressor = Corvath.Core.CompressString.StringCompressor;

namespace Corvath.Game.Tests.Core;

/// <summary>
/// Every parser of outside data, fed malformed input: each case returns failure, none throws. A parser is a
/// valid sample, a test of acceptance, and the bad inputs that only it can name (wrong types, numbers out
/// of range); truncations, lone surrogates and repeated members are made from the sample.
/// </summary>
public class OutsideDataTests
{
    /// <param name="Json">Cases are made from the sample's strings and members; otherwise from its characters.</param>
    /// <param name="Truncated">Whether a cut-off text is malformed: a peer vector may leave out its last numbers.</param>
    /// <param name="Repeats">Whether a repeated member is malformed: a kind row sets a value twice in the order written.</param>
    public sealed record Parser(string Name, string Sample, Func<string, bool> Accepts, string[] WrongTypes, string[] HugeNumbers,
        bool Json = true, bool Truncated = true, bool Repeats = true)
    {
        /// <summary>
        /// Replaces the text a record generates for itself, which would list the sample and every
        /// other property, so that a test case is reported by its parser's name alone.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Holds one entry in each of the four typed lists. The Replace calls below search for exact
    /// pieces of this text; if a piece no longer matches, Replace returns the valid model unchanged
    /// and the case fails as wrongly accepted.
    /// </summary>
    const string Model = "{\"StringData\":[{\"K\":\"myName\",\"V\":\"Ada\"}],\"IntData\":[{\"K\":\"v\",\"V\":2}],"
        + "\"FloatData\":[{\"K\":\"f\",\"V\":0.5}],\"BoolData\":[{\"K\":\"b\",\"V\":true}]}";

    /// <summary>
    /// The order matters: compress first, then encrypt. The stored form is encrypted without
    /// compression, which is why the upload row lists EncDec.Encrypt(Model) among its bad inputs: a
    /// valid record in the wrong envelope must be refused.
    /// </summary>
    static string Upload(string modelText) => EncDec.Encrypt(Compressor.CompressString(modelText));

    /// <summary>
    /// A true return is not enough to count as accepted. An entry that lands in the skipped list,
    /// or a total other than the sample's three (a, b and c), also counts as a refusal, so a sample
    /// with more or fewer entries needs a new number here.
    /// </summary>
    static bool PrefsFile(string text)
    {
        var into = new Dictionary<string, PrefsEntry>();
        var skipped = new List<PrefsSkipped>();
        return Prefs.TryReadEntries(Encoding.UTF8.GetBytes(text), into, skipped, out _) && skipped.Count == 0 && into.Count == 3;
    }

    /// <summary>
    /// Passes only if both stages pass. The &amp;&amp; keeps a text that does not decrypt from
    /// reaching the model parser, so a cut or altered ciphertext may be refused by either stage.
    /// </summary>
    static bool StoredRecord(string text) =>
        EncDec.TryDecrypt(text, out var model, out _) && RecordVaultSaveFileModel.TryParse(model, out _, out _);

    /// <summary>
    /// Goes through the preference because isBonus takes no argument. Each call overwrites the key,
    /// so no case sees the text of the one before it. True needs an end that can be read and is
    /// still ahead of the clock set in BootForParsers.
    /// </summary>
    static bool BonusRunning(string text)
    {
        Prefs.SetString(Global.BonusEndKey, text);
        return Global.isBonus();
    }

    /// <summary>
    /// The family sample writes its clips inline and refers to no named set, so an empty dictionary
    /// is enough for it.
    /// </summary>
    static readonly Dictionary<string, List<ClipRecipe>> NoClipSets = new();

    // Bad model texts, each as the stored and the uploaded forms carry them.
    static readonly string[] BadModelTypes =
    {
        Model.Replace("\"V\":\"Ada\"", "\"V\":5"), Model.Replace("\"K\":\"v\"", "\"K\":1"), Model.Replace("\"V\":true", "\"V\":1"),
        Model.Replace("\"IntData\":[", "\"IntData\":{\"x\":[").Replace("],\"FloatData\"", "]},\"FloatData\""),
    };
    /// <summary>
    /// Both values are valid JSON but too large for their type: 2147483648 is int.MaxValue + 1, and
    /// 1e39 is beyond the largest float, about 3.4e38.
    /// </summary>
    static readonly string[] BadModelNumbers = { Model.Replace("\"V\":2}", "\"V\":2147483648}"), Model.Replace("\"V\":0.5", "\"V\":1e39") };
    /// <summary>
    /// A repeated K, a lone high surrogate in a value, a lone low surrogate in a member name, and a
    /// missing BoolData list. They are written by hand because the encrypted rows have Json set to
    /// false, so the test cannot derive such cases from their ciphertext.
    /// </summary>
    static readonly string[] BadModelNames =
    {
        Model.Replace("{\"K\":\"myName\"", "{\"K\":\"myName\",\"K\":\"x\""), Model.Replace("\"Ada\"", "\"\\ud800\""), Model.Replace("\"BoolData\"", "\"B\\udc00\""),
        Model.Replace(",\"BoolData\":[{\"K\":\"b\",\"V\":true}]", ""),
    };

    public static TheoryData<Parser> Parsers() => new()
    {
        new("preferences file", "{\"a\":{\"t\":\"i\",\"v\":3},\"b\":{\"t\":\"s\",\"v\":\"x\"},\"c\":{\"t\":\"f\",\"v\":1.5}}", PrefsFile,
            new[] { "{\"a\":{\"t\":\"i\",\"v\":\"3\"},\"b\":{\"t\":\"s\",\"v\":\"x\"},\"c\":{\"t\":\"f\",\"v\":1.5}}",
                    "{\"a\":{\"t\":1,\"v\":3},\"b\":{\"t\":\"s\",\"v\":\"x\"},\"c\":{\"t\":\"f\",\"v\":1.5}}",
                    "{\"a\":[3],\"b\":{\"t\":\"s\",\"v\":\"x\"},\"c\":{\"t\":\"f\",\"v\":1.5}}" },
            new[] { "{\"a\":{\"t\":\"i\",\"v\":2147483648},\"b\":{\"t\":\"s\",\"v\":\"x\"},\"c\":{\"t\":\"f\",\"v\":1.5}}",
                    "{\"a\":{\"t\":\"i\",\"v\":3},\"b\":{\"t\":\"s\",\"v\":\"x\"},\"c\":{\"t\":\"f\",\"v\":1e39}}" }),
        new("record model", Model, t => RecordVaultSaveFileModel.TryParse(t, out _, out _), BadModelTypes, BadModelNumbers),
        new("record object: int grid", "[[1,2],[3,4]]", t => RecordJson.TryRead<int[,]>(t, out _, out _),
            new[] { "[[1,\"2\"],[3,4]]", "[[1,2],{\"a\":1}]", "{\"0\":[1,2]}" }, new[] { "[[1,2147483648],[3,4]]", "[[1,1e39],[3,4]]" }),
        new("record object: levels", "[1,2,3]", t => RecordJson.TryRead<int[]>(t, out _, out _),
            new[] { "[1,true,3]", "\"1,2,3\"" }, new[] { "[1,-2147483649,3]" }),
        new("record object: best times", "[[[1,2]],[[3,4]]]", t => RecordJson.TryRead<int[,,]>(t, out _, out _),
            new[] { "[[[1,2]],[3,4]]", "[[[1,null]],[[3,4]]]" }, new[] { "[[[1,2]],[[3,1e10]]]" }),
        new("record object: ledger", "{\"0\":5,\"1234567\":20}", t => RecordJson.TryRead<Dictionary<int, int>>(t, out _, out _),
            new[] { "{\"0\":\"5\",\"1234567\":20}", "{\"x\":5}", "{\"0\":5,\"00\":6}" }, new[] { "{\"0\":2147483648}", "{\"99999999999\":1}" }),
        new("record object: avatar positions", "[[{\"x\":-11,\"y\":0.3,\"z\":-18}]]", t => RecordJson.TryRead<Vector3[,]>(t, out _, out _),
            new[] { "[[{\"x\":\"-11\",\"y\":0.3,\"z\":-18}]]", "[[{\"x\":-11,\"y\":0.3}]]" }, new[] { "[[{\"x\":-11,\"y\":1e39,\"z\":-18}]]" }),
        new("record object: equipment", "[[null,\"sword1\"]]", t => RecordJson.TryRead<string[,]>(t, out _, out _),
            new[] { "[[1,\"sword1\"]]", "[[false,\"sword1\"]]" }, Array.Empty<string>()),
        new("stored record", EncDec.Encrypt(Model), StoredRecord,
            Array.ConvertAll(BadModelTypes, EncDec.Encrypt), Array.ConvertAll(BadModelNumbers, EncDec.Encrypt)
                .Concat(Array.ConvertAll(BadModelNames, EncDec.Encrypt)).ToArray(), Json: false),
        new("server record (upload form)", Upload(Model), t => RecordVault.TryModelFromString(t, out _, out _),
            Array.ConvertAll(BadModelTypes, Upload), Array.ConvertAll(BadModelNumbers, Upload)
                .Concat(Array.ConvertAll(BadModelNames, Upload)).Append(EncDec.Encrypt(Model)).ToArray(), Json: false),
        new("stage file",
            "{\"camera\":{\"position\":[0,3,-10],\"rotation\":[10,0,0],\"fov\":60},\"objects\":[{\"name\":\"ground\",\"position\":[0,0,0],"
            + "\"box\":{\"size\":[10,1,10],\"color\":\"#808080\",\"solid\":true,\"layer\":8},\"props\":{\"k\":\"v\"},"
            + "\"children\":[{\"name\":\"spawnPos\",\"position\":[1,0,0]}]}]}",
            t => StageData.TryParse(t, "stage5", out _, out _),
            new[] { "{\"objects\":[{\"name\":\"ground\",\"position\":\"0,0,0\"}]}", "{\"objects\":[{\"name\":5}]}",
                    "{\"objects\":[{\"name\":\"g\",\"box\":{\"solid\":\"yes\"}}]}", "{\"camera\":{\"fov\":\"60\"}}", "{\"objects\":{\"name\":\"g\"}}" },
            new[] { "{\"camera\":{\"fov\":1e39}}", "{\"objects\":[{\"name\":\"g\",\"position\":[0,1e39,0]}]}",
                    "{\"objects\":[{\"name\":\"g\",\"box\":{\"layer\":2147483648}}]}" }),
        new("fighter family file",
            "{\"family\":\"enemies\",\"defaults\":{\"teamID\":2,\"isAI\":true},\"fighters\":[{\"name\":\"enemyTest\","
            + "\"look\":{\"cloth\":\"#aa3322\",\"height\":1.8},\"clips\":[{\"name\":\"stand\",\"pose\":\"stand\",\"frames\":2,\"fps\":8}],\"introState\":0}]}",
            t => FighterData.ParseFamily(t, "fuzz", NoClipSets).Count == 1,
            new[] { "{\"fighters\":[{\"name\":\"e\",\"teamID\":\"2\"}]}", "{\"fighters\":[{\"name\":\"e\",\"look\":5}]}",
                    "{\"fighters\":[{\"name\":\"e\",\"isAI\":1}]}", "{\"fighters\":[{\"name\":\"e\",\"clips\":[{\"name\":\"s\",\"pose\":\"s\",\"frames\":\"2\"}]}]}" },
            new[] { "{\"fighters\":[{\"name\":\"e\",\"teamID\":2147483648}]}", "{\"fighters\":[{\"name\":\"e\",\"look\":{\"height\":1e39}}]}",
                    "{\"fighters\":[{\"name\":\"e\",\"clips\":[{\"name\":\"s\",\"pose\":\"s\",\"fps\":1e39}]}]}" }),
        new("clip set file",
            "{\"clipSets\":{\"fighter\":[{\"name\":\"walk\",\"pose\":\"walk\",\"frames\":4,\"events\":[{\"time\":0.05,\"fn\":\"setDamage\",\"float\":1.5}]}]}}",
            t => FighterData.ParseClipSets(t, "fuzz").Sum(s => s.Value.Count) == 1,
            new[] { "{\"clipSets\":{\"f\":[{\"name\":\"w\",\"pose\":\"w\",\"events\":[{\"time\":\"0.05\",\"fn\":\"x\"}]}]}}",
                    "{\"clipSets\":{\"f\":[{\"name\":\"w\",\"pose\":\"w\",\"events\":[{\"time\":0,\"fn\":3}]}]}}", "{\"clipSets\":[1]}" },
            new[] { "{\"clipSets\":{\"f\":[{\"name\":\"w\",\"pose\":\"w\",\"events\":[{\"time\":1e39,\"fn\":\"x\"}]}]}}",
                    "{\"clipSets\":{\"f\":[{\"name\":\"w\",\"pose\":\"w\",\"events\":[{\"time\":0,\"fn\":\"x\",\"int\":2147483648}]}]}}" }),
        new("clip file", "{\"clips\":[{\"name\":\"attack\",\"pose\":\"attack\",\"frames\":3,\"loop\":false,\"segments\":[{\"pose\":\"hurt\",\"frames\":2}]}]}",
            t => FighterClips.ParseRecipes(t, "fuzz").Count == 1,
            new[] { "{\"clips\":[{\"name\":\"a\",\"pose\":\"a\",\"loop\":\"no\"}]}", "{\"clips\":[{\"name\":\"a\",\"segments\":[\"hurt\"]}]}" },
            new[] { "{\"clips\":[{\"name\":\"a\",\"pose\":\"a\",\"frames\":2147483648}]}", "{\"clips\":[{\"name\":\"a\",\"pose\":\"a\",\"length\":1e39}]}" }),
        new("looks file", "{\"looks\":[{\"name\":\"charTest\",\"skin\":\"#f0c8a0\",\"height\":1.8,\"weapon\":\"sword\",\"features\":[\"cape\"]}]}",
            t => FighterLooks.Parse(t, "fuzz").Count == 1,
            new[] { "{\"looks\":[{\"name\":\"c\",\"height\":\"1.8\"}]}", "{\"looks\":[{\"name\":\"c\",\"features\":\"cape\"}]}",
                    "{\"looks\":[{\"name\":\"c\",\"large\":1}]}", "{\"looks\":[{\"name\":[\"c\"]}]}" },
            new[] { "{\"looks\":[{\"name\":\"c\",\"height\":1e39}]}", "{\"looks\":[{\"name\":\"c\",\"width\":-1e300}]}" }),
        new("kinds file", "{\"rows\":[{\"row\":1,\"startsWith\":\"enemyTest\",\"hp\":60,\"hitSound\":\"hitsword\"}]}",
            t => KindData.TryParse(t, "fuzz", out var rows, out _) && rows.Length == 1,
            new[] { "{\"rows\":[{\"row\":\"1\",\"startsWith\":\"e\"}]}", "{\"rows\":[{\"row\":1,\"startsWith\":\"e\",\"hp\":\"60\"}]}",
                    "{\"rows\":{\"row\":1}}" },
            new[] { "{\"rows\":[{\"row\":2147483648,\"startsWith\":\"e\"}]}", "{\"rows\":[{\"row\":1,\"startsWith\":\"e\",\"hp\":1e39}]}" },
            Repeats: false),
        new("accounts list", "[{\"user_id\":\"u1\",\"user_name\":\"Ada\",\"ver\":1}]", t => ServerJson.TryParseArray(t, out _),
            new[] { "{\"user_id\":\"u1\"}", "\"[]\"", "5" }, Array.Empty<string>()),
        new("server answer", "{\"state\":\"ok\",\"name\":\"Ada\",\"record\":\"abc\",\"user\":{\"id\":\"u1\",\"token\":\"t\"}}",
            t => ServerJson.TryParseObject(t, out _, out _), new[] { "[\"state\",\"ok\"]", "\"ok\"", "null" }, Array.Empty<string>()),
        new("channels frame", "{\"topic\":\"game:2\",\"event\":\"sync\",\"payload\":{\"installID\":5},\"ref\":\"1\"}",
            t => ChannelsSocket.TryDecode(t, out _, out _, out _, out _),
            new[] { "{\"topic\":5,\"event\":\"sync\",\"payload\":{}}", "{\"topic\":\"g\",\"event\":\"sync\",\"payload\":\"x\"}",
                    "{\"topic\":\"g\",\"event\":\"sync\",\"payload\":{},\"ref\":3}" }, Array.Empty<string>()),
        new("server address setting", "127.0.0.1:5000", t => ServerSettings.TryParse(t, out _),
            new[] { "ftp://127.0.0.1:5000", "127.0.0.1:5000/api", "user@127.0.0.1:5000", "http://" }, new[] { "127.0.0.1:99999999" },
            Json: false, Truncated: false),
        new("bonus end", "\"2999-01-01T00:00:00Z\"", BonusRunning,
            new[] { "2999", "[\"2999-01-01T00:00:00Z\"]", "{\"end\":\"2999-01-01T00:00:00Z\"}" }, new[] { "\"99999-01-01T00:00:00Z\"" }),
        new("peer vector", "(1.5,2,-3)", t => Common.TryGetVector3(t, out _),
            new[] { "(x,1,2)", "(1.5,,2)", "(true,1,2)", "(NaN,1,2)" }, new[] { "(1e39,0,0)", "(0,-Infinity,0)", "(0,0,1e400)" }, Json: false, Truncated: false),
        new("peer vector 2D", "(1.5,2)", t => Common.TryGetVector2(t, out _),
            new[] { "(1.5)", "(a,b)", "" }, new[] { "(3.5e38,1e39)" }, Json: false, Truncated: false),
    };

    static void BootForParsers()
    {
        TestWorld.Boot(startScene: false);
        // With the clock held at 2030, the bonus sample's end in 2999 is ahead whatever date the
        // machine has.
        DeviceInfo.utcNow = () => new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    }

    /// <summary>
    /// Gathers all bad texts first and then tries them in one booted world, so an Accepts delegate
    /// must not depend on what an earlier case left behind.
    /// </summary>
    [Theory]
    [MemberData(nameof(Parsers))]
    public void Malformed_input_is_a_failure_and_never_an_exception(Parser p)
    {
        BootForParsers();
        // Without this check a parser that refuses everything would pass the whole test.
        Assert.True(p.Accepts(p.Sample), p.Name + " refuses its own sample");
        var bad = new List<(string why, string text)>();
        foreach (var t in p.WrongTypes) bad.Add(("wrong type", t));
        foreach (var t in p.HugeNumbers) bad.Add(("number out of range", t));
        if (p.Json)
        {
            var sample = p.Sample;
            // Takes every proper prefix, from the empty text up to one character short of the
            // whole. "[[1,2],[3,4]]" has 13 characters and so gives cuts 0 to 12.
            for (int n = 0; n < sample.Length; n++) bad.Add(("truncated at " + n, sample[..n]));
            foreach (int at in StringStarts(sample))
            {
                bad.Add(("lone high surrogate", sample.Insert(at, "\\ud800")));
                bad.Add(("lone low surrogate", sample.Insert(at, "x\\udc00")));
            }
            // Puts a copy of the member and a comma in front of the member itself: {"a":1} becomes
            // {"a":1,"a":1}. Both copies have the same value, so only the repeated name can be the
            // reason for a refusal. A sample without objects adds no cases.
            if (p.Repeats)
                foreach (var (start, end) in Members(sample)) bad.Add(("repeated member", sample.Insert(start, sample[start..end] + ",")));
        }
        else
        {
            // Five places stand in for every position. "(1.5,2)" has 7 characters and is cut at 0,
            // 1, 2, 3 and 6. The surrogate below goes in at the same places even where truncation
            // is allowed, and as a raw character, since these formats are not read as JSON
            // escapes.
            foreach (int n in new[] { 0, 1, p.Sample.Length / 3, p.Sample.Length / 2, p.Sample.Length - 1 })
            {
                if (p.Truncated) bad.Add(("truncated at " + n, p.Sample[..n]));
                bad.Add(("raw lone surrogate", p.Sample.Insert(n, "\ud800")));
            }
        }
        foreach (var (why, text) in bad)
            Assert.False(AcceptsWithoutThrowing(p, text, why), $"{p.Name} accepted ({why}): {text}");
    }

    /// <summary>
    /// Turns an exception into a test failure that names the parser, the kind of case and the exact
    /// text, which the bare exception would not show. The parser's answer is handed back: the first
    /// theory judges it, the second ignores it.
    /// </summary>
    static bool AcceptsWithoutThrowing(Parser p, string text, string why)
    {
        try { return p.Accepts(text); }
        catch (Exception e) { throw new Xunit.Sdk.XunitException($"{p.Name}, {why}: threw {e.GetType().Name}: {e.Message}\n{text}"); }
    }

    /// <summary>
    /// Fragments for the random insertions, with surrogates both as escape text and as raw
    /// characters. The number and order of entries feed the random choice, so changing the list
    /// changes the generated cases, and an old case number no longer leads to the same text.
    /// </summary>
    static readonly string[] Pieces =
    {
        "\"", "{", "}", "[", "]", ",", ":", "\\", "\\ud800", "\\udc00", "\\u0000", "\ud800", "1e39", "2147483648", "-", "0.", "null", "true",
        "\"x\"", "{\"K\":1}", "=", "/", "+", "A", "\u00e9", " ",
    };

    [Theory]
    [MemberData(nameof(Parsers))]
    public void Ten_thousand_random_mutations_never_throw(Parser p)
    {
        BootForParsers();
        // Refused texts may be logged; with capture off, ten thousand cases do not pile up lines.
        Log.Capture = false;
        // The seed depends only on the name's length, so a failing case number can be reproduced:
        // "peer vector" has 11 characters and gives 11 * 7919 + 16 = 87125. Renaming a row to
        // another length gives it other mutations.
        var rnd = new Random(p.Name.Length * 7919 + 16);
        for (int n = 0; n < 10_000; n++)
        {
            // Every case starts again from the sample, so a text is at most three edits away from
            // valid. The random sequence runs on between cases, though, so reaching case n means
            // replaying the ones before it.
            var text = new StringBuilder(p.Sample);
            int edits = 1 + rnd.Next(3);
            // The length check ends the edits once a removal or a cut has emptied the text; with
            // no characters left, replacing text[at] would throw in the test itself.
            for (int e = 0; e < edits && text.Length > 0; e++)
            {
                int at = rnd.Next(text.Length);
                switch (rnd.Next(5))
                {
                    // Removes one to four characters, but no more than remain: at place 8 of 10,
                    // at most two.
                    case 0: text.Remove(at, Math.Min(text.Length - at, 1 + rnd.Next(4))); break;
                    case 1: text.Insert(at, Pieces[rnd.Next(Pieces.Length)]); break;
                    // The upper bound is exclusive, so the new character is printable ASCII, 32 to
                    // 126.
                    case 2: text[at] = (char)rnd.Next(32, 127); break;
                    case 3: text.Length = at; break;
                    default:
                        int len = Math.Min(text.Length - at, 1 + rnd.Next(12));
                        // Copies a run of up to 12 characters to a random place. The run is read
                        // before the insertion shifts anything, and may hold half a token, which
                        // gives repeated or unbalanced structure.
                        text.Insert(rnd.Next(text.Length), text.ToString(at, len));
                        break;
                }
            }
            // The result is dropped on purpose, because a mutation such as one digit changed for
            // another can leave a valid text.
            AcceptsWithoutThrowing(p, text.ToString(), "case " + n);
        }
    }

    // Where a string's text begins (just past its opening quote), names and values alike.
    static List<int> StringStarts(string json)
    {
        var list = new List<int>();
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(json));
        // TokenStartIndex points at the opening quote, hence the + 1: {"a":"x"} gives 2 and 6.
        // These are byte offsets used as character positions, which agree only while the sample is
        // ASCII.
        while (reader.Read())
            if (reader.TokenType is JsonTokenType.String or JsonTokenType.PropertyName) list.Add((int)reader.TokenStartIndex + 1);
        return list;
    }

    // Each object member as [start of its name, end of its value).
    static List<(int start, int end)> Members(string json)
    {
        var list = new List<(int, int)>();
        var bytes = Encoding.UTF8.GetBytes(json);
        var reader = new Utf8JsonReader(bytes);
        while (reader.Read())
        {
            if (reader.TokenType != JsonTokenType.PropertyName) continue;
            // The reader is a struct, so this assignment makes an independent copy. The copy runs
            // ahead to the end of the value while the outer reader goes on into it, so members of
            // nested objects are listed too.
            var copy = reader;
            int start = (int)copy.TokenStartIndex;
            copy.Read();
            // Moves past a whole object or array and does nothing on a plain value, so
            // BytesConsumed ends just behind the value in either case. For {"a":[3]} the pair is
            // (1, 8). As in StringStarts, these byte offsets need an ASCII sample.
            copy.Skip();
            list.Add((start, (int)copy.BytesConsumed));
        }
        return list;
    }
}

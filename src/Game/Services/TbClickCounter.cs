using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Corvath.Services;

/// <summary>
/// Counts the presses of a menu button ("uiTitle_btnStory": the screen, "_", the button). The counts wait on the
/// device (and in the preferences) until a record sync takes them to the server; the label on the button's top
/// right corner, shown only while the settings ask for it, adds them to the totals of all players.
/// </summary>
public sealed class TbClickCounter : Component, IAwake, IFrame
{
    public const string LabelTemplate = "TbClickCounter";

    public string eventName = "";
    /// <summary>The label, present only while the labels are shown.</summary>
    public SceneObject? TbClickCounterObj;
    UIText? label;

    /// <summary>Labels on; off at every start.</summary>
    public static bool show;
    /// <summary>The server's totals have been asked for since the start.</summary>
    public static bool isInit;
    /// <summary>This device's presses not uploaded yet.</summary>
    public static Dictionary<string, long>? data;
    /// <summary>Totals of all players as the server last told them.</summary>
    public static Dictionary<string, long> serverData;

    static string DataKey => TbServer.game_id.ToString(CultureInfo.InvariantCulture) + "TbClickCounter:data";

    public void Awake()
    {
        eventName = Object.Root.Name + "_" + Object.Name;
        if (show && !isInit) loadServerData();
        initData();
        if (show) showUI();
        GetComponent<UIButton>()?.OnClick.Add(Click);
    }

    /// <summary>Makes sure both maps exist; the pending counts are read from the preferences the first time.</summary>
    public static void initData()
    {
        if (data == null)
        {
            data = new Dictionary<string, long>(StringComparer.Ordinal);
            ReadCounts(Prefs.GetString(DataKey, "{}"), data);
        }
    }

    // A stored copy or an answer of another shape is skipped whole or entry by entry; never a crash.
    static void ReadCounts(string json, Dictionary<string, long> into)
    {
        if (!ServerJson.TryParseObject(json, out var root, out _)) return;
        ReadCounts(root, into);
    }

    static void ReadCounts(JsonElement root, Dictionary<string, long> into)
    {
        if (root.ValueKind != JsonValueKind.Object) return;
        foreach (var p in root.EnumerateObject())
            if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt64(out long n) && n > 0) into[p.Name] = n;
    }

    public void Click()
    {
        initData();
        data!.TryGetValue(eventName, out long n);
        data[eventName] = n + 1;
        Store();
        Global.SavePlayerPrefs();
    }

    static void Store() => Prefs.SetString(DataKey, ToJson());

    /// <summary>Asks the server for the totals of all players; no answer keeps the last ones.</summary>
    public static void loadServerData()
    {
        isInit = true;
        if (!TbServer.isNetworkReachable()) return;
        TbServer.api.Get(GameServerApi.Address(TbServer.protocol, TbServer.host, "clickcounter", ("game_id", TbServer.game_id.ToString(CultureInfo.InvariantCulture))),
            GameServerApi.DefaultTimeout, answer =>
            {
                if (!answer.Success || !answer.Body.TryGetProperty("TbClickCounter", out var totals) || totals.ValueKind != JsonValueKind.Object) return;
                var fresh = new Dictionary<string, long>(StringComparer.Ordinal);
                ReadCounts(totals, fresh);
                serverData = fresh;
            });
    }

    /// <summary>
    /// The label: a child of the button on its top right corner, over its edge and no wider than the button, so it
    /// reaches neither the button's own caption nor its neighbours, however close a row sets them.
    /// </summary>
    public void showUI()
    {
        if (TbClickCounterObj is { IsDestroyed: false }) return;
        var o = Templates.Spawn(LabelTemplate, Object);
        if (o == null) return;
        TbClickCounterObj = o;
        label = o.GetComponent<UIText>();
        var rect = GetComponent<UIRect>();
        var own = o.GetComponent<UIRect>();
        if (rect != null && own != null && rect.Size.X - 2 * LabelInset < own.Size.X)
            own.Size = new Vector2(MathF.Max(0, rect.Size.X - 2 * LabelInset), own.Size.Y);
    }

    /// <summary>How far the label keeps in from the button's right edge.</summary>
    public const float LabelInset = 4;

    public void Frame()
    {
        if (label == null || TbClickCounterObj is not { IsDestroyed: false }) return;
        initData();
        data!.TryGetValue(eventName, out long local);
        serverData.TryGetValue(eventName, out long server);
        string text = FormatNumber(local + server);
        if (label.Text != text) label.Text = text;
    }

    /// <summary>"9,999", "10k", "150k", "2.5M", "100M": thousands and millions shortened from ten thousand on.</summary>
    public static string FormatNumber(long num)
    {
        var c = CultureInfo.InvariantCulture;
        if (num >= 100_000_000) return (num / 1_000_000.0).ToString("0.#", c) + "M";
        if (num >= 1_000_000) return (num / 1_000_000.0).ToString("0.##", c) + "M";
        if (num >= 100_000) return (num / 1_000.0).ToString("0.#", c) + "k";
        if (num >= 10_000) return (num / 1_000.0).ToString("0.##", c) + "k";
        return num.ToString("#,0", c);
    }

    /// <summary>The pending counts as the upload's JSON object ({"uiTitle_btnStory":3}).</summary>
    public static string ToJson()
    {
        initData();
        var o = new JsonObject();
        foreach (var kv in data!) o[kv.Key] = kv.Value;
        return o.ToJsonString();
    }

    /// <summary>What a sync sends: the JSON and the counts it holds, to be taken off once the server took them.</summary>
    public static (string json, Dictionary<string, long> counts) ToUpload()
    {
        initData();
        return (ToJson(), new Dictionary<string, long>(data!, StringComparer.Ordinal));
    }

    /// <summary>
    /// The server took an upload: its counts leave the pending ones. Presses made while the upload was on its way
    /// stay for the next one.
    /// </summary>
    public static void Clear(IReadOnlyDictionary<string, long> uploaded)
    {
        initData();
        foreach (var kv in uploaded)
        {
            if (!data!.TryGetValue(kv.Key, out long n)) continue;
            if (n > kv.Value) data[kv.Key] = n - kv.Value;
            else data.Remove(kv.Key);
        }
        Store();
        Global.SavePlayerPrefs();
        if (show) loadServerData();
    }

#pragma warning disable CS8618 // ResetStatics sets every field
    static TbClickCounter() => ResetStatics();
#pragma warning restore CS8618

    internal static void ResetStatics()
    {
        show = false;
        isInit = false;
        data = null;
        serverData = new Dictionary<string, long>(StringComparer.Ordinal);
    }
}

[RegistersContent]
internal static class ClickCounterTemplate
{
    internal static void Register() => Templates.Register(TbClickCounter.LabelTemplate, scene =>
    {
        var o = scene.CreateObject(TbClickCounter.LabelTemplate);
        var r = o.AddComponent<UIRect>();
        // On the top right corner, across the edge: half above the button, half on its face above the caption.
        r.AnchorMin = r.AnchorMax = new Vector2(1, 0);
        r.Pivot = new Vector2(1, 0.5f);
        r.Position = new Vector2(-TbClickCounter.LabelInset, 0);
        r.Size = new Vector2(60, 20);
        MenuKit.Text(o, "", 17, new ColorF(0.55f, 0.95f, 0.6f, 1f), TextAlign.Right);
        return o;
    });
}

namespace Corvath.Online;

/// <summary>
/// The co-op notice line: one label for short notices such as a player joining or leaving the room. A notice
/// shows for 900 steps after the latest one; a notice while no line exists is lost. Names in a notice come
/// from other players and are shown as plain text.
/// </summary>
public sealed class MultiMessage : Component, IAwake, IFrame, IDestroyHandler
{
    public const string ObjectName = "multiMessage";
    public const int ShowSteps = 900;

    /// <summary>The line that shows notices; the latest one made.</summary>
    public static MultiMessage? instance;
    /// <summary>The line is cleared once now is past this step.</summary>
    public static int hideFrame;

    UIText? label;

    public void Awake()
    {
        instance = this;
        label = GetComponent<UIText>();
    }

    public void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Shows <paramref name="s"/> on the current line for the next 900 steps.</summary>
    public static void showMessage(string s)
    {
        var m = instance;
        if (m == null || m.IsDestroyed || m.label == null) return;
        m.label.Text = s ?? "";
        hideFrame = Common.frameCount + ShowSteps;
    }

    /// <summary>What the line shows now.</summary>
    public static string text => instance?.label?.Text ?? "";

    public void Frame()
    {
        if (label != null && hideFrame < Common.frameCount) label.Text = "";
    }

    internal static void ResetStatics()
    {
        instance = null;
        hideFrame = 0;
    }
}

/// <summary>The round trip to the room service as a label: "123 ms".</summary>
public sealed class showRoomPing : Component, IAwake, IFrame
{
    public UIText? text;

    public void Awake() => text = GetComponent<UIText>();

    /// <summary>The label of a round trip; nothing before the first measurement.</summary>
    public static string textOf(int ms) => ms < 0 ? "" : ms.ToString(System.Globalization.CultureInfo.InvariantCulture) + " ms";

    public void Frame()
    {
        if (text != null) text.Text = textOf(RoomMenu.pingMs);
    }
}

/// <summary>The round trip as a colour: green at 0 ms to red at 500 ms and more.</summary>
public sealed class showRoomPingImage : Component, IAwake, IFrame
{
    public const float RedMs = 500f;
    public UIImage? img;

    public void Awake() => img = GetComponent<UIImage>();

    public static ColorF colourOf(int ms)
    {
        float t = Math.Clamp(ms / RedMs, 0f, 1f);
        return new ColorF(t, 1f - t, 0f, 1f);
    }

    public void Frame()
    {
        if (img != null) img.Color = colourOf(RoomMenu.pingMs);
    }
}

/// <summary>The co-op parts of a screen: the notice line and, while in co-op, the ping.</summary>
public static class CoopHud
{
    public const string PingName = "ping";

    /// <summary>Adds the notice line at <paramref name="noticeAnchor"/> and the ping at the top right of <paramref name="area"/>.</summary>
    public static void AddTo(SceneObject area, Vector2 noticeAnchor, Vector2 noticePos, Vector2 pingPos)
    {
        var line = HudKit.Centred(area, MultiMessage.ObjectName, noticeAnchor, noticePos, new Vector2(900, 40));
        HudKit.Text(line, "", 28, new ColorF(0.7f, 0.95f, 1f, 1f));
        line.AddComponent<MultiMessage>();

        var ping = HudKit.Node(area, PingName, HudKit.TopRight, pingPos, new Vector2(130, 30));
        var dot = HudKit.Node(ping, "dot", HudKit.TopLeft, new Vector2(0, 6), new Vector2(18, 18));
        HudKit.Image(dot, ColorF.White, HudKit.Disc).RaycastTarget = false;
        dot.AddComponent<showRoomPingImage>();
        var txt = HudKit.Node(ping, "txt", HudKit.TopLeft, new Vector2(24, 0), new Vector2(106, 30));
        HudKit.Text(txt, "", 22, ColorF.White, TextAlign.Left);
        txt.AddComponent<showRoomPing>();
        ping.AddComponent<CoopOnly>();
    }
}

/// <summary>Shown only in co-op: hides its object at its start otherwise.</summary>
public sealed class CoopOnly : Component, IStart
{
    public void Start() => Object.SetActive(Global.isMulti);
}

namespace Corvath.Play;

// The look of the stage-clear screen: a banner, the run time and a table of the players' scores.
public sealed partial class uiStageClear
{
    public const int SortOrder = 20;
    /// <summary>The results panel: its centre below the screen's, its height, and where its table starts in it.</summary>
    public const float PanelY = 90, PanelHeight = 360, TableTop = 128;
    public const float EndingSeconds = 5f;

    public static SceneObject BuildTemplate(Scene scene)
    {
        var root = scene.CreateObject(TemplateName);
        var canvas = root.AddComponent<UICanvas>();
        canvas.ReferenceResolution = HudLayout.Reference;
        canvas.SortOrder = SortOrder;
        var ui = HudKit.Fill(root, UIGame.SafeArea);
        var dim = HudKit.Fill(ui, "dim");
        HudKit.Image(dim, new ColorF(0f, 0f, 0f, 0.35f));
        var cut = HudKit.Node(ui, "txt", HudKit.BottomCentre, new Vector2(0, -30), new Vector2(900, 50));
        HudKit.Text(cut, "", 30, ColorF.White);

        // Below the boss bar and the level-up pop-up of the HUD, which lie in front of the results while they show;
        // the route panel comes up over the table.
        var panel = HudKit.Centred(ui, "stageClear", HudKit.Centre, new Vector2(0, PanelY), new Vector2(640, PanelHeight));
        HudKit.Image(panel, new ColorF(0.06f, 0.07f, 0.12f, 0.85f));
        var title = HudKit.Node(panel, "title", HudKit.TopCentre, new Vector2(0, 10), new Vector2(600, 60));
        HudKit.Text(title, "STAGE CLEAR", 52, HudKit.Gold);
        var label = HudKit.Node(panel, "txtTimeLabel", HudKit.TopCentre, new Vector2(-90, 76), new Vector2(160, 44));
        HudKit.Text(label, "Time", 30, new ColorF(0.8f, 0.82f, 0.9f, 1f), TextAlign.Right);
        var time = HudKit.Node(panel, "txtTime", HudKit.TopCentre, new Vector2(110, 76), new Vector2(200, 44));
        HudKit.Text(time, "0:00", 36, ColorF.White, TextAlign.Left);

        var table = HudKit.Node(panel, "multiScore", HudKit.TopCentre, new Vector2(0, TableTop), new Vector2(560, 216));
        Row(table, "header", 0, "Player", "Damage", "Deaths", new ColorF(0.75f, 0.78f, 0.88f, 1f));
        for (int i = 0; i < 4; i++)
        {
            var row = Row(table, "entry" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), 44 + i * 44, "", "0", "0", ColorF.White);
            row.SetActive(false);
        }

        var anim = root.AddComponent<Animator>();
        // After an ending the results stay a while, then the ending screens follow.
        var endEvent = new[] { new AnimEvent(EndingSeconds, nameof(TimelineEvents.onEndEcomplete)) };
        anim.AddClip(new AnimationClip(EndingClip, new[] { new AnimFrame(null, EndingSeconds) }, loop: false, endEvent));
        root.AddComponent<TimelineEvents>();
        var screen = root.AddComponent<uiStageClear>();
        var replay = uiReplay.OfferButton(ui, HudKit.Centre, new Vector2(0, PanelY + PanelHeight / 2 + 37), new Vector2(380, 54), screen.btnReplay);
        replay.Object.SetActive(false);
        return root;
    }

    internal static SceneObject Row(SceneObject table, string name, float y, string who, string dmg, string deaths, ColorF color)
    {
        var row = HudKit.Node(table, name, HudKit.TopLeft, new Vector2(0, y), new Vector2(560, 40));
        var n = HudKit.Node(row, "txtNameEn", HudKit.TopLeft, new Vector2(10, 0), new Vector2(240, 40));
        HudKit.Text(n, who, 28, color, TextAlign.Left);
        var d = HudKit.Node(row, "txtDmg", HudKit.TopLeft, new Vector2(260, 0), new Vector2(150, 40));
        HudKit.Text(d, dmg, 28, color, TextAlign.Right);
        var k = HudKit.Node(row, "txtDeath", HudKit.TopLeft, new Vector2(420, 0), new Vector2(130, 40));
        HudKit.Text(k, deaths, 28, color, TextAlign.Right);
        return row;
    }
}

[RegistersContent]
internal static class StageClearContent
{
    internal static void Register() => Templates.Register(uiStageClear.TemplateName, uiStageClear.BuildTemplate);
}

/*
 * Builds the object tree of the arena results and registers its builder by name. The tree holds
 * only placeholders: Start writes the kills and wave and decides on the replay button, and
 * UpdateDisplay fills the rows at step 90. Both find their objects by path, so names here must
 * match the path constants in the other part of the class.
 */
namespace Corvath.Play;

// The look of the arena results: a banner, the kills and the wave reached, and the players' table.
public sealed partial class UIArenaClear
{
    public static SceneObject BuildTemplate(Scene scene)
    {
        var root = scene.CreateObject(TemplateName);
        var canvas = root.AddComponent<UICanvas>();
        canvas.ReferenceResolution = HudLayout.Reference;
        canvas.SortOrder = uiStageClear.SortOrder;
        var ui = HudKit.Fill(root, UIGame.SafeArea);
        var dim = HudKit.Fill(ui, "dim");
        HudKit.Image(dim, new ColorF(0.08f, 0.03f, 0f, 0.45f)).RaycastTarget = false;

        var panel = HudKit.Centred(ui, "arenaClear", HudKit.Centre, new Vector2(0, -10), new Vector2(640, 460));
        HudKit.Image(panel, new ColorF(0.12f, 0.07f, 0.04f, 0.88f));
        var title = HudKit.Node(panel, "title", HudKit.TopCentre, new Vector2(0, 18), new Vector2(600, 70));
        HudKit.Text(title, "TRIAL ENDED", 58, HudKit.Gold);
        Figure(panel, "txtKills", "txtKillsNumber", -150, "Kills");
        Figure(panel, "txtWave", "txtWaveNumber", 150, "Wave");

        var table = HudKit.Node(panel, "multiScore", HudKit.TopCentre, new Vector2(0, 200), new Vector2(560, 230));
        uiStageClear.Row(table, "header", 0, "Player", "Damage", "Deaths", new ColorF(0.88f, 0.8f, 0.7f, 1f));
        // Four rows match the four entries of rowNames; their offsets run 44, 88, 132, 176 below
        // the header at 0.
        for (int i = 0; i < 4; i++)
        {
            var row = uiStageClear.Row(table, "entry" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), 44 + i * 44, "", "0", "0", ColorF.White);
            // Rows stay hidden until UpdateDisplay shows one per player, so a party of two leaves
            // entry2 and entry3 unseen.
            row.SetActive(false);
        }
        // Added before the button, whose callback binds to this instance.
        var screen = root.AddComponent<UIArenaClear>();
        var replay = uiReplay.OfferButton(ui, HudKit.Centre, new Vector2(0, 270), new Vector2(380, 54), screen.btnReplay);
        replay.Object.SetActive(false);
        return root;
    }

    /// <summary>
    /// Only numberName is looked up later, through KillsPath or WavePath; its "0" stands until
    /// Start overwrites it.
    /// </summary>
    static void Figure(SceneObject panel, string labelName, string numberName, float x, string label)
    {
        var l = HudKit.Centred(panel, labelName, HudKit.TopCentre, new Vector2(x, 110), new Vector2(220, 40));
        HudKit.Text(l, label, 30, new ColorF(0.88f, 0.8f, 0.7f, 1f));
        var n = HudKit.Centred(panel, numberName, HudKit.TopCentre, new Vector2(x, 155), new Vector2(220, 56));
        HudKit.Text(n, "0", 48, ColorF.White);
    }
}

[RegistersContent]
internal static class ArenaClearContent
{
    internal static void Register() => Templates.Register(UIArenaClear.TemplateName, UIArenaClear.BuildTemplate);
}

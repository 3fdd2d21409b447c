/*
 * Builds the talent screen as a tree of named scene objects and registers the builder as a
 * template. Each tier's buttons go into a grid of four columns, which the later steps use to link
 * rows, columns, tabs and bottom buttons for directional navigation. Everything that depends on
 * the character, such as lock, button, mark or hint, is created up front, and UpdateDisplay later
 * switches the pieces on or off by path. Names and numbering must therefore stay in step with the
 * paths used there.
 */
namespace Corvath.Menus;

// The look of the talent screen: the five tiers down the left, each with its level and its two talents
// (picture, name, the button that takes it, the lock and the chosen mark); on the right the name and
// description of the talent under view and how it is played.
public sealed partial class uiCharTalents
{
    /// <summary>
    /// These names become panel nodes and are path segments in UpdateDisplay, one for each control
    /// type it handles.
    /// </summary>
    static readonly string[] hintInputs = { "mobile", "keyboard", "controller" };
    static readonly ColorF Chosen = new(1f, 0.82f, 0.3f, 1f);

    static string Number(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static SceneObject BuildTemplate(Scene scene)
    {
        var root = CharScreenKit.Frame(scene, TemplateName, CharTab.Talents, "Talents", out var area, out var common, out var tabs, out var back, out var ok);
        var screen = root.AddComponent<uiCharTalents>();
        var left = area.Find("groupLeft")!;
        var right = area.Find("groupRight")!;

        var talents = MenuKit.Fill(left, "talents");
        // Columns 0 and 2 hold the picture buttons of a tier's two talents, columns 1 and 3 their
        // Learn buttons.
        var grid = new UIButton[Tiers, 4];
        for (int j = 0; j < Tiers; j++)
        {
            var tier = CharScreenKit.Node(talents, "bgTalent" + Number(j), new Vector2(400, 140 + 104 * j), new Vector2(740, 96));
            MenuKit.Image(tier, OpenTier).BorderWidth = 2;
            CharScreenKit.Label(tier, "txtLevel", "Lv." + Number(TierLevels[j]), new Vector2(50, 48), new Vector2(80, 36), 26, new ColorF(0.15f, 0.1f, 0.06f, 1f)).Shadow = false;
            for (int k = 0; k < 2; k++)
            {
                // Talents are numbered from 1 across the tiers: tier 2 with k = 1 gives 6, and
                // btnTalent gets the tier back as (6 - 1) / 2 = 2. Declared inside the loop, id is
                // a separate variable for each pair of handlers.
                int id = 2 * j + k + 1;
                float x = 150 + 330 * k;
                var pic = CharScreenKit.Button(tier, "btnTalent" + Number(k), "", new Vector2(x, 48), new Vector2(80, 80), () => screen.btnTalentView(id));
                pic.TargetGraphic!.Color = new ColorF(0.12f, 0.1f, 0.1f, 0.9f);
                var img = MenuKit.Fill(pic.Object, "img");
                img.GetComponent<UIRect>()!.Size = new Vector2(-8, -8);
                var picture = MenuKit.Image(img, ColorF.White);
                picture.PreserveAspect = true;
                picture.RaycastTarget = false;
                var name = CharScreenKit.Label(tier, "txtName" + Number(k), "", new Vector2(x + 150, 26), new Vector2(200, 30), 22, new ColorF(0.15f, 0.1f, 0.06f, 1f));
                name.Shadow = false;
                var learn = CharScreenKit.Button(tier, "btnTalentAdd" + Number(k), "Learn", new Vector2(x + 150, 66), new Vector2(140, 40), () => screen.btnTalent(id), 22);
                // Lock and Learn button share one place, and UpdateDisplay never shows both: the
                // lock on a closed tier, the button on an open empty one, neither once a talent is
                // taken.
                var locked = CharScreenKit.Label(tier, "lock" + Number(k), "Locked", new Vector2(x + 150, 66), new Vector2(140, 36), 22, new ColorF(0.25f, 0.18f, 0.12f, 1f));
                locked.Shadow = false;
                // The chosen mark: a gold frame round the picture with a tick.
                var mark = CharScreenKit.Node(tier, "unlocked" + Number(k), new Vector2(x, 48), new Vector2(90, 90));
                // A clear fill leaves only the border visible, so the picture shows through. At 90
                // across, the mark is slightly larger than the 80 of the button it surrounds.
                var frame = MenuKit.Image(mark, ColorF.Clear);
                frame.BorderWidth = 4;
                frame.BorderColor = Chosen;
                // The mark covers the picture button, so it must let pointer hits through or a
                // chosen talent could no longer be viewed.
                frame.RaycastTarget = false;
                var tick = MenuKit.Node(mark, "tick", new Vector2(1, 0), new Vector2(-6, 6), new Vector2(28, 28));
                MenuKit.Image(tick, Chosen, Play.HudKit.Disc).RaycastTarget = false;
                MenuKit.Text(tick, "\u2713", 20, new ColorF(0.1f, 0.08f, 0.04f, 1f)).Shadow = false;
                grid[j, 2 * k] = pic;
                grid[j, 2 * k + 1] = learn;
            }
            MenuKit.Row(grid[j, 0], grid[j, 1], grid[j, 2], grid[j, 3]);
        }
        // Turns each grid column into an array for MenuKit.Column, then points its top button up
        // to the tab row.
        for (int k = 0; k < 4; k++)
        {
            var column = new UIButton[Tiers];
            for (int j = 0; j < Tiers; j++) column[j] = grid[j, k];
            MenuKit.Column(column);
            grid[0, k].NavUp = tabs[2];
        }

        var box = CharScreenKit.Node(right, "textBox1", new Vector2(1015, 262), new Vector2(440, 290));
        MenuKit.Image(box, MenuKit.PanelColor).BorderColor = MenuKit.PanelEdge;
        box.GetComponent<UIImage>()!.BorderWidth = 2;
        var header = MenuKit.Label(box, "txtHeader", "", new Vector2(0.5f, 0), new Vector2(0, 34), new Vector2(400, 40), 30, MenuKit.Gold);
        header.Wrap = false;
        var body = MenuKit.Label(box, "txtBody", "", new Vector2(0.5f, 0), new Vector2(0, 160), new Vector2(400, 200), 24);
        body.Wrap = true;
        var hints = CharScreenKit.Node(right, "textBox2", new Vector2(1015, 470), new Vector2(440, 100));
        MenuKit.Image(hints, new ColorF(0.08f, 0.1f, 0.15f, 0.9f));
        foreach (var input in hintInputs)
        {
            var panel = MenuKit.Fill(hints, input);
            // Hints are built for characters 1 to 7 with ten talents each, 70 labels for each
            // input panel, all hidden at first. The folder name is in lower case because
            // UpdateDisplay lowers the character's id before searching.
            for (int c = 1; c <= 7; c++)
            {
                var folder = MenuKit.Fill(panel, Global.getCharName(c).ToLowerInvariant());
                for (int i = 0; i < 10; i++)
                {
                    // The label name counts from 0 and the talent from 1, so talent0 carries the
                    // hint for talent 1 and is shown when selectedTalentID is 1.
                    var hint = MenuKit.Label(folder, "talent" + Number(i), CharacterBook.Control(CharacterBook.Talent(c, i + 1).move, input),
                        Middle, Vector2.Zero, new Vector2(410, 80), 22, new ColorF(0.55f, 0.85f, 0.75f, 1f));
                    hint.Wrap = true;
                    hint.Object.SetActive(false);
                }
            }
        }

        // Bound to this screen's own reset, which checks the coins and clears talents, rather than
        // to the shared component.
        var reset = CharScreenKit.ResetButton(area, "Reset talents", screen.btnResetTalents);
        MenuKit.Row(back, reset, ok);
        foreach (var t in tabs) t.NavDown = grid[0, 0];
        back.NavUp = grid[Tiers - 1, 0];
        reset.NavUp = grid[Tiers - 1, 2];
        ok.NavUp = grid[Tiers - 1, 3];
        // Leaving the last tier downwards, both buttons of the first talent lead to back, the
        // second talent's picture to reset and its Learn button to ok.
        for (int k = 0; k < 4; k++) grid[Tiers - 1, k].NavDown = k < 2 ? back : k == 2 ? reset : ok;
        grid[0, 0].Object.AddComponent<DefaultSelection>();

        CharScreenKit.Finish(area, common);
        return root;
    }

    static readonly Vector2 Middle = new(0.5f, 0.5f);
}

[RegistersContent]
internal static class CharTalentsTemplate
{
    internal static void Register() => Templates.Register(uiCharTalents.TemplateName, uiCharTalents.BuildTemplate);
}

/*
 * Builds the stat screen once as a tree of named scene objects and registers that builder as a
 * template. The shared frame comes first, then the left and right groups are filled, then the
 * buttons are linked for directional navigation, and the shared finish step closes the build. The
 * screen component is added before any button so that click handlers can be bound to it. Display
 * code finds these nodes again by path and child order, so names and nesting here are a contract
 * with it.
 */
namespace Corvath.Menus;

// The look of the stat screen: the character panel with the skill row and the help box under it; on the
// right the points to spend and one row per stat (its name to explain it, its bar of pips, its add button).
public sealed partial class uiCharStats
{
    /// <summary>
    /// Each bar gets this many pips whatever the character's cap; updateDisplay later hides those
    /// at or above the cap, so 20 is the most a bar can show.
    /// </summary>
    public const int Pips = 20;
    /// <summary>
    /// Index s means the same stat in this array, iconButtons, Bars and the two handler arrays
    /// below: attack, health, magic, luck. Reordering one alone would pair a button with another
    /// stat's bar.
    /// </summary>
    static readonly string[] addButtons = { "btnStatAttack", "btnStatHealth", "btnStatMagic", "btnStatLuck" };
    static readonly string[] iconButtons = { "btnIconAtk", "btnIconHP", "btnIconMagic", "btnIconLuck" };
    static readonly string[] hintInputs = { "mobile", "keyboard", "controller" };

    public static SceneObject BuildTemplate(Scene scene)
    {
        var root = CharScreenKit.Frame(scene, TemplateName, CharTab.Stats, "Stats", out var area, out var common, out var tabs, out var back, out var ok);
        var screen = root.AddComponent<uiCharStats>();
        var left = area.Find("groupLeft")!;
        var right = area.Find("groupRight")!;
        CharScreenKit.StatPanel(left, new Vector2(220, 255));

        // The skills sit under the stat rows, where their pictures have room.
        var skills = MenuKit.Fill(left, "skills");
        CharScreenKit.Label(skills, "txtSkills", "Skills", new Vector2(494, 512), new Vector2(120, 28), 24, MenuKit.MutedText, TextAlign.Left);
        var skillButtons = new UIButton[CharacterBook.SkillCount];
        for (int i = 0; i < skillButtons.Length; i++)
        {
            // A for loop has one shared i, so a lambda using it directly would pass the final
            // count from every button. The copy gives each handler its own skill number.
            int id = i;
            var b = CharScreenKit.Button(skills, "btnSkill" + Num(i), "", new Vector2(494 + 98 * i, 572), new Vector2(86, 86), () => screen.btnSkill(id));
            var img = MenuKit.Fill(b.Object, "img");
            // The negative size insets the picture from the button's edges, leaving a border of
            // the button visible.
            img.GetComponent<UIRect>()!.Size = new Vector2(-8, -8);
            var picture = MenuKit.Image(img, ColorF.White);
            picture.PreserveAspect = true;
            // Pointer hits must pass through the picture to the button that carries the handler.
            picture.RaycastTarget = false;
            skillButtons[i] = b;
        }
        MenuKit.Row(skillButtons);
        HelpBox(left);

        var group = MenuKit.Fill(right, "groupStats");
        CharScreenKit.Label(group, "txtPoints", "Points to spend", new Vector2(760, 118), new Vector2(300, 34), 26, MenuKit.MutedText, TextAlign.Right);
        CharScreenKit.Label(group, "txtStatUsable", "0", new Vector2(960, 118), new Vector2(90, 44), 40, MenuKit.Gold, TextAlign.Left);
        Action[] explain = { screen.btnIconAtk, screen.btnIconHP, screen.btnIconMagic, screen.btnIconLuck };
        // btnDef is the handler that adds to health, so it stands at index 1 beside btnIconHP.
        Action[] add = { screen.btnAtk, screen.btnDef, screen.btnMagic, screen.btnLuck };
        var icons = new UIButton[4];
        var adds = new UIButton[4];
        for (int s = 0; s < 4; s++)
        {
            float y = 200 + 88 * s;
            icons[s] = CharScreenKit.Button(group, iconButtons[s], CharScreenKit.StatNames[s], new Vector2(530, y), new Vector2(160, 58), explain[s], 26);
            MenuKit.LabelOf(icons[s])!.Color = CharScreenKit.StatColors[s];
            var bar = CharScreenKit.Node(group, Bars[s], new Vector2(870, y), new Vector2(Pips * 24, 30));
            for (int k = 0; k < Pips; k++)
            {
                // Pips are 24 apart: pip 0 is at 11 and pip 19 at 467, inside the bar's width of
                // 480. updateDisplay treats the child index as the pip number, so the bar must
                // hold nothing but pips, in this order.
                var pip = MenuKit.Node(bar, "pip" + Num(k), new Vector2(0, 0.5f), new Vector2(11 + 24 * k, 0), new Vector2(19, 28));
                MenuKit.Image(pip, PipOff).RaycastTarget = false;
            }
            adds[s] = CharScreenKit.Button(group, addButtons[s], "+", new Vector2(1180, y), new Vector2(70, 58), add[s], 36);
            MenuKit.Row(icons[s], adds[s]);
        }
        MenuKit.Column(icons);
        MenuKit.Column(adds);

        var reset = CharScreenKit.ResetButton(area, "Reset points", common.btnReset);
        MenuKit.Row(back, reset, ok);
        // Up and down moves between the groups are set by hand from here on, from the tabs through
        // the stat rows and skills to the bottom buttons.
        foreach (var t in tabs) t.NavDown = icons[0];
        icons[0].NavUp = adds[0].NavUp = tabs[1];
        icons[3].NavDown = skillButtons[0];
        adds[3].NavDown = skillButtons[^1];
        // The loop gives every skill the middle route, up to the luck icon and down to reset. The
        // first and last are then overridden to lead to back and ok, so those assignments have to
        // follow the loop.
        foreach (var b in skillButtons)
        {
            b.NavUp = icons[3];
            b.NavDown = reset;
        }
        skillButtons[^1].NavUp = adds[3];
        skillButtons[0].NavDown = back;
        skillButtons[^1].NavDown = ok;
        back.NavUp = skillButtons[0];
        // Reset leads up to the fourth skill, so SkillCount must be at least 4.
        reset.NavUp = skillButtons[3];
        ok.NavUp = skillButtons[^1];
        icons[0].Object.AddComponent<DefaultSelection>();

        CharScreenKit.Finish(area, common);
        return root;
    }

    static void HelpBox(SceneObject left)
    {
        var box = MenuKit.Panel(left, "textBox", CharScreenKit.TopLeft, new Vector2(220, 525), new Vector2(380, 200));
        MenuKit.Label(box, "txtHeader", "", CharScreenKit.TopLeft, new Vector2(150, 26), new Vector2(280, 34), 26, MenuKit.Gold, TextAlign.Left);
        MenuKit.Label(box, "txtHeaderLvl", "", CharScreenKit.TopLeft, new Vector2(330, 26), new Vector2(80, 30), 24, MenuKit.TextColor, TextAlign.Right);
        var body = MenuKit.Label(box, "txtBody", "", CharScreenKit.TopLeft, new Vector2(190, 96), new Vector2(350, 96), 22, MenuKit.TextColor, TextAlign.Left);
        body.Wrap = true;
        // How each skill is played, one panel per kind of input.
        foreach (var input in hintInputs)
        {
            var panel = MenuKit.Fill(box, input);
            for (int i = 0; i < CharacterBook.SkillCount; i++)
            {
                // Each input panel holds a hint for every skill in the same place, all starting
                // hidden. updateDisplay finds one by a path such as keyboard/skill3 and shows only
                // the selected skill's.
                var hint = MenuKit.Label(panel, "skill" + Num(i), CharacterBook.Control(CharacterBook.Skills[i], input), CharScreenKit.TopLeft, new Vector2(190, 170), new Vector2(350, 48), 20, new ColorF(0.55f, 0.85f, 0.75f, 1f), TextAlign.Left);
                hint.Wrap = true;
                hint.Object.SetActive(false);
            }
        }
    }
}

[RegistersContent]
internal static class CharStatsTemplate
{
    internal static void Register() => Templates.Register(uiCharStats.TemplateName, uiCharStats.BuildTemplate);
}

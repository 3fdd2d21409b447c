/*
 * Lets the player spend stat points and read about stats and skills, with Global holding the
 * levels and the points already spent. Each button handler changes that data or the static
 * selection first and then calls updateDisplay, which redraws the pips, pictures, hints and header
 * from the current state. The selection decides who owns the help box header: a skill number lets
 * updateDisplay write it, while -1 leaves the text that ShowHelp put there. Scene parts are looked
 * up by path, and a missing one is skipped.
 */
using System.Globalization;

namespace Corvath.Menus;

/// <summary>
/// The stat-point screen: the character's points go into attack, health, magic and luck under its caps;
/// the help box explains the stats and the character's skills with the level each is learned at. The look
/// is in uiCharStats.Template.cs.
/// </summary>
public sealed partial class uiCharStats : Singleton<uiCharStats>, IFixedStep
{
    public const string TemplateName = "uiCharStats";
    public const string Area = uiInventoryCommon.Area;
    public const string TextBox = Area + "groupLeft/textBox";
    public const string SkillButton = Area + "groupLeft/skills/btnSkill";
    public const string Stats = Area + "groupRight/groupStats/";
    /// <summary>
    /// The position in this array is also the stat index into Global.charStat and StatCap, and
    /// statTerms follows the same order.
    /// </summary>
    public static readonly string[] Bars = { "statBarAttack", "statBarHealth", "statBarMagic", "statBarLuck" };
    static readonly string[] statTerms = { "attack", "health", "magic", "luck" };
    static readonly ColorF PipOn = new(1f, 0.8f, 0f, 1f), PipOff = new(0.6f, 0.55f, 0.45f, 1f);

    /// <summary>The skill the help box explains; -1 while it explains a stat.</summary>
    public static int selectedSkillID;
    /// <summary>The level shown for that skill.</summary>
    public static int skillLv;

    /// <summary>Fixed steps since the screen was created.</summary>
    public int stateFrame;

    /// <summary>
    /// The digits go into object paths, sprite names and text keys as well as labels, so they must
    /// not vary with the system's culture.
    /// </summary>
    static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);
    /// <summary>
    /// Turns the chosen character number into the row used to index the per-character arrays in
    /// Global.
    /// </summary>
    static int Char => uiInventoryCommon.Row(uiCharInventory.charNo);

    /// <summary>Points earned: two a level.</summary>
    public static int getStatMax() => 2 * Global.charLv[Char];

    /// <summary>Points earned and not yet put into a stat.</summary>
    public static int getStatUsable()
    {
        // The remainder is worked out on each call and never stored. At level 10 with 4, 3, 5 and
        // 2 points spent, 20 - 14 leaves 6. It goes negative if more is spent than the level
        // earns, which is why callers test for <= 0.
        int c = Char, spent = 0;
        for (int s = 0; s < Global.StatCount; s++) spent += Global.charStat[c, s];
        return getStatMax() - spent;
    }

    /// <summary>One point into stat s: only while points remain and the stat is under its cap.</summary>
    public static bool addPoint(int s)
    {
        int c = Char;
        // The range tests on s come before the array and cap lookups, so a bad index returns false
        // without being used.
        if (getStatUsable() <= 0 || s < 0 || s >= Global.StatCount || Global.charStat[c, s] >= uiInventoryCommon.StatCap(c, s)) return false;
        Global.charStat[c, s] += 1;
        uiInventoryCommon.Stamp(uiInventoryCommon.StatStampKey);
        return true;
    }

    SceneObject? Part(string path) => Object.Find(path);

    public override void Awake()
    {
        base.Awake();
        // Clamping keeps the slot a valid index even when playerNo lies outside the local slots.
        int slot = Math.Clamp(uiCharInventory.playerNo, 0, Global.LocalSlots - 1);
        uiInventoryCommon.loadChar(Part(uiInventoryCommon.FigurePlace), Global.mySkinID[slot]);
        // The help box stays hidden until ShowHelp or btnSkill turns it on.
        Part(TextBox)?.SetActive(false);
        // The button numbered 7 is the eighth, shown only when the character has exactly eight
        // skills.
        Part(SkillButton + "7")?.SetActive(CharacterBook.SkillsOf(uiCharInventory.charNo) == 8);
        updateDisplay();
    }

    public void updateDisplay()
    {
        uiInventoryCommon.UpdateDisplay();
        int c = Char;
        var usable = Part(Stats + "txtStatUsable")?.GetComponent<UIText>();
        if (usable != null) usable.Text = Num(getStatUsable());
        int slot = Math.Clamp(uiCharInventory.playerNo, 0, Global.LocalSlots - 1);
        string id = Global.myCharID[slot];
        // The hint panel follows the controls of the first local player, whichever slot the screen
        // is for. With any other control type it is null and the hints are left as they are.
        string? hints = Global.myControl[0] switch
        {
            TobCtrl.TOUCHSCREEN => TextBox + "/mobile/skill",
            TobCtrl.KEYS0 => TextBox + "/keyboard/skill",
            TobCtrl.CONTROLLER0 => TextBox + "/controller/skill",
            _ => null,
        };
        for (int i = 0; i < CharacterBook.SkillCount; i++)
        {
            var img = Part(SkillButton + Num(i) + "/img")?.GetComponent<UIImage>();
            // Sprite names count skills from 1 while buttons and text keys count from 0: button 0
            // shows Skill1 but its name is looked up under Skill0.
            if (img != null) img.Sprite = Common.loadSlicedSprite("char" + id + "Skill" + Num(i + 1), MenuSprites.Group);
            if (hints != null) Part(hints + Num(i))?.SetActive(i == selectedSkillID);
        }
        for (int s = 0; s < Bars.Length; s++)
        {
            var bar = Part(Stats + Bars[s]);
            if (bar == null) continue;
            for (int k = 0; k < bar.Children.Count; k++)
            {
                var pip = bar.Children[k];
                // With a cap of 12 and 5 points, pips 0 to 4 are lit, 5 to 11 are dim and 12 to 19
                // are hidden.
                pip.SetActive(k < uiInventoryCommon.StatCap(c, s));
                var img = pip.GetComponent<UIImage>();
                if (img != null) img.Color = k < Global.charStat[c, s] ? PipOn : PipOff;
            }
        }
        // While a stat is being explained the header already holds its name, and going on would
        // overwrite it with a skill's.
        if (selectedSkillID < 0) return;
        SetText("txtHeader", TextDB.Translate("char" + Global.getCharName(c) + "Skill" + Num(selectedSkillID) + "Name"));
        SetText("txtHeaderLvl", "Lv." + Num(skillLv));
    }

    void SetText(string name, string text)
    {
        var t = Part(TextBox + "/" + name)?.GetComponent<UIText>();
        if (t != null) t.Text = text;
    }

    void ShowHelp(int s)
    {
        Part(TextBox)?.SetActive(true);
        SetText("txtHeader", TextDB.Translate(statTerms[s] + "Name"));
        SetText("txtHeaderLvl", "");
        SetText("txtBody", TextDB.Translate(statTerms[s] + "Desc"));
    }

    void AddPoint(int s)
    {
        // With no points left the press does nothing at all. With points left but the stat at its
        // cap, addPoint refuses and no sound plays, yet the help still opens.
        if (getStatUsable() <= 0) return;
        if (addPoint(s)) Common.PlaySound("uiBuyStat");
        ShowHelp(s);
        // Cleared before updateDisplay, so that the redraw hides the skill hints and keeps the
        // stat header.
        selectedSkillID = -1;
        updateDisplay();
    }

    public void btnAtk() => AddPoint(uiInventoryCommon.StatAttack);
    public void btnDef() => AddPoint(uiInventoryCommon.StatHealth);
    public void btnMagic() => AddPoint(uiInventoryCommon.StatMagic);
    public void btnLuck() => AddPoint(uiInventoryCommon.StatLuck);

    void Explain(int s)
    {
        Common.PlaySound("sfxClick0");
        selectedSkillID = -1;
        ShowHelp(s);
        updateDisplay();
    }

    public void btnIconAtk() => Explain(uiInventoryCommon.StatAttack);
    public void btnIconHP() => Explain(uiInventoryCommon.StatHealth);
    public void btnIconMagic() => Explain(uiInventoryCommon.StatMagic);
    public void btnIconLuck() => Explain(uiInventoryCommon.StatLuck);

    /// <summary>
    /// Selection and level are set first because updateDisplay reads both for the header and the
    /// hint. The body is emptied so a stat description doesn't remain beside the skill's hint.
    /// </summary>
    public void btnSkill(int skillID)
    {
        Common.PlaySound("sfxClick0");
        selectedSkillID = skillID;
        skillLv = CharacterBook.SkillLevel(skillID);
        Part(TextBox)?.SetActive(true);
        SetText("txtBody", "");
        updateDisplay();
    }

    // Refreshes on the screen's first, 50th and 100th step.
    public void FixedStep()
    {
        if (stateFrame == 0 || stateFrame == 49 || stateFrame == 99) updateDisplay();
        stateFrame++;
    }

    /// <summary>A stat screen is open with its exit question shown.</summary>
    public static bool isPopupVisable()
    {
        var s = instance;
        // The instance reference can outlive its screen, so both the component and its object are
        // checked before the search. A popup that isn't found counts as not shown.
        return s != null && !s.IsDestroyed && s.Object != null && !s.Object.IsDestroyed && s.Object.Find(uiInventoryCommon.ExitPopup) is { ActiveSelf: true };
    }

    /// <summary>
    /// Without this the selection would start at the default 0, which is a real skill, instead of
    /// -1 for none.
    /// </summary>
    static uiCharStats() => ResetStatics();

    internal static void ResetStatics()
    {
        selectedSkillID = -1;
        skillLv = 0;
    }
}

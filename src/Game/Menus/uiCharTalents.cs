using System.Globalization;

namespace Corvath.Menus;

/// <summary>
/// The talent tree: five tiers of two talents, opening at levels 6, 9, 12, 15 and 20; the character takes
/// one talent in each open tier, and all of them can be cleared for 1000 coins. The look is in
/// uiCharTalents.Template.cs.
/// </summary>
public sealed partial class uiCharTalents : Singleton<uiCharTalents>
{
    public const string TemplateName = "uiCharTalents";
    public const string Area = uiInventoryCommon.Area;
    public const string Tier = Area + "groupLeft/talents/bgTalent";
    public const int Tiers = 5;
    /// <summary>The level at which each tier opens.</summary>
    public static readonly int[] TierLevels = { 6, 9, 12, 15, 20 };
    static readonly ColorF OpenTier = new(0.85f, 0.75f, 0.55f, 1f), ClosedTier = new(0.45f, 0.35f, 0.25f, 1f);
    static readonly ColorF Grey = new(0.45f, 0.45f, 0.45f, 1f);

    /// <summary>The talent (1 to 10) whose name and description are shown.</summary>
    public int selectedTalentID = 1;

    static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);
    static int Char => uiInventoryCommon.Row(uiCharInventory.charNo);

    /// <summary>Whether tier <paramref name="talentLv"/> is open at a level; a number outside the five tiers counts as open.</summary>
    public static bool unlocked(int talentLv, int charLv) =>
        talentLv < 0 || talentLv >= TierLevels.Length || charLv >= TierLevels[talentLv];

    /// <summary>Tiers open at the character's level that hold no talent yet.</summary>
    public static int getTalentUnused()
    {
        int c = Char, open = 0, used = 0;
        foreach (var level in TierLevels) if (Global.charLv[c] >= level) open++;
        for (int t = 0; t < Tiers; t++) if (Global.charTalent[c, t] > 0) used++;
        return open - used;
    }

    /// <summary>Clears character c's talents for 1000 coins (a level below 1 becomes 1); refused (false, nothing changed) with fewer coins.</summary>
    public static bool ResetTalents(int c)
    {
        if (Global.myCoin < uiInventoryCommon.ResetPrice) return false;
        Global.addMyCoin(-uiInventoryCommon.ResetPrice);
        c = uiInventoryCommon.Row(c);
        if (Global.charLv[c] <= 0) Global.charLv[c] = 1;
        for (int t = 0; t < Tiers; t++) Global.charTalent[c, t] = 0;
        uiInventoryCommon.Stamp(uiInventoryCommon.TalentStampKey);
        return true;
    }

    SceneObject? Part(string path) => Object.Find(path);

    public override void Awake()
    {
        base.Awake();
        selectedTalentID = 1;
        UpdateDisplay();
    }

    static string CharID => Global.myCharID[Math.Clamp(uiCharInventory.playerNo, 0, Global.LocalSlots - 1)];

    public void UpdateDisplay()
    {
        uiInventoryCommon.UpdateDisplay();
        int c = Char;
        string id = CharID;
        SetText(Area + "coins/txtGold", Num(Global.myCoin));
        Part(Area + "groupRight/btnStats/iconNotify")?.SetActive(uiCharStats.getStatUsable() > 0);
        Part(Area + "groupRight/btnTalents/iconNotify")?.SetActive(getTalentUnused() > 0);
        string term = "char" + id + "Talent" + Num(selectedTalentID - 1);
        SetText(Area + "groupRight/textBox1/txtHeader", TextDB.Translate(term + "Name"));
        SetText(Area + "groupRight/textBox1/txtBody", TextDB.Translate(term + "Desc"));
        string? panel = Global.myControl[0] switch
        {
            TobCtrl.TOUCHSCREEN => Area + "groupRight/textBox2/mobile/",
            TobCtrl.KEYS0 => Area + "groupRight/textBox2/keyboard/",
            TobCtrl.CONTROLLER0 => Area + "groupRight/textBox2/controller/",
            _ => null,
        };
        if (panel != null)
            for (int i = 0; i < 10; i++) Part(panel + id.ToLowerInvariant() + "/talent" + Num(i))?.SetActive(selectedTalentID == i + 1);
        for (int j = 0; j < Tiers; j++)
        {
            var tier = Part(Tier + Num(j));
            if (tier == null) continue;
            var first = tier.Find("btnTalent0/img")?.GetComponent<UIImage>();
            var second = tier.Find("btnTalent1/img")?.GetComponent<UIImage>();
            if (first != null) first.Sprite = Common.loadSlicedSprite("char" + id + "Talent" + Num(2 * j), MenuSprites.Group);
            if (second != null) second.Sprite = Common.loadSlicedSprite("char" + id + "Talent" + Num(2 * j + 1), MenuSprites.Group);
            SetText(Tier + Num(j) + "/txtName0", TextDB.Translate("char" + id + "Talent" + Num(2 * j) + "Name"));
            SetText(Tier + Num(j) + "/txtName1", TextDB.Translate("char" + id + "Talent" + Num(2 * j + 1) + "Name"));
            bool open = unlocked(j, Global.charLv[c]);
            int chosen = Global.charTalent[c, j];
            var bg = tier.GetComponent<UIImage>();
            if (bg != null) bg.Color = open ? OpenTier : ClosedTier;
            tier.Find("lock0")?.SetActive(!open);
            tier.Find("lock1")?.SetActive(!open);
            tier.Find("btnTalentAdd0")?.SetActive(open && chosen < 1);
            tier.Find("btnTalentAdd1")?.SetActive(open && chosen < 1);
            if (first != null) first.Color = open ? ColorF.White : Grey;
            if (second != null) second.Color = open ? ColorF.White : Grey;
            tier.Find("unlocked0")?.SetActive(open && chosen == 2 * j + 1);
            tier.Find("unlocked1")?.SetActive(open && chosen == 2 * j + 2);
        }
    }

    void SetText(string path, string text)
    {
        var t = Part(path)?.GetComponent<UIText>();
        if (t != null) t.Text = text;
    }

    public void btnTalentView(int talentID)
    {
        Common.PlaySound("sfxClick0");
        selectedTalentID = Math.Clamp(talentID, 1, 10);
        UpdateDisplay();
    }

    /// <summary>Takes a talent into its tier; the choose buttons exist only on open, empty tiers.</summary>
    public void btnTalent(int talentID)
    {
        if (talentID < 1 || talentID > 10) return;
        Common.PlaySound("uiBuyStat");
        Global.charTalent[Char, (talentID - 1) / 2] = talentID;
        uiInventoryCommon.Stamp(uiInventoryCommon.TalentStampKey);
        UpdateDisplay();
    }

    public void btnResetTalents()
    {
        if (Global.myCoin < uiInventoryCommon.ResetPrice)
        {
            uiInventoryCommon.ShowNoGold(Object);
            return;
        }
        ResetTalents(Char);
        Common.PlaySound("uiCoins");
        UpdateDisplay();
    }

    /// <summary>A talent screen is open with its exit question shown.</summary>
    public static bool isPopupVisable()
    {
        var s = instance;
        return s != null && !s.IsDestroyed && s.Object != null && !s.Object.IsDestroyed && s.Object.Find(uiInventoryCommon.ExitPopup) is { ActiveSelf: true };
    }
}

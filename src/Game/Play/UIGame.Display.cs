namespace Corvath.Play;

// What the HUD shows of the players: the stick's visibility, the portraits with their hit points and the
// time-outs of the pop-ups. Purely visual, so refreshed once per displayed frame.
public sealed partial class UIGame
{
    /// <summary>Steps a pop-up stays up.</summary>
    public const int PopupSteps = 150;

    static int popupHideFrame, levelUpHideFrame;
    readonly UIImage?[] hpFills = new UIImage?[4];
    readonly Sprite?[] heads = new Sprite?[4];
    bool framesLooked;

    /// <summary>Refreshes the stick's visibility and the portraits of the local players.</summary>
    public static void UpdateDisplay()
    {
        if (joy != null && !joy.IsDestroyed)
        {
            HudKit.Show(joy, !isDragCtrl);
            HudKit.Show(joyBG, !isDragCtrl);
        }
        if (!hasHUD()) return;
        var bar = instance!.Layout?.Find(PortraitBar);
        if (bar == null) return;
        for (int i = 0; i < Player.plrLocal.Length; i++)
        {
            var p = Player.plrLocal[i];
            if (p == null || p.IsDestroyed) continue;
            var slot = bar.Find("char" + Num(i));
            LabelSkills(slot, i);
            var head = slot?.Find("headFrame/head")?.GetComponent<UIImage>();
            if (head == null) continue;
            head.Sprite = PortraitOf(p);
            instance.heads[i] = head.Sprite;
        }
    }

    /// <summary>
    /// A player's portrait shows the keys of his own input source on his skills, and only the skills his
    /// character's level has opened: Y from level 2, the super from level 3.
    /// </summary>
    static void LabelSkills(SceneObject? slot, int i)
    {
        if (slot == null) return;
        var (x, y, super) = SkillKeys(Global.myControl[i]);
        HudKit.SetText(slot, "txtKeyX", x);
        HudKit.SetText(slot, "txtKeyY", y);
        HudKit.SetText(slot, "txtKeySuper", super);
        int c = Global.getCharNo(Global.myCharID[i]);
        int lv = c >= 0 && c < Global.charLv.Length ? Global.charLv[c] : 0;
        HudKit.Show(slot, "txtKeyY", lv > 1);
        HudKit.Show(slot, "btnY", lv > 1);
        HudKit.Show(slot, "btnYCharge", lv > 1);
        HudKit.Show(slot, "txtKeySuper", lv > 2);
        HudKit.Show(slot, "btnSuper", lv > 2);
        HudKit.Show(slot, "btnSuperCharge", lv > 2);
    }

    // The labels of skill X, skill Y and the super on an input source: the keys of a keyboard layout, a pad's
    // top and right face buttons and right trigger; the touch screen has its own buttons.
    static (string x, string y, string super) SkillKeys(int control) => control switch
    {
        TobCtrl.KEYS0 => (KeyLabel(TobCtrl.Keys0.X), KeyLabel(TobCtrl.Keys0.Y), KeyLabel(TobCtrl.Keys0.S)),
        TobCtrl.KEYS1 => (KeyLabel(TobCtrl.Keys1.X), KeyLabel(TobCtrl.Keys1.Y), KeyLabel(TobCtrl.Keys1.S)),
        TobCtrl.CONTROLLER0 => ("\u25B2", "\u25B6", "RT"),
        _ => ("", "", ""),
    };

    static string KeyLabel(Key k) => k switch
    {
        Key.Semicolon => ";",
        Key.Comma => ",",
        Key.Period => ".",
        >= Key.A and <= Key.Z => ((char)k).ToString(),
        _ => "",
    };

    // The character's portrait; without one, the fighter's own figure.
    static Sprite? PortraitOf(Player p)
    {
        var s = Global.getPortrait(p.Name);
        if (s != null) return s;
        return p.Object.GetComponentInChildren<SpriteRenderer>()?.Sprite;
    }

    public void Frame()
    {
        if (!ReferenceEquals(instance, this)) return;
        PointerFrame();
        PauseKeyFrame();
        var ui = Layout;
        if (ui == null) return;
        ShopKeysFrame(ui);
        if (!framesLooked)
        {
            framesLooked = true;
            for (int i = 0; i < 4; i++) hpFills[i] = ui.Find(PortraitBar + "/char" + Num(i) + "/hp/bar")?.GetComponent<UIImage>();
        }
        for (int i = 0; i < 4; i++)
        {
            var p = Player.plrLocal[i];
            var fill = hpFills[i];
            if (p == null || p.IsDestroyed || fill == null) continue;
            fill.FillAmount = p.maxHP > 0 ? Math.Clamp(p.hp / p.maxHP, 0f, 1f) : 0f;
            if (heads[i] == null && GameTime.TimeScale > 0 && Common.frameCount % 25 == 0) UpdateDisplay();
        }
        int now = Common.frameCount;
        if (popupHideFrame != 0 && now >= popupHideFrame) { popupHideFrame = 0; HudKit.Show(ui, "uiPopupItem", false); }
        if (levelUpHideFrame != 0 && now >= levelUpHideFrame) { levelUpHideFrame = 0; HudKit.Show(ui, "uiLevelUp", false); }
        WalkDot.PlaceMarker();
    }

    internal static void PopupShown() => popupHideFrame = Common.frameCount + PopupSteps;
    internal static void LevelUpShown() => levelUpHideFrame = Common.frameCount + PopupSteps;

    static void ResetDisplay()
    {
        popupHideFrame = 0;
        levelUpHideFrame = 0;
    }
}

using System.Globalization;

namespace Corvath.Menus;

// The part every character screen has: the character panel with the stat totals, the marks of points
// and talents still to spend, the stat buttons of the right-hand column, the tabs, the stat reset, back
// with its exit question, OK (save, then start or resume a stage) and the exit that quits a run.
public sealed partial class uiInventoryCommon
{
    public const string Area = MenuKit.CanvasName + "/" + MenuKit.SafeArea + "/";
    public const string StatWindow = Area + "groupLeft/charStatWindow";
    public const string FigurePlace = StatWindow + "/char0/Duve";
    public const string ExitPopup = Area + "uiPopupExit";
    public const string NoGoldMark = Area + "btnReset/coins/iconNoGold";
    public const string ShopScreen = "uiShop";
    public const string TitleScreen = "uiTitle";
    static readonly string[] RightColumns = { Area + "groupRight", Area + "groupRightCN" };
    static readonly string[] StatButtons = { "btnStatAttack", "btnStatHealth", "btnStatMagic", "btnStatLuck" };

    static bool Live(Component? c) => c != null && !c.IsDestroyed && c.Object != null && !c.Object.IsDestroyed && !c.Object.IsDestroyPending;
    static bool Live(SceneObject? o) => o != null && !o.IsDestroyed && !o.IsDestroyPending;
    static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    public override void Awake()
    {
        base.Awake();
        // The press that opened the screen (a menu key, a pad's Start) is spent: it must not also press OK.
        TbCheckButtonPress.blockFastClicks = (float)GameTime.RealTimeSinceStartup + Common.ClickBlockSeconds;
        Common.blockFastClicks = Math.Max(Common.blockFastClicks, TbCheckButtonPress.blockFastClicks);
        Object.Find(ExitPopup)?.SetActive(false);
        Object.Find(NoGoldMark)?.SetActive(false);
        int slot = Math.Clamp(uiCharInventory.playerNo, 0, Global.LocalSlots - 1);
        var name = Object.Find(StatWindow + "/txtName")?.GetComponent<UIText>();
        if (name != null) name.Text = TextDB.Translate("char" + Global.mySkinID[slot] + "Name");
        // Over a stage OK goes back into it; elsewhere it starts the chosen one.
        var ok = Object.Find(Area + "btnOK/txt")?.GetComponent<UIText>();
        if (ok != null && Global.RootRoom() != null) ok.Text = "Resume";
        UpdateDisplay();
    }

    /// <summary>The open character screen's panel and right-hand column.</summary>
    public static void UpdateDisplay()
    {
        var screen = instance;
        if (!Live(screen)) return;
        var gold = screen!.Object.Find(Area + "coins/txtGold")?.GetComponent<UIText>();
        if (gold != null) gold.Text = Num(Global.myCoin);
        UpdateDisplayLeft(screen.Object.Find(StatWindow));
        foreach (var path in RightColumns) UpdateDisplayRight(screen.Object.Find(path));
    }

    static void SetText(SceneObject parent, string path, string text)
    {
        var t = parent.Find(path)?.GetComponent<UIText>();
        if (t != null) t.Text = text;
    }

    static string Whole(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>The character panel: the four totals, maximum hit points, level and the experience bar.</summary>
    public static void UpdateDisplayLeft(SceneObject? t)
    {
        if (t == null) return;
        int c = Row(uiCharInventory.charNo);
        SetText(t, "txtAttack", Whole(getAttack()));
        SetText(t, "txtHealth", Whole(getHealth()));
        SetText(t, "txtMagic", Whole(getMagic()));
        SetText(t, "txtLuck", Whole(getLuck()));
        SetText(t, "txtHP", "HP " + Whole(getMaxHP()));
        SetText(t, "txtXP", "Lv." + Num(Global.charLv[c]));
        var fill = t.FindDeep("xpBarFill")?.GetComponent<UIImage>();
        if (fill != null) fill.FillAmount = Math.Clamp(Global.charXP[c] / Global.getMaxCharXP(Global.charLv[c]), 0f, 1f);
    }

    /// <summary>The marks of points and talents to spend, and the stat buttons shown while a point can go into their stat.</summary>
    public static void UpdateDisplayRight(SceneObject? right)
    {
        if (right == null) return;
        int c = Row(uiCharInventory.charNo);
        right.Find("btnStats/iconNotify")?.SetActive(uiCharStats.getStatUsable() > 0);
        right.Find("btnTalents/iconNotify")?.SetActive(uiCharTalents.getTalentUnused() > 0);
        var group = right.Find("groupStats");
        if (group == null) return;
        var buttons = new List<SceneObject>(StatButtons.Length);
        for (int s = 0; s < StatButtons.Length; s++)
        {
            var b = group.Find(StatButtons[s]);
            if (b == null) continue;
            b.SetActive(uiCharStats.getStatUsable() > 0 && Global.charStat[c, s] < StatCap(c, s));
            buttons.Add(b);
        }
        var focus = UISelection.Selected;
        if (focus != null && !focus.IsDestroyed && focus.ActiveInHierarchy) return;
        foreach (var b in buttons)
        {
            if (!b.ActiveInHierarchy) continue;
            TbSetFocus.setFocus(b);
            return;
        }
    }

    /// <summary>
    /// Shows a skin's figure in a placeholder of the panel, holding the weapon its character has equipped
    /// (and, for a shield bearer, the shield its talents give).
    /// </summary>
    public static void loadChar(SceneObject? parent, string skin)
    {
        if (parent == null || string.IsNullOrEmpty(skin)) return;
        uiCharSelect.loadChar(parent, skin);
        var figure = parent.Find(uiCharSelect.PreviewName);
        if (figure == null) return;
        int c = Row(Global.getCharNo(skin));
        var id = Global.charEquip[c, 0];
        var weapon = string.IsNullOrEmpty(id) || ItemTable.IndexOf(id) < 0 ? Global.getDefaultWep(skin) : new Item(id);
        int shield = c == 1 ? (Global.hasTalent(c, 4) ? 2 : Global.hasTalent(c, 3) ? 1 : 0) : 0;
        loadWep(figure, Global.CharPrefix + skin, weapon, shield);
    }

    void SwitchTo(string screen)
    {
        Common.PlaySound("sfxClick0");
        if (Templates.Spawn(screen) == null) return;
        Object.Destroy();
    }

    public void btnCharInventory() => SwitchTo(uiCharInventory.TemplateName);
    public void btnCharStats() => SwitchTo(uiCharStats.TemplateName);
    public void btnCharTalents() => SwitchTo(uiCharTalents.TemplateName);
    public void btnStore() => SwitchTo(ShopScreen);

    /// <summary>Back: outside a stage the run ends at once; during one, the exit question comes first.</summary>
    public void btnBack()
    {
        if (Global.RootRoom() == null)
        {
            btnExitYes();
            return;
        }
        Common.PlaySound("sfxClick0");
        var popup = Object.Find(ExitPopup);
        if (popup == null) return;
        popup.SetActive(true);
        TbSetFocus.setFocus(popup.Find("panel/btnNo"));
    }

    public void btnExitNo()
    {
        Common.PlaySound("sfxClick0");
        Object.Find(ExitPopup)?.SetActive(false);
        TbSetFocus.setFocus(Object.Find(Area + "btnBack"));
    }

    /// <summary>The stat reset: 1000 coins clear the character's points; without them only the not-enough-coins mark shows.</summary>
    public void btnReset()
    {
        if (Global.myCoin < ResetPrice)
        {
            ShowNoGold(Object);
            return;
        }
        ResetStats(uiCharInventory.charNo);
        Common.PlaySound("uiCoins");
        UpdateDisplay();
        if (Live(uiCharStats.instance)) uiCharStats.instance!.updateDisplay();
    }

    /// <summary>The reset button's mark that the coins do not reach, played from its start.</summary>
    internal static void ShowNoGold(SceneObject screen)
    {
        var mark = screen.Find(NoGoldMark);
        if (mark == null) return;
        mark.SetActive(true);
        mark.GetComponent<ButtonPop>()?.Play();
    }

    /// <summary>Saves the record, puts the changes on the slot's fighter and goes on: back to the lobby, back into the stage, or into the chosen stage.</summary>
    public void btnOK()
    {
        Global.saveRecord(true, true, null);
        GameTime.TimeScale = 1;
        var player = uiCharInventory.player;
        if (Live(player)) updateStats(player);
        if (Global.isMulti)
        {
            // The peers see each living fighter of this device leave the pause with its new weapon.
            foreach (var p in Player.plrLocal)
            {
                if (!Live(p) || p!.hp <= 0) continue;
                p.setState(p.defaultState);
                Multi.sendPlrEquip(p);
                p.sendAction();
            }
        }
        var lobby = LobbyObject();
        if (lobby != null)
        {
            Object.Destroy();
            TbSetFocus.setFocus(lobby.Find(MenuKit.CanvasName + "/" + MenuKit.SafeArea + "/btnNewGame"));
            return;
        }
        if (Global.RootRoom() != null)
        {
            Object.Destroy();
            return;
        }
        ScreenFlow.startStage(Global.stageID, Object);
    }

    /// <summary>The lobby screen, while it is open (the lobby is not in the game yet: then never).</summary>
    static SceneObject? LobbyObject()
    {
        var o = Scene.Current.FindObject(uiTitle.LobbyScreen);
        return Live(o) ? o : null;
    }

    /// <summary>
    /// Quits the run: the stage, its HUD and overlay go, the record is saved, and the player goes to the lobby
    /// (co-op), the world map (stage 1 cleared on Normal or Hard by player 1's character) or the title.
    /// </summary>
    public static void btnExitYes()
    {
        Common.PlaySound("sfxClick0");
        GameTime.TimeScale = 1;
        int c = Row(Global.getCharNo(Global.myCharID[0]));
        if (Global.isRecord) uiReplay.saveRecord();
        // In co-op the room keeps the run for whoever stays.
        if (Global.isHost() && Global.isMulti) Multi.sendGameStatus(true, false);
        if (RoomMenu.Instance != null) RoomMenu.ChangeMasterClientifAvailble();
        if (UIGame.instance is { IsDestroyed: false } hud) hud.Object.Destroy();
        Global.RootRoom()?.Object.Destroy();
        if (Live(Global.objOverlay)) Global.objOverlay!.Destroy();
        Global.saveRecord(true, true, null);
        var open = Live(instance) ? instance!.Object : null;
        if (LobbyObject() == null)
        {
            if (Global.isMulti)
            {
                Common.StopMusic();
                RoomMenu.LeaveRoom();
                Templates.Spawn(uiTitle.LobbyScreen);
            }
            else if (Global.bestTime[c, 1, 0] > 0 || Global.bestTime[c, 1, 1] > 0)
            {
                Log.Dev("init uiWorldMap");
                ScreenFlow.quitToWorldMap(open);
            }
            else
            {
                uiFade.showLoad(uiFade.uiFadeBasic, TitleScreen);
                if (open != null) uiFade.destroyList.Add(open);
                return;
            }
        }
        open?.Destroy();
    }
}

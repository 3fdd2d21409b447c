using System.Globalization;

namespace Corvath.Menus;

/// <summary>
/// Character select: up to four local players join, each picks a character and a skin, the first player
/// buys characters and skins for coins, and the party leaves for the lobby (co-op), the world map (once a
/// story stage has a best time on Normal or Hard) or stage 1. Choices go straight into the record's
/// <see cref="Global.myCharID"/>, <see cref="Global.mySkinID"/> and <see cref="Global.myControl"/>; what is
/// shown may be a character the player does not own, what is committed never is. Input is in
/// uiCharSelect.Input.cs, the look in uiCharSelect.Template.cs.
/// </summary>
public sealed partial class uiCharSelect : Singleton<uiCharSelect>, IFixedStep, IFrame
{
    public const string TemplateName = "uiCharSelect";
    public const string Area = MenuKit.CanvasName + "/" + MenuKit.SafeArea + "/";
    public const int Slots = 4;
    /// <summary>Steps during which the back and select buttons ignore a second press.</summary>
    public const int ButtonBlockSteps = 50;
    /// <summary>Steps during which character and skin changes ignore another one.</summary>
    public const int ChangeBlockSteps = 5;
    public const float SlotSpacing = 200;

    public static readonly string[] CharacterNames = { "Julius", "Duve", "Voriruda", "Bishop", "Shishima", "Penrose", "Roland" };

    /// <summary>The slot the buttons act for: set by whichever slot navigates, joins or presses a button.</summary>
    public static int playerNo;
    /// <summary>The shop was opened from here, so it comes back here.</summary>
    public static bool returnCharSelect;
    public static int blockBtnFrame, clickCharFrame, clickSoundFrame, btnSelectFrame;

    public readonly TobCtrl?[] selectCtrl = new TobCtrl?[Slots];
    public readonly string[] selectedCharID = new string[Slots];
    public readonly string[] selectedSkinID = new string[Slots];
    public readonly bool[] readyClick = new bool[Slots];
    public readonly List<SceneObject> popupList = new();

    static int now => Common.frameCount;

    static bool Live(Component? c) => c != null && !c.IsDestroyed && c.Object != null && !c.Object.IsDestroyed;

    public static bool Joined(int k) => (uint)k < (uint)Global.myControl.Length && Global.myControl[k] > 0;

    SceneObject? Part(string path) => Object.Find(Area + path);

    public override void Awake()
    {
        if (Live(instance) && !ReferenceEquals(instance, this))
        {
            Object.Destroy();
            return;
        }
        base.Awake();
        Part("uiPopupCharInfo")?.SetActive(false);
        playerNo = 0;
        Common.PlayMusic("bgmtitle");
        returnCharSelect = false;
        for (int k = 0; k < Slots; k++)
        {
            selectedSkinID[k] = Global.mySkinID[k];
            selectedCharID[k] = Global.myCharID[k];
            var ctrl = Object.AddComponent<TobCtrl>();
            ctrl.type = Global.myControl[k];
            ctrl.controllerID = k;
            selectCtrl[k] = ctrl;
        }
        if (string.IsNullOrEmpty(Global.myCharID[0])) Global.myCharID[0] = "Julius";
        UpdateDisplay();
    }

    static bool Owned(string name) => Global.charList.Contains(name);

    static bool SkinOwned(string skin) => !skin.Contains("Skin", StringComparison.Ordinal) || Global.skinList.Contains(skin);

    /// <summary>The skin number of a skin id: 0 for the base look.</summary>
    public static int SkinNumber(string skin)
    {
        int i = skin.IndexOf("Skin", StringComparison.Ordinal);
        if (i < 0) return 0;
        return int.TryParse(skin.AsSpan(i + 4), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;
    }

    /// <summary>Plays the click unless one played in the last five steps.</summary>
    public static void playClickSound()
    {
        if (now < clickSoundFrame) return;
        Common.PlaySound("sfxClick0");
        clickSoundFrame = now + 5;
    }

    /// <summary>The screen exists and one of its pop-ups is open.</summary>
    public static bool isPopupVisable()
    {
        var s = instance;
        if (!Live(s)) return false;
        foreach (var p in s!.popupList)
            if (p != null && !p.IsDestroyed && p.ActiveSelf) return true;
        return false;
    }

    void Show(string path, bool on) => Part(path)?.SetActive(on);

    void SetBuyPrice(int price)
    {
        var text = price.ToString(CultureInfo.InvariantCulture);
        foreach (var t in new[] { "btnBuy/txt", "btnBuy/txt/txtShadow" })
        {
            var label = Part(t)?.GetComponent<UIText>();
            if (label != null) label.Text = text;
        }
    }

    void ShowSelect(bool select)
    {
        Show("btnBuy", !select);
        Show("btnSelect", select);
    }

    public void btnChar(string name)
    {
        if (now < clickCharFrame) return;
        clickCharFrame = now + ChangeBlockSteps;
        int p = playerNo;
        selectedCharID[p] = name;
        selectedSkinID[p] = name;
        var panel = Part("multiplayer/P" + (p + 1).ToString(CultureInfo.InvariantCulture));
        if (panel != null)
        {
            panel.Find("tick")?.SetActive(true);
            panel.Find("txtMove")?.SetActive(false);
            panel.Find("connect")?.SetActive(false);
        }
        if (Owned(name))
        {
            if (p == 0) ShowSelect(true);
            playClickSound();
            Global.myCharID[p] = name;
            Global.mySkinID[p] = name;
        }
        else
        {
            playClickSound();
            SetBuyPrice(Global.getCharCost(name));
            ShowSelect(false);
        }
        UpdateDisplay();
    }

    public void btnSkin()
    {
        if (now < clickCharFrame) return;
        clickCharFrame = now + ChangeBlockSteps;
        playClickSound();
        int p = playerNo;
        string c = selectedCharID[p];
        string skin = selectedSkinID[p];
        int n;
        if (!skin.Contains("Skin", StringComparison.Ordinal))
        {
            n = 1;
            skin = c + "Skin1";
        }
        else
        {
            n = (SkinNumber(skin) + 1) % Global.getMaxSkin(c);
            skin = n == 0 ? c : c + "Skin" + n.ToString(CultureInfo.InvariantCulture);
        }
        selectedSkinID[p] = skin;
        // Slots other than the first cycle through owned skins only; the base look always ends the cycle.
        if (p > 0 && n > 0 && !SkinOwned(skin))
        {
            clickCharFrame = now;
            btnSkin();
            return;
        }
        if (Owned(c) && (n == 0 || SkinOwned(skin)))
        {
            if (p == 0) ShowSelect(true);
            Global.mySkinID[p] = skin;
            Global.myCharID[p] = c;
            UpdateDisplay();
            return;
        }
        playClickSound();
        SetBuyPrice(Owned(c) ? Global.getSkinCost(skin) : Global.getCharCost(c));
        ShowSelect(false);
        UpdateDisplay();
    }

    SceneObject? OpenPopup(string name, int price)
    {
        var popup = Part(name);
        if (popup == null) return null;
        popup.SetActive(true);
        var body = popup.Find("panel/txtBody")?.GetComponent<UIText>();
        if (body != null) body.Text = price.ToString(CultureInfo.InvariantCulture) + " coins";
        var yes = popup.Find("panel/btnYes");
        if (yes != null) TbSetFocus.setFocus(yes);
        return popup;
    }

    void ClosePopup(string name) => Show(name, false);

    public void btnBuy()
    {
        Common.PlaySound("sfxClick0");
        int p = playerNo;
        string c = selectedCharID[p], skin = selectedSkinID[p];
        if (Owned(c) && skin != c) OpenPopup("uiPopupBuySkin", Global.getSkinCost(skin));
        else OpenPopup("uiPopupBuyChar", Global.getCharCost(c));
    }

    public void btnBuyCharYes()
    {
        int p = playerNo;
        string c = selectedCharID[p];
        int price = Global.getCharCost(c);
        if (Global.myCoin < price)
        {
            NotEnoughCoins("uiPopupBuyChar");
            return;
        }
        ClosePopup("uiPopupBuyChar");
        ShowSelect(true);
        Common.PlaySound("uiCoins");
        Global.addMyCoin(-price);
        if (!Global.charList.Contains(c)) Global.charList.Add(c);
        selectedSkinID[p] = c;
        Global.myCharID[p] = c;
        Global.mySkinID[p] = c;
        UpdateDisplay();
        FocusSelect();
    }

    public void btnBuySkinYes()
    {
        int p = playerNo;
        string c = selectedCharID[p], skin = selectedSkinID[p];
        int price = Global.getSkinCost(skin);
        if (Global.myCoin < price)
        {
            NotEnoughCoins("uiPopupBuySkin");
            return;
        }
        ClosePopup("uiPopupBuySkin");
        ShowSelect(true);
        Common.PlaySound("uiCoins");
        Global.addMyCoin(-price);
        if (!Global.skinList.Contains(skin)) Global.skinList.Add(skin);
        Global.mySkinID[p] = skin;
        Global.myCharID[p] = c;
        UpdateDisplay();
        FocusSelect();
    }

    void NotEnoughCoins(string from)
    {
        Common.PlaySound("sfxClick0");
        var gold = Part("uiPopupGold");
        gold?.SetActive(true);
        ClosePopup(from);
        var first = gold?.Find("panel/btnYes") is { } yes && yes.GetComponent<UIButton>() is { Interactable: true } ? yes : gold?.Find("panel/btnNo");
        if (first != null) TbSetFocus.setFocus(first);
    }

    void FocusSelect()
    {
        var select = Part("btnSelect");
        if (select != null) TbSetFocus.setFocus(select);
    }

    public void btnBuyCharNo() { Common.PlaySound("sfxClick0"); ClosePopup("uiPopupBuyChar"); }
    public void btnBuySkinNo() { Common.PlaySound("sfxClick0"); ClosePopup("uiPopupBuySkin"); }
    public void btnBuyGoldNo() { Common.PlaySound("sfxClick0"); ClosePopup("uiPopupGold"); }

    public void btnBuyGoldYes()
    {
        ClosePopup("uiPopupGold");
        Common.PlaySound("sfxClick0");
        returnCharSelect = true;
        MenuKit.FadeTo(uiTitle.ShopScreen, Object);
    }

    public void btnHelp()
    {
        var info = Part("uiPopupCharInfo");
        var name = selectedCharID[playerNo].ToLowerInvariant();
        Common.PlaySound("sfxClick0");
        var entry = info?.Find("chars/" + name);
        if (info == null || entry == null) return;
        info.SetActive(true);
        foreach (var sibling in entry.Parent!.Children) sibling.SetActive(ReferenceEquals(sibling, entry));
        int control = Global.myControl[playerNo];
        info.Find("mobile")?.SetActive(control == TobCtrl.TOUCHSCREEN);
        info.Find("controller")?.SetActive(control == TobCtrl.CONTROLLER0);
        info.Find("keyboard")?.SetActive(control == TobCtrl.KEYS0);
        var close = info.Find("btnClose");
        if (close != null) TbSetFocus.setFocus(close);
    }

    public void btnHelpClose()
    {
        Common.PlaySound("sfxClick0");
        Show("uiPopupCharInfo", false);
    }

    public void btnDownSelect() => btnSelectFrame = now;
    public void btnUpSelect() => btnSelectFrame = 0;

    public void btnBack()
    {
        if (now < blockBtnFrame) return;
        blockBtnFrame = now + ButtonBlockSteps;
        Common.PlaySound("sfxClick0");
        MenuKit.FadeTo(uiTitle.TemplateName, Object);
    }

    public void btnSelect()
    {
        if (now < blockBtnFrame) return;
        blockBtnFrame = now + ButtonBlockSteps;
        int p = playerNo;
        readyClick[p] = true;
        Part("btnChars/btn" + Global.myCharID[p])?.GetComponent<ButtonPop>()?.Play();
        Common.PlaySound("sfxClick0");
        UpdateDisplay();
        int ready = 0, joined = 0;
        for (int k = 0; k < Slots; k++)
        {
            if (readyClick[k]) ready++;
            if (Joined(k)) joined++;
        }
        // Only the first player leaves, once every joined player has pressed select.
        if (p != 0 || ready < joined)
        {
            Common.PlaySound("hit1");
            return;
        }
        Common.PlaySound("sfxClick0");
        if (Global.isMulti && Templates.Has(uiTitle.LobbyScreen)) MenuKit.FadeTo(uiTitle.LobbyScreen, Object);
        else if (HasStoryBestTime()) ScreenFlow.toWorldMap(Object);
        else
        {
            // Straight into stage 1: a new run, however the last one was left.
            ScreenFlow.newRun();
            ScreenFlow.startStage(1, Object);
        }
    }

    /// <summary>Any character holds a best time on a story stage (0 to 9) at Normal or Hard.</summary>
    public static bool HasStoryBestTime()
    {
        var t = Global.bestTime;
        for (int c = 0; c < 10; c++)
            for (int s = 0; s < 10; s++)
                for (int d = 0; d < 2; d++)
                    if (t[c, s, d] > 0) return true;
        return false;
    }

    // Beside a title or a world map this screen has no business: it goes.
    public void FixedStep()
    {
        if ((Common.frameCount >= 3 && Live(uiTitle.instance)) || Live(uiWorldMap.instance)) Object.Destroy();
    }

    internal static void ResetStatics()
    {
        playerNo = 0;
        returnCharSelect = false;
        blockBtnFrame = 0;
        clickCharFrame = 0;
        clickSoundFrame = 0;
        btnSelectFrame = 0;
    }
}

namespace Corvath.Online;

/// <summary>
/// The lobby, where co-op starts and where a co-op run returns: it connects to the room service, lists the
/// rooms of the preferred region (filtered by difficulty), joins one (asking for a locked room's
/// password), starts a new room (private with a four-character password), renames the player, switches
/// the region, and leads back to the title. Its look is in uiLobby.Template.cs; the room list is the room
/// manager's.
/// </summary>
public sealed partial class uiLobby : Singleton<uiLobby>, IStart, IFrame, IApplicationPause
{
    public const string TemplateName = "uiLobby";
    public const string Area = MenuKit.CanvasName + "/" + MenuKit.SafeArea;
    public const string PasswordPopupPath = Area + "/popupPassword";
    public const string BusyPopupPath = Area + "/uiPopupBoss";
    public const string FullPopupPath = Area + "/uiPopupFull";
    public const string HeadPath = Area + "/btnRename/head";
    public const string InventoryScreen = "uiCharInventory";
    public const int PasswordLength = 4;
    public static readonly string[] SortTerms = { "All", "Normal", "Hard", "Gamer" };

    /// <summary>The password of the next room to create; the world map reads it.</summary>
    public static string password;

    // Set in the template.
    public UIInputField? playerNameObj, txtEnterPWObj;
    public UIText? versionTxtObj, regionTxtObj, sortbyTxtObj, playerNameObjCN;
    public UIImage? regionImgObj;
    public SceneObject? popupJoiningPasswordObj, LockedRoomObj, toggleLockRoomObj, scrollViewContentObj, uiPopupFull, uiPopupBoss;
    public UIButton? btnUSAObj, btnJapanObj, btnUKObj, btnRussiaObj, btnSAObj, btnOtherObj, btnSGObj, btnPopupPasswordOKObj, btnNewGameObj, btnInventoryObj;
    public PasswordShake? popupPasswordAnimator;
    /// <summary>The screen drives the loading overlay from the client's state.</summary>
    public bool canShowLoading;

    public static bool isOpen => instance != null && !instance.IsDestroyed && instance.Object != null && !instance.Object.IsDestroyed && !instance.Object.IsDestroyPending;

    public override void Awake()
    {
        if (isOpen && !ReferenceEquals(instance, this))
        {
            Object.Destroy();
            return;
        }
        base.Awake();
        Object.Name = TemplateName;
        Global.diffID = Global.titleDiffID;
        UIGame.resetStage();
        Checkpoint.checkpointPos = Vector3.Zero;
        var head = Object.Find(HeadPath)?.GetComponent<UIImage>();
        // Without a portrait, the character's standing figure, as the HUD does.
        if (head != null) head.Sprite = Global.getPortrait(Global.mySkinID[0]) ?? SpriteMaker.Make(FighterLooks.Get(Global.CharPrefix + Global.myCharID[0]), "stand");
        Common.PlayMusic("bgmtitle");
        Global.timeUsed = 0;
        handOver();
        playerNameObj?.Set(Global.MyName, notify: false);
        if (playerNameObjCN != null) playerNameObjCN.Text = Global.MyName;
        if (btnInventoryObj != null) MenuKit.SetUsable(btnInventoryObj, Templates.Has(InventoryScreen));
    }

    // The room manager works the lobby's widgets while it exists.
    void handOver()
    {
        RoomMenu.playerNameObj = playerNameObj;
        RoomMenu.txtEnterPWObj = txtEnterPWObj;
        RoomMenu.versionTxtObj = versionTxtObj;
        RoomMenu.popupJoiningPasswordObj = popupJoiningPasswordObj;
        RoomMenu.scrollViewContentObj = scrollViewContentObj;
        RoomMenu.uiPopupFull = uiPopupFull;
        RoomMenu.uiPopupBoss = uiPopupBoss;
        RoomMenu.btnUSAObj = btnUSAObj;
        RoomMenu.btnJapanObj = btnJapanObj;
        RoomMenu.btnUKObj = btnUKObj;
        RoomMenu.btnRussiaObj = btnRussiaObj;
        RoomMenu.btnSAObj = btnSAObj;
        RoomMenu.btnOtherObj = btnOtherObj;
        RoomMenu.btnSGObj = btnSGObj;
        RoomMenu.btnPopupPasswordOKObj = btnPopupPasswordOKObj;
    }

    public void Start()
    {
        if (!ReferenceEquals(instance, this)) return;
        canShowLoading = true;
        Global.isMulti = true;
        Multi.isFirstJoin = true;
        Global.isStandalone = false;
        RoomMenu.mLobby = this;
        for (int i = 0; i < Global.totalDamage.Length; i++) Global.totalDamage[i] = 0;
        for (int i = 0; i < Global.totalDeath.Length; i++) Global.totalDeath[i] = 0;
        UIGame.resetStage();
        RoomMenu.Disconnect();
        RoomMenu.StartLobby(RoomMenu.LobbyMode);
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(RoomMenu.mLobby, this)) RoomMenu.forgetLobby();
        base.OnDestroy();
    }

    public void Frame()
    {
        int filter = RoomMenu.lobbyFilterMode;
        if (sortbyTxtObj != null) sortbyTxtObj.Text = TextDB.Translate(SortTerms[Math.Clamp(filter + 1, 0, SortTerms.Length - 1)]);
        if (btnPopupPasswordOKObj != null) btnPopupPasswordOKObj.Interactable = (txtEnterPWObj?.Text.Length ?? 0) == PasswordLength;
        if (canShowLoading)
        {
            if (RoomMenu.clientState == Corvath.Transport.RoomClientState.JoinedLobby) uiLoading.hideLoading();
            else uiLoading.showLoading();
        }
        var region = RoomMenu.regionOf(RoomMenu.preferredRegion);
        bool known = RoomMenu.preferredRegion >= 0 && RoomMenu.preferredRegion < RoomMenu.regions.Length && region.Code != 4;
        if (regionTxtObj != null) regionTxtObj.Text = known ? TextDB.Translate(region.LobbyTerm) : "?";
        if (regionImgObj != null) regionImgObj.Sprite = LobbyArt.RegionFlag(known ? region.Code : -1);
    }

    /// <summary>Back from the background: the connection is made afresh.</summary>
    public void OnApplicationPause(bool paused)
    {
        if (paused) return;
        RoomMenu.Disconnect();
        RoomMenu.StartLobby(RoomMenu.LobbyMode);
    }

    /// <summary>True while the lobby exists and one of its pop-ups (password, busy, full) is shown.</summary>
    public static bool isPopupVisable()
    {
        if (!isOpen) return false;
        var o = instance!.Object;
        return o.Find(PasswordPopupPath) is { ActiveInHierarchy: true }
            || o.Find(BusyPopupPath) is { ActiveInHierarchy: true }
            || o.Find(FullPopupPath) is { ActiveInHierarchy: true };
    }

    static void click() => Common.PlaySound("sfxClick0");

    public void btnInventory()
    {
        click();
        uiCharInventory.playerNo = 0;
        if (Templates.Has(InventoryScreen)) Templates.Spawn(InventoryScreen);
    }

    /// <summary>Disconnects and goes back to the title.</summary>
    public void btnBack()
    {
        canShowLoading = false;
        RoomMenu.Disconnect();
        uiLoading.hideLoading();
        MenuKit.FadeTo(uiTitle.TemplateName, Object);
    }

    /// <summary>A new room, private when the lock is on: on to the world map, whose stage choice creates the room.</summary>
    public void btnNewGame()
    {
        password = toggleLockRoomObj is { ActiveSelf: true } ? (txtEnterPWObj?.Text ?? "") : "";
        ScreenFlow.toWorldMap(Object);
    }

    public void btnUSA() => region(Global.RegionUs);
    public void btnJapan() => region(Global.RegionJp);
    public void btnRU() => region(11);
    public void btnEU() => region(0);
    public void btnSA() => region(7);
    public void btnSG() => region(2);

    void region(int code)
    {
        click();
        RoomMenu.ChangeRegion(code);
    }

    public void Rename()
    {
        click();
        RoomMenu.rename();
    }

    public void ChangeName()
    {
        click();
        RoomMenu.renameComplete();
        if (playerNameObjCN != null) playerNameObjCN.Text = Global.MyName;
    }

    public void ToogleSound() => Audio.ListenerVolume = Audio.ListenerVolume > 0.5f ? 0f : 1f;

    /// <summary>The private-room lock: its password panel is shown exactly while the lock is on.</summary>
    public void btnPrivateRoom()
    {
        click();
        RoomMenu.mRoomInfo = null;
        if (toggleLockRoomObj == null || LockedRoomObj == null) return;
        toggleLockRoomObj.SetActive(!toggleLockRoomObj.ActiveSelf);
        LockedRoomObj.SetActive(toggleLockRoomObj.ActiveSelf);
        if (LockedRoomObj.ActiveSelf) txtEnterPWObj?.Select();
    }

    public void btnPopupOK()
    {
        click();
        doBtnPopupOK();
    }

    /// <summary>The password panel's OK: a join retried with the typed password, or the new room's password kept.</summary>
    public void doBtnPopupOK()
    {
        Log.Dev("doBtnPopupOK");
        if (RoomMenu.mRoomInfo != null)
        {
            RoomMenu.joinRoom(RoomMenu.mRoomInfo);
            return;
        }
        LockedRoomObj?.SetActive(false);
        btnNewGameObj?.Select();
    }

    public void btnPopupCancel()
    {
        click();
        LockedRoomObj?.SetActive(false);
        toggleLockRoomObj?.SetActive(false);
        RoomMenu.mRoomInfo = null;
        btnNewGameObj?.Select();
    }

    public void btnPopupFullOK()
    {
        uiPopupFull?.SetActive(false);
        btnNewGameObj?.Select();
    }

    public void btnPopupBossOK()
    {
        uiPopupBoss?.SetActive(false);
        btnNewGameObj?.Select();
    }

    /// <summary>The difficulty filter: all, then Normal, Hard, Gamer and all again; the list follows.</summary>
    public void btnSort()
    {
        RoomMenu.lobbyFilterMode += 1;
        if (RoomMenu.lobbyFilterMode > 2) RoomMenu.lobbyFilterMode = -1;
        RoomMenu.OnReceivedRoomListUpdate();
    }

#pragma warning disable CS8618 // ResetStatics sets every field
    static uiLobby() => ResetStatics();
#pragma warning restore CS8618

    internal static void ResetStatics() => password = "";
}

/// <summary>The password panel's "wrong" shake: a short sideways shake and a red field, on real time.</summary>
public sealed class PasswordShake : Component, IFrame
{
    public const float Seconds = 0.5f;
    public UIRect? panel;
    public UIImage? field;
    double until;
    Vector2 rest;
    ColorF fieldColor;

    /// <summary>Plays the shake.</summary>
    public void Play(string clip)
    {
        if (panel == null) return;
        if (until <= GameTime.RealTimeSinceStartup)
        {
            rest = panel.Position;
            if (field != null) fieldColor = field.Color;
        }
        until = GameTime.RealTimeSinceStartup + Seconds;
        if (field != null) field.Color = new ColorF(0.6f, 0.12f, 0.12f, 1f);
        Log.Dev("lobby: " + clip);
    }

    public bool isPlaying => until > GameTime.RealTimeSinceStartup;

    public void Frame()
    {
        if (panel == null || until == 0) return;
        double left = until - GameTime.RealTimeSinceStartup;
        if (left <= 0)
        {
            panel.Position = rest;
            if (field != null) field.Color = fieldColor;
            until = 0;
            return;
        }
        float dx = MathF.Sin((float)left * 60f) * 12f * (float)(left / Seconds);
        panel.Position = rest + new Vector2(dx, 0);
    }
}

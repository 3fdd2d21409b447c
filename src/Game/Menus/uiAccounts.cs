namespace Corvath.Menus;

/// <summary>
/// The accounts screen: the server accounts this device knows, the one in use and the one linked to the platform
/// sign-in. The player switches to another account (listed, or typed in by id and password), makes a new guest,
/// pushes the record to the server, shows and copies a password, and removes an account or deletes it on the
/// server. All server work is the server client's; this screen reads the accounts list and shows the outcome.
/// </summary>
public sealed partial class uiAccounts : Singleton<uiAccounts>, IFrame, IDestroyHandler
{
    public const string TemplateName = "uiAccounts";
    public const string SettingsScreen = "uiSettings";
    public const string PopupPath = MenuKit.CanvasName + "/" + MenuKit.SafeArea + "/uiPopupDeleteAccount";
    public const int MaxAccounts = 5;
    /// <summary>A copied password leaves the clipboard after this many seconds (real time), if it is still there.</summary>
    public const double ClipboardSeconds = 30;

    public UIDropdown? accountsBox, deleteOption;
    public UIText? txtName, txtDeleteName, txtDeleteId, txtConfirmLogout, txtConfirmDelete, txtCurrentName, txtCurrentId, txtPWStatus;
    public SceneObject? nameObj;
    public UIInputField? txtId, txtPassword, txtDeletePassword;
    public UIToggle? confirmToggle;
    public UIButton? btnDeleteObj, btnRemoveObj, btnSignInObj, btnCreateAccout, btnShowObj;
    public SceneObject? canvas, popup;

    /// <summary>Stored password of the selected listed account ("" on "Sign In"). Never logged.</summary>
    string _password = "";
    double clipboardClearAt = double.PositiveInfinity;
    bool clipboardHolds;

    public override void Awake()
    {
        base.Awake();
        Object.Name = TemplateName;
        popup?.SetActive(false);
        UpdateDisplay();
    }

    public override void OnDestroy()
    {
        ForgetCopiedPassword();
        base.OnDestroy();
    }

    /// <summary>Whether the screen is up and not on its way out.</summary>
    static bool Live(uiAccounts? s) => s != null && !s.IsDestroyed && !s.Object.IsDestroyPending;

    /// <summary>The settings screen when it is up, or none.</summary>
    public static SceneObject? LiveSettingsScreen()
    {
        var s = uiSettings.instance;
        return s is { IsDestroyed: false } && !s.Object.IsDestroyPending ? s.Object : null;
    }

    /// <summary>The live entries of the accounts list, in list order (read fresh; none when it cannot be read).</summary>
    static List<(string id, string password)> LiveAccounts()
    {
        var live = new List<(string, string)>();
        if (!TbServer.TryReadAccounts(out var list)) return live;
        foreach (var e in list)
        {
            if (e is not System.Text.Json.Nodes.JsonObject o) continue;
            string pw = Text(o, "user_password");
            if (pw == TbServer.RemovedPassword) continue;
            live.Add((Text(o, "user_id"), pw));
        }
        return live;
    }

    static string Text(System.Text.Json.Nodes.JsonObject o, string name) =>
        o[name] is System.Text.Json.Nodes.JsonValue v && v.TryGetValue<string>(out var s) ? s : "";

    /// <summary>Rebuilds the list and the selection.</summary>
    public void UpdateDisplay()
    {
        var live = LiveAccounts();
        btnCreateAccout?.Object.SetActive(live.Count < MaxAccounts);
        string cloud = Prefs.GetString(TbServer.CloudUidKey, "");
        if (accountsBox != null)
        {
            accountsBox.Options.Clear();
            foreach (var (id, _) in live)
                accountsBox.Options.Add(Global.getPlayerName(id) + "(#" + id + ")" + (id == cloud ? "(" + TextDB.Translate("Cloud") + ")" : ""));
            accountsBox.Options.Add(TextDB.Translate("Sign In"));
            accountsBox.Set(getIndex(), notify: false);
            accountsBox.RefreshCaption();
        }
        Show(getIndex(), live);
        if (txtCurrentId != null) txtCurrentId.Text = TbServer.uid;
        if (txtCurrentName != null) txtCurrentName.Text = Global.getPlayerName(TbServer.uid);
    }

    /// <summary>Position of the account in use among the live entries; 0 when it is not listed.</summary>
    public int getIndex()
    {
        string current = TbServer.uid;
        var live = LiveAccounts();
        for (int i = 0; i < live.Count; i++)
            if (live[i].id == current) return i;
        return 0;
    }

    /// <summary>Shows option <paramref name="index"/>: a listed account read-only, or the empty "Sign In" form.</summary>
    public void SelectAccount(int index)
    {
        Common.PlaySound("sfxClick0");
        Show(index, LiveAccounts());
    }

    void Show(int index, List<(string id, string password)> live)
    {
        ForgetCopiedPassword();
        SetShowLabel("Show");
        if (index >= 0 && index < live.Count)
        {
            var (id, pw) = live[index];
            if (txtName != null) txtName.Text = Global.getPlayerName(id);
            SetField(txtId, id, editable: false, secret: false);
            _password = pw;
            SetField(txtPassword, Stars(pw), editable: false, secret: true);
            nameObj?.SetActive(true);
            SetUsable(btnRemoveObj, true);
            SetUsable(btnShowObj, true);
            SetUsable(btnSignInObj, id != TbServer.uid);
            return;
        }
        nameObj?.SetActive(false);
        if (txtName != null) txtName.Text = TextDB.Translate("Account SignIn");
        _password = "";
        SetField(txtId, "", editable: true, secret: false);
        SetField(txtPassword, "", editable: true, secret: true);
        SetUsable(btnRemoveObj, false);
        SetUsable(btnShowObj, false);
        SetUsable(btnSignInObj, true);
    }

    static string Stars(string pw) => new('*', pw.Length);

    // A listed account's fields are read-only, without their box; typed ones take input, the password as stars.
    static void SetField(UIInputField? f, string text, bool editable, bool secret)
    {
        if (f == null) return;
        f.IsPassword = editable && secret;
        f.Set(text, notify: false);
        f.Interactable = editable;
        if (f.TargetGraphic != null) f.TargetGraphic.Enabled = editable;
    }

    static void SetUsable(UIButton? b, bool on)
    {
        if (b != null) MenuKit.SetUsable(b, on);
    }

    public void Frame()
    {
        string typed = txtDeletePassword?.Text ?? "";
        bool match = typed == _password;
        if (btnDeleteObj != null) MenuKit.SetUsable(btnDeleteObj, (confirmToggle?.IsOn ?? false) && match);
        txtPWStatus?.Object.SetActive(!match);
        if (txtDeleteName != null && txtName != null) txtDeleteName.Text = txtName.Text;
        if (txtDeleteId != null) txtDeleteId.Text = txtId?.Text ?? "";
        int option = deleteOption?.Value ?? 0;
        txtConfirmLogout?.Object.SetActive(option == 0);
        txtConfirmDelete?.Object.SetActive(option == 1);
        if (clipboardHolds && GameTime.RealTimeSinceStartup >= clipboardClearAt) ForgetCopiedPassword();
    }

    public void btnRemove()
    {
        Common.PlaySound("sfxClick0");
        Mask();
        txtDeletePassword?.Set("", notify: false);
        deleteOption?.Set(0, notify: false);
        confirmToggle?.Set(false, notify: true);
        popup?.SetActive(true);
        if (popup?.Find("panel/deleteOption") is { } first) TbSetFocus.setFocus(first);
    }

    public void btnDeleteAccountNO()
    {
        Common.PlaySound("sfxClick0");
        HidePopup();
    }

    public void btnDeleteAccountYES()
    {
        Common.PlaySound("sfxClick0");
        HidePopup();
        RemoveId(txtDeleteId?.Text ?? "", txtDeletePassword?.Text ?? "", deleteOption?.Value == 1);
    }

    void HidePopup()
    {
        popup?.SetActive(false);
        if (btnRemoveObj is { Interactable: true }) TbSetFocus.setFocus(btnRemoveObj.Object);
        else if (accountsBox != null) TbSetFocus.setFocus(accountsBox.Object);
    }

    /// <summary>Removes the account from this device, or deletes it on the server first (a refusal keeps it listed).</summary>
    public void RemoveId(string uid, string pw, bool deleteServerData)
    {
        if (uid == Prefs.GetString(TbServer.CloudUidKey, "")) TbServer.googleSignOutFlow();
        if (TbServer.isDebug) Log.Dev((deleteServerData ? "Delete Server Data uid:" : "Delete Local Data uid:") + uid);
        if (!deleteServerData)
        {
            TbServer.instance?.RemoveId(uid);
            return;
        }
        TbServer.DeleteAccount(uid, pw, (deleted, message) =>
        {
            if (deleted) TbServer.instance?.RemoveId(uid);
            else uiPopup.showMessage(TextDB.Translate("Alert"), message, TextDB.Translate("OK"));
        });
    }

    /// <summary>Hands the current record to its account, then signs in to the chosen one; the title follows a good switch.</summary>
    public void btnSignIn()
    {
        Common.PlaySound("sfxClick0");
        showLoading();
        uiLoading.showLoading();
        Global.saveRecord(false, true, null);
        string id = txtId?.Text ?? "";
        string pw = txtPassword is { Interactable: true } typed ? typed.Text : _password;
        TbServer.syncRecord(TbServer.SAVE, TbServer.uid, TbServer.password, true, false, _ =>
            TbServer.syncRecord(TbServer.LOAD, id, pw, false, false, loaded =>
            {
                hideLoading();
                uiLoading.hideLoading();
                if (loaded && Live(this)) MenuKit.FadeTo(uiTitle.TemplateName, Object);
            }));
    }

    public void btnSave()
    {
        Common.PlaySound("sfxClick0");
        Global.saveRecord(true, false, ok => uiPopup.showNotification(TextDB.Translate(ok ? "OK" : "SERVER_ERROR")));
    }

    /// <summary>Saves and synchronises the current record, then makes a new account named "Guest".</summary>
    public void btnCreateAccount()
    {
        Common.PlaySound("sfxClick0");
        showLoading();
        uiLoading.showLoading();
        Global.saveRecord(true, false, ok =>
        {
            uiLoading.hideLoading();
            hideLoading();
            if (!ok)
            {
                uiPopup.showMessage(TextDB.Translate("Alert"), TextDB.Translate("CHECK_NETWORK"), TextDB.Translate("OK"));
                return;
            }
            showLoading();
            TbServer.btnCreateAccount(TbServer.GuestName, () =>
            {
                if (!Live(this)) return;
                UpdateDisplay();
                hideLoading();
            }, hideLoading);
        });
    }

    /// <summary>Shows the password in clear and copies it, or masks it again; a copy leaves the clipboard after a while.</summary>
    public void btnShowPW()
    {
        Common.PlaySound("sfxClick0");
        if (txtPassword == null) return;
        if (txtPassword.Text.StartsWith('*'))
        {
            txtPassword.Set(_password, notify: false);
            SetShowLabel("Hide");
            Clipboard.SetText(_password);
            clipboardHolds = _password.Length > 0;
            clipboardClearAt = GameTime.RealTimeSinceStartup + ClipboardSeconds;
            return;
        }
        Mask();
    }

    // A listed account's password back to stars, its copy off the clipboard.
    void Mask()
    {
        if (txtPassword != null && !txtPassword.Interactable) txtPassword.Set(Stars(_password), notify: false);
        SetShowLabel("Show");
        ForgetCopiedPassword();
    }

    void SetShowLabel(string text)
    {
        if (btnShowObj != null && MenuKit.LabelOf(btnShowObj) is { } label) label.Text = text;
    }

    // The copied password is taken off the clipboard, unless something else was copied since.
    void ForgetCopiedPassword()
    {
        if (!clipboardHolds) return;
        clipboardHolds = false;
        clipboardClearAt = double.PositiveInfinity;
        if (_password.Length > 0 && Clipboard.GetText() == _password) Clipboard.SetText("");
    }

    public void btnSettings() => Leave();

    public void btnBack() => Leave();

    void Leave()
    {
        Common.PlaySound("sfxClick0");
        MenuKit.FadeTo(SettingsScreen, Object);
    }

    /// <summary>While a request runs the screen is hidden and takes no input; the loading overlay covers it.</summary>
    public void showLoading() => canvas?.SetActive(false);

    public void hideLoading()
    {
        if (Live(this)) canvas?.SetActive(true);
    }

    /// <summary>True while the screen is up with its delete pop-up shown.</summary>
    public static bool isPopupVisable() => Live(instance) && instance!.popup is { ActiveInHierarchy: true };
}

using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;

namespace Corvath.Menus;

/// <summary>
/// The settings screen, opened from the title: music, sound, graphics quality, language, the touch controls'
/// layout, size and style, the button counters, the accounts screen, the credits, the platform sign-in and
/// sign-out, the privacy and store pages, and deleting everything this data folder holds. Every change is stored
/// at once, so it survives the game being closed on this screen.
/// </summary>
public sealed partial class uiSettings : Singleton<uiSettings>, IFrame
{
    public const string TemplateName = "uiSettings";
    public const string Area = MenuKit.CanvasName + "/" + MenuKit.SafeArea + "/";
    public const string Left = Area + "gameSettingsLeft/", Right = Area + "gameSettingsRight/";
    public const string ControllerPopup = Area + "uiPopupController";
    public const int QualityFast = 1, QualityGood = 3, QualityBest = 5;
    public const float SizeLarge = 1f, SizeSmall = 0.8f;

    public override void Awake()
    {
        base.Awake();
        Object.Name = TemplateName;
        Object.Find(ControllerPopup)?.SetActive(false);
        updateBtnStyle();
        ShowLanguage();
    }

    UIButton? Button(string path) => Object.Find(path)?.GetComponent<UIButton>();

    void Show(string path, bool chosen) => MenuKit.ShowChosen(Button(path), chosen);

    /// <summary>The options as they stand, once per displayed frame.</summary>
    public void Frame()
    {
        int q = Global.qualityLevel;
        Show(Left + "graphics/btnFast", q < 2);
        Show(Left + "graphics/btnGood", q >= 2 && q < 4);
        Show(Left + "graphics/btnBest", q >= 4);
        foreach (var group in new[] { "sound", "googleSound" })
        {
            if (Object.Find(Left + group + "/btnSound") == null) continue;
            Show(Left + group + "/btnSound", Global.hasSound);
            Show(Left + group + "/btnMusic", Global.hasMusic);
        }
        Show(Right + "size/btnControls1", Global.btnSize >= 1f);
        Show(Right + "size/btnControls2", Global.btnSize < 1f);
        if (Object.Find(Right + "controlsLayout/btnControls1") != null)
        {
            Show(Right + "controlsLayout/btnControls1", Global.btnLayout == 0);
            Show(Right + "controlsLayout/btnControls2", Global.btnLayout != 0);
        }
        if (Object.Find(Right + "controlsType/btnControls1") != null)
        {
            Show(Right + "controlsType/btnControls1", Global.btnStyle == 1);
            Show(Right + "controlsType/btnControls2", Global.btnStyle == 2);
            Show(Right + "controlsType/btnControls3", Global.btnStyle != 1 && Global.btnStyle != 2);
        }
        Show(Right + "btnShowCounter", TbClickCounter.show);
    }

    // Settings live in the preferences: stored at once, with the record, without a sync.
    static void Store() => Global.saveRecord(false, true, null);

    static void Note(string option, string value) => Log.Dev("settings: " + option + " " + value);

    public void btnMusic()
    {
        Common.PlaySound("sfxClick0");
        Global.hasMusic = !Global.hasMusic;
        Note("music", Global.hasMusic ? "on" : "off");
        if (Global.hasMusic) Common.PlayMusic("bgmtitle");
        else Common.StopMusic();
        Store();
    }

    public void btnSound()
    {
        Global.hasSound = !Global.hasSound;
        Note("sound", Global.hasSound ? "on" : "off");
        Common.PlaySound("sfxClick0");
        Store();
    }

    /// <summary>The quality level: the frame rate and the decoration follow at once, edge smoothing at the next start.</summary>
    public void btnGraphicQuality(int quality)
    {
        Common.PlayForcedSound("sfxClick0");
        Global.qualityLevel = quality;
        Note("quality", quality.ToString(CultureInfo.InvariantCulture));
        uiTitle.ApplyQuality(quality);
        QualityFilter.ApplyAll(Object.Scene);
        Store();
    }

    public void btnLayout(int val)
    {
        Common.PlaySound("sfxClick0");
        Global.btnLayout = val;
        Note("layout", val.ToString(CultureInfo.InvariantCulture));
        Store();
    }

    public void btnButtonSize(float val)
    {
        Common.PlaySound("sfxClick0");
        Global.btnSize = val;
        Note("size", val.ToString(CultureInfo.InvariantCulture));
        Store();
    }

    public void btnStyle(int val)
    {
        Common.PlaySound("sfxClick0");
        Global.btnStyle = val;
        Note("style", val.ToString(CultureInfo.InvariantCulture));
        updateBtnStyle();
        Store();
    }

    /// <summary>A style of 1 or less is the floating stick; 2 fixes it, 3 drags to move.</summary>
    public static void updateBtnStyle()
    {
        if (Global.btnStyle <= 1) Global.btnStyle = 1;
        UIGame.isFixed = Global.btnStyle == 2;
        UIGame.isDragCtrl = Global.btnStyle == 3;
    }

    public void btnLanguageLeft() => StepLanguage(-1);

    public void btnLanuageRight() => StepLanguage(1);

    /// <summary>The language before or after the current one, wrapping at both ends; a code not offered steps to an end.</summary>
    public static string NextLanguage(IReadOnlyList<string> codes, string current, int step)
    {
        if (codes.Count == 0) return current;
        int at = -1;
        for (int i = 0; i < codes.Count; i++) if (codes[i] == current) { at = i; break; }
        if (at < 0) return step < 0 ? codes[^1] : codes[0];
        return codes[((at + step) % codes.Count + codes.Count) % codes.Count];
    }

    void StepLanguage(int step)
    {
        Common.PlayForcedSound("sfxClick0");
        var codes = Localization.languageCodes();
        var next = NextLanguage(codes, Localization.CurrentLanguageCode, step);
        Log.Dev("languages " + string.Join(",", codes) + " -> " + next);
        Localization.CurrentLanguageCode = next;
        ShowLanguage();
    }

    void ShowLanguage()
    {
        var t = Object.Find(Left + "language/txtLanguage")?.GetComponent<UIText>();
        if (t != null) t.Text = Localization.NameOf(Localization.CurrentLanguageCode);
    }

    /// <summary>The button counters on or off; the title is built again with or without them.</summary>
    public void btnShowCounter()
    {
        Common.PlaySound("sfxClick0");
        TbClickCounter.show = !TbClickCounter.show;
        MenuKit.FadeTo(uiTitle.TemplateName, Object);
    }

    public void btnAccount()
    {
        Common.PlaySound("sfxClick0");
        MenuKit.FadeTo(uiAccounts.TemplateName, Object);
    }

    public void btnGoogleLogin()
    {
        Common.PlaySound("sfxClick0");
        TbServer.googleLogin();
    }

    public void btnGoogleLogout()
    {
        Common.PlaySound("sfxClick0");
        TbServer.googleSignOutFlow();
    }

    public void btnController()
    {
        Common.PlaySound("sfxClick0");
        var popup = Object.Find(ControllerPopup);
        popup?.SetActive(true);
        if (popup?.Find("panel/btnControllerYes") is { } ok) TbSetFocus.setFocus(ok);
    }

    public void btnControllerYes()
    {
        Common.PlaySound("sfxClick0");
        Object.Find(ControllerPopup)?.SetActive(false);
        if (Object.Find(Left + "btnController") is { } back) TbSetFocus.setFocus(back);
    }

    /// <summary>The credits come straight in, without the fade; their back button returns here.</summary>
    public void btnCredits()
    {
        Common.PlaySound("sfxClick0");
        Templates.Spawn(uiCredits.TemplateName);
        Object.Destroy();
    }

    public void btnMoreGames()
    {
        Common.PlaySound("sfxClick0");
        UrlOpener.Open(UrlOpener.StoreUrl);
    }

    public void btnPrivacyPolicy() => UrlOpener.Open(UrlOpener.PrivacyUrl(Localization.CurrentLanguageCode));

    /// <summary>Back to the title; item texts are made again, so that they follow a changed language.</summary>
    public void btnBack()
    {
        Common.PlaySound("sfxClick0");
        MenuKit.FadeTo(uiTitle.TemplateName, Object);
        Global.saveRecord(false, true, null);
        for (int c = 0; c < Global.MAX_CHAR_ID; c++)
            foreach (var item in Global.myItemList[c] ?? new List<Item>()) item?.initItem();
    }

    /// <summary>True while the screen is up with its controller help shown.</summary>
    public static bool isPopupVisable()
    {
        var s = instance;
        return s != null && !s.IsDestroyed && !s.Object.IsDestroyPending && s.Object.Find(ControllerPopup) is { ActiveInHierarchy: true };
    }

    // ---- deleting everything ----

    /// <summary>
    /// Deletes the server accounts this device knows (after a first yes), then, after a second, everything this data
    /// folder holds: the record, the preferences and the caches. Each question can be declined.
    /// </summary>
    public void btnDeleteAll()
    {
        Common.PlaySound("sfxClick0");
        TbServer.TryReadAccounts(out var list);
        string accounts = AccountLines(list);
        uiPopup.showYesNo("Delete Server accounts ", accounts, "DELETE", "Cancel", () =>
        {
            DeleteServerAccounts(list);
            uiPopup.showYesNo("Delete all save game, iCloud", accounts, "DELETE", "Cancel", DeleteLocalData, null, CancelFirst);
        }, null, CancelFirst);
    }

    // A question that deletes starts on its way out, so that a quick confirm does not delete.
    static void CancelFirst(uiPopup p) => TbSetFocus.setFocus(p.popupYesNO?.Find("btnNo"));

    // One line per account, by id and name; passwords are never shown.
    static string AccountLines(JsonArray list)
    {
        var sb = new StringBuilder();
        foreach (var e in list)
        {
            if (e is not JsonObject o) continue;
            if (sb.Length > 0) sb.Append('\n');
            sb.Append(Text(o, "user_id")).Append(' ').Append(Text(o, "user_name"));
        }
        return sb.Length > 0 ? sb.ToString() : "(no accounts on this device)";
    }

    static string Text(JsonObject o, string name) => o[name] is JsonValue v && v.TryGetValue<string>(out var s) ? s : "";

    // A removed entry has no password left on this device: it is said so, and nothing is sent for it.
    static void DeleteServerAccounts(JsonArray list)
    {
        foreach (var e in list)
        {
            if (e is not JsonObject o) continue;
            string id = Text(o, "user_id"), pw = Text(o, "user_password");
            if (pw == TbServer.RemovedPassword)
            {
                uiPopup.showNotification("Cannot delete " + id + " from here: it was removed from this device before");
                continue;
            }
            TbServer.DeleteAccount(id, pw, (deleted, _) => uiPopup.showNotification(deleted ? "Deleted" : "Delete fail"));
        }
    }

    /// <summary>A new record, and the record store, the preferences, their backups and the caches of this data folder gone.</summary>
    public static void DeleteLocalData()
    {
        // The login goes with the preferences: nothing more is sent until the game starts again (no new account either).
        TbServer.Reset();
        TbServer.isNetworkReachable = static () => false;
        Global.resetRecords(syncToServer: false);
        Prefs.DeleteAll();
        RecordVault.DeleteAll();
        Prefs.Flush();
        DeleteDataFolderFiles();
        if (TbServer.platform.SignedIn != null) TbServer.DeleteCloud();
        uiPopup.showMessage("Delete Done! ", "App needs restart now", "Quit", Application.Quit);
    }

    /// <summary>The game's own files of the data folder: the preferences' backups and set-aside copies, the saved-games copy and the caches; the log and the lock stay.</summary>
    internal static void DeleteDataFolderFiles()
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(Prefs.FilePath)) ?? ".";
        try
        {
            foreach (var file in Directory.GetFiles(dir))
            {
                var name = Path.GetFileName(file);
                bool prefsCopy = name.StartsWith(Prefs.FileName, StringComparison.Ordinal) && name != Prefs.FileName;
                if (prefsCopy || name.EndsWith(FileSnapshots.Suffix, StringComparison.Ordinal)) File.Delete(file);
            }
            var cache = Path.Combine(dir, "cache");
            if (Directory.Exists(cache)) Directory.Delete(cache, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Dev("delete everything: a file could not be deleted (" + e.GetType().Name + ")");
        }
    }
}

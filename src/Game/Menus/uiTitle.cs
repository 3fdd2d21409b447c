using System.Collections;
using System.Globalization;
using Corvath.Actors.Kinds;

namespace Corvath.Menus;

/// <summary>
/// The title screen: the first screen of a start, and the one every run returns to. The player picks the
/// difficulty, starts a story run or a co-op run (both go on to character select), opens the shop or the
/// settings, follows a link, or quits. It applies the quality setting's frame rate and asks for a rating
/// every ten started runs.
/// </summary>
public sealed partial class uiTitle : Singleton<uiTitle>, IFixedStep
{
    public const string TemplateName = "uiTitle";
    public const string Area = MenuKit.CanvasName + "/" + MenuKit.SafeArea;
    public const string RatingPath = Area + "/uiPopupRating";
    public const string StoryPath = Area + "/btnStory";
    public const string CharSelectScreen = "uiCharSelect";
    public const string ShopScreen = "uiShop";
    public const string SettingsScreen = "uiSettings";
    public const string LobbyScreen = "uiLobby";
    public const float SelectedDiffScale = 0.65f, OtherDiffScale = 0.58f;
    public const int LowQualityFps = 30, OtherQualityFps = 60;
    public const int GamerUnlockStage = 10;
    public const int RatingPeriod = 10, RatingRemainder = 9;
    /// <summary>The link button's argument that stands for the community page.</summary>
    public const string CommunityLink = "discordURL";

    /// <summary>The shop was opened from the title (the shop and the visibility rules read it).</summary>
    public static bool returnTitle;
    /// <summary>Set by the ending: the next title asks for a rating once.</summary>
    public static bool showPopupRating;

    public override void Awake()
    {
        base.Awake();
        Global.isReplay = false;
        // A run is recorded from its start in single play; nothing reached from here is, co-op included.
        Global.isRecord = false;
        Object.Name = TemplateName;
        returnTitle = false;
        Global.isStandalone = false;
        // The level a stage played on (the hardest for a stage started on its own, the arena's, a room's) ends
        // with it: the title shows, and the next run plays, the player's own pick.
        Global.diffID = Global.titleDiffID;
        // The world camera stays on: no stage exists under the menus, so it draws nothing, and the stage
        // that follows needs it.
        Global.isMulti = false;
        Common.PlayMusic("bgmtitle");
        updateDisplay();
        if (showPopupRating)
        {
            showPopupRating = false;
            ShowRating(true);
        }
        for (int i = 1; i < Global.myControl.Length; i++) Global.myControl[i] = 0;
    }

    SceneObject? Find(string path) => Object.Find(path);

    /// <summary>Quality and frame rate, the Gamer unlock and the difficulty buttons.</summary>
    public void updateDisplay()
    {
        ApplyQuality(Global.qualityLevel);
        bool gamer = GamerUnlocked();
        // Gamer picked while it is shut can only be a forced level saved as the pick (as the title once did after a
        // stage started on its own): no button would show it, so the pick is Normal.
        if (!gamer && Global.titleDiffID == KindRules.Gamer) Global.titleDiffID = Global.diffID = KindRules.Normal;
        Find(Area + "/gamerOff")?.SetActive(!gamer);
        Find(Area + "/gamerOn")?.SetActive(gamer);
        foreach (var group in new[] { "gamerOff", "gamerOn" })
        {
            ShowDifficulty(Area + "/" + group + "/btnNormal", 0);
            ShowDifficulty(Area + "/" + group + "/btnHard", 1);
        }
        ShowDifficulty(Area + "/gamerOn/btnGamer", 2);
        LinkDifficultyRow(gamer);
    }

    /// <summary>Quality below 2 runs at 30 frames per second and engine quality 1; 2 and above at 60, with engine quality 1 for 3 and 5 for 5.</summary>
    public static void ApplyQuality(int level)
    {
        if (level < 2)
        {
            Application.TargetFrameRate = LowQualityFps;
            Application.QualityLevel = 1;
            return;
        }
        Application.TargetFrameRate = OtherQualityFps;
        if (level == 3) Application.QualityLevel = 1;
        if (level == 5) Application.QualityLevel = 5;
    }

    /// <summary>A best time for the whole run (stage 10) on Hard or Gamer, for any character.</summary>
    public static bool GamerUnlocked()
    {
        var t = Global.bestTime;
        for (int c = 0; c < Global.MAX_CHAR_ID; c++)
            if (t[c, GamerUnlockStage, 1] > 0 || t[c, GamerUnlockStage, 2] > 0) return true;
        return false;
    }

    void ShowDifficulty(string path, int id)
    {
        var o = Find(path);
        if (o == null) return;
        bool current = Global.diffID == id;
        float s = current ? SelectedDiffScale : OtherDiffScale;
        o.Transform.LocalScale = new Vector3(s, s, s);
        MenuKit.ShowChosen(o.GetComponent<UIButton>(), current);
    }

    // The row above the Story button is the one shown: its buttons lead down to Story, and Story up to the current one.
    void LinkDifficultyRow(bool gamer)
    {
        var story = Find(StoryPath)?.GetComponent<UIButton>();
        if (story == null) return;
        string group = Area + "/" + (gamer ? "gamerOn" : "gamerOff") + "/";
        var current = Find(group + (Global.diffID == 2 && gamer ? "btnGamer" : Global.diffID == 1 ? "btnHard" : "btnNormal"))?.GetComponent<UIButton>();
        story.NavUp = current;
    }

    public void btnDiff(int val)
    {
        Common.PlaySound("sfxClick0");
        Global.titleDiffID = Global.diffID = val;
        Global.saveRecord(false, true, null);
        updateDisplay();
    }

    /// <summary>Counts a started run; the 9th, 19th, ... raises the rating question instead, until the player has rated.</summary>
    public bool checkRated()
    {
        Global.playCount += 1;
        Log.Dev("playCount=" + Global.playCount.ToString(CultureInfo.InvariantCulture));
        if (Global.playCount % RatingPeriod == RatingRemainder && !Global.hasRated)
        {
            ShowRating(true);
            return false;
        }
        return true;
    }

    public void btnStory() => StartRun(multi: false);

    public const string MultiPath = Area + "/btnMulti";

    public void btnMulti()
    {
        // Without a room service there is no room to pick a fighter for: the player is told before anything is asked.
        if (!RoomSettings.IsSetUp)
        {
            Common.PlaySound("sfxClick0");
            Log.Dev("no room service address: " + RoomSettings.AddressVariable + " names none");
            uiPopup.showMessage(TextDB.Translate("Alert"), TextDB.Translate(RoomMenu.NotSetUpText), TextDB.Translate("OK"), () =>
            {
                if (!IsDestroyed && !Object.IsDestroyed && Find(MultiPath) is { } multi) UISelection.SetSelected(multi);
            });
            return;
        }
        StartRun(multi: true);
    }

    void StartRun(bool multi)
    {
        Common.PlaySound("sfxClick0");
        if (!checkRated()) return;
        // Player 1 plays on the keyboard's first layout on the desktop; character select lets pads take over.
        Global.myControl[0] = TobCtrl.KEYS0;
        Global.titleDiffID = Global.diffID;
        if (multi) Global.isMulti = true;
        MenuKit.FadeTo(CharSelectScreen, Object);
    }

    public void btnShop()
    {
        Common.PlaySound("sfxClick0");
        returnTitle = true;
        MenuKit.FadeTo(ShopScreen, Object);
    }

    public void btnSettings()
    {
        Common.PlaySound("sfxClick0");
        MenuKit.FadeTo(SettingsScreen, Object);
    }

    /// <summary>Opens a web page; "discordURL" stands for the community page (the server may name another on an allowed host).</summary>
    public void btnOpenURL(string url)
    {
        if (url == CommunityLink) url = TbServer.getRemoteSetting("DISCORD_URL", UrlOpener.CommunityUrl);
        UrlOpener.Open(url);
    }

    public void btnQuit()
    {
        uiPopup.showYesNo(TextDB.Translate("Question"), TextDB.Translate("Are you sure you want to exit the game?"),
            TextDB.Translate("Yes"), TextDB.Translate("No"),
            () =>
            {
                Log.Dev("Quit App");
                Application.Quit();
            },
            () =>
            {
                var story = Find(StoryPath);
                if (story != null) UISelection.SetSelected(story);
            });
    }

    public void btnRateYes()
    {
        Log.Dev("btnRateYes");
        Common.PlaySound("sfxClick0");
        if (!Global.hasRated)
        {
            Global.hasRated = true;
            Global.saveRecord(true, true, null);
        }
        ShowRating(false);
        StartRoutine(RateAndroid());
    }

    public void btnRateNo()
    {
        Common.PlaySound("sfxClick0");
        ShowRating(false);
    }

    void ShowRating(bool on)
    {
        Find(RatingPath)?.SetActive(on);
        if (!on && Find(StoryPath) is { } story) UISelection.SetSelected(story);
    }

    /// <summary>Asks the platform for its in-app review; on any error (the desktop has no such service), opens the store page when one is set.</summary>
    public IEnumerator RateAndroid()
    {
        bool ok = InAppReview.Request(out var flow);
        yield return null;
        if (ok)
        {
            ok = InAppReview.Launch(flow);
            yield return null;
        }
        if (ok) yield break;
        var store = TbServer.getRemoteSetting("ANDROID_URL", "");
        if (store.Length > 0) UrlOpener.Open(store);
    }

    /// <summary>True while the title exists and its rating question is shown.</summary>
    public static bool isPopupVisable()
    {
        var t = instance;
        if (t == null || t.IsDestroyed || t.Object.IsDestroyed) return false;
        return t.Object.Find(RatingPath) is { ActiveSelf: true };
    }

    // Music switched off in the settings stops at once. Once the title stands (not on the way to a stage started
    // directly), saved progress that could not be read is brought up, by every title screen until it is settled.
    public void FixedStep()
    {
        if (!Global.hasMusic && Common.IsMusicPlaying()) Common.StopMusic();
        if (!uiFade.IsRunning) SaveNotice.AskAboutDamage(this);
    }

    internal static void ResetStatics()
    {
        returnTitle = false;
        showPopupRating = false;
    }
}

/// <summary>The platform's in-app review. The desktop has none: every request fails, and the title opens the store page instead.</summary>
public static class InAppReview
{
    public static bool Request(out object? flow)
    {
        flow = null;
        return false;
    }

    public static bool Launch(object? flow) => false;
}

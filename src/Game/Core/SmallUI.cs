using System.Globalization;

namespace Corvath.Core;

/// <summary>
/// Hides its object by rules: some when it starts (edition, build, where the screen was opened from), which
/// deactivate it; the others every displayed frame (bonus, gamepads, debug mode, sign-in, sound, music, a
/// room waiting for its password, how often it was shown), which scale it to zero and back. Never seen at
/// full size before its first frame's rules have run.
/// </summary>
public sealed class TbHidden : Component, IStart, IFrame
{
    public Vector3 orgScale;
    public bool isDebug;
    public string playerPrefName = "";
    public bool isHiddenForSwitch, isHiddenForNonSwitch, isHiddenForIos, isHiddenForAndroid, isHiddenForNonAndroid, isHiddenForSteam, isHiddenForChina, isHiddenForNonChina;
    public bool isHiddenForEditor, isHiddenForNonEditor;
    public bool isHiddenForDevelopment, isHiddenForNonDevelopment;
    public bool isHiddenWhenFromUiTitle;
    public bool isHiddenWhenBeta, isHiddenWhenNotBeta;
    public bool isHiddenDuringBonus, isHiddenExpiredBonus;
    public bool isHiddenWhenNoGamepadConnected, isHiddenWhenGamepadConnected;
    public bool isHiddenWhenisDebug, isHiddenWhenNotisDebug;
    public bool isHiddenGooglesAuthenticated, isHiddenGooglesNotAuthenticated;
    public bool isHiddenWhenhasSound, isHiddenWhenhasMusic;
    public bool isHiddenWhenJoinRoom;
    public bool isHiddenWhenShownThreeTimes;

    // This build follows the phone edition's rules; the game never runs inside an editor.
    const bool InEditor = false;

    void Note(string text)
    {
        if (isDebug) Log.Dev(Object.Name + text);
    }

    public void Start()
    {
        orgScale = Transform.LocalScale;
        Transform.LocalScale = Vector3.Zero;
        playerPrefName = Object.Root.Name + "_" + Object.Name;
        Prefs.SetInt(playerPrefName, Prefs.GetInt(playerPrefName, 0) + 1);
        if (isHiddenForNonSwitch) { Note(" isNonSwitchHidden"); Object.SetActive(false); }
        if (isHiddenForAndroid) { Note(" isAndroidHidden"); Object.SetActive(false); }
        if (isHiddenForNonChina) { Note(" isNonChinaHidden"); Object.SetActive(false); }
        if (InEditor ? isHiddenForEditor : isHiddenForNonEditor) { Note(" isHiddenForEditor"); Object.SetActive(false); }
        bool development = !Common.RELEASE_BUILD;
        Note(development ? "in debug build" : "in non debug build");
        if (development ? isHiddenForDevelopment : isHiddenForNonDevelopment) { Note(" isHiddenForDevelopment"); Object.SetActive(false); }
        if (isHiddenWhenFromUiTitle && uiTitle.returnTitle) Object.SetActive(false);
        if (Global.isThisVersionBeta ? isHiddenWhenBeta : isHiddenWhenNotBeta) Object.SetActive(false);
    }

    public void Frame()
    {
        var scale = orgScale;
        if (isHiddenDuringBonus)
        {
            if (Global.isBonus()) { scale = Vector3.Zero; Note(" isHiddenDuringBonus"); }
            else scale = orgScale;
        }
        if (isHiddenExpiredBonus)
        {
            if (Global.isBonus()) scale = orgScale;
            else { scale = Vector3.Zero; Note(" isHiddenExpiredBonus"); }
        }
        if (PadInput.isReady)
        {
            bool pads = PadInput.connectedCount > 0;
            if (isHiddenWhenNoGamepadConnected)
            {
                if (pads) scale = orgScale;
                else { scale = Vector3.Zero; Note(" isHiddenWhenNoGamepadConnected"); }
            }
            if (isHiddenWhenGamepadConnected)
            {
                if (!pads) scale = orgScale;
                else { scale = Vector3.Zero; Note(" isHiddenWhenGamepadConnected"); }
            }
        }
        if (TbServer.isDebug ? isHiddenWhenisDebug : isHiddenWhenNotisDebug) Object.SetActive(false);
        if (isHiddenGooglesNotAuthenticated || isHiddenGooglesAuthenticated)
        {
            bool signedIn = SignedInToPlatform();
            bool hide = isHiddenGooglesNotAuthenticated ? !signedIn : signedIn;
            scale = hide ? Vector3.Zero : orgScale;
            var button = GetComponent<UIButton>();
            if (button != null) button.Interactable = !hide;
        }
        if (isHiddenWhenhasSound) scale = Global.hasSound ? Vector3.Zero : orgScale;
        if (isHiddenWhenhasMusic) scale = Global.hasMusic ? Vector3.Zero : orgScale;
        if (isHiddenWhenJoinRoom)
        {
            bool waiting = RoomWaitsForPassword();
            Note(waiting ? "----1" : "----2");
            scale = waiting ? Vector3.Zero : orgScale;
        }
        if (isHiddenWhenShownThreeTimes && Prefs.GetInt(playerPrefName, 0) > 3) scale = Vector3.Zero;
        if (Transform.LocalScale != scale) Transform.LocalScale = scale;
    }

    static bool SignedInToPlatform() => TbServer.platform.SignedIn != null;

    // The lobby's password entry is not built yet, so no room ever waits for one.
    static bool RoomWaitsForPassword() => false;
}

/// <summary>Shows its object only between two dates of the device's calendar.</summary>
public sealed class TbDateActive : Component, IStart, IFrame
{
    /// <summary>The device's local date and time; tests pose another.</summary>
    public static Func<DateTime> now;

    public string ActiveDateStart = "2020-01-01";
    public string ActiveDateEnd = "2020-10-31";

    public void Start() => Log.Dev(Object.Name + " ActiveDateStart=" + ActiveDateStart + "ActiveDateEnd=" + ActiveDateEnd);

    public void Frame()
    {
        var t = now();
        if (!TryDate(ActiveDateStart, out var start) || !TryDate(ActiveDateEnd, out var end)) return;
        if (t < start || t > end) Object.SetActive(false);
    }

    static bool TryDate(string text, out DateTime d) =>
        DateTime.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out d);

#pragma warning disable CS8618 // ResetStatics sets every field
    static TbDateActive() => ResetStatics();
#pragma warning restore CS8618

    internal static void ResetStatics() => now = static () => DateTime.Now;
}

/// <summary>A close button's handler: its object goes away (hidden until shown again).</summary>
public sealed class TbOnClickSetSelfActiveFalse : Component
{
    public void btnClose() => Object.SetActive(false);
}

/// <summary>A label showing "#" and the server account id.</summary>
public sealed class TbPlayerID : Component, IStart, IFrame
{
    public UIText? textObj;
    string shown = "\0";

    public void Start() => textObj = GetComponent<UIText>();

    public void Frame()
    {
        var uid = TbServer.uid;
        if (textObj == null || uid == shown) return;
        shown = uid;
        textObj.Text = "#" + uid;
    }
}

/// <summary>A label showing the time left on the coin bonus as minutes:seconds ("1:5" for 65 s).</summary>
public sealed class TbShowBonusTimeLeft : Component, IStart, IFrame
{
    public UIText? textObj;
    long shownSeconds = -1;

    public void Start() => textObj = GetComponent<UIText>();

    public static string Format(TimeSpan t) =>
        ((int)t.TotalMinutes).ToString(CultureInfo.InvariantCulture) + ":" + t.Seconds.ToString(CultureInfo.InvariantCulture);

    public void Frame()
    {
        if (textObj == null) return;
        var t = Global.BonusTimeLeft();
        long whole = (long)t.TotalSeconds;
        if (whole == shownSeconds) return;
        shownSeconds = whole;
        textObj.Text = Format(t);
    }
}

namespace Corvath.Menus;

/// <summary>
/// What the player is told when progress is at risk. Once per run, a short notice over whatever screen is up
/// when a save could not be written (the preferences write it again at the next save). And on the title, when
/// the saved progress could not be read and had no good backup, the question whether to start afresh: until it
/// is answered nothing is saved, so nothing is written over the damaged file without the player's say. "Not now"
/// puts it off, never away: each time the title comes up again it asks again, as the notice of a refused save says.
/// </summary>
public static class SaveNotice
{
    public const double NoticeSeconds = 4;
    public const string DiskFullTerm = "saveFailedDiskFull", NoPermissionTerm = "saveFailedNoPermission",
        NotOpenedTerm = "saveFailedNotOpened", AwaitingChoiceTerm = "saveFailedAwaitingChoice", OtherTerm = "saveFailedOther";
    public const string DamagedTitleTerm = "recordDamagedTitle", DamagedMessageTerm = "recordDamagedMessage",
        StartFreshTerm = "recordDamagedStartFresh", NotNowTerm = "recordDamagedNotNow";

    // A save the game refused before writing anything (the saved progress waits for the player's choice).
    static bool refused;
    static bool questionOpen;
    // The title screen that asked last: a title asks once, the next one again.
    static uiTitle? askedBy;

    /// <summary>The notice shown this run; null while none was.</summary>
    public static string? Shown { get; private set; }

    /// <summary>The question about unreadable saved progress is on screen, unanswered.</summary>
    public static bool QuestionOpen => questionOpen;

    public static string TermOf(PrefsWriteFailure failure) => failure switch
    {
        PrefsWriteFailure.DiskFull => DiskFullTerm,
        PrefsWriteFailure.NoPermission => NoPermissionTerm,
        PrefsWriteFailure.NotOpened => NotOpenedTerm,
        PrefsWriteFailure.AwaitingChoice => AwaitingChoiceTerm,
        _ => OtherTerm,
    };

    /// <summary>A save refused because the saved progress could not be read and the player has not chosen what to do.</summary>
    public static void Refused() => refused = true;

    /// <summary>Once a frame: the notice of the first save of the run that was not written.</summary>
    public static void Poll()
    {
        if (Shown != null) return;
        var failure = refused ? PrefsWriteFailure.AwaitingChoice : Prefs.LastWriteFailure;
        if (failure == PrefsWriteFailure.None) return;
        // While the title asks what to do with the unreadable progress, the question says it all.
        if (failure == PrefsWriteFailure.AwaitingChoice && questionOpen) return;
        Shown = TextDB.Translate(TermOf(failure));
        uiPopup.showNotification(Shown, null, NoticeSeconds);
    }

    /// <summary>
    /// The title, once it stands: when the saved progress could not be read (and its backup neither), asks whether
    /// to start afresh, once per title screen. Not now keeps everything as it is, saves stay refused, and the next
    /// title screen asks again.
    /// </summary>
    public static void AskAboutDamage(uiTitle title)
    {
        if (ReferenceEquals(askedBy, title) || questionOpen) return;
        askedBy = title;
        var damage = Prefs.Damage;
        if (damage == null) return;
        questionOpen = true;
        var message = TextDB.Translate(DamagedMessageTerm).Replace("{folder}", damage.Folder, StringComparison.Ordinal);
        uiPopup.showYesNo(TextDB.Translate(DamagedTitleTerm), message, TextDB.Translate(StartFreshTerm), TextDB.Translate(NotNowTerm),
            () =>
            {
                questionOpen = false;
                StartFresh();
            },
            () => questionOpen = false,
            // The answer that changes nothing has the focus: a hurried Enter keeps everything as it is.
            popup => { if (popup.popupYesNO?.Find("btnNo") is { } no) TbSetFocus.setFocus(no); });
    }

    static void StartFresh()
    {
        // A record taken from the game server meanwhile has settled it already.
        if (Prefs.Damage == null) return;
        if (!Global.startFreshRecord()) return;
        refused = false;
        if (uiTitle.instance is { IsDestroyed: false } title) title.updateDisplay();
    }

    internal static void ResetStatics()
    {
        refused = false;
        askedBy = null;
        questionOpen = false;
        Shown = null;
    }
}

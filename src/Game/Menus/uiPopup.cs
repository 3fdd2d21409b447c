using System.Collections;

namespace Corvath.Menus;

/// <summary>
/// The general modal pop-up: a one-button message, a yes/no question or a notification that closes itself.
/// Each request waits its turn on the always-present object, so one pop-up shows at a time and a request
/// outlives the screen that made it. A message or a question stops game time until a button is pressed;
/// a notification shows for one second of game time. In co-op, time never stops for a pop-up.
/// </summary>
public sealed class uiPopup : Component, IDestroyHandler
{
    public const string TemplateName = "uiPopup";
    /// <summary>Above every screen and overlay, under the fade.</summary>
    public const int SortOrder = 9000;
    const double QueueDelay = 0.1;
    const double NotificationSeconds = 1.0;

    public enum Type { MESSAGE = 0, YESNO = 1, NOTI = 2 }
    public delegate void PopUpDelegate();
    public delegate void PopUpUIDelegate(uiPopup popup);

    /// <summary>No pop-up of the queue is showing.</summary>
    public static bool ready;

    public PopUpDelegate? okDelegate, yesDelegate, noDelegate;
    public SceneObject? popupMessage, popupYesNO, popupNotification;
    public UIText? txtTitle, txtTitle2, txtTitle3;
    public UIText? txtMessage, txtMessage2, txtMessage3, txtMessage4;
    public UIText? txtYES, txtNO, txtOk;

    bool holdsQueue, stoppedTime;
    SceneObject? focusBefore;

    sealed record Request(Type Type, string Title, string Message, string Ok, string Yes, string No,
        PopUpDelegate OnOk, PopUpDelegate OnYes, PopUpDelegate OnNo, PopUpUIDelegate? Customise, double Seconds = NotificationSeconds);

    static void Nothing() { }

    public static void showMessage(string title, string message, string ok, PopUpDelegate? callback = null, PopUpUIDelegate? callbackPopUpUIDelegate = null)
    {
        Log.Dev("showMessage " + title + " " + message);
        Queue(new Request(Type.MESSAGE, title, message, ok, "", "", callback ?? Nothing, Nothing, Nothing, callbackPopUpUIDelegate));
    }

    public static void showYesNo(string title, string message, string yes, string no, PopUpDelegate? callbackYes = null, PopUpDelegate? callbackNo = null, PopUpUIDelegate? callbackPopUpUIDelegate = null)
    {
        Log.Dev("showYesNo " + title + " " + message);
        Queue(new Request(Type.YESNO, title, message, "", yes, no, Nothing, callbackYes ?? Nothing, callbackNo ?? Nothing, callbackPopUpUIDelegate));
    }

    /// <summary>A notification that closes itself after <paramref name="seconds"/> of game time (one by default).</summary>
    public static void showNotification(string message, PopUpUIDelegate? callbackPopUpUIDelegate = null, double seconds = NotificationSeconds)
    {
        Log.Dev("showNotification " + message);
        Queue(new Request(Type.NOTI, "", message, "", "", "", Nothing, Nothing, Nothing, callbackPopUpUIDelegate, seconds));
    }

    static void Queue(Request r)
    {
        var host = Common.common;
        if (host == null || host.IsDestroyed)
        {
            Log.Dev("uiPopup: no service object to run the pop-up on");
            return;
        }
        host.StartRoutine(Run(r));
    }

    static IEnumerator Run(Request r)
    {
        // Scaled time: a request made while time stands still waits until it runs again.
        yield return new WaitSeconds(QueueDelay);
        while (!ready) yield return null;
        ready = false;
        var o = Templates.Spawn(TemplateName);
        var p = o?.GetComponent<uiPopup>();
        if (p == null)
        {
            if (o != null) o.Destroy();
            ready = true;
            yield break;
        }
        p.holdsQueue = true;
        p.Fill(r);
        r.Customise?.Invoke(p);
        if (r.Type == Type.NOTI)
        {
            yield return new WaitSeconds(r.Seconds);
            p.holdsQueue = false;
            ready = true;
            if (!p.IsDestroyed) p.Object.Destroy();
            yield break;
        }
        // Co-op never stops time: the other peers play on.
        if (!Global.isMulti)
        {
            GameTime.TimeScale = 0;
            p.stoppedTime = true;
        }
    }

    void Fill(Request r)
    {
        foreach (var t in new[] { txtTitle, txtTitle2, txtTitle3 }) if (t != null) t.Text = r.Title;
        foreach (var t in new[] { txtMessage, txtMessage2, txtMessage3, txtMessage4 }) if (t != null) t.Text = r.Message;
        if (txtOk != null) txtOk.Text = r.Ok;
        if (txtYES != null) txtYES.Text = r.Yes;
        if (txtNO != null) txtNO.Text = r.No;
        popupMessage?.SetActive(r.Type == Type.MESSAGE);
        popupYesNO?.SetActive(r.Type == Type.YESNO);
        popupNotification?.SetActive(r.Type == Type.NOTI);
        // A notification neither shades the screen nor takes the focus.
        Object.Find(MenuKit.CanvasName + "/" + MenuKit.SafeArea + "/dim")?.SetActive(r.Type != Type.NOTI);
        okDelegate = r.OnOk;
        yesDelegate = r.OnYes;
        noDelegate = r.OnNo;
        var first = r.Type switch { Type.MESSAGE => popupMessage?.Find("btnOK"), Type.YESNO => popupYesNO?.Find("btnYes"), _ => null };
        if (first == null) return;
        focusBefore = UISelection.Selected;
        TbSetFocus.setFocus(first);
    }

    public void btnOK() { Common.PlaySound("sfxClick0"); okDelegate?.Invoke(); dismiss(); }
    public void btnYes() { Common.PlaySound("sfxClick0"); yesDelegate?.Invoke(); dismiss(); }
    public void btnNo() { Common.PlaySound("sfxClick0"); noDelegate?.Invoke(); dismiss(); }

    /// <summary>Closes the pop-up: time runs again and the next request may show.</summary>
    public void dismiss()
    {
        GameTime.TimeScale = 1;
        stoppedTime = false;
        holdsQueue = false;
        Object.Destroy();
        ready = true;
        // The focus goes back to where it was, when that control is still there.
        if (focusBefore is { IsDestroyed: false, ActiveInHierarchy: true } back && !back.IsDestroyPending) UISelection.SetSelected(back);
    }

    // Taken down by anything else (a screen change that clears everything): the queue must not stay locked.
    public void OnDestroy()
    {
        if (holdsQueue) ready = true;
        if (stoppedTime) GameTime.TimeScale = 1;
        holdsQueue = stoppedTime = false;
    }

    internal static void ResetStatics() => ready = true;

    static uiPopup() => ResetStatics();
}

[RegistersContent]
internal static class PopupTemplate
{
    static readonly Vector2 Centre = new(0.5f, 0.5f);

    internal static void Register() => Templates.Register(uiPopup.TemplateName, Build);

    static SceneObject Build(Scene scene)
    {
        var root = MenuKit.Screen(scene, uiPopup.TemplateName, uiPopup.SortOrder, out var area);
        var popup = root.AddComponent<uiPopup>();
        MenuKit.Shade(area);

        var message = MenuKit.Panel(area, "popupMessage", Centre, Vector2.Zero, new Vector2(760, 380));
        popup.txtTitle = MenuKit.Label(message, "txtTitle", "", new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(680, 56), 38, MenuKit.Gold);
        popup.txtMessage = Body(message, "txtMessage");
        var ok = MenuKit.Button(message, "btnOK", "OK", new Vector2(0.5f, 1), new Vector2(0, -56), new Vector2(260, 66), popup.btnOK);
        popup.txtOk = MenuKit.LabelOf(ok);
        MenuKit.Hotkey(ok, "A", popup: true, select: true, a: true, back: true);

        var yesNo = MenuKit.Panel(area, "popupYesNO", Centre, Vector2.Zero, new Vector2(760, 380));
        popup.txtTitle2 = MenuKit.Label(yesNo, "txtTitle", "", new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(680, 56), 38, MenuKit.Gold);
        popup.txtMessage2 = Body(yesNo, "txtMessage");
        var yes = MenuKit.Button(yesNo, "btnYes", "Yes", new Vector2(0.5f, 1), new Vector2(-150, -56), new Vector2(260, 66), popup.btnYes);
        var no = MenuKit.Button(yesNo, "btnNo", "No", new Vector2(0.5f, 1), new Vector2(150, -56), new Vector2(260, 66), popup.btnNo);
        popup.txtYES = MenuKit.LabelOf(yes);
        popup.txtNO = MenuKit.LabelOf(no);
        MenuKit.Row(yes, no);
        MenuKit.Hotkey(yes, "A", popup: true, select: true, a: true);
        MenuKit.Hotkey(no, "B", popup: true, back: true);

        var note = MenuKit.Panel(area, "popupNotification", new Vector2(0.5f, 0), new Vector2(0, 90), new Vector2(760, 110));
        popup.txtMessage3 = MenuKit.Label(note, "txtMessage", "", Centre, Vector2.Zero, new Vector2(700, 90), MenuKit.BodyFont);
        popup.txtMessage3.Wrap = true;
        // A notification lets the pointer through to the screen: it closes by itself.
        note.GetComponent<UIImage>()!.RaycastTarget = false;

        popup.popupMessage = message;
        popup.popupYesNO = yesNo;
        popup.popupNotification = note;
        message.SetActive(false);
        yesNo.SetActive(false);
        note.SetActive(false);
        return root;
    }

    static UIText Body(SceneObject panel, string name)
    {
        var t = MenuKit.Label(panel, name, "", new Vector2(0.5f, 0.5f), new Vector2(0, -8), new Vector2(680, 170), MenuKit.BodyFont, MenuKit.TextColor);
        t.Wrap = true;
        return t;
    }
}

/*
 * Builds the object tree of the accounts screen in code and wires it to the uiAccounts component
 * that runs it. BuildTemplate creates the component first, then stores each control the logic
 * needs in its fields and passes its methods as button handlers. Texts left empty here are filled
 * later: UpdateDisplay and Show set the account data, and Frame keeps the removal question in
 * step. Lookups by path or index in the other half of the class rely on the object names and
 * option order set here.
 */
namespace Corvath.Menus;

// The look of the accounts screen: the account in use on the left, the chosen account with its id and password on
// the right with the actions under them, and the removal question over it all.
public sealed partial class uiAccounts
{
    /// <summary>
    /// Anchors are fractions of the parent with y growing downward, so offsets from Bottom are
    /// negative to move up into the screen.
    /// </summary>
    static readonly Vector2 Top = new(0.5f, 0), Middle = new(0.5f, 0.5f), Bottom = new(0.5f, 1), TopLeft = new(0, 0);

    public static SceneObject BuildTemplate(Scene scene)
    {
        var root = MenuKit.Screen(scene, TemplateName, 0, out var area);
        var s = root.AddComponent<uiAccounts>();
        // The component sits on the root and the canvas is a child, so showLoading can hide
        // everything visible without switching off the component's own object.
        s.canvas = root.Find(MenuKit.CanvasName);
        MenuKit.Fill(area, "bg").AddComponent<UIImage>().Color = MenuKit.Backdrop;
        MenuKit.Label(area, "txtTitle", "Accounts", Top, new Vector2(0, 56), new Vector2(600, 64), 50, MenuKit.Gold);

        var current = MenuKit.Panel(area, "current", TopLeft, new Vector2(230, 250), new Vector2(380, 220));
        MenuKit.Label(current, "caption", "In use on this device", Top, new Vector2(0, 34), new Vector2(340, 34), MenuKit.SmallFont, MenuKit.MutedText);
        s.txtCurrentName = MenuKit.Label(current, "txtCurrentName", "", Top, new Vector2(0, 92), new Vector2(340, 44), 34, MenuKit.TextColor);
        MenuKit.Label(current, "idCaption", "Account id", Top, new Vector2(0, 144), new Vector2(340, 28), MenuKit.SmallFont, MenuKit.MutedText);
        s.txtCurrentId = MenuKit.Label(current, "txtCurrentId", "", Top, new Vector2(0, 180), new Vector2(340, 34), MenuKit.BodyFont, MenuKit.Gold);

        var chosen = MenuKit.Panel(area, "chosen", TopLeft, new Vector2(820, 330), new Vector2(760, 420));
        Caption(chosen, "accountCaption", "Account", 50);
        // Starts without options: UpdateDisplay adds one for each live account and then "Sign In"
        // as the last, so an index equal to the number of accounts means the sign-in form.
        s.accountsBox = MenuKit.Dropdown(chosen, "accountsBox", TopLeft, new Vector2(450, 50), new Vector2(560, 52));
        // The caption of the name line: the "Sign In" option shows its prompt in the name's place without it.
        s.nameObj = Caption(chosen, "nameObj", "Name", 118).Object;
        s.txtName = MenuKit.Label(chosen, "txtName", "", TopLeft, new Vector2(450, 118), new Vector2(560, 44), 30, MenuKit.TextColor, TextAlign.Left);
        Caption(chosen, "idCaption", "Id", 186);
        // Built as an input, but Show makes it read-only for a listed account and editable for
        // "Sign In"; btnSignIn reads the id from it in both cases.
        s.txtId = MenuKit.InputField(chosen, "txtId", TopLeft, new Vector2(450, 186), new Vector2(560, 52), "Account id", 64, false);
        Caption(chosen, "passwordCaption", "Password", 254);
        // Narrower than the fields above to leave room for Show beside it. For a listed account it
        // holds literal stars, and btnShowPW tests for a leading star to decide between showing
        // and masking.
        s.txtPassword = MenuKit.InputField(chosen, "txtPassword", TopLeft, new Vector2(390, 254), new Vector2(440, 52), "Password", 128, true);
        s.btnShowObj = MenuKit.Button(chosen, "btnShow", "Show", TopLeft, new Vector2(675, 254), new Vector2(110, 52), s.btnShowPW, MenuKit.SmallFont);
        s.btnSignInObj = MenuKit.Button(chosen, "btnSignIn", "Sign in", TopLeft, new Vector2(195, 350), new Vector2(230, 62), s.btnSignIn);
        s.btnRemoveObj = MenuKit.Button(chosen, "btnRemove", "Remove", TopLeft, new Vector2(565, 350), new Vector2(230, 62), s.btnRemove);

        var save = MenuKit.Button(area, "btnSave", "Save to server", TopLeft, new Vector2(130, 420), new Vector2(230, 62), s.btnSave, 26);
        // Kept in a field because UpdateDisplay hides it once MaxAccounts is reached: with four
        // live accounts it shows, with five it does not.
        s.btnCreateAccout = MenuKit.Button(area, "btnCreateAccount", "New guest", TopLeft, new Vector2(330, 420), new Vector2(150, 62), s.btnCreateAccount, 26);
        var back = MenuKit.Button(area, "btnBack", "Back", Bottom, new Vector2(0, -56), new Vector2(260, 66), s.btnBack);
        MenuKit.Hotkey(back, "B", back: true);
        MenuKit.Label(area, "hint", "Passwords show only when you ask for them; a shown password is also copied for 30 seconds.", Bottom, new Vector2(0, -110), new Vector2(1100, 30), MenuKit.SmallFont, MenuKit.MutedText);
        s.accountsBox.Object.AddComponent<DefaultSelection>();
        // Runs on the player's choice only; UpdateDisplay sets the index with notify off, so a
        // rebuild neither plays the click nor shows the account twice.
        s.accountsBox.OnValueChanged.Add(s.SelectAccount);

        s.popup = BuildDeletePopup(area, s);

        // The column holds the main path down the screen; Show and Remove stand beside it, so the
        // single links further down tie them in and join the left-hand buttons to the form.
        MenuKit.Column(s.accountsBox, s.txtId, s.txtPassword, s.btnSignInObj, back);
        MenuKit.Row(s.txtPassword, s.btnShowObj);
        MenuKit.Row(s.btnSignInObj, s.btnRemoveObj);
        MenuKit.Row(save, s.btnCreateAccout);
        s.btnShowObj.NavUp = s.txtId;
        s.btnShowObj.NavDown = s.btnRemoveObj;
        s.btnRemoveObj.NavUp = s.btnShowObj;
        s.btnRemoveObj.NavDown = back;
        s.btnSignInObj.NavLeft = s.btnCreateAccout;
        save.NavRight = s.btnCreateAccout;
        s.btnCreateAccout.NavRight = s.btnSignInObj;
        save.NavDown = s.btnCreateAccout.NavDown = back;
        s.accountsBox.NavLeft = s.txtId.NavLeft = s.txtPassword.NavLeft = save;
        back.NavUp = s.btnSignInObj;
        MenuKit.Cursor(area, Common.CursorName, MenuKit.Gold);
        return root;
    }

    /// <summary>
    /// The y given is that of the field beside it, 50, 118, 186 and 254, a step of 68 per row; a
    /// moved field needs its caption moved too.
    /// </summary>
    static UIText Caption(SceneObject parent, string name, string text, float y) =>
        MenuKit.Label(parent, name, text, TopLeft, new Vector2(90, y), new Vector2(130, 40), MenuKit.SmallFont, MenuKit.MutedText, TextAlign.Left);

    /// <summary>
    /// Returns the question still active; Awake hides it and btnRemove shows it. btnRemove finds
    /// "panel/deleteOption" by name to focus it, so those two names must stay.
    /// </summary>
    static SceneObject BuildDeletePopup(SceneObject area, uiAccounts s)
    {
        var popup = MenuKit.Fill(area, "uiPopupDeleteAccount");
        MenuKit.Shade(popup);
        var panel = MenuKit.Panel(popup, "panel", Middle, Vector2.Zero, new Vector2(860, 600));
        MenuKit.Label(panel, "txtTitle", "Remove an account", Top, new Vector2(0, 46), new Vector2(760, 54), 40, MenuKit.Gold);
        s.txtDeleteName = MenuKit.Label(panel, "txtDeleteName", "", Top, new Vector2(-150, 104), new Vector2(400, 40), 30, MenuKit.TextColor);
        // More than a display: Frame copies the chosen id here, and btnDeleteAccountYES takes the
        // id to remove from this text.
        s.txtDeleteId = MenuKit.Label(panel, "txtDeleteId", "", Top, new Vector2(220, 104), new Vector2(320, 40), MenuKit.BodyFont, MenuKit.MutedText);
        s.deleteOption = MenuKit.Dropdown(panel, "deleteOption", Top, new Vector2(0, 164), new Vector2(620, 52));
        // The order is a contract: Frame and btnDeleteAccountYES go by index, 0 for this device
        // only and 1 for the server as well.
        s.deleteOption.Options.Add("Remove it from this device");
        s.deleteOption.Options.Add("Also delete it on the server");
        s.deleteOption.RefreshCaption();
        s.txtConfirmLogout = Warning(panel, "txtConfirmLogout", "The account leaves this device. Its progress stays on the server: sign in again with its id and password.");
        s.txtConfirmDelete = Warning(panel, "txtConfirmDelete", "The account and its progress are deleted on the server for good.");
        MenuKit.Label(panel, "pwCaption", "Type the account's password to confirm", Top, new Vector2(0, 318), new Vector2(620, 30), MenuKit.SmallFont, MenuKit.MutedText);
        s.txtDeletePassword = MenuKit.InputField(panel, "txtDeletePassword", Top, new Vector2(0, 362), new Vector2(520, 52), "Password", 128, true);
        // Frame shows this line while the typed text differs from the selected account's stored
        // password.
        s.txtPWStatus = MenuKit.Label(panel, "txtPWStatus", "The password does not match", Top, new Vector2(0, 404), new Vector2(620, 28), MenuKit.SmallFont, new ColorF(1f, 0.45f, 0.4f, 1f));
        s.confirmToggle = MenuKit.Toggle(panel, "confirmToggle", "I understand", Top, new Vector2(0, 452), new Vector2(300, 46));
        // Frame makes it usable only while the toggle is on and the password matches.
        s.btnDeleteObj = MenuKit.Button(panel, "btnDelete", "Remove", Bottom, new Vector2(-150, -50), new Vector2(260, 64), s.btnDeleteAccountYES);
        var no = MenuKit.Button(panel, "btnNo", "Cancel", Bottom, new Vector2(150, -50), new Vector2(260, 64), s.btnDeleteAccountNO);
        MenuKit.Hotkey(no, "B", popup: true, back: true);
        MenuKit.Column(s.deleteOption, s.txtDeletePassword, s.confirmToggle, s.btnDeleteObj);
        MenuKit.Row(s.btnDeleteObj, no);
        // Set after the column so that down from the toggle leads to Cancel instead of Remove;
        // Remove is then one step sideways.
        s.confirmToggle.NavDown = no;
        no.NavUp = s.confirmToggle;
        return popup;
    }

    /// <summary>
    /// Both warnings take the same place, and Frame shows the one that fits the chosen option. The
    /// texts are too long for one line, hence the wrap.
    /// </summary>
    static UIText Warning(SceneObject panel, string name, string text)
    {
        var t = MenuKit.Label(panel, name, text, Top, new Vector2(0, 250), new Vector2(740, 80), MenuKit.BodyFont, MenuKit.TextColor);
        t.Wrap = true;
        return t;
    }
}

/// <summary>
/// Passes the builder under the name by which other screens ask for this one.
/// </summary>
[RegistersContent]
internal static class AccountsTemplate
{
    internal static void Register() => Templates.Register(uiAccounts.TemplateName, uiAccounts.BuildTemplate);
}

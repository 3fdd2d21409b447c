/*
 * Builds the lobby's objects in code and gives its navigation links to keyboard and pad.
 * LobbyTemplates registers two builders by name: BuildTemplate makes the whole screen, and
 * BuildRoomButton makes one entry of the room list. BuildTemplate puts a uiLobby component on the
 * root, stores in its fields the widgets that the rest of the class works with, and binds the
 * buttons to its methods. Room entries come later, so linkRooms ties them to the New Game button
 * once a list of them exists. EmptyListNote watches the list's children and shows or hides the
 * note about there being no rooms.
 */
namespace Corvath.Online;

// The look of the lobby: the player's name and the region on the left with the actions under them, the room
// list on the right, the status line at the bottom, and the password, busy and full pop-ups over it all.
public sealed partial class uiLobby
{
    /// <summary>
    /// Anchors are fractions of the parent with y running downwards: 0 is the top edge and 1 the
    /// bottom. An offset from Bottom or from a right edge is therefore negative to stay inside, as
    /// (0, -50) is for a popup's OK button.
    /// </summary>
    static readonly Vector2 TopLeft = new(0, 0), Middle = new(0.5f, 0.5f), Top = new(0.5f, 0), Bottom = new(0.5f, 1), BottomLeft = new(0, 1);

    public static SceneObject BuildTemplate(Scene scene)
    {
        var root = MenuKit.Screen(scene, TemplateName, 0, out var area);
        MenuKit.Fill(area, "bg").AddComponent<UIImage>().Color = MenuKit.Backdrop;
        MenuKit.Label(area, "txtTitle", "Online Co-op", TopLeft, new Vector2(230, 44), new Vector2(400, 60), 46, MenuKit.Gold);
        // The component has to exist before the widgets below, because their click handlers are
        // methods of this very instance and its fields receive them.
        var l = root.AddComponent<uiLobby>();

        // The player: portrait (it renames), the name field and the name as others see it.
        var rename = MenuKit.Button(area, "btnRename", "", TopLeft, new Vector2(72, 128), new Vector2(84, 84), null);
        var head = MenuKit.Node(rename.Object, "head", Middle, Vector2.Zero, new Vector2(72, 72));
        // The picture lies on top of the button, so it must not catch the pointer or it would take
        // the button's clicks.
        MenuKit.Image(head, ColorF.White).RaycastTarget = false;
        l.playerNameObj = MenuKit.InputField(area, "playerName", TopLeft, new Vector2(280, 112), new Vector2(300, 52), "Your name", RoomMenu.MaxNameLength, false);
        l.playerNameObjCN = MenuKit.Label(area, "txtNameShown", "", TopLeft, new Vector2(280, 156), new Vector2(300, 30), MenuKit.SmallFont, MenuKit.MutedText);

        // The region: its badge and name, and a badge button per region.
        MenuKit.Label(area, "txtRegionCaption", "Region", TopLeft, new Vector2(70, 204), new Vector2(120, 34), MenuKit.SmallFont, MenuKit.MutedText);
        var flag = MenuKit.Node(area, "regionFlag", TopLeft, new Vector2(150, 204), new Vector2(48, 32));
        l.regionImgObj = MenuKit.Image(flag, ColorF.White);
        l.regionImgObj.RaycastTarget = false;
        l.regionTxtObj = MenuKit.Label(area, "txtRegion", "", TopLeft, new Vector2(290, 204), new Vector2(220, 34), MenuKit.BodyFont, MenuKit.TextColor, TextAlign.Left);
        // The first number picks the flag and the second the slot in the row; they are
        // independent. The UK badge, for example, has flag code 0, sits in slot 2 and calls btnEU.
        l.btnUSAObj = RegionButton(area, "btnUSA", 1, 0, l.btnUSA);
        l.btnJapanObj = RegionButton(area, "btnJapan", 3, 1, l.btnJapan);
        l.btnUKObj = RegionButton(area, "btnUK", 0, 2, l.btnEU);
        l.btnRussiaObj = RegionButton(area, "btnRussia", 11, 3, l.btnRU);
        l.btnSAObj = RegionButton(area, "btnSA", 7, 4, l.btnSA);
        l.btnSGObj = RegionButton(area, "btnSG", 2, 5, l.btnSG);
        // This badge only displays a region: it has no click handler, is not interactable, and is
        // left out of the navigation row below.
        l.btnOtherObj = RegionButton(area, "btnOther", -1, 6, null);
        l.btnOtherObj.Interactable = false;

        // The actions.
        var newGame = MenuKit.Button(area, "btnNewGame", "New Game", TopLeft, new Vector2(230, 346), new Vector2(360, 70), l.btnNewGame, 34);
        newGame.Object.AddComponent<DefaultSelection>();
        l.btnNewGameObj = newGame;
        var priv = MenuKit.Button(area, "btnPrivateRoom", "Private room", TopLeft, new Vector2(230, 428), new Vector2(360, 58), l.btnPrivateRoom);
        var mark = MenuKit.Node(priv.Object, "lockOn", new Vector2(1, 0.5f), new Vector2(-30, 0), new Vector2(30, 30));
        MenuKit.Image(mark, MenuKit.Gold, Play.HudKit.Disc).RaycastTarget = false;
        mark.SetActive(false);
        // The field holds the mark and not the button, so toggling it shows or hides the lock sign
        // while the button stays in place.
        l.toggleLockRoomObj = mark;
        var sort = MenuKit.Button(area, "btnSort", "", TopLeft, new Vector2(230, 496), new Vector2(360, 58), l.btnSort);
        // The button's own label is made empty and kept here for the current choice. The "Show"
        // caption is a separate label, so changing the choice leaves it alone.
        l.sortbyTxtObj = MenuKit.LabelOf(sort);
        MenuKit.Label(sort.Object, "caption", "Show", new Vector2(0, 0.5f), new Vector2(50, 0), new Vector2(90, 40), MenuKit.SmallFont, MenuKit.MutedText);
        // Characters and Sound share one line: two widths of 170 and the gap of 20 between them
        // make 360, the width of the buttons above and below.
        var inventory = MenuKit.Button(area, "btnInventory", "Characters", TopLeft, new Vector2(135, 564), new Vector2(170, 58), l.btnInventory, 26);
        l.btnInventoryObj = inventory;
        var sound = MenuKit.Button(area, "btnSound", "Sound", TopLeft, new Vector2(325, 564), new Vector2(170, 58), l.ToogleSound, 26);
        var back = MenuKit.Button(area, "btnBack", "Back", TopLeft, new Vector2(230, 632), new Vector2(360, 58), l.btnBack);
        MenuKit.Hotkey(back, "B", back: true);

        // The rooms.
        var panel = MenuKit.Panel(area, "rooms", TopLeft, new Vector2(868, 360), new Vector2(760, 560));
        MenuKit.Label(panel, "txtRooms", "Rooms", Top, new Vector2(0, 28), new Vector2(700, 40), 32, MenuKit.Gold);
        MenuKit.Label(panel, "txtEmpty", "No rooms here yet: start one with New Game.", Middle, new Vector2(0, 0), new Vector2(700, 40), MenuKit.SmallFont, MenuKit.MutedText);
        var view = MenuKit.Node(panel, "scrollView", Top, new Vector2(0, 306), new Vector2(730, 490));
        var content = view.Scene.CreateObject("content", view);
        var cr = content.AddComponent<UIRect>();
        // The content is anchored across the top edge of the view with its pivot on that edge, so
        // the list grows downwards from the top. Its height starts at zero.
        cr.AnchorMin = new Vector2(0, 0);
        cr.AnchorMax = new Vector2(1, 0);
        cr.Pivot = new Vector2(0.5f, 0);
        cr.Size = new Vector2(0, 0);
        view.AddComponent<UIScrollView>().Content = cr;
        view.AddComponent<ScrollRectPosition>();
        l.scrollViewContentObj = content;
        // The note component sits on the content because it counts the children of its own object.
        // The text itself belongs to the panel, outside the content, or it would be counted as an
        // entry.
        content.AddComponent<EmptyListNote>().note = panel.Find("txtEmpty");

        // The status line and the ping.
        l.versionTxtObj = MenuKit.Label(area, "txtVersion", "", BottomLeft, new Vector2(640, -18), new Vector2(1240, 26), 18, MenuKit.MutedText, TextAlign.Left);
        CoopHud.AddTo(area, Bottom, new Vector2(0, -52), new Vector2(-24, 24));

        var pw = PasswordPopup(area, l, out var pwOK, out var pwCancel);
        // Both fields hold the same popup, so showing or hiding it through one changes what the
        // other refers to.
        l.popupJoiningPasswordObj = l.LockedRoomObj = pw;
        l.uiPopupFull = OneButtonPopup(area, "uiPopupFull", "This room is full.", l.btnPopupFullOK);
        l.uiPopupBoss = OneButtonPopup(area, "uiPopupBoss", "This room is busy: a fight or a scene is under way. Try again in a moment.", l.btnPopupBossOK);
        MenuKit.Cursor(area, Common.CursorName, MenuKit.Gold);

        rename.OnClick.Add(l.Rename);
        l.playerNameObj.OnEndEdit.Add(_ => l.ChangeName());
        MenuKit.Column(newGame, priv, sort, inventory, back);
        MenuKit.Row(inventory, sound);
        // Sound is not in the column above, so its up and down links are set by hand to the same
        // neighbours Characters has there.
        sound.NavUp = sort;
        sound.NavDown = back;
        rename.NavRight = l.playerNameObj;
        l.playerNameObj.NavLeft = rename;
        // Both rename and the name field lead down to the first region. The regions lead up to the
        // name field only, so rename is reached by going left from it.
        rename.NavDown = l.playerNameObj.NavDown = l.btnUSAObj;
        MenuKit.Row(l.btnUSAObj, l.btnJapanObj, l.btnUKObj, l.btnRussiaObj, l.btnSAObj, l.btnSGObj);
        foreach (var r in new[] { l.btnUSAObj, l.btnJapanObj, l.btnUKObj, l.btnRussiaObj, l.btnSAObj, l.btnSGObj })
        {
            r.NavUp = l.playerNameObj;
            r.NavDown = newGame;
        }
        // Every region in the row leads down to New Game, but the way back is fixed: down from
        // Japan and then up lands on USA.
        newGame.NavUp = l.btnUSAObj;
        pwOK.NavRight = pwCancel;
        pwCancel.NavLeft = pwOK;
        return root;
    }

    /// <summary>
    /// Makes one flag badge. Slots are 58 apart and a badge is 52 wide, leaving a gap of 6: index 0
    /// is placed at 58, index 5 at 348 and index 6 at 406.
    /// </summary>
    static UIButton RegionButton(SceneObject area, string name, int code, int index, Action? onClick)
    {
        var b = MenuKit.Button(area, name, "", TopLeft, new Vector2(58 + index * 58, 256), new Vector2(52, 38), onClick);
        var img = b.TargetGraphic!;
        img.Sprite = LobbyArt.RegionFlag(code);
        img.BorderWidth = 0;
        // White leaves the flag's colours as drawn; the other states tint it, with values above 1
        // brightening and values below 1 darkening.
        b.NormalColor = ColorF.White;
        b.HighlightedColor = new ColorF(1.1f, 1.1f, 1.1f, 1f);
        b.SelectedColor = new ColorF(1.2f, 1.1f, 0.9f, 1f);
        b.PressedColor = new ColorF(0.8f, 0.8f, 0.8f, 1f);
        b.DisabledColor = new ColorF(0.7f, 0.7f, 0.7f, 1f);
        return b;
    }

    /// <summary>
    /// Fills the password fields of the given lobby, and hands both buttons back so that the caller
    /// can link them left and right.
    /// </summary>
    static SceneObject PasswordPopup(SceneObject area, uiLobby l, out UIButton ok, out UIButton cancel)
    {
        var popup = MenuKit.Fill(area, "popupPassword");
        MenuKit.Shade(popup);
        var panel = MenuKit.Panel(popup, "panel", Middle, Vector2.Zero, new Vector2(560, 300));
        MenuKit.Label(panel, "txtTitle", "Room password", Top, new Vector2(0, 44), new Vector2(500, 50), 36, MenuKit.Gold);
        // The hint and the stars in the field are fixed text, while the field's limit comes from
        // PasswordLength; a change to that constant needs both texts changed too.
        MenuKit.Label(panel, "txtHint", "Four characters", Top, new Vector2(0, 86), new Vector2(500, 30), MenuKit.SmallFont, MenuKit.MutedText);
        l.txtEnterPWObj = MenuKit.InputField(panel, "password", Middle, new Vector2(0, 0), new Vector2(260, 56), "****", PasswordLength, true);
        ok = MenuKit.Button(panel, "btnOK", "OK", Bottom, new Vector2(-120, -52), new Vector2(200, 60), l.btnPopupOK);
        cancel = MenuKit.Button(panel, "btnCancel", "Cancel", Bottom, new Vector2(120, -52), new Vector2(200, 60), l.btnPopupCancel);
        // The lobby's Back button uses the same key; the popup flag marks this binding as the
        // popup's.
        MenuKit.Hotkey(cancel, "B", popup: true, back: true);
        l.btnPopupPasswordOKObj = ok;
        l.txtEnterPWObj.NavDown = ok;
        ok.NavUp = cancel.NavUp = l.txtEnterPWObj;
        var shake = panel.AddComponent<PasswordShake>();
        shake.panel = panel.GetComponent<UIRect>();
        shake.field = l.txtEnterPWObj.TargetGraphic;
        l.popupPasswordAnimator = shake;
        l.txtEnterPWObj.Object.AddComponent<TbSetFocus>();
        popup.SetActive(false);
        return popup;
    }

    static SceneObject OneButtonPopup(SceneObject area, string name, string text, Action onOK)
    {
        var popup = MenuKit.Fill(area, name);
        MenuKit.Shade(popup);
        var panel = MenuKit.Panel(popup, "panel", Middle, Vector2.Zero, new Vector2(620, 260));
        var body = MenuKit.Label(panel, "txtBody", text, Middle, new Vector2(0, -30), new Vector2(560, 110), MenuKit.BodyFont);
        // Wrapping lets a long text, such as the busy message, break within the label's width of
        // 560.
        body.Wrap = true;
        var ok = MenuKit.Button(panel, "btnOK", "OK", Bottom, new Vector2(0, -50), new Vector2(220, 60), onOK);
        MenuKit.Hotkey(ok, "B", popup: true, back: true);
        ok.Object.AddComponent<TbSetFocus>();
        popup.SetActive(false);
        return popup;
    }

    /// <summary>The look of one room of the list: its stage badge, name, stage, players and lock.</summary>
    public static SceneObject BuildRoomButton(Scene scene)
    {
        var root = scene.CreateObject(RoomMenu.RoomButtonTemplate);
        var r = root.AddComponent<UIRect>();
        r.AnchorMin = r.AnchorMax = Top;
        r.Pivot = Middle;
        r.Size = new Vector2(700, 64);
        var img = MenuKit.Image(root, ColorF.White, LobbyArt.PlainRoom);
        var b = root.AddComponent<UIButton>();
        b.TargetGraphic = img;
        b.Transition = SelectionTransition.ColorTint;
        b.NormalColor = ColorF.White;
        b.HighlightedColor = new ColorF(1.15f, 1.15f, 1.15f, 1f);
        b.SelectedColor = new ColorF(1.45f, 1.25f, 0.85f, 1f);
        b.PressedColor = new ColorF(0.85f, 0.85f, 0.85f, 1f);
        b.DisabledColor = new ColorF(0.6f, 0.6f, 0.6f, 1f);
        b.DisabledSprite = LobbyArt.ClosedRoom;
        var icon = MenuKit.Node(root, "iconStage", new Vector2(0, 0.5f), new Vector2(36, 0), new Vector2(44, 44));
        MenuKit.Image(icon, ColorF.White).RaycastTarget = false;
        MenuKit.Label(root, "name", "", new Vector2(0, 0.5f), new Vector2(250, -12), new Vector2(340, 32), 26, MenuKit.TextColor, TextAlign.Left);
        MenuKit.Label(root, "txtStage", "", new Vector2(0, 0.5f), new Vector2(250, 16), new Vector2(340, 26), 20, MenuKit.MutedText, TextAlign.Left);
        // Players, lock and Join are placed from the right edge, the name and stage from the left,
        // so a change of width moves the two groups apart without disturbing either.
        MenuKit.Label(root, "txtPlayers", "", new Vector2(1, 0.5f), new Vector2(-180, 0), new Vector2(90, 40), 28, MenuKit.TextColor);
        var locked = MenuKit.Node(root, "iconLocked", new Vector2(1, 0.5f), new Vector2(-110, 0), new Vector2(30, 30));
        MenuKit.Image(locked, new ColorF(0.95f, 0.7f, 0.25f, 1f), Play.HudKit.Ring).RaycastTarget = false;
        locked.SetActive(false);
        MenuKit.Label(root, "txtRoom", "Join", new Vector2(1, 0.5f), new Vector2(-50, 0), new Vector2(80, 36), 24, MenuKit.Gold);
        // A spawned entry stays hidden until it is activated, and EmptyListNote does not count it
        // before then.
        root.SetActive(false);
        return root;
    }

    /// <summary>Links the room buttons as a column, each leading left to the actions.</summary>
    public void linkRooms(List<UIButton> rooms)
    {
        // An empty list has no rooms[0] for New Game to lead to.
        if (rooms.Count == 0) return;
        MenuKit.Column(rooms.ToArray());
        foreach (var r in rooms) r.NavLeft = btnNewGameObj;
        // Every room leads left to New Game, but New Game leads right to the first room only: left
        // from the third room and then right ends on the first.
        if (btnNewGameObj != null) btnNewGameObj.NavRight = rooms[0];
    }
}

/// <summary>Shows its note while the list it sits on has no entries.</summary>
public sealed class EmptyListNote : Component, IFrame
{
    public SceneObject? note;

    public void Frame()
    {
        if (note == null || note.IsDestroyed) return;
        // Only a child that is active and not awaiting destruction counts as an entry. With one
        // hidden child and two about to be destroyed, the list is empty and the note shows at
        // once.
        bool empty = true;
        foreach (var c in Object.Children)
            if (!c.IsDestroyPending && c.ActiveSelf) { empty = false; break; }
        // The note is touched only when its state has to change, not on every frame.
        if (note.ActiveSelf != empty) note.SetActive(empty);
    }
}

[RegistersContent]
internal static class LobbyTemplates
{
    internal static void Register()
    {
        // The builders are passed as methods, so nothing is built here; spawning by either name
        // depends on this having run.
        Templates.Register(uiLobby.TemplateName, uiLobby.BuildTemplate);
        Templates.Register(RoomMenu.RoomButtonTemplate, uiLobby.BuildRoomButton);
    }
}

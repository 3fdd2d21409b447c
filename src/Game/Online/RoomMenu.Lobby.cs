using System.Collections;
using System.Globalization;
using Corvath.Transport;

namespace Corvath.Online;

// The lobby's widgets as the room manager holds them while the lobby screen exists, and the room list it
// builds there: joinable rooms first, then busy and full ones, then locked ones.
public sealed partial class RoomMenu
{
    public const string RoomButtonTemplate = "lobbyRoom";
    /// <summary>Reference pixels between the tops of two room buttons.</summary>
    public const float RoomRowHeight = 72f;
    /// <summary>The longest pause a rebuild asks before the next one may run, in seconds.</summary>
    public const double MaxRebuildPause = 3;

    static readonly ColorF DimColor = new(0.7f, 0.7f, 0.7f, 1f);
    static readonly ColorF GreyText = new(0.55f, 0.55f, 0.6f, 1f);

    public static uiLobby? mLobby;
    public static UIInputField? playerNameObj, txtEnterPWObj;
    public static UIText? versionTxtObj;
    public static SceneObject? popupJoiningPasswordObj, scrollViewContentObj, uiPopupFull, uiPopupBoss;
    public static UIButton? btnUSAObj, btnJapanObj, btnUKObj, btnRussiaObj, btnSAObj, btnOtherObj, btnSGObj, btnPopupPasswordOKObj;

    static readonly List<UIButton> roomButtons = new();

    static bool Live(SceneObject? o) => o != null && !o.IsDestroyed && !o.IsDestroyPending;

    /// <summary>The text typed in the lobby's password field; "" without one.</summary>
    public static string typedPassword => txtEnterPWObj != null && !txtEnterPWObj.IsDestroyed ? txtEnterPWObj.Text : "";

    /// <summary>Whether the join-password panel is shown.</summary>
    public static bool passwordPanelShown => Live(popupJoiningPasswordObj) && popupJoiningPasswordObj!.ActiveSelf;

    static void showPanel(SceneObject? panel, bool on)
    {
        if (Live(panel)) panel!.SetActive(on);
    }

    /// <summary>The service's list changed, or the sort asks for it: the list is built again unless a rebuild is still busy.</summary>
    public static void OnReceivedRoomListUpdate()
    {
        if (doOnReceivedRoomListUpdainge)
        {
            Log.Dev(" >> skip room update");
            return;
        }
        if (!uiLobby.isOpen) return;
        doOnReceivedRoomListUpdainge = true;
        double start = GameTime.RealTimeSinceStartup;
        doOnReceivedRoomListUpdate();
        double pause = Math.Min(GameTime.RealTimeSinceStartup - start, MaxRebuildPause);
        if (pause > 0.1 && Instance != null) Instance.StartRoutine(clearBusyAfter(pause));
        else doOnReceivedRoomListUpdainge = false;
    }

    static IEnumerator clearBusyAfter(double seconds)
    {
        yield return new WaitSeconds(seconds);
        doOnReceivedRoomListUpdainge = false;
    }

    /// <summary>The rebuild's work: the old buttons go (the focused one's place is kept) and the listed rooms get new ones, pass by pass.</summary>
    static void doOnReceivedRoomListUpdate()
    {
        removeAllRoomButton();
        var rooms = client?.Rooms ?? Array.Empty<RoomListing>();
        int listed = 0;
        for (int pass = 0; pass < 3; pass++)
        {
            foreach (var room in rooms)
            {
                if (!uiLobby.isOpen) break;
                if (passOf(room) != pass || !shownByFilter(room)) continue;
                var b = addRoomButton(room);
                if (b == null) continue;
                place(b, listed);
                if (listed == selectedIndex) b.Select();
                b.Object.SetActive(true);
                if (isBusy(room) || isFull(room))
                {
                    var img = b.TargetGraphic;
                    if (img != null && b.DisabledSprite != null) img.Sprite = b.DisabledSprite;
                    var t = b.Object.Find("txtRoom")?.GetComponent<UIText>();
                    if (t != null) t.Color = GreyText;
                    b.Object.Find("iconLocked")?.SetActive(true);
                }
                roomButtons.Add(b);
                listed++;
            }
        }
        var content = scrollViewContentObj?.GetComponent<UIRect>();
        if (content != null) content.Size = new Vector2(content.Size.X, listed * RoomRowHeight);
        mLobby?.linkRooms(roomButtons);
    }

    static bool isBusy(RoomListing r) => RoomProps.GetBool(r.Props, "isTransition");
    static bool isFull(RoomListing r) => r.PlayerCount >= r.MaxPlayers;
    static bool isLocked(RoomListing r) => RoomProps.GetString(r.Props, "pw").Length > 0;

    /// <summary>The pass that lists a room: 0 joinable without password, 1 busy, or full without password, 2 not busy with a password.</summary>
    public static int passOf(RoomListing r)
    {
        if (isBusy(r) || (isFull(r) && !isLocked(r))) return 1;
        return isLocked(r) ? 2 : 0;
    }

    /// <summary>Rooms with players, of the difficulty the filter asks for (-1: any).</summary>
    public static bool shownByFilter(RoomListing r) =>
        r.PlayerCount > 0 && (lobbyFilterMode == -1 || RoomProps.GetInt(r.Props, "diffID", -1) == lobbyFilterMode);

    static void place(UIButton b, int row)
    {
        var rect = b.GetComponent<UIRect>();
        if (rect != null) rect.Position = new Vector2(0, row * RoomRowHeight + RoomRowHeight * 0.5f);
    }

    /// <summary>Drops every room button; the place of the one holding the focus is kept in <see cref="selectedIndex"/>.</summary>
    public static void removeAllRoomButton()
    {
        selectedIndex = -1;
        roomButtons.Clear();
        var content = scrollViewContentObj;
        if (!Live(content)) return;
        var selected = UISelection.Selected;
        int i = 0;
        foreach (var child in content!.Children)
        {
            if (child.IsDestroyPending) continue;
            if (ReferenceEquals(child, selected)) selectedIndex = i;
            child.Destroy();
            i++;
        }
    }

    /// <summary>A button for one room of the list: its name, stage, players, lock and difficulty; pressing it joins.</summary>
    public static UIButton? addRoomButton(RoomListing roomInfo)
    {
        var content = scrollViewContentObj;
        if (!Live(content)) return null;
        string title = RoomProps.GetString(roomInfo.Props, "name");
        int stage = RoomProps.GetInt(roomInfo.Props, "StageID");
        string stageText = TextDB.getStageName(stage, true) + (isBusy(roomInfo) ? " " + TextDB.Translate("Busy") : "");
        string players = roomInfo.PlayerCount.ToString(CultureInfo.InvariantCulture) + "/" + roomInfo.MaxPlayers.ToString(CultureInfo.InvariantCulture);
        var o = Templates.Spawn(RoomButtonTemplate, Vector3.Zero, Quaternion.Identity, content);
        var b = o?.GetComponent<UIButton>();
        if (b == null)
        {
            o?.Destroy();
            return null;
        }
        var room = roomInfo;
        b.OnClick.Add(() => joinRoom(room));
        setText(o!, "name", title);
        setText(o!, "txtStage", stageText);
        setText(o!, "txtPlayers", players);
        o!.Find("iconLocked")?.SetActive(isLocked(roomInfo));
        var icon = o.Find("iconStage")?.GetComponent<UIImage>();
        if (icon != null) icon.Sprite = Common.loadSlicedSprite("iconStage" + stage.ToString(CultureInfo.InvariantCulture), "spriteAtlas/spriteUI") ?? LobbyArt.StageBadge(stage);
        var background = RoomProps.GetInt(roomInfo.Props, "diffID", -1) switch
        {
            0 => LobbyArt.NormalRoom,
            1 => LobbyArt.HardRoom,
            2 => LobbyArt.GamerRoom,
            _ => null,
        };
        if (background != null && b.TargetGraphic != null) b.TargetGraphic.Sprite = background;
        return b;
    }

    static void setText(SceneObject o, string child, string text)
    {
        var t = o.Find(child)?.GetComponent<UIText>();
        if (t != null) t.Text = text;
    }

    /// <summary>The region buttons at each connect: the preferred region's bright, the others dimmed.</summary>
    public static void updateCountryIcon(int region)
    {
        var all = new[] { btnUSAObj, btnJapanObj, btnUKObj, btnRussiaObj, btnSAObj, btnOtherObj, btnSGObj };
        foreach (var b in all) updateCountryIcon(b, false);
        string name = regionOf(region).Name;
        updateCountryIcon(btnSGObj, name != "asia");
        updateCountryIcon(btnUSAObj, name != "us");
        updateCountryIcon(btnJapanObj, name != "jp");
        updateCountryIcon(btnUKObj, name != "eu");
        updateCountryIcon(btnRussiaObj, name != "ru");
        updateCountryIcon(btnSAObj, name != "sa");
        updateCountryIcon(btnOtherObj, name is "eu" or "us" or "jp" or "ru");
    }

    public static void updateCountryIcon(UIButton? button, bool isDim)
    {
        if (button == null || button.IsDestroyed) return;
        button.NormalColor = isDim ? DimColor : ColorF.White;
    }

    /// <summary>The lobby's widgets go with it.</summary>
    public static void forgetLobby()
    {
        mLobby = null;
        playerNameObj = txtEnterPWObj = null;
        versionTxtObj = null;
        popupJoiningPasswordObj = scrollViewContentObj = uiPopupFull = uiPopupBoss = null;
        btnUSAObj = btnJapanObj = btnUKObj = btnRussiaObj = btnSAObj = btnOtherObj = btnSGObj = btnPopupPasswordOKObj = null;
        roomButtons.Clear();
    }

    static void ResetLobby() => forgetLobby();
}

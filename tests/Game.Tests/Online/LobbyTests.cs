/*
 * Drives uiLobby and RoomMenu through their button handlers and reads back what the screen shows:
 * the room list, its filter and focus, the pop-ups, the password and the region colours.
 * LobbyWithRooms makes one remote client per kind of room, opens the lobby and waits for the list,
 * which Shown reads off the buttons; tests that need no such rooms start the RoomKit themselves.
 * Answers from the service take time, so kit.Until waits for a condition, while kit.Steps runs a
 * fixed number of game steps.
 */
using Corvath.Play;
using Corvath.Online;
using Corvath.Transport;

namespace Corvath.Game.Tests.Online;

// The lobby screen against a room service in this process, with rooms other players made.
public class LobbyTests
{
    /// <summary>
    /// The names steer the setup: a "busy" prefix sets isTransition, a "full" prefix leaves one
    /// seat, "ocked" adds a password, "hard" sets diffID 1 and "empty" loses its player. A new kind
    /// also changes the counts the sort test expects.
    /// </summary>
    static readonly string[] Rooms = { "open", "busy", "full", "locked", "busyLocked", "fullLocked", "empty", "hard" };

    /// <summary>The lobby with a room of every kind in the service's list; the rooms' names are their kinds.</summary>
    static async Task<RoomKit> LobbyWithRooms()
    {
        var kit = await RoomKit.StartAsync();
        foreach (var kind in Rooms)
        {
            var r = await kit.Remote(kind);
            bool busy = kind.StartsWith("busy", StringComparison.Ordinal), full = kind.StartsWith("full", StringComparison.Ordinal);
            // A full room has a single seat, which its maker takes. PlayerTtl holds the seat of a
            // player who drops, which the empty room relies on.
            var options = new RoomOptions { Open = true, Visible = true, MaxPlayers = full ? 1 : 4, ListedKeys = RoomMenu.ListedKeys, PlayerTtl = 60000 };
            var props = new Dictionary<string, object?> { ["StageID"] = 1, ["name"] = kind, ["diffID"] = kind == "hard" ? 1 : 0, ["isTransition"] = busy };
            // "ocked" matches both "locked" and "busyLocked", whose L differs in case.
            r.Client.Create(kind, options, props, kind.Contains("ocked", StringComparison.Ordinal) ? "4321" : "");
            // The room must be joined before its player can drop out of it below.
            await kit.Until(() => r.Client.State == RoomClientState.Joined, kind + " made");
            // Its only player drops: the seat is kept, the room stays listed with nobody in it.
            if (kind == "empty") await r.Client.DisposeAsync();
        }
        await kit.OpenLobby();
        await kit.Until(() => Shown().Count == Rooms.Length - 1, "the list with every room but the empty one");
        return kit;
    }

    /// <summary>The names on the room buttons, top to bottom.</summary>
    static List<string> Shown()
    {
        var content = RoomMenu.scrollViewContentObj;
        var names = new List<(float y, string name)>();
        // No content yet gives an empty list, so a wait can poll this before the screen has built
        // its rows.
        if (content == null) return new();
        foreach (var b in content.Children)
        {
            // After a rebuild the old buttons can still be among the children, waiting to be
            // destroyed; counting them would show rooms twice.
            if (b.IsDestroyPending || !b.ActiveSelf) continue;
            names.Add((b.GetComponent<UIRect>()!.Position.Y, b.Find("name")!.GetComponent<UIText>()!.Text));
        }
        return names.OrderBy(n => n.y).Select(n => n.name).ToList();
    }

    [Fact]
    public async Task Rooms_are_listed_open_first_then_busy_and_full_then_locked_and_rooms_without_players_not_at_all()
    {
        await using var kit = await LobbyWithRooms();
        var shown = Shown();
        // "busyLocked" ranks with the busy rooms, while "locked" and "fullLocked" fall to the last
        // group. OrderBy is stable, so the comparison below fixes the order of the groups and
        // leaves the order inside a group free.
        int Group(string n) => n is "open" or "hard" ? 0 : n is "busy" or "full" or "busyLocked" ? 1 : 2;
        Assert.Equal(shown.OrderBy(Group).ToList(), shown);
        Assert.DoesNotContain("empty", shown);

        // A room that cannot be joined shows so: the closed background, the grey label and the lock.
        var busy = RoomMenu.scrollViewContentObj!.Children.First(c => !c.IsDestroyPending && c.Find("name")!.GetComponent<UIText>()!.Text == "busy");
        Assert.Same(Corvath.Art.LobbyArt.ClosedRoom, busy.GetComponent<UIButton>()!.TargetGraphic!.Sprite);
        Assert.True(busy.Find("iconLocked")!.ActiveSelf);
        Assert.EndsWith(TextDB.Translate("Busy"), busy.Find("txtStage")!.GetComponent<UIText>()!.Text);
    }

    [Fact]
    public async Task Sort_walks_all_normal_hard_gamer_and_all_again_and_the_list_follows()
    {
        await using var kit = await LobbyWithRooms();
        var label = uiLobby.instance!.sortbyTxtObj!;
        var seen = new List<(string, int)>();
        for (int i = 0; i < 4; i++)
        {
            uiLobby.instance!.btnSort();
            kit.Steps(1);
            seen.Add((label.Text, Shown().Count));
        }
        // Seven rooms are listed and only "hard" has diffID 1: Normal shows 7 - 1 = 6, Hard 1,
        // Gamer none, and the fourth press is back at All.
        Assert.Equal(new[] { ("Normal", 6), ("Hard", 1), ("Gamer", 0), ("All", 7) }, seen);
    }

    [Fact]
    public async Task The_focus_keeps_its_place_across_a_rebuild()
    {
        await using var kit = await LobbyWithRooms();
        var third = RoomMenu.scrollViewContentObj!.Children.Where(c => !c.IsDestroyPending).OrderBy(c => c.GetComponent<UIRect>()!.Position.Y).ElementAt(2);
        UISelection.SetSelected(third);
        RoomMenu.OnReceivedRoomListUpdate();
        var selected = UISelection.Selected!;
        // The rebuild replaces the buttons, so the focus has to move to a new object at the old
        // position; left on the old one it would die with it.
        Assert.NotSame(third, selected);
        Assert.False(selected.IsDestroyPending);
        Assert.Equal(third.GetComponent<UIRect>()!.Position, selected.GetComponent<UIRect>()!.Position);
    }

    [Fact]
    public async Task The_password_OK_takes_exactly_four_characters_and_busy_and_full_rooms_bring_their_pop_ups()
    {
        await using var kit = await LobbyWithRooms();
        var lobby = uiLobby.instance!;
        // Five characters pass only because the field cuts them to four.
        foreach (var (typed, usable) in new[] { ("", false), ("123", false), ("1234", true), ("12345", true) })
        {
            lobby.txtEnterPWObj!.Text = typed;
            kit.Steps(1);
            Assert.Equal(usable, lobby.btnPopupPasswordOKObj!.Interactable);
        }
        // The field keeps four characters at most.
        Assert.Equal("1234", lobby.txtEnterPWObj!.Text);

        var list = RoomMenu.client!.Rooms;
        // This room and the next are locked as well, so the busy and full pop-ups must come up
        // even where a password is set.
        RoomMenu.joinRoom(list.Single(r => r.Name == "busyLocked"));
        Assert.True(lobby.uiPopupBoss!.ActiveSelf);
        Assert.True(uiLobby.isPopupVisable());
        lobby.btnPopupBossOK();
        RoomMenu.joinRoom(list.Single(r => r.Name == "fullLocked"));
        Assert.True(lobby.uiPopupFull!.ActiveSelf);
        lobby.btnPopupFullOK();
        Assert.False(uiLobby.isPopupVisable());
    }

    [Fact]
    public async Task A_private_room_takes_the_typed_password_and_cancel_clears_the_lock()
    {
        await using var kit = await RoomKit.StartAsync();
        await kit.OpenLobby();
        var lobby = uiLobby.instance!;
        lobby.btnPrivateRoom();
        Assert.True(lobby.toggleLockRoomObj!.ActiveSelf && lobby.LockedRoomObj!.ActiveSelf);
        lobby.btnPopupCancel();
        Assert.False(lobby.toggleLockRoomObj.ActiveSelf || lobby.LockedRoomObj.ActiveSelf);

        lobby.btnPrivateRoom();
        lobby.txtEnterPWObj!.Text = "2468";
        lobby.btnPopupOK();
        // OK hides LockedRoomObj but leaves the lock toggle on, where cancel turned both off.
        Assert.False(lobby.LockedRoomObj.ActiveSelf);
        Assert.True(lobby.toggleLockRoomObj.ActiveSelf);
        lobby.btnNewGame();
        // The password waits in a static field until the stage choice makes the room.
        Assert.Equal("2468", uiLobby.password);
        // On to the world map (this test world has no fade to carry it there), whose stage choice makes the room.
        Templates.Spawn(uiWorldMap.TemplateName);
        // One step past the time for which the map blocks its buttons, so that btnSelect counts.
        kit.Steps(uiWorldMap.ButtonBlockSteps + 1);
        Assert.True(uiWorldMap.isOpen);
        uiWorldMap.selectStageID = 1;
        uiWorldMap.instance!.btnSelect();
        await kit.Until(() => RoomMenu.localActorNumber == 1, "the game in its room");
        RoomMenu.IsVisible(true);
        // The service is asked directly below, so the change must have reached it first.
        await kit.Until(() => RoomMenu.client!.Pending == 0, "the room listed");
        var room = (await kit.Server.Rooms.List(RoomMenu.LOBBY_VERSION)).Single();
        // The listing only tells that a password is set, as "1"; the typed text must show up
        // neither there nor in the log.
        Assert.Equal("1", room.Props["pw"]);
        Assert.Equal(0, Log.Count("2468"));
    }

    [Fact]
    public async Task The_region_buttons_light_the_preferred_region_only()
    {
        await using var kit = await RoomKit.StartAsync();
        // Set before the lobby opens, which colours the buttons from it.
        RoomMenu.preferredRegion = 2;
        await kit.OpenLobby();
        var l = uiLobby.instance!;
        var dim = new ColorF(0.7f, 0.7f, 0.7f, 1f);
        // Asia keeps two buttons bright: its own and the one for other regions.
        Assert.Equal(ColorF.White, l.btnSGObj!.NormalColor);
        Assert.Equal(ColorF.White, l.btnOtherObj!.NormalColor);
        foreach (var b in new[] { l.btnUSAObj, l.btnJapanObj, l.btnUKObj, l.btnRussiaObj, l.btnSAObj }) Assert.Equal(dim, b!.NormalColor);
        Assert.Equal(TextDB.Translate("Singapore"), l.regionTxtObj!.Text);
        RoomMenu.updateCountryIcon(1);
        Assert.Equal(ColorF.White, l.btnUSAObj!.NormalColor);
        // The button for other regions goes dim once the region is 1, so its brightness above came
        // from region 2.
        Assert.Equal(dim, l.btnOtherObj.NormalColor);
    }
}

/*
 * Runs the game's static RoomMenu against a real room service in the same process and checks what
 * the game, the service and other players' clients see. RoomKit starts the service, and its Until
 * steps the game and drains the other clients until a condition holds. The asserts after an Until
 * therefore read the state of the very step in which it was met. Tests that need no service only
 * boot the game and call RoomMenu directly or spawn the lobby. Actor numbers follow the order of
 * joining, so who creates the room and who joins next decides the numbers, ids and master role
 * asserted later. Results are read from RoomMenu, Global, Prefs, the open views and counts of log
 * lines.
 */
using Corvath.Actors;
using Corvath.Game.Tests.Actors;
using Corvath.Services;
using Corvath.Online;
using Corvath.RoomServer;
using Corvath.Transport;

namespace Corvath.Game.Tests.Online;

// The room manager against a room service in this process.
public class RoomMenuTests
{
    /// <summary>
    /// The service accepts only "mars", which leaves the game's regions refused with 403. The
    /// stored preference then follows NextOnFailure from region 0: 0 to 1, 1 to 2, 2 to 11, and 11
    /// back to 0.
    /// </summary>
    [Fact]
    public async Task A_service_refusing_every_region_is_tried_in_order_and_the_fifth_failure_returns_to_the_title_with_the_count_reset()
    {
        // Options given here replace the kit's defaults as a whole, including its low
        // PasswordIterations and its Prefix, rather than being merged with them.
        await using var kit = await RoomKit.StartAsync(new RoomServerOptions { Regions = new[] { "mars" } });
        RoomMenu.preferredRegion = 0;
        Templates.Spawn(uiLobby.TemplateName);
        var stored = new List<int>();
        for (int failures = 1; failures <= 4; failures++)
        {
            int n = failures;
            // The count must be met exactly: Until stops in the step that logs failure n, so the
            // counter and the stored region are read before the next attempt changes them.
            await kit.Until(() => Log.Count("OnFailedToConnectToService 403 " + kit.Server.Url) == n, "failure " + n);
            Assert.Equal(n, RoomMenu.mConnectionFailedCount);
            stored.Add(Prefs.GetInt("PreferredRegion", -1));
        }
        Assert.Equal(new[] { 1, 2, 11, 0 }, stored);
        // The fifth failure ends the retries instead of moving on. The region was back at 0 after
        // the fourth, and it is still 0 below, where one more advance would have made it 1.
        await kit.Until(() => Log.Count("OnFailedToConnectToService") == 5, "the fifth failure");
        Assert.Equal(0, RoomMenu.mConnectionFailedCount);
        // Leaving the lobby for the title takes frames, so they are run before the scene is
        // inspected.
        kit.Host.RunFrames(120);
        Assert.False(uiLobby.isOpen);
        Assert.NotNull(Scene.Current.FindObject("uiTitle"));
        Assert.Equal(0, RoomMenu.preferredRegion);
        Assert.False(uiDisconnect.isOpen);
        // The player is told why.
        Assert.Equal(1, Log.Count("The room service could not be reached."));
    }

    /// <summary>
    /// This test starts no service and waits on no network, so plain frames are enough.
    /// </summary>
    [Fact]
    public void Without_a_room_service_the_lobby_gives_up_in_the_players_words()
    {
        var host = TestWorld.BootServices();
        Templates.Spawn(uiLobby.TemplateName);
        // The loop goes on while either sign is missing, the closed lobby or the logged text,
        // because they need not come in the same frame. The bound of 600 turns a lobby that never
        // gives up into a failed assert instead of a hang.
        for (int i = 0; i < 600 && (uiLobby.isOpen || Log.Count(RoomMenu.NotSetUpText) == 0); i++) host.RunFrames(1);
        Assert.False(uiLobby.isOpen);
        Assert.Equal(1, Log.Count(RoomMenu.NotSetUpText));
        host.Run(100);
        var popup = Scene.Current.FindObject(Corvath.Menus.uiPopup.TemplateName);
        Assert.NotNull(popup);
        // Inactive texts are searched as well, so the string cannot hide in a part of the popup
        // that is not shown yet.
        foreach (var text in popup!.GetComponentsInChildren<UIText>(includeInactive: true)) Assert.DoesNotContain("CORVATH", text.Text);
    }

    /// <summary>
    /// With no lobby open, the handler is called directly. The failure still counts, but region 8
    /// is kept, although its NextOnFailure is 2.
    /// </summary>
    [Fact]
    public void A_failure_outside_the_lobby_shows_the_overlay_and_changes_no_region()
    {
        TestWorld.BootServices();
        RoomMenu.preferredRegion = 8;
        RoomMenu.OnFailedToConnectToService(0, "");
        Assert.True(uiDisconnect.isOpen);
        Assert.Equal(8, RoomMenu.preferredRegion);
        Assert.Equal(1, RoomMenu.mConnectionFailedCount);
        // Every other region joins the fail-over cycle at asia.
        Assert.Equal(new[] { 1, 2, 11, 2, 2, 2, 2, 2, 2, 2, 2, 0, 2 }, RoomMenu.regions.Select(r => r.NextOnFailure));
    }

    /// <summary>
    /// No connection is started, hence PeerCreated as the state. The region is shown by its name
    /// and not its index: 8 prints as cae and 11 as EU2.
    /// </summary>
    [Fact]
    public void The_status_line_names_the_version_state_region_and_account()
    {
        TestWorld.BootServices();
        RoomMenu.preferredRegion = 8;
        string line = RoomMenu.statusLine();
        Assert.StartsWith("Lobby Ver:v0.28 Game Ver", line);
        Assert.EndsWith(" PeerCreated PreferredRegion:cae Player ID:" + TbServer.uid, line);
        RoomMenu.preferredRegion = 11;
        Assert.Contains(" PreferredRegion:EU2 ", RoomMenu.statusLine());
    }

    /// <summary>
    /// In the third case, 18 letters, an emoji and 3 letters become 21 characters once the emoji is
    /// gone, then 20 after the cut. Cutting first would spend the last two places on the emoji's
    /// surrogate pair and leave only 18.
    /// </summary>
    [Theory]
    [InlineData("Abcdefghijklmnopqrstuvwxy", "Abcdefghijklmnopqrst")]
    [InlineData("ab\U0001F600cd", "abcd")]
    // Emoji go first, then the cut: the name keeps 20 real characters.
    [InlineData("aaaaaaaaaaaaaaaaaa\U0001F600bbb", "aaaaaaaaaaaaaaaaaabb")]
    [InlineData("\U0001F600\U0001F601", "")]
    public void Player_names_lose_emoji_then_are_cut_to_20(string name, string published) => Assert.Equal(published, RoomMenu.cleanName(name));

    /// <summary>
    /// Follows one room from hidden to listed, joined and marked as in transition, comparing the
    /// game's view with Bob's and with the service's own list.
    /// </summary>
    [Fact]
    public async Task A_created_room_is_listed_once_made_visible_with_the_listed_keys_in_order_and_the_published_name()
    {
        await using var kit = await RoomKit.StartAsync();
        // Without the emoji this is 3 + 22 = 25 characters, so the cut to 20 leaves "Zed" and 17
        // z's.
        Global.MyName = "Zed\U0001F600" + new string('z', 22);
        await kit.OpenLobby();
        Assert.Equal("Zed" + new string('z', 17), Global.myName);
        RoomMenu.newGame("", 2, 4, 1);
        await kit.Until(() => RoomMenu.localActorNumber == 1, "the game in its room");
        Assert.True(RoomMenu.isMasterClient && Global.isMulti && Global.isHost());
        Assert.False(uiLobby.isOpen);
        Assert.Same(RoomMenu.client, Multi.mNetView);
        // A new room is not listed until IsVisible(true), so the service's list is still empty
        // although the game is already inside.
        Assert.Empty(await kit.Server.Rooms.List(RoomMenu.LOBBY_VERSION));

        RoomMenu.IsVisible(true);
        var bob = await kit.Remote("Bob");
        await kit.Until(() => bob.Client.Rooms.Count == 1, "the room listed");
        var listed = bob.Client.Rooms[0];
        // Order counts here, for keys and values alike: the two sequences are compared position by
        // position.
        Assert.Equal(new[] { "StageID", "pw", "name", "diffID", "isTransition", "map" }, listed.Props.Keys);
        Assert.Equal(new object[] { 1, "", Global.myName, 2, false, 1 }, listed.Props.Values);

        bob.Client.Join(listed.Name, "");
        // Both sides are awaited because they learn of the join separately: the game through its
        // player count, Bob through his client's state.
        await kit.Until(() => RoomMenu.playerCount == 2 && bob.Client.State == RoomClientState.Joined, "Bob in");
        Assert.Equal(1, Log.Count("playerJoined 2 Bob"));
        Assert.Equal(Global.myName, bob.Client.Players.Single(p => p.Actor == 1).Name);

        // The transition mark closes the room to newcomers but keeps it listed.
        RoomMenu.IsTransition(true);
        RoomMenu.setStageID(3);
        // Bob can only have these values by way of the service, so once he holds both, the list
        // fetched next from the service must show them too.
        await kit.Until(() => RoomProps.GetBool(bob.Client.Properties, "isTransition") && RoomProps.GetInt(bob.Client.Properties, "StageID") == 3, "Bob sees the mark");
        var seen = (await kit.Server.Rooms.List(RoomMenu.LOBBY_VERSION)).Single();
        Assert.False(seen.Open);
        Assert.Equal(true, seen.Props["isTransition"]);
        Assert.Equal(3, RoomMenu.StageID());
        Assert.True(RoomMenu.isTransition && !RoomMenu.isRoomOpen);
    }

    /// <summary>
    /// The test never calls setStageID. The room's StageID has to change as a consequence of the
    /// HUD coming up while Global.stageID is 2.
    /// </summary>
    [Fact]
    public async Task The_rooms_stage_follows_the_stage_its_players_go_on_to()
    {
        await using var kit = await RoomKit.StartAsync();
        await kit.OpenLobby();
        RoomMenu.newGame("", 0, 4, 1);
        await kit.Until(() => RoomMenu.localActorNumber == 1, "the game in its room");
        RoomMenu.IsVisible(true);
        await kit.Until(() => RoomMenu.client!.Pending == 0, "the room listed");
        Assert.Equal(1, RoomMenu.StageID());
        // The next stage's HUD comes up, as the scene from stage 1 hands over.
        Global.rootRoom = Scene.Current.CreateObject("stage2");
        // Set before the HUD is spawned, so that the HUD finds the new stage number when it comes
        // up.
        Global.stageID = 2;
        var hud = Templates.Spawn(Corvath.Play.UIGame.TemplateName)!;
        await kit.Until(() => RoomMenu.StageID() == 2, "the room on stage 2");
        // RoomMenu can report stage 2 while the change is still on its way, so the pending count
        // must reach 0 before the service is asked.
        await kit.Until(() => RoomMenu.client!.Pending == 0, "the change sent");
        Assert.Equal(2, (await kit.Server.Rooms.List(RoomMenu.LOBBY_VERSION)).Single().Props["StageID"]);
        hud.Destroy();
    }

    // This game makes a room from the lobby as its master, and another player joins it.
    static async Task<RemotePlayer> HostWithOther(RoomKit kit)
    {
        // The order matters: the room has to exist before it can be made visible, and that change
        // has to be through before another player joins by name. The game ends up as actor 1 and
        // master, the other player as actor 2.
        await kit.OpenLobby();
        RoomMenu.newGame("", 0, 4, 1);
        await kit.Until(() => RoomMenu.localActorNumber == 1, "the game in its room");
        RoomMenu.IsVisible(true);
        await kit.Until(() => RoomMenu.client!.Pending == 0, "the room open");
        var other = await kit.RemoteIn("Other", RoomMenu.roomName);
        // RemoteIn returns once the other client is in. The game may hear of it later, and callers
        // rely on it knowing both players.
        await kit.Until(() => RoomMenu.playerCount == 2, "the other player in");
        return other;
    }

    [Fact]
    public async Task The_master_going_to_the_background_hands_its_role_to_the_next_player()
    {
        await using var kit = await RoomKit.StartAsync();
        var other = await HostWithOther(kit);

        RoomMenu.Instance!.OnApplicationPause(true);
        // The wait covers both ends, since the new master and the old one each receive the change
        // on their own connection.
        await kit.Until(() => other.Client.IsMaster && !RoomMenu.isMasterClient, "the role handed over");
        Assert.False(Global.isHost());
        Assert.Equal(2, RoomMenu.masterActorNumber);
    }

    [Fact]
    public async Task The_host_quitting_the_run_stores_the_status_hands_the_room_over_leaves_it_and_comes_back_to_the_lobby()
    {
        await using var kit = await RoomKit.StartAsync();
        var other = await HostWithOther(kit);

        // The two asserts that follow run with no step in between, so the lobby must open and the
        // actor number must go within this call.
        Corvath.Menus.uiInventoryCommon.btnExitYes();
        Assert.True(uiLobby.isOpen);
        Assert.Equal(0, RoomMenu.localActorNumber ?? 0);
        // Only active players are counted, so an entry that stays in the list without being active
        // does not hold up the wait.
        await kit.Until(() => other.Client.IsMaster && other.Client.Players.Count(p => p.Active) == 1, "the room handed over and left");
        // Not alone when it quit: the status goes to the room only from a host alone in it.
        Assert.Equal(0, Log.Count("set game status as room prop"));
        Assert.Equal(1, Log.Count("master hands over to p2p"));
    }

    /// <summary>
    /// Fighter ids start with the owner's number between two p's. Actors 1 and 12 are chosen
    /// because "p1" is also the start of "p12p_0": matching too short a prefix would remove actor
    /// 12's fighters with actor 1's.
    /// </summary>
    [Fact]
    public async Task A_leaving_player_takes_its_own_fighters_along_and_no_one_else_s()
    {
        await using var kit = await RoomKit.StartAsync();
        var first = await kit.Remote("First");
        first.Client.Create("hall", new RoomOptions { Open = true, Visible = true, ListedKeys = RoomMenu.ListedKeys }, new Dictionary<string, object?>(), "");
        await kit.Until(() => first.Actor == 1, "actor 1 in the hall");
        await kit.OpenLobby();
        RoomMenu.joinRoom(RoomMenu.client!.Rooms.Single());
        await kit.Until(() => RoomMenu.localActorNumber == 2, "the game joined as actor 2");
        // Players come and go until actor 12 stays.
        RemotePlayer? twelfth = null;
        // This relies on the service not giving a number out again after its player leaves. Actors
        // 1 and 2 are taken, so the guests get 3, 4 and so on, and the tenth is 12.
        while (twelfth == null)
        {
            var r = await kit.RemoteIn("Guest", "hall");
            if (r.Actor == 12) twelfth = r;
            else
            {
                r.Client.Leave();
                await kit.Until(() => r.Saw(RoomEventKind.LeftRoom), "a guest gone");
            }
        }
        // Kept in ordinal order, "p12p_0" before "p2p_0", because the surviving keys are sorted
        // that way before they are compared.
        var kept = new[] { "p12p_0", "p12p_1", "p2p_0" };
        foreach (var id in new[] { "p1p_0", "p1p_1" }.Concat(kept)) ActorKit.Make(kit.Host, "enemyBruce", default, Global.rootRoom).addObject(id);

        first.Client.Leave();
        await kit.Until(() => Log.Count("playerLeft p1 First") == 1, "actor 1 gone");
        kit.Host.Run(1);
        Assert.Equal(kept, GameObj.objectMap.Keys.Where(k => k.StartsWith('p')).Order(StringComparer.Ordinal));
        Assert.True(RoomMenu.isMasterClient);
        Assert.Equal(2, RoomMenu.masterActorNumber);
    }

    /// <summary>
    /// Joining a locked room takes two calls: the first shows the password panel and remembers the
    /// room in mRoomInfo, the second uses the text entered there.
    /// </summary>
    [Fact]
    public async Task A_locked_room_asks_for_the_password_the_service_refuses_a_wrong_one_and_takes_the_right_one()
    {
        await using var kit = await RoomKit.StartAsync();
        var host = await kit.Remote("Host");
        var options = new RoomOptions { Open = true, Visible = true, ListedKeys = RoomMenu.ListedKeys };
        host.Client.Create("locked", options, new Dictionary<string, object?> { ["StageID"] = 1 }, "4321");
        await kit.Until(() => host.Actor == 1, "the room made");
        await kit.OpenLobby();
        var room = RoomMenu.client!.Rooms.Single();
        // The listing carries only the mark "1" for a locked room, not the password itself, so the
        // game cannot check an entry on its own and has to ask the service.
        Assert.Equal("1", room.Props["pw"]);

        RoomMenu.joinRoom(room);
        Assert.True(RoomMenu.passwordPanelShown);
        Assert.Same(room, RoomMenu.mRoomInfo);
        RoomMenu.txtEnterPWObj!.Text = "1234";
        RoomMenu.joinRoom(RoomMenu.mRoomInfo);
        await kit.Until(() => Log.Count("OnJoinRoomFailed WrongPassword") == 1, "the wrong password refused");
        Assert.Equal(1, Log.Count("lobby: popupPasswordWrong"));
        // A refused password is not a lost connection: no overlay appears, and the game stays
        // outside the room, free to try again.
        Assert.False(uiDisconnect.isOpen);
        Assert.Null(RoomMenu.localActorNumber);

        RoomMenu.txtEnterPWObj!.Text = "4321";
        RoomMenu.joinRoom(RoomMenu.mRoomInfo);
        await kit.Until(() => RoomMenu.localActorNumber == 2, "joined with the right one");
        Assert.Equal(1, Log.Count("pw match"));
        Assert.Equal(0, Log.Count("4321"));
    }

    /// <summary>
    /// Room "a" is both full and in transition, yet the full popup is counted once, for "b" alone:
    /// the transition check comes first and ends the attempt. Both are marked as locked, which
    /// shows that the password panel comes after these checks.
    /// </summary>
    [Fact]
    public async Task Busy_and_full_rooms_are_refused_in_the_lobby_before_any_password()
    {
        TestWorld.BootServices();
        RoomMenu.joinRoom(new RoomListing { Name = "a", PlayerCount = 4, MaxPlayers = 4, Props = { ["pw"] = "1", ["isTransition"] = true } });
        RoomMenu.joinRoom(new RoomListing { Name = "b", PlayerCount = 4, MaxPlayers = 4, Props = { ["pw"] = "1", ["isTransition"] = false } });
        Assert.Equal((1, 1, 1), (Log.Count("room busy popup"), Log.Count("Too many people"), Log.Count("room full popup")));
        Assert.False(RoomMenu.passwordPanelShown);
        await Task.CompletedTask;
    }

    /// <summary>
    /// Joining order makes the owner actor 1, the game 2 and the liar 3. The game compares the id
    /// written in the message with the sender the service reports, here p1p against p3p.
    /// </summary>
    [Fact]
    public async Task A_call_naming_another_actor_is_relayed_with_its_real_sender_and_dropped()
    {
        await using var kit = await RoomKit.StartAsync();
        var owner = await kit.JoinOwnersRoom();
        var liar = await kit.RemoteIn("Liar", "r");
        var fighter = ActorKit.Make(kit.Host, "enemyBruce", default, Global.rootRoom);
        fighter.addObject("p1p_0");
        fighter.isAI = false;
        fighter.hp = fighter.maxHP = 100;
        // Taken before the lie is sent, so that any effect of the dropped call on the world would
        // show as a difference.
        var print = WorldPrint.Of(kit.Host);

        // Actor 3 writes actor 1's id as the sender, and as the owner of the fighter it moves.
        liar.Client.Send(Target.Others, Multi.HighPriority, Msg.Action(Msg.Pid(1), "p1p_0", GameObj.ST_DIE, hp: 0));
        await kit.Until(() => Log.Count("dropped a message from actor 3") == 1, "the lie dropped");
        Assert.Equal(1, Log.Count("receiveAction: senderID p1p is not the sender p3p"));
        Assert.Equal(print, WorldPrint.Of(kit.Host));

        // The counterpart: the same claim to be actor 1 is accepted when actor 1 really sends it,
        // so the drop above was due to the sender.
        owner.Client.Send(Target.Others, Multi.HighPriority, Msg.Action(Msg.Pid(1), "p1p_0", GameObj.ST_WALK, hp: 90));
        await kit.Until(() => fighter.hp == 90, "the owner's own call taken");
    }

    /// <summary>
    /// Needs a Redis executable, since the two nodes share their rooms through it, and is skipped
    /// without one. The game connects to Nodes[1] first while the owner sits on Nodes[0], so
    /// killing Nodes[1] cuts off the game alone.
    /// </summary>
    [SkippableFact]
    public async Task The_game_whose_node_dies_in_a_stage_shows_the_reconnecting_view_and_plays_on_in_its_seat_from_the_other_node()
    {
        Skip.If(Corvath.RoomServer.Tests.RedisServer.Executable == null, Corvath.RoomServer.Tests.RedisServer.Missing);
        using var redis = await Corvath.RoomServer.Tests.RedisServer.StartAsync();
        var hold = new SeatHold();
        await using var kit = await RoomKit.StartAsync(redis: redis.Address, hold: hold);
        var owner = await kit.JoinOwnersRoom();
        Assert.Equal(kit.Nodes[1].Url, RoomMenu.client!.CurrentAddress);
        // Kept to check by reference that the reconnect leaves the game's network link the same
        // object.
        var link = Multi.mNetView;
        Global.objUI = Templates.Spawn(Corvath.Play.UIGame.TemplateName);
        kit.Steps(2);
        Assert.True(Corvath.Play.UIGame.hasHUD());

        // The other node gives the seat back only once the game has been seen waiting for it.
        await hold.Arm("r", 2);
        // Arming comes first because it records the connection actor 2 has now. A seat written
        // later for a different connection is then recognised as the one to hold back.
        await kit.Nodes[1].KillAsync();
        await kit.Until(() => uiDisconnect.isOpen, "the reconnecting view");
        Assert.False(uiDisconnect.lostShown);
        hold.Release();
        await kit.Until(() => !uiDisconnect.isOpen && RoomMenu.clientState == RoomClientState.Joined, "back in the room");
        // Actor 2 has its old number and actor 1 is still master, but the address is now that of
        // the surviving node.
        Assert.Equal((2, 1, kit.Nodes[0].Url), (RoomMenu.localActorNumber!.Value, RoomMenu.masterActorNumber!.Value, RoomMenu.client!.CurrentAddress));
        Assert.Same(link, Multi.mNetView);
        Assert.Equal(1f, GameTime.TimeScale);
        // One "in room" line in total means the seat was resumed without running the join a second
        // time, and the owner was never told that anyone left.
        Assert.Equal(1, Log.Count("in room"));
        Assert.False(owner.Saw(RoomEventKind.PlayerLeft));

        // The hub speaks through the seat taken back.
        var fighter = ActorKit.Make(kit.Host, "enemyBruce", default, Global.rootRoom);
        fighter.addObject("e1");
        fighter.isAI = true;
        Multi.sendAction(fighter, GameObj.ST_ATTACK);
        // Sender 2 shows that the service ties the new connection to the old seat. The owner's
        // messages are collected by the draining inside Until.
        await kit.Until(() => owner.Messages.Any(m => m.Sender == 2), "the game's action at the owner");
    }
}

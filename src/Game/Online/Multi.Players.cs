using Corvath.Transport;

namespace Corvath.Online;

// Player announcements: each peer announces its characters, every peer creates the ones it does not know,
// a peer's first announcement in a room asks the others for theirs, and equipment changes follow.
public sealed partial class Multi
{
    public const string GhostClip = "charHideAnim";

    // The room the ghost flag was worked out for, and the flag: once per room entry, so that the repeated
    // announcements of a stage start do not find the room they just stored and come back as ghosts.
    static string? ghostRoom;
    static bool ghostEntry;

    /// <summary>Whether this entry into the current room is a return: the room was in the list of rooms visited before.</summary>
    static bool isGhostEntry()
    {
        string room = RoomMenu.roomName ?? "";
        if (ghostRoom == room) return ghostEntry;
        ghostRoom = room;
        ghostEntry = Global.prevRooms.Contains(room);
        Global.prevRooms.Add(room);
        Global.saveRooms();
        return ghostEntry;
    }

    /// <summary>After a co-op game over this peer's characters come back as fresh arrivals for the rest of the room entry.</summary>
    public static void forgetGhostEntry() => ghostEntry = false;

    /// <summary>
    /// Announces this peer's characters, one call per slot with a controller. The join form (false) puts them
    /// at the co-op spawn point with their equipped weapons; the answer form (true) announces the living
    /// ones where they stand.
    /// </summary>
    public static void sendSpawnPlayer(bool isOthersJoin)
    {
        if (Global.isReplay) return;
        if (uiReplay.recordOffline())
        {
            recordLocalPlayers();
            return;
        }
        if (!inRoom) return;
        bool isGhost = !isOthersJoin && isGhostEntry();
        string me = Global.getMyPlayerID();
        for (int i = 0; i < Player.plrLocal.Length; i++)
        {
            if (Global.myControl[i] < 1) continue;
            int c = Global.getCharNo(Global.myCharID[i]);
            Vector3 pos;
            string weapon;
            if (isOthersJoin)
            {
                var p = live(Player.plrLocal[i]);
                if (p == null || p.hp <= 0) continue;
                pos = p.Transform.Position;
                weapon = p.weaponItemID ?? "";
            }
            else
            {
                pos = Global.spawnPosMulti;
                weapon = Global.charEquip[c, 0] ?? "";
            }
            string nick = i >= 1 ? Global.MyName + num(i + 1) : Global.MyName;
            var w = begin(Call.receiveSpawnPlayer).Str(GameObj.idLocalPlayer(me, i)).Str(nick).Str(Global.mySkinID[i]).Bool(isFirstJoin).Vec(pos).Str(weapon);
            for (int k = 0; k < 5; k++) w.Int(Global.charTalent[c, k]);
            w.Int(Global.charLv[c]).Bool(isGhost);
            send();
        }
    }

    /// <summary>Creates an announced character unless it is known; a first announcement is answered with this peer's own.</summary>
    public static void receiveSpawnPlayer(string objectID, string nickName, string skinID, bool isOthersJoin, Vector3 pos, string weaponItemID,
        int t0, int t1, int t2, int t3, int t4, int lv, bool isGhost)
    {
        var root = Global.RootRoom();
        if (root == null) return;
        if (Global.isRecord) uiReplay.saveCmd(spawnLine(objectID, nickName, skinID, isOthersJoin, pos, weaponItemID, t0, t1, t2, t3, t4, lv, isGhost));
        if (GameObj.objectMap.ContainsKey(objectID)) return;

        string template = Global.CharPrefix + skinID;
        Log.Dev("receiveSpawnPlayer skin=" + skinID);
        var o = Templates.Spawn(template, pos, Quaternion.Identity, root.Object);
        var p = o?.GetComponent<Player>();
        if (p == null)
        {
            o?.Destroy();
            Log.Dev("receiveSpawnPlayer: no fighter template " + template);
            return;
        }
        p.objectID = objectID;
        p.nickName = Censor.CensorText(nickName);
        p.addObject();
        p.isSpawned = true;
        p.weaponItemID = weaponItemID;
        string me = Global.getMyPlayerID();
        bool mine = me.Length > 0 && objectID.StartsWith(me, StringComparison.Ordinal);
        p.isOtherPlayer = !mine || Global.isReplay;
        p.talent = new[] { t0, t1, t2, t3, t4 };
        p.level = lv;
        Player.plrListMulti.Add(p);
        if (Global.isReplay) uiReplay.bindPlayer(p);

        if (!mine || Global.isReplay)
        {
            Player.updateScaleAll();
            MiniMap.addDot(p, "mapOtherPlayer");
        }
        else
        {
            // The id was checked to end in the slot number.
            int n = objectID[^1] - '0';
            o!.Name = GameObj.cleanName(o.Name);
            p.objectID = objectID;
            var ctrl = o.AddComponent<TobCtrl>();
            ctrl.type = Global.myControl[n];
            ctrl.controllerID = n;
            p.ctrl = ctrl;
            Player.plrLocal[n] = p;
            p.SetMyPlayer();
            Log.Dev("multi setPlrLocal" + num(n) + "=" + p.Name);
        }
        Log.Dev("receiveSpawnPlayer " + p.Name + " isOther=" + p.isOtherPlayer);

        if (isGhost)
        {
            var anim = p.getAnimator();
            if (anim != null)
            {
                anim.Enabled = true;
                anim.Play(GhostClip, 0f);
            }
            p.startAsGhost = true;
            Log.Dev("returning ghost");
        }
        if (isOthersJoin && !Global.isReplay)
        {
            othersJoinFrame = Common.frameCount + 1;
            sendSpawnPlayer(true);
        }
    }

    /// <summary>The replay line of an announcement; the name goes in with the blanks a field cannot hold replaced.</summary>
    static string spawnLine(string objectID, string nickName, string skinID, bool isOthersJoin, Vector3 pos, string weaponItemID,
        int t0, int t1, int t2, int t3, int t4, int lv, bool isGhost) =>
        "receiveSpawnPlayer " + objectID + " " + uiReplay.field(nickName) + " " + skinID + " " + isOthersJoin + " " + Common.vec3Str(pos) + " "
        + weaponItemID + " " + num(t0) + " " + num(t1) + " " + num(t2) + " " + num(t3) + " " + num(t4) + " " + num(lv) + " " + isGhost;

    // Recording outside co-op nothing is sent: each living local fighter is written as the announcement a
    // replay creates it from, where it stands, with what it wields.
    static void recordLocalPlayers()
    {
        for (int i = 0; i < Player.plrLocal.Length; i++)
        {
            var p = live(Player.plrLocal[i]);
            if (p == null || p.hp <= 0 || Global.myControl[i] < 1) continue;
            int c = Global.getCharNo(Global.myCharID[i]);
            if (c < 0 || c >= Global.charLv.Length) continue;
            string nick = i >= 1 ? Global.MyName + num(i + 1) : Global.MyName;
            uiReplay.saveCmd(spawnLine(p.objectID, nick, Global.mySkinID[i], isFirstJoin, p.Transform.Position, p.weaponItemID ?? "",
                Global.charTalent[c, 0], Global.charTalent[c, 1], Global.charTalent[c, 2], Global.charTalent[c, 3], Global.charTalent[c, 4],
                Global.charLv[c], false));
        }
    }

    /// <summary>Asks the other peers to announce their characters again.</summary>
    public static void requestPlayers()
    {
        if (!inRoom) return;
        begin(Call.receiveRequestPlayers).Str(Global.getMyPlayerID());
        send();
    }

    // Each answer makes this peer announce every character to everyone: one a second for each peer that asks.
    static readonly PermitWindows<string> requestAnswers = new(1);

    /// <summary>A peer asks for the players: answered with this peer's own, at most once a second for each peer that asks.</summary>
    public static void receiveRequestPlayers(string senderID)
    {
        // The rest are counted, and the count logged once the second is over.
        if (!requestAnswers.TryTake(senderID)) return;
        sendSpawnPlayer(true);
    }

    static void logUnanswered(string senderID, int n) =>
        Log.Dev("multi: " + n.ToString(System.Globalization.CultureInfo.InvariantCulture) + " player requests from " + senderID + " left unanswered in the last second");

    /// <summary>Removes every actor whose id begins with <paramref name="objectID"/>: a departed peer's characters.</summary>
    public static void removePlayer(string objectID)
    {
        if (string.IsNullOrEmpty(objectID)) return;
        var map = GameObj.objectMap;
        for (int i = 0; i < map.Count; i++)
        {
            var e = map.GetAt(i);
            var o = live(e.Value);
            if (o != null && e.Key.StartsWith(objectID, StringComparison.Ordinal)) o.Object.Destroy();
        }
    }

    /// <summary>Announces a local character's weapon.</summary>
    public static void sendPlrEquip(GameObj obj)
    {
        if (obj == null || !inRoom) return;
        begin(Call.receivePlrEquip).Str(Global.getMyPlayerID()).Str(obj.objectID).Str(obj.weaponItemID);
        send();
    }

    /// <summary>Re-applies a player's equipment with the weapon it announced.</summary>
    public static void receivePlrEquip(string senderID, string objectID, string weaponItemID)
    {
        var o = live(GameObj.getObject(objectID));
        if (o == null) return;
        o.weaponItemID = weaponItemID;
        uiInventoryCommon.updateEquip(o as Player);
        Log.Dev("receivePlrEquip " + o.Name + " " + weaponItemID);
    }
}

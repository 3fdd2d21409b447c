namespace Corvath.Online;

// Stage progress between the peers: camera areas, stage clear and its screen's timing, game over and the
// restart after it, the route, scores, critical hits, the arena's waves and the development nuke.
public sealed partial class Multi
{
    static bool isMe(string senderID) => string.Equals(senderID, Global.getMyPlayerID(), StringComparison.Ordinal);

    /// <summary>A local player entered a further camera area.</summary>
    public static void sendCamBound(int boundID)
    {
        if (!inRoom) return;
        begin(Call.receiveCamBound).Int(boundID);
        send();
        if (Global.isHost()) sendGameStatus(true, false);
    }

    public static void receiveCamBound(int camBoundID) => CameraBound.receiveCamBound(camBoundID);

    /// <summary>Publishes a critical hit scored here, so every peer shows its effect.</summary>
    public static void sendCrit(string element, float dmg, Vector3 hitPos, Vector3 euler, float scaleX, string attackID)
    {
        string sender = Global.getMyPlayerID();
        element ??= "";
        attackID ??= "";
        if (Global.isRecord) uiReplay.saveCmd(critLine(sender, element, dmg, hitPos, euler, scaleX, attackID));
        if (!inRoom) return;
        begin(Call.receiveCrit).Str(sender).Str(element).Float(dmg).Vec(hitPos).Vec(euler).Float(scaleX).Str(attackID);
        send();
    }

    /// <summary>A critical hit from another peer (or the replay): shows its effect unless this peer scored it.</summary>
    public static void receiveCrit(string senderID, string element, float dmg, Vector3 hitPos, Vector3 euler, float scaleX, string attackID)
    {
        // The wire refuses these already; a replay line can still carry them.
        if (!float.IsFinite(dmg) || !float.IsFinite(scaleX) || !isFinite(hitPos) || !isFinite(euler))
        {
            Log.Dev("receiveCrit: dropped a message with numbers out of range");
            return;
        }
        if (Global.isRecord) uiReplay.saveCmd(critLine(senderID ?? "", element ?? "", dmg, hitPos, euler, scaleX, attackID ?? ""));
        if (isMe(senderID ?? "")) return;
        GameObj.spawnCrit(element ?? "", dmg, hitPos, euler, scaleX, attackID ?? "");
    }

    static bool isFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>The replay line of a critical hit.</summary>
    public static string critLine(string senderID, string element, float dmg, Vector3 hitPos, Vector3 euler, float scaleX, string attackID) =>
        "crit " + senderID + " " + element + " " + num(dmg) + " " + Common.vec3Str(hitPos) + " " + Common.vec3Str(euler) + " " + num(scaleX) + " " + attackID;

    static void sendFromMe(Call call)
    {
        if (!inRoom) return;
        begin(call).Str(Global.getMyPlayerID());
        send();
    }

    public static void sendStageClear() => sendFromMe(Call.receiveStageClear);
    public static void sendGameOver() => sendFromMe(Call.receiveGameOver);
    public static void sendDieRestart() => sendFromMe(Call.receiveDieRestart);
    public static void sendRestartArena() => sendFromMe(Call.receiveRestartArena);

    public static void sendStageClearEnd(int stateFrame)
    {
        if (!inRoom) return;
        begin(Call.receiveStageClearEnd).Str(Global.getMyPlayerID()).Int(stateFrame);
        send();
    }

    /// <summary>The host's route pick, to the other peers.</summary>
    public static void sendRoute()
    {
        if (!inRoom) return;
        begin(Call.receiveRoute).Str(Global.getMyPlayerID()).Int(uiRoute.routeID);
        send();
    }

    /// <summary>Publishes a local player's score totals.</summary>
    public static void sendPlrScore(GameObj obj)
    {
        if (obj == null) return;
        string sender = Global.getMyPlayerID();
        if (Global.isRecord) uiReplay.saveCmd("plrScore " + sender + " " + obj.objectID + " " + num(obj.totalDamage) + " " + num(obj.totalDeath));
        if (!inRoom) return;
        begin(Call.receivePlrScore).Str(sender).Str(obj.objectID).Float(obj.totalDamage).Int(obj.totalDeath);
        send();
    }

    /// <summary>The development key that kills the enemies in view; outside co-op only a replay line.</summary>
    public static void sendNuke()
    {
        if (Global.isRecord && !Global.isMulti) uiReplay.saveCmd("receiveNuke ");
        sendFromMe(Call.receiveNuke);
    }

    public static void receiveNuke(string senderID)
    {
        if (Global.isRecord) uiReplay.saveCmd("receiveNuke ");
        if (isMe(senderID)) return;
        GameObj.nuke();
    }

    public static void receiveStageClear(string senderID)
    {
        if (uiStageClear.isOpen) return;
        var o = Templates.Spawn(uiStageClear.TemplateName);
        if (o != null) Global.objOverlay = o;
    }

    /// <summary>The first peer to reach the end of the stage clear pulls every other open clear screen forward to it.</summary>
    public static void receiveStageClearEnd(string senderID, int stateFrame)
    {
        if (isMe(senderID) || !uiStageClear.isOpen) return;
        uiStageClear.instance!.pullTo(stateFrame);
    }

    public static void receiveGameOver(string senderID)
    {
        if (arenaResultsOpen() || uiGameOverMulti.isOpen) return;
        var o = Templates.Spawn(Global.stageID == ArenaStage ? UIGame.ArenaClearTemplate : uiGameOverMulti.TemplateName);
        if (o != null) Global.objOverlay = o;
    }

    public static void receiveDieRestart(string senderID)
    {
        if (arenaResultsOpen()) arenaRestart();
        if (uiGameOverMulti.isOpen) uiGameOverMulti.dieRestart();
    }

    public static void receiveRestartArena(string senderID)
    {
        if (arenaResultsOpen()) arenaRestart();
    }

    static bool arenaResultsOpen() => UIArenaClear.isOpen;

    static void arenaRestart() => UIArenaClear.dieRestart();

    /// <summary>The host's route pick (only the master's reaches here), shown on this peer's panel.</summary>
    public static void receiveRoute(string senderID, int routeID)
    {
        if (isMe(senderID)) return;
        uiRoute.routeID = routeID;
    }

    /// <summary>A peer's totals for one of its characters; the score rows show them.</summary>
    public static void receivePlrScore(string senderID, string objectID, float totalDamage, int totalDeath)
    {
        if (isMe(senderID) && !Global.isReplay) return;
        var o = live(GameObj.getObject(objectID));
        if (o == null) return;
        o.totalDamage = totalDamage;
        o.totalDeath = totalDeath;
        uiStageClear.UpdateDisplay();
    }

    /// <summary>The host started an arena wave: every peer runs the same one.</summary>
    public static void sendArenaWave()
    {
        // A recorded run keeps the host's waves, so that its replay runs the same ones.
        if (uiReplay.recordOffline())
            uiReplay.saveCmd("receiveArenaWave " + Global.getMyPlayerID() + " " + num(UIArena.syncWaveID) + " " + num(UIArena.waveNo) + " " + num(UIArena.killCount));
        if (!inRoom) return;
        begin(Call.receiveArenaWave).Str(Global.getMyPlayerID()).Int(UIArena.syncWaveID).Int(UIArena.waveNo).Int(UIArena.killCount);
        send();
    }

    public static void receiveArenaWave(string senderID, int syncWaveID, int waveNo, int kills)
    {
        UIArena.syncWaveID = syncWaveID;
        UIArena.waveNo = waveNo;
        UIArena.killCount = kills;
        UIArena.setState(1);
        Log.Dev("recieveArenaWave " + num(waveNo) + " syncWave=" + num(syncWaveID));
    }
}

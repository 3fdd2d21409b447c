namespace Corvath.Online;

// Stage progress between the peers: camera areas, critical hits, and the calls whose handlers come with
// the stage-progress and late-join layer. Until then those calls are checked and carried, and a peer
// that receives one notes it once.
public sealed partial class Multi
{
    static void notYet(Call c) => Log.Once("multi " + c, "multi: " + c + " arrived; this game does not act on it yet");

    static bool isMe(string senderID) => string.Equals(senderID, Global.getMyPlayerID(), StringComparison.Ordinal);

    /// <summary>A local player entered a further camera area.</summary>
    public static void sendCamBound(int boundID)
    {
        if (!inRoom) return;
        begin(Call.receiveCamBound).Int(boundID);
        send();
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

    public static void receiveGameStatus(int stageID, string deadStr, string objStr, Vector3 spawnPos, float timeUsed, int boundID, int diffID,
        bool isStageClear, Vector3 checkpointPos) => notYet(Call.receiveGameStatus);

    public static void receiveArena(string senderID, Vector3 spawnPos, int boundID, int waveNo, int kills, string objStr) => notYet(Call.receiveArena);
    public static void receiveStageClear(string senderID) => notYet(Call.receiveStageClear);

    /// <summary>The first peer to reach the end of the stage clear pulls every other open clear screen forward to it.</summary>
    public static void receiveStageClearEnd(string senderID, int stateFrame)
    {
        if (isMe(senderID) || !uiStageClear.isOpen) return;
        uiStageClear.instance!.pullTo(stateFrame);
    }

    public static void receiveGameOver(string senderID) => notYet(Call.receiveGameOver);
    public static void receiveDieRestart(string senderID) => notYet(Call.receiveDieRestart);
    public static void receiveRestartArena(string senderID) => notYet(Call.receiveRestartArena);

    /// <summary>The host's route pick (only the master's reaches here), shown on this peer's panel.</summary>
    public static void receiveRoute(string senderID, int routeID)
    {
        if (isMe(senderID)) return;
        uiRoute.routeID = routeID;
    }

    public static void receivePlrScore(string senderID, string objectID, float totalDamage, int totalDeath) => notYet(Call.receivePlrScore);
    public static void receiveArenaWave(string senderID, int syncWaveID, int waveNo, int kills) => notYet(Call.receiveArenaWave);
}

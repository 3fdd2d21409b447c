namespace Corvath.Online;

// What a peer may claim. The link stamps each message with its sender's actor number; a message is taken
// only when everything it names agrees with that number and with what this game knows.
public sealed partial class Multi
{
    /// <summary>Stage controllers whose every change the master decides.</summary>
    static readonly HashSet<string> hostControllers = new(StringComparer.Ordinal)
    {
        GameObj.ID_ARENA, GameObj.ID_FORTWAVES, GameObj.ID_HEALERSPAWNS, GameObj.ID_STAGE22SPAWNER,
        GameObj.ID_KRAKMINIONS, GameObj.ID_STAGE6CHASE,
    };

    /// <summary>Critical-hit effects a peer may ask for: "fxCrit" and one of these.</summary>
    static readonly HashSet<string> critElements = new(StringComparer.Ordinal)
    {
        "", "Fire", "Poison", "Lightning", "Shadow", "ShadowSmall", "Dizzy",
    };

    static HashSet<string>? skins;

    /// <summary>The skin ids a player may appear in: each character's base look and its numbered skins.</summary>
    public static bool isKnownSkin(string skinID)
    {
        if (skins == null)
        {
            var set = new HashSet<string>(StringComparer.Ordinal);
            for (int c = 1; c <= 7; c++)
            {
                string name = Global.getCharName(c);
                if (name.Length == 0) continue;
                set.Add(name);
                for (int k = 1; k < Global.getMaxSkin(name); k++) set.Add(name + "Skin" + k.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
            skins = set;
        }
        return skins.Contains(skinID);
    }

    /// <summary>Whether the text before a mount id's first "_" names a mount template.</summary>
    public static bool isMountTemplate(string template) =>
        FighterTemplates.TryGet(template, out var e) && e.Component == FighterComponent.Mount;

    /// <summary>The template part of a mount id: the text before its first "_".</summary>
    public static string mountTemplateOf(string mountID)
    {
        int cut = mountID.IndexOf('_');
        return cut >= 0 ? mountID.Substring(0, cut) : mountID;
    }

    /// <summary>A player character's id: the player id of <paramref name="actor"/>, "_" and a slot 0 to 3.</summary>
    public static bool isCharacterOf(string objectID, int actor, out int slot)
    {
        slot = -1;
        string pid = pidOf(actor);
        if (objectID.Length != pid.Length + 2 || !objectID.StartsWith(pid, StringComparison.Ordinal) || objectID[pid.Length] != '_') return false;
        int n = objectID[^1] - '0';
        if (n < 0 || n >= Player.plrLocal.Length) return false;
        slot = n;
        return true;
    }

    // Item ids are plain names: letters, digits and "_".
    static bool isItemID(string id)
    {
        foreach (char c in id)
            if (!char.IsAsciiLetterOrDigit(c) && c != '_') return false;
        return true;
    }

    static readonly string[] playerIDs = new string[64];

    /// <summary>The player id of an actor number, made once per number.</summary>
    static string pidOf(int actor)
    {
        if (actor <= 0 || actor >= playerIDs.Length) return GameObj.idPlayer(actor);
        return playerIDs[actor] ??= GameObj.idPlayer(actor);
    }

    static bool refuse(out string error, string why)
    {
        error = why;
        return false;
    }

    /// <summary>Whether actor <paramref name="sender"/> may send this message; the reason when not.</summary>
    static bool accept(int sender, WireArgs a, out string error)
    {
        error = "";
        var spec = a.Spec;
        var link = mNetView;
        if (sender <= 0) return refuse(out error, "no sender");
        if (spec.HostOnly && (link == null || sender != link.MasterActor)) return refuse(out error, "from a peer that is not the master");
        string pid = pidOf(sender);
        for (int i = 0; i < spec.Args.Length; i++)
        {
            var arg = spec.Args[i];
            if (arg.Role == ArgRole.Sender && !string.Equals(a.S[i], pid, StringComparison.Ordinal))
                return refuse(out error, arg.Name + " " + a.S[i] + " is not the sender " + pid);
            if (arg.Role == ArgRole.Actor && GameObj.isPlayerID(a.S[i]) && !a.S[i].StartsWith(pid, StringComparison.Ordinal))
                return refuse(out error, arg.Name + " " + a.S[i] + " belongs to another player");
        }
        switch (a.Call)
        {
            case Call.receiveAction:
                if (a.F[8] > a.F[9]) return refuse(out error, "hit points above maxHP");
                if (hostControllers.Contains(a.S[1]) && (link == null || sender != link.MasterActor))
                    return refuse(out error, a.S[1] + " is decided by the master");
                // A mount id naming no mount template makes nothing; the rest of the action still applies.
                return true;
            case Call.receiveObjSteer:
                if (hostControllers.Contains(a.S[1]) && (link == null || sender != link.MasterActor))
                    return refuse(out error, a.S[1] + " is decided by the master");
                return true;
            case Call.receiveSpawnPlayer:
                if (!isCharacterOf(a.S[0], sender, out _)) return refuse(out error, a.S[0] + " is not a character of " + pid);
                if (!isKnownSkin(a.S[2])) return refuse(out error, "unknown skin " + a.S[2]);
                if (!isItemID(a.S[5])) return refuse(out error, "bad weapon id");
                return true;
            case Call.receivePlrEquip:
                if (!isCharacterOf(a.S[1], sender, out _)) return refuse(out error, a.S[1] + " is not a character of " + pid);
                if (!isItemID(a.S[2])) return refuse(out error, "bad weapon id");
                return true;
            case Call.receiveCrit:
                if (!critElements.Contains(a.S[1])) return refuse(out error, "unknown element " + a.S[1]);
                return true;
            case Call.receiveNuke:
                // Only a development key sends it.
                if (Common.RELEASE_BUILD) return refuse(out error, "not taken in a release build");
                return true;
            case Call.receiveStageClear:
                // Every peer's stage loop sees its bosses fall; past that (the siege) the master decides.
                if (sender != link?.MasterActor && !bossesDownHere()) return refuse(out error, "a stage clear this peer does not see, from a peer that is not the master");
                return true;
            case Call.receiveGameOver:
                if (sender != link?.MasterActor && Player.getAliveCount() > 0) return refuse(out error, "a game over with players standing here, from a peer that is not the master");
                return true;
            case Call.receiveStageClearEnd:
                if (sender != link?.MasterActor) return refuse(out error, "from a peer that is not the master");
                if (a.I[1] != uiStageClear.SyncStep) return refuse(out error, "step " + a.I[1].ToString(System.Globalization.CultureInfo.InvariantCulture) + " is not the hand-over's");
                if (uiStageClear.isOpen && uiStageClear.instance!.stateFrame >= a.I[1]) return refuse(out error, "the screen is past that step");
                return true;
            case Call.receivePlrScore:
                if (!isCharacterOf(a.S[1], sender, out _)) return refuse(out error, a.S[1] + " is not a character of " + pid);
                return true;
            default:
                return true;
        }
    }

    // What the stage loop needs to clear the stage here: bosses, all of them down, on a story stage.
    static bool bossesDownHere() => Global.stageID <= 100 && GameObj.bossList.Count > 0 && GameObj.getBossHP() <= 0;

    internal static void dispatch(WireArgs a)
    {
        var s = a.S;
        var i = a.I;
        var f = a.F;
        var b = a.B;
        var v = a.V;
        switch (a.Call)
        {
            case Call.receiveAction:
                receiveAction(s[0], s[1], i[2], v[3], v[4], v[5], v[6], f[7], f[8], f[9], i[10], s[11], s[12], s[13], i[14], s[15]);
                break;
            case Call.receiveObjSteer:
                receiveObjSteer(s[0], s[1], v[2], v[3], v[4], f[5], f[6]);
                break;
            case Call.receiveSpawnPlayer:
                receiveSpawnPlayer(s[0], s[1], s[2], b[3], v[4], s[5], i[6], i[7], i[8], i[9], i[10], i[11], b[12]);
                break;
            case Call.receiveRequestPlayers:
                receiveRequestPlayers(s[0]);
                break;
            case Call.receivePlrEquip:
                receivePlrEquip(s[0], s[1], s[2]);
                break;
            case Call.receiveGameStatus:
                receiveGameStatus(i[0], s[1], s[2], v[3], f[4], i[5], i[6], b[7], v[8]);
                break;
            case Call.receiveArena:
                receiveArena(s[0], v[1], i[2], i[3], i[4], s[5]);
                break;
            case Call.receiveCamBound:
                receiveCamBound(i[0]);
                break;
            case Call.receiveStageClear:
                receiveStageClear(s[0]);
                break;
            case Call.receiveStageClearEnd:
                receiveStageClearEnd(s[0], i[1]);
                break;
            case Call.receiveGameOver:
                receiveGameOver(s[0]);
                break;
            case Call.receiveDieRestart:
                receiveDieRestart(s[0]);
                break;
            case Call.receiveRestartArena:
                receiveRestartArena(s[0]);
                break;
            case Call.receiveRoute:
                receiveRoute(s[0], i[1]);
                break;
            case Call.receivePlrScore:
                receivePlrScore(s[0], s[1], f[2], i[3]);
                break;
            case Call.receiveCrit:
                receiveCrit(s[0], s[1], f[2], v[3], v[4], f[5], s[6]);
                break;
            case Call.receiveNuke:
                receiveNuke(s[0]);
                break;
            case Call.receiveArenaWave:
                receiveArenaWave(s[0], i[1], i[2], i[3]);
                break;
        }
    }
}

using System.Collections;
using System.Globalization;
using System.Text;

namespace Corvath.Online;

// Late join: the host's game status (or the arena's smaller one) lets a peer entering a room rebuild the
// running stage; the same path starts a co-op stage on the host itself. A status is taken once between two
// openings of the lobby, and only whole: a list item that breaks the format drops it all.
public sealed partial class Multi
{
    public const int ArenaStage = 50;
    /// <summary>Seconds between two copies of the status into the room's properties.</summary>
    public const float StatusPropsPause = 15f;
    /// <summary>A joiner with more play time than this did not see the stage begin.</summary>
    public const float LateJoinSeconds = 5f;
    /// <summary>Steps after a joiner's status during which stage 1's opening scene is skipped.</summary>
    public const int SkipIntroSteps = 300;
    /// <summary>No list coordinate is farther out than this; anything beyond is not a stage position.</summary>
    const float MaxCoordinate = 100000f;

    // Templates a game status may ask for besides AI fighters: carryable props, named by their content.
    static readonly HashSet<string> movableProps = new(StringComparer.Ordinal);

    /// <summary>A carryable prop template that a game status may create (its content registers it).</summary>
    public static void RegisterMovableTemplate(string template)
    {
        if (!string.IsNullOrEmpty(template)) movableProps.Add(template);
    }

    /// <summary>Whether a game status may create <paramref name="template"/>: an AI fighter's (not a player character's) or a registered prop's.</summary>
    public static bool isMovableTemplate(string template)
    {
        if (movableProps.Contains(template)) return Templates.Has(template);
        return FighterTemplates.TryGet(template, out var e) && e.Component == FighterComponent.Player
            && !template.StartsWith(Global.CharPrefix, StringComparison.Ordinal);
    }

    /// <summary>One movable actor of a status: the template it is made from, its id and where it stands.</summary>
    public readonly record struct StatusItem(string Template, string ObjectID, Vector3 Pos);

    static readonly List<string> deadScratch = new();
    static readonly List<StatusItem> itemScratch = new();

    /// <summary>
    /// Reads a dead list: ids joined with ","; "" holds none. False when an id is too long, holds a
    /// separator of the object list, or names a player character (a status never lists those).
    /// </summary>
    public static bool TryParseDeadStr(string? deadStr, List<string> into, out string error)
    {
        into.Clear();
        error = "";
        if (string.IsNullOrEmpty(deadStr)) return true;
        foreach (var id in deadStr.Split(','))
        {
            if (id.Length == 0) continue;
            if (!isStatusID(id)) return statusError(out error, "bad dead id " + Clip(id));
            if (GameObj.isPlayerID(id)) return statusError(out error, "a player's character in the dead list: " + id);
            into.Add(id);
        }
        return true;
    }

    /// <summary>
    /// Reads an object list: items "template,id,x,y,z" between "|" (empty items are nothing). False when an item
    /// has other than five fields, an id that is not one, a player character's id, or a coordinate that is not
    /// a finite number of a stage. A well-formed item naming a template a status may not create is left out.
    /// </summary>
    public static bool TryParseObjStr(string? objStr, List<StatusItem> into, out string error)
    {
        into.Clear();
        error = "";
        if (string.IsNullOrEmpty(objStr)) return true;
        foreach (var item in objStr.Split('|'))
        {
            if (item.Length <= 1) continue;
            var f = item.Split(',');
            if (f.Length != 5) return statusError(out error, "an item of " + f.Length.ToString(Inv) + " fields: " + Clip(item));
            if (f[0].Length == 0 || f[0].Length > NameLength) return statusError(out error, "bad template name " + Clip(f[0]));
            if (!isStatusID(f[1])) return statusError(out error, "bad object id " + Clip(f[1]));
            if (GameObj.isPlayerID(f[1])) return statusError(out error, "a player's character in the object list: " + f[1]);
            if (!TryCoordinate(f[2], out float x) || !TryCoordinate(f[3], out float y) || !TryCoordinate(f[4], out float z))
                return statusError(out error, "bad position in " + Clip(item));
            if (!isMovableTemplate(f[0]))
            {
                Log.Dev("receiveGameStatus: no movable template " + f[0] + "; item left out");
                continue;
            }
            into.Add(new StatusItem(f[0], f[1], new Vector3(x, y, z)));
        }
        return true;
    }

    static bool TryCoordinate(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, Inv, out v) && float.IsFinite(v) && MathF.Abs(v) <= MaxCoordinate;

    // Ids are what this game makes: no separator of either list, no blank, no control character.
    static bool isStatusID(string id)
    {
        if (id.Length == 0 || id.Length > IdLength) return false;
        foreach (char c in id)
            if (char.IsControl(c) || char.IsWhiteSpace(c) || c == ',' || c == '|') return false;
        return true;
    }

    static string Clip(string s) => s.Length <= 40 ? s : s.Substring(0, 40) + "...";

    static bool statusError(out string error, string why)
    {
        error = why;
        return false;
    }

    static bool finite(Vector3 v) => isFinite(v) && MathF.Abs(v.X) <= MaxCoordinate && MathF.Abs(v.Y) <= MaxCoordinate && MathF.Abs(v.Z) <= MaxCoordinate;

    /// <summary>Why a status cannot be applied whole, or "" when it can; the lists are read into the scratch lists.</summary>
    static string checkStatus(int stageID, string deadStr, string objStr, Vector3 spawnPos, float timeUsed, int boundID, int diffID, Vector3 checkpointPos)
    {
        if (stageID < 0 || stageID > MaxStage || !Templates.Has(uiFade.StageTemplateName(stageID))) return "no stage " + stageID.ToString(Inv);
        if (diffID < 0 || diffID > MaxDiff) return "bad difficulty " + diffID.ToString(Inv);
        if (boundID < 0 || boundID > MaxBound) return "bad camera area " + boundID.ToString(Inv);
        if (!float.IsFinite(timeUsed) || timeUsed < 0) return "bad play time";
        if (!finite(spawnPos) || !finite(checkpointPos)) return "bad position";
        if (!TryParseDeadStr(deadStr, deadScratch, out var error)) return error;
        if (!TryParseObjStr(objStr, itemScratch, out error)) return error;
        return "";
    }

    /// <summary>The dead list: the dead-id table's keys in its order, joined with ",".</summary>
    public static string buildDeadStr()
    {
        var sb = new StringBuilder();
        var dead = GameObj.deadMap;
        for (int i = 0; i < dead.Count; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append(dead.GetAt(i).Key);
        }
        return sb.ToString();
    }

    /// <summary>The object list: one pass over the registry, "|" before every entry after the first text, an item for each movable actor.</summary>
    public static string buildObjStr()
    {
        var sb = new StringBuilder();
        var map = GameObj.objectMap;
        var bosses = FortBosses.instance;
        for (int i = 0; i < map.Count; i++)
        {
            if (sb.Length > 0) sb.Append('|');
            var o = live(map.GetAt(i).Value);
            if (o == null || !o.Object.ActiveInHierarchy) continue;
            bool prop = o is wepCarry && Global.stageID <= 99;
            bool ai = o.isAI && o.teamID >= 1 && o.state != o.introState
                && (Global.stageID < 100 || (bosses != null && !bosses.IsDestroyed && isUnder(o.Object, bosses.Object)));
            if (!prop && !ai) continue;
            var p = o.Transform.Position;
            sb.Append(templateOf(o.Object.Name)).Append(',').Append(o.objectID).Append(',')
                .Append(p.X.ToString(Inv)).Append(',').Append(p.Y.ToString(Inv)).Append(',').Append(p.Z.ToString(Inv));
        }
        return sb.ToString();
    }

    static string templateOf(string objectName)
    {
        int cut = objectName.IndexOf('_');
        return cut >= 0 ? objectName.Substring(0, cut) : objectName;
    }

    static bool isUnder(SceneObject o, SceneObject root)
    {
        for (var p = o; p != null; p = p.Parent)
            if (ReferenceEquals(p, root)) return true;
        return false;
    }

    static bool stageClearShown() => uiStageClear.isOpen;

    /// <summary>
    /// The current status: to the room's properties (while the host is alone in an open room, at most every
    /// 15 seconds) and, by remote call, to everyone. Recording outside co-op, the replay line instead.
    /// </summary>
    public static void sendGameStatus(bool setRoomProperties, bool sendRPC)
    {
        if (Global.isReplay) return;
        string deadStr = buildDeadStr(), objStr = buildObjStr();
        int boundID = CameraBound.syncBoundID;
        bool isStageClear = stageClearShown();
        Vector3 spawnPos = Global.getValidPos();
        if (Global.isRecord && !Global.isMulti)
        {
            Common.gameFrame = 1;
            uiReplay.saveCmd(statusLine(Global.stageID, deadStr, objStr, spawnPos, Global.timeUsed, boundID, Global.diffID, isStageClear, Checkpoint.checkpointPos));
            return;
        }
        if (setRoomProperties && RoomMenu.inRoomAlone())
        {
            float clock = (float)GameTime.Time;
            if (_lastSetCustomPropertiesTime == 0 || clock > _lastSetCustomPropertiesTime + StatusPropsPause)
            {
                _lastSetCustomPropertiesTime = clock;
                Log.Dev("set game status as room prop");
                RoomMenu.storeGameStatus(new Dictionary<string, object?>
                {
                    ["stageID"] = Global.stageID,
                    ["deadStr"] = deadStr,
                    ["objStr"] = objStr,
                    ["getValidPos"] = spawnPos,
                    ["timeUsed"] = Global.timeUsed,
                    ["boundID"] = boundID,
                    ["diffID"] = Global.diffID,
                    ["isStageClear"] = isStageClear,
                    ["checkpointPos"] = Checkpoint.checkpointPos,
                });
            }
            else Log.Dev("ignored set game status as room prop wait 15 seconds");
        }
        if (!sendRPC || !inRoom) return;
        begin(Call.receiveGameStatus).Int(Global.stageID).Str(deadStr).Str(objStr).Vec(spawnPos).Float(Global.timeUsed).Int(boundID)
            .Int(Global.diffID).Bool(isStageClear).Vec(Checkpoint.checkpointPos);
        send();
    }

    /// <summary>The replay line of a status: "receiveGameStatus" and the nine fields between single blanks.</summary>
    public static string statusLine(int stageID, string deadStr, string objStr, Vector3 spawnPos, float timeUsed, int boundID, int diffID,
        bool isStageClear, Vector3 checkpointPos) =>
        "receiveGameStatus " + num(stageID) + " " + deadStr + " " + objStr + " " + Common.vec3Str(spawnPos) + " " + num(timeUsed) + " "
        + num(boundID) + " " + num(diffID) + " " + (isStageClear ? "True" : "False") + " " + Common.vec3Str(checkpointPos);

    /// <summary>The replay line of the current status with no dead or live objects, not cleared.</summary>
    public static string getGameStatusStr() =>
        statusLine(Global.stageID, "", "", Global.getValidPos(), Global.timeUsed, CameraBound.syncBoundID, Global.diffID, false, Checkpoint.checkpointPos);

    /// <summary>
    /// Builds the stage the status describes, once: a peer that has applied one, or already has a stage, only
    /// logs it. Nothing is applied from a status that does not read whole.
    /// </summary>
    public static void receiveGameStatus(int stageID, string deadStr, string objStr, Vector3 spawnPos, float timeUsed, int boundID, int diffID,
        bool isStageClear, Vector3 checkpointPos)
    {
        deadStr ??= "";
        objStr ??= "";
        // The arena's own state comes with its own message; only its replay builds it from a status.
        if (stageID == ArenaStage && !Global.isReplay) return;
        if (Global.isRecord && isFirstJoin)
        {
            Common.gameFrame = 1;
            uiReplay.saveCmd(statusLine(stageID, deadStr, objStr, spawnPos, timeUsed, boundID, diffID, isStageClear, checkpointPos));
        }
        if (!isFirstJoin || Global.RootRoom() != null)
        {
            Log.Dev("ignore receiveGameStatus " + deadStr);
            return;
        }
        string bad = checkStatus(stageID, deadStr, objStr, spawnPos, timeUsed, boundID, diffID, checkpointPos);
        if (bad.Length > 0)
        {
            Log.Dev("receiveGameStatus dropped: " + bad);
            return;
        }
        var dead = deadScratch.ToArray();
        var items = itemScratch.ToArray();
        int now = Common.frameCount;
        bool host = Global.isHost();

        Common.gameFrame = 2;
        uiLoading.hideLoading();
        Global.timeUsed = timeUsed;
        if (timeUsed > LateJoinSeconds && !host) Global.isBeginStage = false;
        Global.diffID = diffID;
        Global.stageID = stageID;
        Global.objUI = Templates.Spawn(UIGame.TemplateName);
        var root = Templates.Spawn(uiFade.StageTemplateName(stageID));
        Global.rootRoom = root;
        SoundBank.PrepareStage();
        Global.spawnPosMulti = spawnPos;
        Checkpoint.checkpointPos = checkpointPos;
        if (AreaCamera.current != null && root != null)
        {
            var zone = root.GetComponentInChildren<AreaCamera>(includeInactive: true);
            if (zone != null)
            {
                AreaCamera.current = zone;
                zone.Enabled = true;
            }
        }
        if (host && Global.isMulti && stageID != 1) RoomMenu.IsVisible(true);
        if (!host) Stage1Intro.skipIntroFrame = now + SkipIntroSteps;
        Global.timeUsed = timeUsed;
        myJoinFrame = now;

        var area = root?.Find(CameraBound.AreaName(boundID))?.GetComponent<CameraBound>();
        area?.setCurrent();
        Log.Dev("receiveGameStatus boundID=" + num(boundID));

        if (root != null) createItems(items, root, null);
        if (host) Global.spawnPosMulti = Global.GetSpawnPos();
        if (Global.isMulti) sendSpawnPlayer(false);
        isFirstJoin = false;
        if (isStageClear && !uiStageClear.isOpen)
        {
            var screen = Templates.Spawn(uiStageClear.TemplateName);
            if (screen != null) Global.objOverlay = screen;
        }
        runDeadList(dead);
    }

    // The movable actors of a status, each made from its template where its item puts it.
    static void createItems(StatusItem[] items, SceneObject root, string? logAs)
    {
        foreach (var it in items)
        {
            var o = Templates.Spawn(it.Template, it.Pos, Quaternion.Identity, root);
            var g = o?.GetComponent<GameObj>();
            if (g == null)
            {
                o?.Destroy();
                continue;
            }
            g.objectID = it.ObjectID;
            if (logAs != null) Log.Dev("p1=" + logAs + " g=" + o!.Name);
        }
    }

    static void runDeadList(string[] dead)
    {
        if (dead.Length == 0) return;
        var hub = instance;
        if (hub != null && !hub.IsDestroyed) hub.StartRoutine(processDeadStr(dead));
        else markDead(dead);
    }

    /// <summary>After the new stage's first step: each id is recorded as dead and its actor, if any, removed.</summary>
    public static IEnumerator processDeadStr(string deadStr)
    {
        if (!TryParseDeadStr(deadStr, deadScratch, out var error))
        {
            Log.Dev("processDeadStr: " + error);
            yield break;
        }
        var ids = deadScratch.ToArray();
        yield return new WaitSeconds(0.01);
        markDead(ids);
    }

    static IEnumerator processDeadStr(string[] ids)
    {
        yield return new WaitSeconds(0.01);
        markDead(ids);
    }

    static void markDead(string[] ids)
    {
        foreach (var id in ids)
        {
            if (!GameObj.deadMap.ContainsKey(id)) GameObj.deadMap[id] = true;
            var o = live(GameObj.getObject(id));
            if (o != null) o.Object.Destroy();
        }
    }

    /// <summary>The arena's state to every peer: where to stand, the area, the wave and kills, and the movable actors.</summary>
    public static void sendArena()
    {
        if (!Global.isMulti || !inRoom) return;
        string objStr = buildObjStr();
        var cur = CameraBound.current;
        int boundID = cur != null && !cur.IsDestroyed ? cur.boundID : 0;
        begin(Call.receiveArena).Str(Global.getMyPlayerID()).Vec(Global.getValidPos()).Int(boundID).Int(UIArena.waveNo).Int(UIArena.killCount).Str(objStr);
        send();
    }

    /// <summary>The arena's state from the host: the wave and kills always; the stage once, while this peer has none.</summary>
    public static void receiveArena(string senderID, Vector3 spawnPos, int boundID, int waveNo, int kills, string objStr)
    {
        objStr ??= "";
        string bad = checkStatus(ArenaStage, "", objStr, spawnPos, 0, boundID, ArenaDiff, Vector3.Zero);
        if (bad.Length > 0 || waveNo < 0 || kills < 0)
        {
            Log.Dev("receiveArena dropped: " + (bad.Length > 0 ? bad : "bad wave or kills"));
            return;
        }
        var items = itemScratch.ToArray();
        UIArena.killCount = kills;
        UIArena.waveNo = waveNo;
        Global.stageID = ArenaStage;
        Global.diffID = ArenaDiff;
        if (Global.RootRoom() != null) return;
        Global.objUI = Templates.Spawn(UIGame.TemplateName);
        var root = Templates.Spawn(uiFade.StageTemplateName(ArenaStage));
        Global.rootRoom = root;
        Global.spawnPosMulti = spawnPos;
        root?.Find(CameraBound.AreaName(boundID))?.GetComponent<CameraBound>()?.setCurrent();
        if (root != null) createItems(items, root, senderID);
        if (isFirstJoin)
        {
            if (Global.isHost()) Global.spawnPosMulti = Global.GetSpawnPos();
            if (Global.isMulti) sendSpawnPlayer(false);
        }
        isFirstJoin = false;
        uiLoading.hideLoading();
        Log.Dev("recieveArena wave=" + num(waveNo) + " kills=" + num(kills) + " obj=" + objStr);
    }

    /// <summary>The co-op arena always runs at this difficulty.</summary>
    public const int ArenaDiff = 2;
    public const int MaxStage = 999;
    public const int MaxDiff = 2;
}

using System.Globalization;
using System.Text;
using Corvath.Transport;

namespace Corvath.Tools;

/// <summary>
/// A harness tool, not part of the game: one peer of a co-op room, driven step by step from outside.
/// Tests load the game once per peer in a load context of its own (the game keeps its state in statics)
/// and call these methods by reflection, so everything here takes and returns plain values or the room
/// link, whose type all contexts share.
/// </summary>
public static class CoopPeer
{
    static HeadlessHost? host;

    internal static void ResetStatics() => host = null;

    /// <summary>A fresh world with its title screen, keeping its preferences in <paramref name="dataDir"/> and its log in memory.</summary>
    public static void Boot(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        Prefs.UseFile(Path.Combine(dataDir, "prefs.json"));
        Log.Capture = true;
        Log.Echo = false;
        host = new HeadlessHost();
        Corvath.Boot.CreateStartScene(host.Scene);
    }

    /// <summary>Player 1 of this peer: its character (and skin), on the first keyboard layout.</summary>
    public static void SetPlayer(string skin, string name)
    {
        Global.myCharID[0] = skin;
        Global.mySkinID[0] = skin;
        Global.myControl[0] = TobCtrl.KEYS0;
        Global.MyName = name;
    }

    /// <summary>This peer is in the room behind <paramref name="link"/>.</summary>
    public static void Join(IRoomLink link, string roomName, int players) => RoomMenu.joinedRoom(link, roomName, players);

    /// <summary>
    /// This peer enters a room whose stage is running, as it does from the lobby: the screen it was on goes,
    /// and the host's game status builds the stage.
    /// </summary>
    public static void JoinRunning(IRoomLink link, string roomName, int players)
    {
        Multi.isFirstJoin = true;
        Global.isStandalone = false;
        if (Global.objUI is { IsDestroyed: false } screen) screen.Destroy();
        Global.objUI = null;
        RoomMenu.joinedRoom(link, roomName, players);
    }

    /// <summary>The service says actor <paramref name="actor"/> entered this peer's room, which now holds <paramref name="players"/>.</summary>
    public static void PlayerJoined(int actor, string name, int players)
    {
        RoomMenu.OnPlayerConnected(actor, name);
        // The room manager takes the count from its client after each event.
        RoomMenu.playerCount = players;
    }

    /// <summary>Starts the stage from the title, as a co-op run does.</summary>
    public static bool EnterStage(int stage) => TitleStart.EnterStage(stage);

    /// <summary>The stage and its HUD are up.</summary>
    public static bool StageReady() => Global.RootRoom() != null && UIGame.hasHUD() && !uiFade.IsRunning;

    /// <summary>
    /// Announces this peer's players as a peer does once it has the running stage: at the stage's spawn
    /// point, asking the others for theirs. Stands in for applying the host's game status.
    /// </summary>
    public static void Announce()
    {
        Global.spawnPosMulti = Global.GetSpawnPos();
        Multi.isFirstJoin = true;
        Multi.sendSpawnPlayer(false);
        Multi.isFirstJoin = false;
        Multi.myJoinFrame = Common.frameCount;
    }

    /// <summary>
    /// The next stage built gets this fighter at (x, 0, z) of its root, in place of its group of enemies (as
    /// the AI yard's one-enemy option does); false for a name that is no fighter.
    /// </summary>
    public static bool ShowEnemy(string template, float x, float z) =>
        Corvath.Art.FighterShowcase.Show(template, new System.Numerics.Vector3(x, 0, z), Corvath.Art.FighterShowcase.YardEnemies);

    /// <summary>The state of the stage's fighter of that name; -1 when there is none.</summary>
    public static int StateOf(string name)
    {
        var p = Global.rootRoom?.Find(name)?.GetComponent<Player>();
        return p == null || p.IsDestroyed ? -1 : p.state;
    }

    /// <summary>Player 1 is played by the input bot from now on.</summary>
    public static void StartBot()
    {
        if (host != null) InputBot.Start(host.Scene, 0);
    }

    /// <summary>The bot lets go of player 1.</summary>
    public static void StopBot()
    {
        Scene.Current.FindObject(InputBot.ObjectName)?.Destroy();
        for (int i = 0; i < Input.Injected.Keys.Length; i++) Input.Injected.Keys[i] = false;
    }

    public static void Step(int n) => host?.Run(n);

    /// <summary>Holds or releases a key (its number in the engine's key list).</summary>
    public static void Key(int key, bool down) => Input.Injected.Keys[key] = down;

    public static int Frame() => Common.frameCount;

    public static string Hash() => StateHash.ComputeShared();

    /// <summary>The shared fingerprint of who is alive with how many hit points.</summary>
    public static string HashHitPoints() => StateHash.ComputeHitPoints();

    /// <summary>The shared fingerprint without the carryable props.</summary>
    public static string HashWithoutProps() => StateHash.ComputeShared(withProps: false);

    /// <summary>The current camera area's number; -1 without one.</summary>
    public static int Area() => CameraBound.current != null && !CameraBound.current.IsDestroyed ? CameraBound.current.boundID : -1;

    /// <summary>
    /// Registered fighters of the enemy team that are alive; with <paramref name="inArea"/>, only those inside the current
    /// camera area. Breakable props share the enemies' team, but a barrel left standing is no fight going on.
    /// </summary>
    public static int EnemiesAlive(bool inArea)
    {
        var area = CameraBound.current;
        if (inArea && (area == null || area.IsDestroyed)) return 0;
        int n = 0;
        var map = GameObj.objectMap;
        for (int i = 0; i < map.Count; i++)
        {
            var o = map.GetAt(i).Value;
            if (o is not Player || o.IsDestroyed || o.teamID != 2 || o.hp <= 0) continue;
            if (!inArea || area!.bounds.Contains(o.Transform.Position)) n++;
        }
        return n;
    }

    public static int LogCount(string fragment) => Log.Count(fragment);

    /// <summary>Every registered actor, one line each: id, state, position, hit points.</summary>
    public static string Dump()
    {
        var sb = new StringBuilder();
        var map = GameObj.objectMap;
        for (int i = 0; i < map.Count; i++)
        {
            var (id, o) = map.GetAt(i);
            if (o == null || o.IsDestroyed || o.Object.IsDestroyed) { sb.Append(id).Append(" gone\n"); continue; }
            var p = o.Transform.Position;
            sb.Append(id).Append(' ').Append(o.state.ToString(CultureInfo.InvariantCulture)).Append(' ')
                .Append(Common.vec3Str(p)).Append(' ').Append(o.hp.ToString("G7", CultureInfo.InvariantCulture))
                .Append(' ').Append(o.ownerID).Append('\n');
        }
        return sb.ToString();
    }
}

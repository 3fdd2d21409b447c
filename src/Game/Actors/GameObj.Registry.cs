using System.Globalization;

namespace Corvath.Actors;

// The actor registry of the running stage and each actor's entry and exit from it.
public partial class GameObj : IStart, IDestroyHandler
{
    /// <summary>Every registered actor under its id, in the order the ids were first registered. Walks and ties depend on that order.</summary>
    public static OrderedDictionary<string, GameObj> objectMap;
    /// <summary>Ids of killed actors that are not player characters, in the order they died.</summary>
    public static OrderedDictionary<string, bool> deadMap;
    public static List<GameObj> enemyList;
    public static List<GameObj> allyList;
    public static List<GameObj> bossList;
    public static List<GameObj> midBossList;
    public static string bossName, midBossName;
    public static float enemyDamage;
    public static int enemyCountAll, enemyCountFrame;
    public static int hitCount, critCount;
    public static int shuffleID;
    public static int hitSoundFrame, hurtSoundFrame, landSoundFrame;
    /// <summary>Layers the fighters' movement ray tests; the fighter set-up fills it.</summary>
    public static int layerMask;
    /// <summary>Every layer but 2, 8, 9, 10, 11, 17, 18 and 21.</summary>
    public const int FighterLayerBits = unchecked((int)0xffd9f0fb);
    public static Vector3 flip;
    public static Vector3 one;
    public static ColorF tintBlack;

#pragma warning disable CS8618 // ResetStatics sets every field
    static GameObj() => ResetStatics();
#pragma warning restore CS8618

    /// <summary>Actors set up so far: made or woken, each allocates as it comes into play (a benchmark's probe).</summary>
    public static long setUpsRun;

    /// <summary>Every static of the actors at its start value: at start-up, and before each test.</summary>
    const int DeadRoom = 512, BossRoom = 8;

    internal static void ResetStatics()
    {
        objectMap = new(StringComparer.Ordinal);
        // Room for a crowded stage's dead, so a death in play does not grow the map.
        deadMap = new(DeadRoom, StringComparer.Ordinal);
        enemyList = new();
        allyList = new();
        // Room for a stage's bosses, so one that shows itself in play does not grow the lists.
        bossList = new(BossRoom);
        midBossList = new(BossRoom);
        bossName = "";
        midBossName = "";
        enemyDamage = 0;
        enemyCountAll = 0;
        enemyCountFrame = 0;
        hitCount = 0;
        critCount = 0;
        shuffleID = 0;
        setUpsRun = 0;
        hitSoundFrame = 0;
        hurtSoundFrame = 0;
        landSoundFrame = 0;
        layerMask = 0;
        flip = new(-1, 1.1f, 1);
        one = new(1, 1.1f, 1);
        tintBlack = new(0, 1, 1, 1);
        ResetCounts();
        ResetDeath();
    }

    /// <summary>
    /// The registry's part of rebuilding a stage: a fresh id table, no dead ids, enemies or bosses, counters at 0.
    /// Allies leave their list as they are destroyed with the stage; titles and sound stamps stay.
    /// </summary>
    public static void resetStageRegistry()
    {
        objectMap.Clear();
        objectMap = new(StringComparer.Ordinal);
        deadMap.Clear();
        enemyList.Clear();
        bossList.Clear();
        midBossList.Clear();
        shuffleID = 0;
        enemyDamage = 0;
        enemyCountAll = 0;
    }

    /// <summary>The actor registered under an id, or none.</summary>
    public static GameObj? getObject(string? id)
    {
        if (id == null) return null;
        return objectMap.TryGetValue(id, out var o) ? o : null;
    }

    /// <summary>Registers this actor under <see cref="objectID"/>; on a clash the newer actor wins and the older keeps running unregistered.</summary>
    public void addObject()
    {
        objectID ??= "";
        if (objectMap.TryGetValue(objectID, out var holder) && !ReferenceEquals(holder, this))
            Log.Dev("objID clash " + objectID + " " + Name);
        objectMap[objectID] = this;
    }

    public void addObject(string objID)
    {
        objectID = objID ?? "";
        addObject();
    }

    /// <summary>Takes this actor out of the registry; an entry a later actor took over stays.</summary>
    public void removeObject()
    {
        if (!string.IsNullOrEmpty(objectID) && objectMap.TryGetValue(objectID, out var holder) && ReferenceEquals(holder, this))
            objectMap.Remove(objectID);
        enemyList.Remove(this);
        allyList.Remove(this);
    }

    /// <summary>The local slot (0 to 3) this actor holds, searched from slot 0; 0 when it holds none.</summary>
    public int getPlayerNo()
    {
        var slots = Player.plrLocal;
        for (int i = 0; i < slots.Length; i++)
            if (ReferenceEquals(slots[i], this)) return i;
        return 0;
    }

    static readonly List<CameraBound> boundScratch = new();

    /// <summary>The first active camera area under the stage root that holds <see cref="spawnPos"/>, else the current area, else none.</summary>
    public CameraBound? getStartBound()
    {
        var root = Global.RootRoom();
        if (root != null)
        {
            boundScratch.Clear();
            root.Object.GetComponentsInChildren(boundScratch);
            try
            {
                for (int i = 0; i < boundScratch.Count; i++)
                {
                    var b = boundScratch[i];
                    if (b.bounds.Contains(spawnPos)) return b;
                }
            }
            finally { boundScratch.Clear(); }
        }
        return CameraBound.current;
    }

    bool isSetUp;

    /// <summary>Whether this actor's one-time set-up has run.</summary>
    public bool isSetUpDone => isSetUp;

    // The set-up runs when the actor is first enabled, before its first step.
    public void Start() => runSetUp();

    /// <summary>Runs this actor's one-time set-up now; a second call does nothing.</summary>
    public void runSetUp()
    {
        if (isSetUp) return;
        isSetUp = true;
        setUpsRun++;
        OnSetUp();
        // A fighter's tint copies and attack switch are made with it rather than at its first hit in play, and
        // room is kept for what hangs under it in a fight (a thrown body's hit box).
        if (this is Player)
        {
            _ = flashMaterial;
            _ = blackMaterial;
            prepareVolumeSwitch();
            hitbox?.prepareBody();
            Object.KeepRoomForChildren(2);
        }
    }

    /// <summary>The kind's own set-up. Kinds without one keep the record set-up.</summary>
    protected virtual void OnSetUp() => recordSetUp();

    /// <summary>Set-up of kinds that have none of their own (pickups among them).</summary>
    public void recordSetUp()
    {
        Name = cleanName(Name);
        startEuler = Transform.EulerAngles;
        pos = spawnPos = stagePosition();
        scale = Transform.LocalScale.Y;
        spawnFrame = Common.frameCount + 1;
        rndID = roundToInt(pos.X + pos.Y + pos.Z);
    }

    /// <summary>The name cut at its first "(" and then at its first blank, so numbered copies carry the template's name.</summary>
    public static string cleanName(string name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        int p = name.IndexOf('(');
        if (p >= 0) name = name.Substring(0, p);
        int b = name.IndexOf(' ');
        if (b >= 0) name = name.Substring(0, b);
        return name;
    }

    /// <summary>This actor's position relative to the topmost object of its hierarchy (the stage root); an actor with no parent uses its world position.</summary>
    public Vector3 stagePosition()
    {
        var root = Object.Root;
        if (ReferenceEquals(root, Object)) return Transform.Position;
        return root.Transform.InverseTransformPoint(Transform.Position);
    }

    /// <summary>Nearest integer, halves to even; values past the int range or not finite give 0.</summary>
    public static int roundToInt(float v)
    {
        double r = Math.Round((double)v, MidpointRounding.ToEven);
        if (!double.IsFinite(r) || r > int.MaxValue || r < int.MinValue)
        {
            Log.Dev("roundToInt out of range: " + v.ToString("G7", CultureInfo.InvariantCulture));
            return 0;
        }
        return (int)r;
    }

    public void OnDestroy()
    {
        releaseVolumeSwitch();
        hitbox?.releaseBody();
        removeObject();
        OnActorDestroy();
    }

    /// <summary>A kind's own destruction step; runs after the actor left the registry.</summary>
    protected virtual void OnActorDestroy() { }
}

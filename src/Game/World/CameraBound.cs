using System.Globalization;

namespace Corvath.World;

/// <summary>
/// A camera area: a box trigger named "camBound" + number under the stage root. The camera is held inside
/// the current area, and a local player walking into a higher area moves the stage on once the current
/// area's enemies are down to <see cref="enemiesLeft"/>. Each area also carries the camera distance and lift
/// for its part of the stage.
/// </summary>
public partial class CameraBound : Component, IAwake, IFixedStep, ITriggerHandler, IDestroyHandler
{
    public const string NamePrefix = "camBound";
    public const int MaxAreas = 10;
    const float DefaultCamDist = 60f;
    const float DefaultOffsetY = 4f;
    const float NarrowCamDist = 6f;
    const float NarrowRatio = 1.4f;
    const float Ease = 0.03f;
    const int ExactEaseSteps = 10;
    const int ExactSetSteps = 9;
    const int SendFromStep = 3;

    static readonly string[] areaNames = MakeNames();

    /// <summary>The area the camera is held in; none until the stage picks its starting area.</summary>
    public static CameraBound? current
    {
        get => currentArea;
        set
        {
            currentArea = value;
            refreshHearing();
        }
    }
    static CameraBound? currentArea;
    // The areas set up and not gone, whose hearing follows the current area.
    static readonly List<CameraBound> areas = new(MaxAreas);
    /// <summary>Stage progress: the highest area number any peer has reached.</summary>
    public static int syncBoundID;
    /// <summary>No local advance while the step counter has not passed this.</summary>
    public static int blockBoundFrame;
    /// <summary>The step of the last change of area.</summary>
    public static int boundFrame;

    /// <summary>How many enemies may be left in this area while a local player moves on.</summary>
    public int enemiesLeft;
    /// <summary>The area's number, read from its name.</summary>
    public int boundID
    {
        get => id;
        set
        {
            id = value;
            refreshHearing();
        }
    }
    int id;
    /// <summary>1 once the area has been made current.</summary>
    public int state;
    /// <summary>Steps since the area was last made current.</summary>
    public int stateFrame;
    /// <summary>Depth margin kept from the box's front and back faces.</summary>
    public int clipZ;
    /// <summary>Steps after a peer's advance before this peer's view follows; 0 means 250.</summary>
    public int teleportDelay;
    /// <summary>The step at which this area pulls the local view in.</summary>
    public int teleportFrame;
    public float camDist;
    public float offsetY;

    Bounds box;
    bool isSetUp;

    /// <summary>The area's world box, as captured from its trigger.</summary>
    public Bounds bounds => box;

    static string[] MakeNames()
    {
        var names = new string[MaxAreas];
        for (int i = 0; i < MaxAreas; i++) names[i] = NamePrefix + i.ToString(CultureInfo.InvariantCulture);
        return names;
    }

    /// <summary>"camBound" + number.</summary>
    public static string AreaName(int id) =>
        id >= 0 && id < MaxAreas ? areaNames[id] : NamePrefix + id.ToString(CultureInfo.InvariantCulture);

    public void Awake()
    {
        setUp();
        if (boundID == 0 && liveCurrent() == null) chooseStartArea();
    }

    /// <summary>Defaults, the narrow-screen distance, the number from the name and the box. Runs once.</summary>
    public void setUp()
    {
        if (isSetUp) return;
        isSetUp = true;
        if (offsetY == 0) offsetY = DefaultOffsetY;
        if (camDist == 0) camDist = DefaultCamDist;
        var screen = Engine.Camera.ScreenSize;
        if (screen.Y * NarrowRatio > screen.X) camDist += NarrowCamDist;
        if (offsetY > 1)
        {
            offsetY -= 1;
            if (offsetY > 1) offsetY -= 1;
        }
        if (TryReadID(Name, out var read)) id = read;
        else Log.Dev("camera area name without a number: " + Name);
        captureBounds();
        currentLine();
        areas.Add(this);
        refreshHearing();
    }

    // The log line of an area becoming current, built with the area rather than as the players walk in.
    string? line, lineName;
    int lineID;

    string currentLine()
    {
        if (line == null || !ReferenceEquals(lineName, Name) || lineID != boundID)
        {
            lineName = Name;
            lineID = boundID;
            line = "setCurrent " + Name + " boundID=" + boundID.ToString(CultureInfo.InvariantCulture);
        }
        return line;
    }

    public void OnDestroy() => areas.Remove(this);

    /// <summary>
    /// An area moves the stage on only while it lies beyond the current one: the current area and those behind
    /// it would do nothing with the contacts of the fighters in them, so they do not hear them meanwhile (once
    /// heard again, contacts under way come as new ones, which do what a lasting one does).
    /// </summary>
    static void refreshHearing()
    {
        var cur = currentArea;
        for (int i = 0; i < areas.Count; i++)
        {
            var a = areas[i];
            a.HearsContacts = cur == null || (!ReferenceEquals(cur, a) && a.id >= cur.id);
        }
    }

    static bool TryReadID(string name, out int id)
    {
        id = 0;
        if (name == null || name.Length <= NamePrefix.Length || !name.StartsWith(NamePrefix, StringComparison.Ordinal)) return false;
        return int.TryParse(name.AsSpan(NamePrefix.Length), NumberStyles.Integer, CultureInfo.InvariantCulture, out id);
    }

    /// <summary>Takes the box again from the trigger (for scripts that move an area); a point at the area without one.</summary>
    public void captureBounds()
    {
        var c = GetComponent<BoxCollider>();
        if (c != null) box = c.Bounds;
        else
        {
            var p = Transform.Position;
            box = new Bounds(p, p);
        }
    }

    static CameraBound? liveCurrent()
    {
        var c = current;
        return c != null && !c.IsDestroyed ? c : null;
    }

    /// <summary>
    /// Area 0 picks where the stage starts: the checkpoint's area, and any area holding the spawn point or the
    /// checkpoint; each pick is made current in turn, so the highest number ends current.
    /// </summary>
    void chooseStartArea()
    {
        var parent = Object.Parent;
        bool hasCheckpoint = Checkpoint.checkpointPos != Vector3.Zero;
        int checkpointArea = checkpointBoundID();
        bool spawnRead = false, any = false;
        Vector3 spawn = default;
        for (int i = 0; i < MaxAreas; i++)
        {
            var o = parent != null ? parent.Find(areaNames[i]) : (i == boundID ? Object : null);
            var area = o?.GetComponent<CameraBound>();
            if (area == null || area.IsDestroyed || !o!.ActiveInHierarchy) continue;
            area.setUp();
            bool chosen = i == checkpointArea;
            if (!chosen)
            {
                if (!spawnRead)
                {
                    spawn = Global.GetSpawnPos();
                    spawnRead = true;
                }
                chosen = area.bounds.Contains(spawn) || (hasCheckpoint && area.bounds.Contains(Checkpoint.checkpointPos));
            }
            if (!chosen) continue;
            any = true;
            area.setCurrent();
            FollowCam.dist = camDist;
            FollowCam.offsetY = offsetY;
        }
        // A checkpoint outside every area must not leave the stage without one.
        if (any) return;
        setCurrent();
        FollowCam.dist = camDist;
        FollowCam.offsetY = offsetY;
    }

    /// <summary>The area a restart begins in. Checkpoints do not keep their area yet, so a set one names none and its position decides.</summary>
    static int checkpointBoundID() => Checkpoint.checkpointPos == Vector3.Zero ? 0 : -1;

    /// <summary>Makes this the current area.</summary>
    public void setCurrent()
    {
        setUp();
        stateFrame = 0;
        if (Global.isRecord && !ReferenceEquals(current, this))
            saveCmd("setCamBound " + boundID.ToString(CultureInfo.InvariantCulture) + " " + syncBoundID.ToString(CultureInfo.InvariantCulture));
        current = this;
        state = 1;
        if (boundID < 2 || !Global.isMulti) syncBoundID = boundID;
        Log.Dev(currentLine());
        boundFrame = Common.frameCount;
        if (UIGame.stateFrame <= ExactSetSteps)
        {
            FollowCam.dist = camDist;
            FollowCam.offsetY = offsetY;
        }
        FixedStep();
    }

    public void FixedStep()
    {
        stateFrame++;
        int now = Common.frameCount;
        var cur = liveCurrent();
        if (teleportFrame > 0 && teleportFrame == now && boundID == syncBoundID && cur != null && cur.boundID < boundID)
        {
            catchUp();
            cur = liveCurrent();
        }
        if (ReferenceEquals(cur, this) && state == 1)
        {
            if (UIGame.stateFrame < ExactEaseSteps)
            {
                FollowCam.dist = camDist;
                FollowCam.offsetY = offsetY;
            }
            else
            {
                FollowCam.dist += (camDist - FollowCam.dist) * Ease;
                FollowCam.offsetY += (offsetY - FollowCam.offsetY) * Ease;
            }
        }
    }

    public void OnTriggerEnter(Collider other) => tryAdvance(other);

    public void OnTriggerStay(Collider other) => tryAdvance(other);

    /// <summary>A local player in this area moves the stage on here when the current area allows it.</summary>
    void tryAdvance(Collider other)
    {
        // Cheap tests first: this runs for every fighter collider in every area, every step.
        var scene = Transition.instance;
        if (scene != null && !scene.IsDestroyed) return;
        if (Common.frameCount <= blockBoundFrame) return;
        var cur = liveCurrent();
        if (cur == null || ReferenceEquals(cur, this) || boundID < cur.boundID) return;
        var p = other.OwnerInParent<Player>();
        if (p == null || !p.isPlrLocal) return;
        // An area some peer already reached is open whatever is left here.
        if (boundID > syncBoundID && GameObj.getEnemyCount() > cur.enemiesLeft) return;
        syncBoundID = Math.Max(syncBoundID, boundID);
        setCurrent();
        if (UIGame.stateFrame >= SendFromStep) sendCamBound(boundID);
        forceLocalPlayers(p);
    }

    /// <summary>Brings every other local player that fell below this area to the entering one.</summary>
    public void forceLocalPlayers(Player plrValid)
    {
        var slots = Player.plrLocal;
        for (int i = 0; i < slots.Length; i++)
        {
            var q = slots[i];
            if (q == null || q.IsDestroyed || ReferenceEquals(q, plrValid)) continue;
            if (q.groundPos.Y >= box.Min.Y - 1) continue;
            var point = RespawnPoint.GetClosest(plrValid.Transform.Position);
            // Nowhere to respawn in reach: the ground under the area, as the catch-up does.
            var to = point != null ? point.Transform.Position : Common.getGroundPos(Transform.Position, 9);
            q.Transform.Position = to;
            q.groundPos = to;
        }
    }

    /// <summary>A peer moved on, this peer did not: the view jumps here and players left behind come along.</summary>
    void catchUp()
    {
        setCurrent();
        var slots = Player.plrLocal;
        for (int i = 0; i < slots.Length; i++)
        {
            var q = slots[i];
            if (q == null || q.IsDestroyed || q.groundPos.X >= box.Min.X + 1) continue;
            var point = RespawnPoint.GetClosest(q.groundPos);
            Log.Dev("pop cam respawnPoint=" + (point != null ? Common.vec3Str(point.Transform.Position) : "none"));
            if (point != null)
            {
                q.Transform.Position = point.Transform.Position;
                q.groundPos = point.Transform.Position;
            }
            else q.Transform.Position = Common.getGroundPos(Transform.Position, 9);
            FollowCam.camPos = q.Transform.Position;
        }
    }

    /// <summary>A copy of the current area's box; callers check <see cref="current"/> first.</summary>
    public static Bounds GetBounds() => liveCurrent()?.bounds ?? default;

    /// <summary>Whether a point lies in the current area, with some slack to the right, front, back and below; always on the siege stages.</summary>
    public static bool inBound(Vector3 pos)
    {
        if (Global.stageID > 100) return true;
        var cur = liveCurrent();
        if (cur == null) return false;
        var b = cur.box;
        return b.Min.X < pos.X && pos.X < b.Max.X + 3
            && b.Min.Z - 3 < pos.Z && pos.Z < b.Max.Z + 3
            && b.Min.Y - 9 < pos.Y && pos.Y < b.Max.Y;
    }

    // Room for a stage's areas, so looking for the last one in play does not grow it.
    static readonly List<CameraBound> scratch = new(MaxAreas);

    /// <summary>The stage's final area: the last active one under the stage root, in hierarchy order.</summary>
    public static CameraBound? getLast()
    {
        var root = Global.RootRoom();
        if (root == null) return null;
        scratch.Clear();
        root.Object.GetComponentsInChildren(scratch);
        var last = scratch.Count > 0 ? scratch[^1] : null;
        scratch.Clear();
        return last;
    }

    public static void setSyncBound(int val) => syncBoundID = val;

    /// <summary>The area the stage's progress names, else the current one.</summary>
    public static CameraBound? GetSyncBound()
    {
        if (syncBoundID >= 0)
        {
            var area = Global.RootRoom()?.Object.Find(AreaName(syncBoundID))?.GetComponent<CameraBound>();
            if (area != null && !area.IsDestroyed) return area;
        }
        return liveCurrent();
    }

    internal static void ResetStatics()
    {
        current = null;
        areas.Clear();
        syncBoundID = 0;
        blockBoundFrame = 0;
        boundFrame = 0;
    }
}

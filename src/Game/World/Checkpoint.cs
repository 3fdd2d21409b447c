namespace Corvath.World;

/// <summary>
/// A checkpoint of a story stage: a local player's fighter lights it by touching it, and the last one lit is
/// where the party starts again after a game over. Every peer lights its own copy from the published state,
/// so each sets the restart point and the progress itself. Its children "off" and "on" are its two looks.
/// </summary>
public sealed partial class Checkpoint : GameObj, IFixedStep, ITriggerHandler
{
    public const string TemplateName = "checkpoint";
    public const string OffName = "off";
    public const string OnName = "on";
    public const string Sound = "checkpoint";
    /// <summary>A checkpoint this close to the stored point is the stored one.</summary>
    public const float SameSpot = 1f;

    /// <summary>Restart point of the last checkpoint lit; zero: none.</summary>
    public static Vector3 checkpointPos;
    /// <summary>The stage's progress when that checkpoint was lit.</summary>
    public static int boundID;

    static readonly List<Checkpoint> scratch = new();

    internal static new void ResetStatics()
    {
        checkpointPos = Vector3.Zero;
        boundID = 0;
        scratch.Clear();
    }

    /// <summary>Whether this checkpoint is the one stored as the restart point.</summary>
    public bool isStored => checkpointPos != Vector3.Zero && Vector3.Distance(checkpointPos, Transform.Position) <= SameSpot;

    protected override void OnSetUp()
    {
        spawnFrame = Common.frameCount;
        addObject(idCheckpoint(Transform.Position));
        // The stored checkpoint comes back lit when the stage is rebuilt; lighting it again is silent.
        setState(isStored ? ST_ACTIVATE : ST_STAND);
    }

    public void FixedStep()
    {
        stateFrame += 1;
        invFrame = Common.frameCount + 10;
        if (state != ST_ACTIVATE || stateFrame != 1) return;
        HudKit.Show(Object, OffName, false);
        HudKit.Show(Object, OnName, true);
        if (isStored) return;
        Common.PlaySound(Sound);
        checkpointPos = Transform.Position;
        boundID = CameraBound.syncBoundID;
    }

    public void OnTriggerEnter(Collider other)
    {
        var o = other?.Object;
        if (o == null || o.GetComponent<HitBox>() != null) return;
        var fighter = o.GetComponentInParent<Player>();
        if (fighter == null || fighter.IsDestroyed || !fighter.isPlrLocal || isStored) return;
        setState(ST_ACTIVATE);
        if (Global.isMulti && Global.isHost()) RoomMenu.sendGameStatus(true, false);
        sendAction();
    }

    /// <summary>The checkpoint nearest to <paramref name="pos"/> inside the area the stage has reached; none without a current area.</summary>
    public static Checkpoint? GetClosest(Vector3 pos)
    {
        var best = StageMarkers.Closest(pos, 0f, scratch);
        scratch.Clear();
        return best;
    }
}

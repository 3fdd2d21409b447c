/*
 * Runs the four story transitions that lead from stage 2 to stage 6 as step-counted scripts. Begin
 * asks StartNext for the next stage and, if that succeeds, looks up the marks the party moves to.
 * Script then acts on state and stateFrame: it gathers the party in state 0, calls CloseStageClear
 * and moves on with setState until the last state calls HandOver. Global.rootRoom is the room
 * being left and stage the one being entered. The classes lend each other constants, so
 * Transition4's fans, steps and hold rule also drive Transition5.
 */
using static Corvath.Actors.GameObj;

namespace Corvath.Cutscenes;

/// <summary>
/// Stage 2 to stage 3: the party gathers round the campfire of the stage-3 camp while the fallen enemies of the
/// train are cleared away, sleeps the night, and gets up as the gnomes come; the camp music plays on into stage 3.
/// </summary>
public sealed class Transition2 : Transition
{
    public const string CampfireName = "campfire", FadeName = "stage3fade", GnomesName = "gnomes", BossGroundName = "terrainBoss";
    public const string CampMusic = "bgmCamp";
    /// <summary>
    /// Hides the inherited caption steps. Begin names them unqualified, so it passes these to
    /// StartNext, while a class that declares none, such as Transition3, passes the inherited
    /// values.
    /// </summary>
    public new const int CaptionStart = 350, CaptionEnd = 500;
    public static readonly Fan CampFan = new(-0.4f, 0.9f, 4f, 2f);
    public static readonly AxisSteps ToFire = new(AxisOrder.XAndZ, 0.2f, 0.3f, FacingX: true);
    public static readonly HoldRule AtFire = new(false, HoldExtras.DropCarried | HoldExtras.ZeroVelocity);

    /// <summary>
    /// Null until Begin gets past StartNext. Script tests it before calling Gather, so without a
    /// campfire the party is not moved but the states still run out by step count.
    /// </summary>
    Transform? campfire;
    public float speedRatio = 1;

    protected override void Begin()
    {
        hasUI = true;
        var root = Global.rootRoom;
        // The mark is looked up only after StartNext succeeds. created guards the change to the
        // old room, and root! relies on that room existing whenever created is true.
        if (!StartNext(3, CaptionStart, CaptionEnd, out bool created)) return;
        if (created) root!.Find(BossGroundName)?.SetActive(false);
        campfire = Mark(CampfireName);
    }

    protected override void Script()
    {
        if (stage == null || stage.Object.IsDestroyed) return;
        switch (state)
        {
            case 0:
                if (stateFrame == 1)
                {
                    Show(stage, EnemiesName, false);
                    stage.Object.Find(FadeName)?.GetComponent<Animator>()?.Play(StoryPropContent.FadeClip, 0f);
                }
                // Called on every step of state 0, so an enemy whose hp runs out during the
                // gathering is cleared as well, not just those down at step 1.
                ClearFallenEnemies();
                if (campfire != null) Gather(campfire, CampFan, 50, ToFire, 120, AtFire);
                // One past the 120 given to Gather, so Gather has had its full count before the
                // state changes. Transition3 pairs 210 with 211 and Transition4 pairs 140 with 141
                // in the same way; change both numbers together.
                if (stateFrame >= 121)
                {
                    CloseStageClear();
                    setState(1);
                }
                break;
            case 1:
                Sleep();
                if (stateFrame == 70) uiTransition.PlayBorder(uiTransition.BorderInClip);
                if (stateFrame == 250)
                {
                    Common.PlayMusic(CampMusic);
                    Show(stage, GnomesName, true);
                    uiTransition.PlayBorder(uiTransition.BorderOutClip);
                }
                if (stateFrame >= 401) setState(2);
                break;
            case 2:
                // Music is false because the camp music started in state 1 is meant to go on.
                // FinalState 3 has no case in this switch, so Script does nothing once that state
                // is reached.
                HandOver(new HandOverPlan
                {
                    SwitchAreas = true, AreaRoot = StagePrefix + "3", Music = false, MoveDropped = true, FinalState = 3,
                });
                break;
        }
    }

    // The fallen of the last stage vanish from the first step, even those still playing their death.
    static void ClearFallenEnemies()
    {
        var map = objectMap;
        for (int i = 0; i < map.Count; i++)
        {
            // Takes players of team 2 whose hp is not above 0, so living enemies and the fallen of
            // other teams stay. The null and destroyed tests come first because the body calls
            // Destroy on p.Object.
            if (map.GetAt(i).Value is Player p && !p.IsDestroyed && p.Object != null && !p.Object.IsDestroyed && p.teamID == 2 && !(p.hp > 0))
                p.Object.Destroy();
        }
    }
}

/// <summary>
/// Stage 3 to stage 4: the ride across the water slows to a halt while the party gathers on the turtle's back,
/// then the members leap one after another onto the shore of stage 4, whose second camera area takes them.
/// </summary>
public sealed class Transition3 : Transition
{
    public const string TurtleName = "turtle", WaterColliderName = "collisionLayer/waterCol", RideName = "turtleBG";
    public static readonly string[] Background =
    {
        "turtleBG/stage3watertree", "turtleBG/stage3watertree2", "turtleBG/stage3watertree3",
        "turtleBG/stage3waterrocks", "turtleBG/stage3waterbg", "turtleBG/stage3bosssky/stage3bosssky",
    };
    public const string WaterName = "turtleBG/stage3water";
    public static readonly Fan DeckFan = new(-0.4f, 0.6f, 2f, 1f);
    public static readonly Fan ShoreFan = new(-0.4f, -0.8f, 4f, 2f);
    public static readonly Vector3 LeapLaunch = new(0.2f, 0.2f, -0.01f);
    public static readonly AxisSteps OnDeck = new(AxisOrder.XAndZ, 0.2f, 0.3f, FacingX: true);
    public static readonly HoldRule Held = new(false, HoldExtras.ZeroGravity | HoldExtras.ZeroVelocity);

    /// <summary>The speed of the ride's scenery: it falls by 0.01 a step while above 0.</summary>
    public float speedRatio = 1;
    Transform? pos0, pos1;

    protected override void Begin()
    {
        var root = Global.rootRoom;
        if (!StartNext(4, CaptionStart, CaptionEnd, out bool created)) return;
        if (created)
        {
            root!.Find(TurtleName)?.SetActive(false);
            root.Find(WaterColliderName)?.SetActive(false);
        }
        pos0 = Mark("pos0");
        pos1 = Mark("pos1");
    }

    protected override void Script()
    {
        if (stage == null || stage.Object.IsDestroyed) return;
        switch (state)
        {
            case 0:
                if (stateFrame == 1)
                {
                    Show(stage, EnemiesName, false);
                    // The old room's turtleBG gives way to the one under stage, whose parts the
                    // Background paths name and slow down.
                    Show(Global.rootRoom?.Transform, RideName, false);
                }
                if (speedRatio > 0) speedRatio -= 0.01f;
                foreach (var path in Background) StageSpeed(stage, path, speedRatio);
                // Maps the ratio's fall from 1 to 0 onto a fall from 1 to 0.5: at 0.4 the water
                // runs at 0.7, and at 0 still at 0.5.
                StageSpeed(stage, WaterName, speedRatio * 0.5f + 0.5f);
                FollowCam.isBound = false;
                if (pos0 != null)
                {
                    Gather(pos0, DeckFan, 50, OnDeck, 210, Held);
                    // The free camera holds still while the party stands, then eases in again from rest.
                    if (stateFrame < 50 && Party().Count > 0) FollowCam.smoothRatio = 0;
                }
                if (stateFrame >= 211)
                {
                    CloseStageClear();
                    setState(1);
                }
                break;
            case 1:
                if (pos1 != null) Leap(pos1, ShoreFan, LeapLaunch, standOnLanding: true);
                if (stateFrame >= 131)
                    HandOver(new HandOverPlan { SwitchAreas = true, AreaRoot = StagePrefix + "4", CurrentArea = 1, SyncBoundID = 1 });
                break;
        }
    }

    /// <summary>
    /// Finds the animator afresh by path on each call, in the object or its children, hidden ones
    /// included, so a part that is switched off still has the right speed when shown. A path that
    /// finds nothing is passed over silently.
    /// </summary>
    static void StageSpeed(Transform stage, string path, float speed)
    {
        var a = stage.Object.Find(path)?.GetComponentInChildren<Animator>(includeInactive: true);
        if (a != null) a.Speed = speed;
    }
}

/// <summary>
/// Stage 4 to stage 5: the party gathers before the stage-4 door, which opens, and marches through it into the
/// fortress of stage 5.
/// </summary>
public sealed class Transition4 : Transition
{
    public new const int CaptionStart = 50, CaptionEnd = 300;
    public const int DoorStep = 90;
    public const string CollisionName = "collisionLayer";
    /// <summary>
    /// DoorFan, ToMark and Held are also used by Transition5, Transition6, Transition20 and
    /// Transition21, so a change here moves the party in those scenes too.
    /// </summary>
    public static readonly Fan DoorFan = new(-0.4f, 0.6f, 2f, 1f);
    public static readonly Fan InsideFan = new(-0.4f, 0.6f, 4f, 2f);
    public static readonly AxisSteps ToMark = new(AxisOrder.XAndZ, 0.2f, 0.3f, FacingX: true);
    public static readonly HoldRule Held = new(false, HoldExtras.ZeroVelocity | HoldExtras.ZeroGravity | HoldExtras.Shadow);

    public float speedRatio = 1;
    Transform? pos0, pos1;

    protected override void Begin()
    {
        // Runs before StartNext, so the door is hidden even when StartNext returns false and Begin
        // stops.
        var door = Stage4Door.instance;
        if (door != null && !door.IsDestroyed) door.Object.SetActive(false);
        if (!StartNext(5, CaptionStart, CaptionEnd, out _)) return;
        pos0 = Mark("pos0");
        pos1 = Mark("pos1");
    }

    protected override void Script()
    {
        if (stage == null || stage.Object.IsDestroyed) return;
        switch (state)
        {
            case 0:
                if (stateFrame == 1)
                {
                    Show(stage, EnemiesName, false);
                    FollowCam.isBound = false;
                    Show(Global.rootRoom?.Transform, CollisionName, false);
                }
                if (pos0 != null) Gather(pos0, DoorFan, 50, ToMark, 140, Held);
                if (stateFrame == DoorStep)
                {
                    // The instance is read again instead of being kept from Begin, so the door
                    // that is current at step 90 gets the clip. That leaves 51 steps before the
                    // state changes to the march.
                    var door = Stage4Door.instance;
                    if (door != null && !door.IsDestroyed) door.GetComponent<Animator>()?.Play(Stage4Door.OpenClip);
                }
                if (stateFrame >= 141)
                {
                    CloseStageClear();
                    setState(1);
                }
                break;
            case 1:
                if (pos1 != null) March(pos1, InsideFan, 0.3f);
                if (stateFrame >= 181) HandOver(new HandOverPlan { SwitchAreas = true });
                break;
        }
    }
}

/// <summary>
/// Stage 5 to stage 6: the Duke's figure lowers itself, the gate opens, the Duke leaves, and the party marches
/// through the gate into the mine of stage 6, where the Duke joins it.
/// </summary>
public sealed class Transition5 : Transition
{
    public new const int CaptionStart = 400, CaptionEnd = 650;
    /// <summary>
    /// Counted in state 1, not from the start of the scene: the gate starts opening at step 140 of
    /// that state, 41 steps before state 2 sends the party through it.
    /// </summary>
    public const int GateStep = 140;
    public const string DukeName = "duke", KingName = "duke/king", GateName = "stage5gate", AllyName = "allyDuke";
    public const string LowerClip = "lower", LeaveClip = "leave", OpenClip = "open";
    public static readonly Fan InsideFan = new(-0.4f, 0.6f, 4f, 2f);

    public float speedRatio = 1;
    Transform? pos0, pos1;

    protected override void Begin()
    {
        if (!StartNext(6, CaptionStart, CaptionEnd, out _)) return;
        pos0 = Mark("pos0");
        pos1 = Mark("pos1");
    }

    protected override void Script()
    {
        if (stage == null || stage.Object.IsDestroyed) return;
        var old = Global.rootRoom;
        switch (state)
        {
            case 0:
                if (stateFrame == 1)
                {
                    Show(stage, EnemiesName, false);
                    FollowCam.isBound = false;
                    Show(old?.Transform, Transition4.CollisionName, false);
                }
                if (pos0 != null) Gather(pos0, Transition4.DoorFan, 50, Transition4.ToMark, 140, Transition4.Held);
                if (stateFrame >= 141)
                {
                    CloseStageClear();
                    setState(1);
                }
                break;
            case 1:
                if (stateFrame == 1)
                {
                    UprightParty();
                    PlayOn(old, DukeName, LowerClip);
                }
                if (stateFrame == GateStep) PlayOn(old, GateName, OpenClip);
                if (stateFrame >= 181)
                {
                    PlayOn(old, DukeName, LeaveClip);
                    var king = old?.Find(KingName)?.GetComponent<SortingGroup>();
                    if (king != null) king.sortingOrder = 0;
                    setState(2);
                }
                break;
            case 2:
                if (pos1 != null) ForwardMarch(pos1, InsideFan, 0.22f);
                if (stateFrame >= 271) HandOver(new HandOverPlan { SwitchAreas = true, ShowAfterEnemies = AllyName });
                break;
        }
    }

    /// <summary>
    /// Also used by Transition20. A missing root, object or animator does not stop the scene; it is
    /// logged instead. The Log.Once key holds path but not clip, so a missing duke gives the same
    /// key for lower and for leave.
    /// </summary>
    internal static void PlayOn(SceneObject? root, string path, string clip)
    {
        var a = root?.Find(path)?.GetComponent<Animator>();
        if (a != null) a.Play(clip, 0f);
        else Log.Once("transition5 " + path, "transition: no " + path + " to play " + clip + " on");
    }
}

/*
 * Runs the four transitions that lead from stage 6 to stage 10, each as a set of states driven by
 * Script. Begin asks StartNext for the next stage and collects the marks; Script gathers the
 * party, takes it through a sleep, leap, lift ride or march, and ends in HandOver, with
 * CloseStageClear called on the way. States move on by step count, except the lift ride of
 * Transition8, which ends by height. The gathering and moving calls pass PartyRule.Enabled, so the
 * same rule picks the members from state to state; Transition7 also leaves the Duke out of its
 * leap.
 */
using static Corvath.Actors.GameObj;

namespace Corvath.Cutscenes;

/// <summary>
/// Stage 6 to stage 7: out of the mine the party gathers, marches to the campfire of the night camp and sleeps;
/// the gnomes of stage 7 come with the camp music, and the party gets up into stage 7's second camera area.
/// </summary>
public sealed class Transition6 : Transition
{
    public new const int CaptionStart = 500, CaptionEnd = 750;
    public const string OldRootName = "stage6", CollisionName = "collisionLayer";
    public static readonly Fan CampFan = new(-0.4f, 0.9f, 4f, 2f);

    public float speedRatio = 1;
    Transform? pos0, campfire;

    protected override void Begin()
    {
        if (!StartNext(7, CaptionStart, CaptionEnd, out _)) return;
        pos0 = Mark("pos0");
        campfire = Mark(Transition2.CampfireName);
    }

    protected override void Script()
    {
        if (stage == null || stage.Object.IsDestroyed) return;
        var old = Object.Scene.FindObject(OldRootName);
        switch (state)
        {
            case 0:
                if (stateFrame == 1)
                {
                    Show(stage, EnemiesName, false);
                    Show(old?.Transform, CollisionName, false);
                }
                FollowCam.isBound = false;
                if (pos0 != null) Gather(pos0, Transition4.DoorFan, 50, Transition4.ToMark, 140, Transition4.Held, rule: PartyRule.Enabled);
                if (stateFrame >= 141)
                {
                    CloseStageClear();
                    setState(1);
                }
                break;
            case 1:
                if (campfire != null) ForwardMarch(campfire, CampFan, 0.22f, PartyRule.Enabled);
                if (stateFrame >= 171) setState(2);
                break;
            case 2:
                FollowCam.isBound = false;
                // Has to come before Sleep, so that a member's hands are empty by the time Sleep
                // handles him. It runs on each step of the state, which also catches something
                // picked up later.
                DropCarried();
                Sleep(PartyRule.Enabled);
                if (stateFrame == 70) uiTransition.PlayBorder(uiTransition.BorderInClip);
                if (stateFrame == 250)
                {
                    Common.PlayMusic(Transition2.CampMusic);
                    Show(stage, Transition2.GnomesName, true);
                    uiTransition.PlayBorder(uiTransition.BorderOutClip);
                }
                if (stateFrame >= 401) setState(4);
                break;
            case 4:
                // The plan's FinalState is 4, the state already running, so the state number
                // cannot show that the hand-over is done. The test on step 1 is what keeps
                // HandOver from being called on later steps.
                if (stateFrame == 1)
                    HandOver(new HandOverPlan
                    {
                        SwitchAreas = true, CurrentArea = 1, Music = false, MoveDropped = true, FinalState = 4,
                        Members = PartyRule.Enabled, ReplaceDuke = true,
                    });
                break;
        }
    }

    // Nobody sleeps with a crate in his arms: what a sleeper carries is put down, and goes on into stage 7.
    static void DropCarried()
    {
        var list = Party(PartyRule.Enabled);
        for (int k = 0; k < list.Count; k++)
        {
            var p = list[k];
            // Skips members with none of the three flags set, and those whose objGrabbed does not
            // pass Live, which is why the next line uses it without a null test. The carried
            // object gets its drop state before the reference is cleared; after that, later calls
            // find nothing to drop.
            if (!(p.isPlrLocal || p.isOtherPlayer || p.isAI) || !Live(p.objGrabbed)) continue;
            p.objGrabbed!.setState(ST_BOULDERDROP);
            p.objGrabbed = null;
        }
    }
}

/// <summary>
/// Stage 7 to stage 8: the land of stage 7 falls away while the party gathers on the owl's back, and the
/// members leap off one after another into the landing place of stage 8.
/// </summary>
public sealed class Transition7 : Transition
{
    public new const string TerrainName = "stage7terrain";
    public const string FlyName = "stage7fly", WingName = "stage7terrainOwl/wing", OwlHeadName = "owlHead";
    public const string BackgroundName = "landingAnim/stage7BGparent";
    public const int TerrainOffStep = 30, OwlSteps = 301, LeapSteps = 241;
    public static readonly Fan OwlFan = new(-0.4f, 0.6f, 2f, 1f);
    public static readonly Fan LandingFan = new(-0.4f, -0.8f, 4f, 2f);
    public static readonly Vector3 LeapLaunch = new(0.14f, 0.2f, -0.01f);
    public static readonly HoldRule OnOwl = new(false, HoldExtras.ZeroVelocity | HoldExtras.ZeroGravity);

    public float speedRatio = 1;
    Transform? pos1, pos2;

    protected override void Begin()
    {
        var old = Global.rootRoom;
        if (!StartNext(8, CaptionStart, CaptionEnd, out bool created)) return;
        if (created) Show(old?.Transform, OwlHeadName, false);
        pos1 = Mark("pos1");
        pos2 = Mark("pos2");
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
                }
                if (stateFrame == TerrainOffStep)
                {
                    Show(old?.Transform, TerrainName, false);
                    Show(old?.Transform, FlyName, false);
                }
                OwlGather();
                if (stateFrame >= OwlSteps)
                {
                    Show(old?.Transform, WingName, false);
                    setState(1);
                    // Gathers once more after setState, so the last gather of this step is made
                    // under state 1. State 1 relies on setState restarting the count: with 301
                    // still in stateFrame its test against 51 would pass at once.
                    OwlGather();
                }
                break;
            case 1:
                OwlGather();
                if (stateFrame >= 51)
                {
                    CloseStageClear();
                    setState(2);
                }
                break;
            case 2:
                if (pos2 != null) Leap(pos2, LandingFan, LeapLaunch, standOnLanding: false, PartyRule.Enabled | PartyRule.NotDuke);
                if (stateFrame >= LeapSteps)
                {
                    // The Duke of stage 7 stays behind; every member, whatever drives it, goes down.
                    var duke = old?.Find(AllyDukeName);
                    // Removes the Duke only while he still hangs directly under the old room; one
                    // that has been moved to another parent is left alone. He is hidden first, so
                    // he is out of sight whenever Destroy takes effect.
                    if (duke != null && ReferenceEquals(duke.Parent, old))
                    {
                        duke.SetActive(false);
                        duke.Destroy();
                    }
                    HandOver(new HandOverPlan { SwitchAreas = true, AreaRoot = StagePrefix + "8", CurrentArea = 1, SyncBoundID = 1, FinalState = 3 });
                    Show(stage, BackgroundName, false);
                }
                break;
        }
    }

    /// <summary>
    /// Shared by states 0 and 1. The camera's smoothRatio is held at 0 while the state's count is
    /// below 50, and only if there is a party. Without pos1 neither party nor camera is touched.
    /// </summary>
    void OwlGather()
    {
        if (pos1 == null) return;
        Gather(pos1, OwlFan, 50, Transition4.ToMark, 210, OnOwl, rule: PartyRule.Enabled);
        if (stateFrame < 50 && Party(PartyRule.Enabled).Count > 0) FollowCam.smoothRatio = 0;
    }
}

/// <summary>
/// Stage 8 to stage 9: the lift of stage 9 comes down, the party gathers on it and rides up, faster and faster,
/// and files out at the top onto stage 9.
/// </summary>
public sealed class Transition8 : Transition
{
    public new const string LiftName = "stage8Lift";
    public const string LandingName = "landingAnim", LiftSound = "stage9lift";
    public const float LiftDown = 0.2f;
    public static readonly Fan TopFan = new(-0.5f, 0.6f, 6f, 4f);
    public static readonly AxisSteps OnLift = new(AxisOrder.XElseZ, 0.2f, 0.3f, FacingX: true);
    public static readonly AxisSteps OffLift = new(AxisOrder.ZElseX, 0.24f, 0.3f);

    public float speedRatio = 1;
    /// <summary>
    /// All four are required: Script returns before its switch if any is null, whereas Transition7
    /// skips just the move that lacks its mark.
    /// </summary>
    Transform? lift, pos0, pos1, pos2;

    protected override void Begin()
    {
        var old = Global.rootRoom;
        if (!StartNext(9, CaptionStart, CaptionEnd, out _)) return;
        Show(old?.Transform, LandingName, false);
        lift = Mark(LiftName);
        pos0 = Mark("pos0");
        pos1 = Mark("pos1");
        pos2 = Mark("pos2");
    }

    /// <summary>The ride's speed at a step of it: 0.1 for the first 100 steps, 0.2 to step 120, then 0.3.</summary>
    public static float RideSpeed(int step) => step <= 100 ? 0.1f : step <= 120 ? 0.2f : 0.3f;

    protected override void Script()
    {
        if (stage == null || stage.Object.IsDestroyed || lift == null || pos0 == null || pos1 == null || pos2 == null) return;
        switch (state)
        {
            case 0:
                if (stateFrame == 1) Show(stage, EnemiesName, false);
                FollowCam.isBound = false;
                CameraBound.current = null;
                FollowCam.offsetY = 3;
                Gather(stateFrame <= 120 ? pos0 : pos1, Transition.LiftFan, 50, OnLift, 200, new HoldRule(KeepY: true), rule: PartyRule.Enabled);
                if (stateFrame >= 50 && Party(PartyRule.Enabled).Count > 0) FollowCam.smoothRatio = 0;
                // Stops at the first height not above pos0, so it can end up to 0.2 below it: from
                // 0.5 above, three steps leave it 0.1 below. The state ends by count, so the lift
                // can come down about 44 units at most, 221 steps of 0.2.
                if (lift.Position.Y > pos0.Position.Y) lift.Position -= new Vector3(0, LiftDown, 0);
                if (stateFrame >= 221) setState(1);
                break;
            case 1:
                if (stateFrame == 1) Common.PlaySound(LiftSound);
                FollowCam.smoothRatio = 0;
                // Speeds up by step: steps 1 to 100 ask for 10 units in all, steps 101 to 120 for
                // 4 more, and each later step for 0.3.
                LiftRide(lift, new Vector3(0, RideSpeed(stateFrame), 0), PartyRule.Enabled);
                // Ends on height, not on a step count, so the ride lasts as long as the distance
                // needs; moving pos2 changes its length.
                if (lift.Position.Y > pos2.Position.Y)
                {
                    setState(2);
                    CloseStageClear();
                }
                break;
            case 2:
                if (stateFrame >= 31) FileOut(pos2, TopFan, 20, 13, OffLift, 110, false, PartyRule.Enabled);
                if (stateFrame >= 111)
                    HandOver(new HandOverPlan { SwitchAreas = true, AreaRoot = StagePrefix + "9", CurrentArea = 1, SyncBoundID = 1, FinalState = 3 });
                break;
        }
    }
}

/// <summary>
/// Stage 9 to stage 10: the party gathers before the door of stage 10, which opens, and marches in by way of
/// five marks, finding the ground again on the way down.
/// </summary>
public sealed class Transition9 : Transition
{
    public new const int CaptionStart = 50, CaptionEnd = 300;
    public const string DoorName = "stage9Door", OldRootName = "stage9";
    public const int DoorStep = 40;
    public static readonly Fan DoorFan = new(2.0f, 0.6f, 5f, 2f);
    /// <summary>
    /// Indexed by state - 1 for march states 1 to 4, while marks is indexed by state itself, since
    /// marks[0] is the gathering place before the door. A further march needs an entry here, in
    /// MarchEnds and in marks, and a wider range test in Script.
    /// </summary>
    public static readonly Fan[] MarchFans =
    {
        new(2.5f, 0.8f, 3f, 1f), new(1.0f, -0.7f, 3f, 1f), new(0.0f, 0.6f, 5f, 2f), new(-2.0f, -0.7f, 4f, 2f),
    };
    /// <summary>The step each march phase ends at (phases 1 to 4).</summary>
    public static readonly int[] MarchEnds = { 71, 121, 51, 51 };

    public float speedRatio = 1;
    Transform? door;
    readonly Transform?[] marks = new Transform?[5];

    protected override void Begin()
    {
        if (!StartNext(10, CaptionStart, CaptionEnd, out _)) return;
        door = Mark(DoorName);
        for (int i = 0; i < marks.Length; i++) marks[i] = Mark("pos" + i);
    }

    protected override void Script()
    {
        if (stage == null || stage.Object.IsDestroyed) return;
        if (state == 0)
        {
            if (stateFrame == 1)
            {
                Show(stage, EnemiesName, false);
                FollowCam.isBound = false;
                var old = Object.Scene.FindObject(OldRootName)?.Transform;
                Show(old, Transition4.CollisionName, false);
                // DoorName names a door in the old room as well as the one Begin marks: the old
                // one is hidden and the marked one opens at step 40.
                Show(old, DoorName, false);
            }
            if (marks[0] != null) Gather(marks[0]!, DoorFan, 10, Transition4.ToMark, 100, Transition4.Held, rule: PartyRule.Enabled);
            if (stateFrame == DoorStep) door?.Object.GetComponent<Animator>()?.Play(Transition5.OpenClip, 0f);
            if (stateFrame < 111) return;
            CloseStageClear();
            // Control runs on into the march in this same step, so this relies on setState
            // changing state and restarting stateFrame at once. With the old count of 111, the
            // test against MarchEnds[0], 71, would pass and cut the first march short.
            setState(1);
        }
        if (state is < 1 or > 4) return;
        var mark = marks[state];
        // groundSnap is true for state 2 alone, the march to marks[2]. A missing mark skips the
        // march but not its steps, so the later phases still follow.
        if (mark != null) March(mark, MarchFans[state - 1], 0.3f, 3, standWhileWaiting: true, PartyRule.Enabled, groundSnap: state == 2);
        if (stateFrame < MarchEnds[state - 1]) return;
        if (state < 4) setState(state + 1);
        else HandOver(new HandOverPlan { SwitchAreas = true });
    }
}

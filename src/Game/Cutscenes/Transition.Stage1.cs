namespace Corvath.Cutscenes;

// Stage 1 to stage 2: the party walks onto the lift at the end of the street, sinks into the tunnel station,
// files out onto the platform, a train rolls in and stops, the party boards it, and stage 2 is played on the
// moving train. Phases 0, 1, 2, 4, 5 and 6.
public partial class Transition
{
    public const string LiftName = "stage1Lift";
    public const string LiftDoorName = "liftDoor";
    public const string TerrainName = "terrain";
    public const string TrainName = "train";
    public const string TrainFrontName = "train/trainFront";
    public const string BoardingFloorName = "train/terrain/car5";
    public const string TrainDoorName = "trainDoor";
    public const string TrainShakeName = "stage2trainShake";
    public const string TunnelName = "bgTunnel";
    public const string Stage2Name = "stage2";
    public const string MissionText = "MISSION 2";
    const string OpenClip = "open", CloseClip = "close";

    /// <summary>How far back the train waits before it rolls in, and the lift's sink per step.</summary>
    public const float TrainStartBack = 176f;
    public static readonly Vector3 LiftSink = new(0, -0.07f, 0);
    /// <summary>The train stands once its local x has passed this.</summary>
    public const float TrainStops = -0.2f;
    /// <summary>A member this close to its last place is let go before the hand-over.</summary>
    public const float ReleaseDistance = 0.33f;

    public static readonly Fan LiftFan = new(-0.4f, 0.6f, 2f, 1f);
    public static readonly Fan PlatformFan = new(-0.5f, 0.6f, 4f, 2f);
    public static readonly Fan CarFan = new(-0.4f, 0.6f, 1.5f, 1f);
    public static readonly AxisSteps ToLift = new(AxisOrder.XElseZ, 0.2f, 0.3f, FacingX: true);
    public static readonly AxisSteps ToPlatform = new(AxisOrder.ZElseX, 0.24f, 0.3f);
    public static readonly AxisSteps ToCar = new(AxisOrder.XElseZ, 0.24f, 0.3f);

    Transform? lift, pos0, pos1, pos2, train;
    Animator? liftDoor;
    /// <summary>Whether stage 2's camera areas have been switched on by a released member.</summary>
    bool areasOn;

    /// <summary>The stage-1 part of the start: the next stage is 2, found or built under the stage-1 root.</summary>
    void Stage1Start(SceneObject root)
    {
        Global.stageID = 2;
        stage = NextStage(root, 2, out _);
        lift = root.Find(LiftName)?.Transform;
        liftDoor = lift?.Object.Find(LiftDoorName)?.GetComponentInChildren<Animator>(includeInactive: true);
        if (lift != null) ClearLift(root, lift.Object);
        if (stage == null) return;
        var s = stage.Object;
        pos0 = s.Find("pos0")?.Transform;
        pos1 = s.Find("pos1")?.Transform;
        pos2 = s.Find("pos2")?.Transform;
        train = s.Find(TrainName)?.Transform;
        if (lift == null || pos0 == null || pos1 == null || pos2 == null || train == null)
            Log.Dev(Name + ": stage 1 or 2 lacks the lift, a mark or the train; the scene goes straight to the hand-over");
    }

    static readonly List<Player> lying = new();
    static readonly List<Corpse> corpses = new();

    /// <summary>
    /// The lift takes the party down, and only the party: what else lies on it (a fallen boss's body, which stays
    /// where it fell, a corpse) would sink with it into the station. It goes with the street now, as the stage-clear
    /// panel that covered it goes.
    /// </summary>
    static void ClearLift(SceneObject root, SceneObject liftObject)
    {
        var floor = liftObject.GetComponentInChildren<Collider>();
        if (floor == null) return;
        var b = floor.Bounds;
        bool OnLift(Vector3 at) => at.X >= b.Min.X && at.X <= b.Max.X && at.Z >= b.Min.Z && at.Z <= b.Max.Z && MathF.Abs(at.Y - b.Max.Y) < 1.5f;
        lying.Clear();
        root.GetComponentsInChildren(lying);
        for (int i = 0; i < lying.Count; i++)
        {
            var p = lying[i];
            if (p.hp > 0 || p.teamID == 1 || !OnLift(p.Transform.Position)) continue;
            if (p.hpBar != null && !p.hpBar.IsDestroyed) p.hpBar.Object.Destroy();
            p.Object.Destroy();
        }
        lying.Clear();
        corpses.Clear();
        root.GetComponentsInChildren(corpses);
        for (int i = 0; i < corpses.Count; i++)
            if (OnLift((corpses[i].body ?? corpses[i].Transform).Position)) corpses[i].Object.Destroy();
        corpses.Clear();
    }

    bool Stage1Ready => stage != null && !stage.Object.IsDestroyed && lift != null && pos0 != null && pos1 != null && pos2 != null && train != null;

    void Stage1Script()
    {
        if (stage == null || stage.Object.IsDestroyed) return;
        // Without its props the scene cannot be played; the party is still taken to stage 2.
        if (!Stage1Ready)
        {
            if (state < 6)
            {
                Show(stage, EnemiesName, true);
                HandOverStage2();
            }
            return;
        }
        switch (state)
        {
            case 0: WalkOntoLift(); break;
            case 1: LiftDown(); break;
            case 2: WalkOut(); break;
            case 4: Board(); break;
            case 5: RideOff(); break;
        }
    }

    void WalkOntoLift()
    {
        if (stateFrame == 1)
        {
            Show(stage, TerrainName, true);
            Show(stage, EnemiesName, false);
            Show(stage, BoardingFloorName, false);
        }
        var area = CameraBound.current;
        if (area != null && !area.IsDestroyed) area.offsetY = 2;
        Gather(pos0!, LiftFan, 50, ToLift, 170, new HoldRule(KeepY: true));
        if (stateFrame == 160) liftDoor?.Play(CloseClip);
        if (stateFrame >= 181) setState(1);
    }

    void LiftDown()
    {
        if (stateFrame == 1)
        {
            Show(stage, TerrainName, true);
            train!.Position -= new Vector3(TrainStartBack, 0, 0);
            Show(stage, TrainFrontName, true);
            SceneSpeed(TrainShakeName, 0);
            SceneSpeed(TunnelName, 0);
        }
        FollowCam.isBound = false;
        LiftRide(lift!, LiftSink);
        if (lift!.Position.Y < pos1!.Position.Y) setState(2);
    }

    void WalkOut()
    {
        if (stateFrame == 10) liftDoor?.Play(OpenClip);
        if (stateFrame == 20 && uiStageClear.isOpen) HudKit.SetText(uiStageClear.instance!.Object, uiStageClear.LinePath, MissionText);
        if (stateFrame >= 31) FileOut(pos1!, PlatformFan, 20, 13, ToPlatform, 110, endAfterOwnDelay: true);
        if (stateFrame >= 121 && TrainArrives())
        {
            if (uiStageClear.isOpen) uiStageClear.instance!.Object.Destroy();
            setState(4);
        }
    }

    /// <summary>The train rolls in, braking in steps by how far it still has to go. True once it stands.</summary>
    bool TrainArrives() => RollTrain(train!);

    /// <summary>One step of the train's arrival: the speed is chosen from where it stands before it moves.</summary>
    public static bool RollTrain(Transform train)
    {
        var local = train.LocalPosition;
        float x = local.X;
        float v = x > -5 ? 0.2f : x > -11 ? 0.4f : x > -22 ? 0.7f : 1.0f;
        local.X = x + v;
        train.LocalPosition = local;
        return local.X > TrainStops;
    }

    void Board()
    {
        if (stateFrame == 1) Object.Scene.FindObject(TrainDoorName)?.GetComponentInChildren<Animator>()?.Play(OpenClip);
        Gather(pos2!, CarFan, 0, ToCar, 90, default, faceRightAfter: true);
        if (stateFrame == 70) Object.Scene.FindObject(TrainDoorName)?.GetComponentInChildren<Animator>()?.Play(CloseClip);
        if (stateFrame >= 111) setState(5);
    }

    void RideOff()
    {
        if (stateFrame == 1)
        {
            Show(stage, TrainFrontName, false);
            Show(stage, TerrainName, false);
            Show(stage, EnemiesName, true);
            Show(stage, BoardingFloorName, true);
            SceneSpeed(TrainShakeName, 1);
            SceneSpeed(TunnelName, 1);
        }
        SettleAndRelease();
        if (stateFrame == 50) HandOverStage2();
    }

    /// <summary>Members still held walk to their last places by the car's door; one that gets there is let go.</summary>
    void SettleAndRelease()
    {
        var at = pos2!.Position + new Vector3(2, 0, 0);
        var list = Party(PartyRule.StillHeld);
        for (int k = 0; k < list.Count; k++)
        {
            var p = list[k];
            targetPos = CarFan.Target(at, k);
            p.pos = p.Transform.Position;
            p.pos.Y = targetPos.Y;
            AnimSpeed(p, 1);
            Steps(p, targetPos, ToCar);
            doPlayerWalk(p, targetPos, 50);
            if (Vector3.Distance(p.pos, targetPos) <= ReleaseDistance)
            {
                areasOn |= SwitchOnAreas(Object.Scene.FindObject(Stage2Name));
                Release(p);
            }
            WriteBack(p);
            Upright(p);
        }
    }

    void HandOverStage2()
    {
        // A member can stop up to 0.38 from its place and never be let go; stage 2 must not start without a
        // current camera area for that.
        if (!areasOn) areasOn = SwitchOnAreas(Object.Scene.FindObject(Stage2Name) ?? stage!.Object);
        HandOver(new HandOverPlan { FinalState = 6 });
    }
}

/*
 * Runs the siege's soldiers as per-step handlers registered with Player. Infantry and ring kinds
 * share one course: Opening checks the target, a plan every 100 steps writes p.targetPos, the walk
 * steers toward it, and an attack is tried last. What sets the kinds apart lies in the Infantry
 * and Ring records and in switches on the kind. A helper's bool says that the state has changed,
 * and the handler must then return at once. Pursuers are counted and attacks reserved on the
 * target itself, through persueCount and blockAttackFrame. The ladder carrier runs on its own and
 * ends as ordinary infantry.
 */
using static Corvath.Actors.GameObj;

namespace Corvath.Actions;

/// <summary>
/// The siege's soldiers: the infantry (Gillius, Berfus and the allied Roger) that stands off from its target
/// and closes in, the skirmishers (Henry, Felicia) that circle theirs, the allies held near their posts, the
/// hybrid Roger who holds his post but fights like the infantry, and the ladder carrier that raises the
/// knocked-down ladders. Plans run every 100 steps (the carrier's every 50) on the fighter's own dice.
/// </summary>
[RegistersActions]
public static class SiegeFighterStates
{
    public const int IdleStart = ENEMYGILLIUS + 1;
    public const int Raising = ENEMYBERFUSLADDER + 3;
    /// <summary>
    /// A plan falls on the steps with remainder 1: 1, 101, 201 for the fighters and 1, 51, 101 for
    /// the carrier.
    /// </summary>
    public const int PlanPeriod = 100, CarrierPlanPeriod = 50, CarrierGivesUp = 3000, RaiseAt = 50;
    /// <summary>
    /// The most redraws a plan makes when its point is refused. After the last one the point is
    /// used as it is, so a plan ends even where no good ground is near.
    /// </summary>
    public const int PointChecks = 30;
    /// <summary>Animators of fighters farther than this from the camera's focus stand still.</summary>
    public const float AnimateRange = 20;
    static readonly Vector3 Up = Vector3.UnitY;

    [PlaysClip] const string StandClip = "stand";
    [PlaysClip] const string WalkClip = "walk";
    [PlaysClip] const string WalkLadderClip = "walkLadder";
    [PlaysClip] const string RaiseClip = "skillY";

    /// <summary>
    /// How a refused point is replaced: the first two draw in any direction round the fighter,
    /// StepBack draws on the side away from the target.
    /// </summary>
    public enum Redraw { Gillius, Berfus, StepBack }

    /// <summary>One infantry kind's plan: its set-up, ladder or mount rule, pursuit, point check and redraw.</summary>
    public sealed record Infantry(int Kind, bool Ladders, bool Mounts, bool Pursuit2, float PursueAgainstHenry, float Pursue,
        float ProbeDepth, bool WallTest, Redraw Redraw, float StepBackFar);

    /// <summary>
    /// A pursuit chance of 100 means every throw passes. The closing 0 is a StepBack distance, read
    /// only by that redraw.
    /// </summary>
    public static readonly Infantry Gillius = new(ENEMYGILLIUS, true, false, false, 100, 30, 7, true, Redraw.Gillius, 0);
    public static readonly Infantry Berfus = new(ENEMYBERFUS, true, false, false, 100, 45, 6, true, Redraw.Berfus, 0);
    /// <summary>
    /// Pursuit2 swaps the target's own maxPersue for a fixed rule: Roger may join while no more
    /// than two are counted.
    /// </summary>
    public static readonly Infantry Roger = new(ALLYROGER, false, true, true, 35, 35, 6, false, Redraw.StepBack, 3);

    /// <summary>
    /// Where a fighter goes when its point lies too far from its spawn: Post is the spawn itself,
    /// NearPost a spot up to 3 from it along x and z.
    /// </summary>
    public enum Hold { None, Post, NearPost }

    /// <summary>One ring kind: leash, hold, camera switch and the test its points must pass.</summary>
    public sealed record Ring(int Kind, float Leash, float LeashHeight, bool CameraSwitch, Hold Hold, bool Leashed,
        float ProbeDepth, float Tolerance, bool HeightOnly, bool Sight, bool WallTest);

    public static readonly Ring Henry = new(ALLYHENRY, 0, 0, true, Hold.None, false, 7, 1, false, true, true);
    public static readonly Ring Felicia = new(ENEMYFELICIA, 0, 0, true, Hold.None, false, 6, 2, false, true, true);
    /// <summary>
    /// A LeashHeight of 0, as on the Peasant and the Princess, switches the height part of the
    /// leash off.
    /// </summary>
    public static readonly Ring Henninger = new(ALLYHENNINGER, 22, 4, false, Hold.Post, true, 7, 2, true, false, false);
    public static readonly Ring Peasant = new(ALLYPEASANT, 22, 0, true, Hold.NearPost, true, 7, 2, true, true, false);
    public static readonly Ring Princess = new(ALLYPRINCESS, 22, 0, false, Hold.Post, true, 7, 2, true, true, false);
    public static readonly Ring Phantom = new(ALLYPHANTOM, 16, 4, false, Hold.NearPost, true, 7, 2, true, false, false);
    public static readonly Ring RogerFix = new(ALLYROGERFIX, 22, 0, true, Hold.NearPost, true, 7, 2, true, true, true);

    static void Register()
    {
        Player.registerSiegeState(IdleStart, stIdleStart);
        Player.registerSiegeState(ENEMYGILLIUS, static p => RunInfantry(p, Gillius));
        Player.registerSiegeState(ENEMYBERFUS, static p => RunInfantry(p, Berfus));
        Player.registerSiegeState(ALLYROGER, static p => RunInfantry(p, Roger));
        Player.registerSiegeState(ALLYHENRY, static p => RunRing(p, Henry));
        Player.registerSiegeState(ENEMYFELICIA, static p => RunRing(p, Felicia));
        Player.registerSiegeState(ALLYHENNINGER, static p => RunRing(p, Henninger));
        Player.registerSiegeState(ALLYPEASANT, static p => RunRing(p, Peasant));
        Player.registerSiegeState(ALLYPRINCESS, static p => RunRing(p, Princess));
        Player.registerSiegeState(ALLYPHANTOM, static p => RunRing(p, Phantom));
        Player.registerSiegeState(ALLYROGERFIX, static p => RunRing(p, RogerFix));
        Player.registerSiegeState(ENEMYBERFUSLADDER, stCarrier);
        Player.registerSiegeState(Raising, stRaise);
    }

    // 1201: stands for 0 to 99 steps (a draw on the global cursor, so not in step between peers), then its kind.
    internal static void stIdleStart(Player p)
    {
        if (p.entering)
        {
            p.playAnim(StandClip);
            // Here endFrame is compared with the state's own step count; the Princess keeps a
            // frame number in the same field.
            p.endFrame = Common.Rnd(100);
        }
        if (p.stateFrame > p.endFrame) p.setState(p.defaultState);
    }

    /// <summary>
    /// Used only to choose what follows a lost target: these kinds patrol, the others look for a
    /// new target. ALLYROGER is among them, ALLYROGERFIX is not.
    /// </summary>
    static bool isEnemyInfantry(int kind) => kind is ENEMYGILLIUS or ENEMYBERFUS or ENEMYFELICIA or ALLYROGER;

    /// <summary>The opening every kind but the carrier starts its step with; false when the step is over.</summary>
    static bool Opening(Player p)
    {
        // The walks and plans that follow use targetObj without a null check, so they rely on this
        // test having passed in the same step.
        if (!Player.present(p.targetObj))
        {
            p.endWith(isEnemyInfantry(p.defaultState) ? AI_PATROL : AI_FINDTARGET);
            return false;
        }
        if (p.defaultState == ALLYROGER && p.entering && p.mount != null && !p.mount.IsDestroyed)
        {
            p.endWith(AI_MOUNT);
            return false;
        }
        p.aiHeartbeat();
        return true;
    }

    /// <summary>Far from the camera's focus a fighter keeps its last pose.</summary>
    public static void CameraSwitch(Player p)
    {
        var anim = p.getAnimator();
        // Set only when a plan runs, so a fighter may cross the range and keep the old setting
        // until its next plan.
        if (anim != null) anim.Enabled = Vector3.Distance(FollowCam.camPos, p.Transform.Position) < AnimateRange;
    }

    /// <summary>
    /// The angle from the second point toward the first, made for sine on x and cosine on z. From
    /// (5, 0, 0) to the origin it is a quarter turn: sine 1, cosine 0, which points back along x.
    /// </summary>
    static float bearing(Vector3 from, Vector3 to) => MathF.Atan2(from.X - to.X, from.Z - to.Z);

    // ---- infantry ----

    public static void RunInfantry(Player p, Infantry k)
    {
        if (!Opening(p)) return;
        // The plan comes before the walk so that a new point is steered for in the same step.
        if (p.stateFrame % PlanPeriod == 1 && !InfantryPlan(p, k)) return;
        if (InfantryWalk(p, k.Kind)) return;
        InfantryAttack(p);
    }

    /// <summary>The plan; false when it changed the state.</summary>
    public static bool InfantryPlan(Player p, Infantry k)
    {
        var t = p.targetObj!;
        switch (k.Kind)
        {
            case ENEMYGILLIUS:
                CameraSwitch(p);
                p.attackDelay = p.dice(14) + 5;
                p.moveBoxLayer(Player.MoveBoxLayer);
                p.invFrameHurt = 3;
                break;
            case ENEMYBERFUS:
                p.invFrameHurt = 3;
                CameraSwitch(p);
                break;
            default:
                CameraSwitch(p);
                p.invFrameHurt = 3;
                p.damage = p.baseDamage;
                break;
        }
        var pos = p.Transform.Position;
        // The ladder comes before the mount and the stand-off; once it fires, the fighter is
        // already in another state.
        if (k.Ladders && LadderRule(p)) return false;
        if (k.Mounts && p.dice(100) < 12)
        {
            var m = Mount.getClosest(pos, 20);
            if (m != null && Common.canSee(pos + 2 * Up, m.Transform.Position + 2 * Up))
            {
                p.sendAndEnd(AI_GOMOUNT);
                return false;
            }
        }
        var tp = t.Transform.Position;
        // Out of sight or more than 3.5 higher means no straight walk. Gillius also gives up when
        // his last point lies in a wall, but not at step 1, before this state has planned a point.
        bool unreachable = !Common.canSee(pos + Up, tp + Up) || t.groundPos.Y > pos.Y + 3.5f
            || (k.Kind == ENEMYGILLIUS && p.stateFrame > 1 && Common.inWall(p.targetPos + Up));
        if (unreachable)
        {
            p.endPath();
            return false;
        }
        // Only Gillius on stages below 100 takes the nearer stand-off distance.
        StandOff(p, t, k.Kind == ENEMYGILLIUS && Global.stageID < 100, k.Pursuit2 ? t.persueCount <= 2 : t.persueCount < t.maxPersue,
            t.defaultState == ALLYHENRY ? k.PursueAgainstHenry : k.Pursue);
        for (int i = 0; i < PointChecks && !PointTaken(p, k.ProbeDepth, 2, k.WallTest); i++) RedrawInfantry(p, t, k.Redraw, k.StepBackFar);
        return StuckAndJump(p, t);
    }

    /// <summary>The stand-off point on the fighter's side of its target; close in to 2 on pursuit.</summary>
    public static void StandOff(Player p, GameObj t, bool storyGillius, bool mayPursue, float pursue)
    {
        var pos = p.Transform.Position;
        var tp = t.Transform.Position;
        float a = bearing(pos, tp);
        float a2 = p.dice(2f);
        // Thrown even when the stage's Gillius draws his own distance below. The throws come from
        // the fighter's own dice, so leaving one out would shift the later draws.
        float r5 = p.dice(5f);
        // 4 to 6.5 for Gillius on the lower stages, 7 to 12 for the rest.
        float d = storyGillius ? p.dice(2.5f) + 4 : r5 + 7;
        // The die is thrown only when the target is up and may be pursued. A target nearer than 4
        // is closed in on regardless, and is counted too.
        if ((t.state != ST_FALL && mayPursue && p.dice(100) < pursue) || Vector3.Distance(tp, pos) < 4)
        {
            t.persueCount += 1;
            d = 2;
        }
        // With the fighter at x = 10, the target at the origin, a2 = 1 and r5 = 3, the swing is
        // nil and d is 10, so the point is where the fighter already stands.
        p.targetPos = new Vector3(tp.X + d * MathF.Sin(a + a2 - 1), pos.Y, tp.Z + d * MathF.Cos(a + a2 - 1));
    }

    /// <summary>Ground at the point level with the fighter, the point in its sight, and (if asked) not in a wall.</summary>
    public static bool PointTaken(Player p, float depth, float tolerance, bool wallTest)
    {
        var pos = p.Transform.Position;
        var tp = p.targetPos;
        // At height 10 with a tolerance of 2, ground from 8 to 12 passes. The probe starts 3 above
        // the point so that ground higher than the fighter is found as well.
        if (!(MathF.Abs(Common.getGroundPos(tp + 3 * Up, depth).Y - pos.Y) <= tolerance)) return false;
        if (!Common.canSee(tp + Up, pos + Up)) return false;
        return !wallTest || !Common.inWall(tp + Up);
    }

    /// <summary>
    /// Draws round the fighter, not round the target, so the new point is a short move from where
    /// it stands. An angle of up to 6.2 is nearly a full turn.
    /// </summary>
    static void RedrawInfantry(Player p, GameObj t, Redraw r, float far)
    {
        var pos = p.Transform.Position;
        float b, e;
        switch (r)
        {
            case Redraw.Gillius:
                b = p.dice(6.2f);
                e = p.dice(4f);
                // The first draw of e is used only from stage 100 on, giving 5 to 9; below that a
                // second draw gives 4 to 6.5.
                e = Global.stageID < 100 ? p.dice(2.5f) + 4 : e + 5;
                break;
            case Redraw.Berfus:
                b = p.dice(6.2f);
                e = p.dice(4f) + 5;
                break;
            default:
                b = bearing(pos, t.Transform.Position) + p.dice(2f) - 1;
                // With Roger's StepBackFar of 3, he backs off by 3 to 7.
                e = p.dice(4f) + far;
                break;
        }
        p.targetPos = pos + e * new Vector3(MathF.Sin(b), 0, MathF.Cos(b));
    }

    /// <summary>The stuck test and the jump-up test that end every infantry plan; false when either fired.</summary>
    public static bool StuckAndJump(Player p, GameObj t)
    {
        var pos = p.Transform.Position;
        // prevPos holds the place of the plan before, 100 steps ago. The plans at steps 1 and 101
        // only record it; from 201 on, less than 1 moved since then counts as stuck.
        if (p.stateFrame >= 201 && Vector3.Distance(p.prevPos, pos) < 1)
        {
            p.endPath();
            return false;
        }
        p.prevPos = pos;
        float ty = t.groundPos.Y;
        // InfantryPlan and BanePlan have already turned away targets more than 3.5 higher, so from
        // them the jump serves a rise between 2 and 3.5.
        if (p.dice(100) < 30 && MathF.Abs(ty - pos.Y) < 5 && ty > pos.Y + 2 && Vector3.Distance(t.Transform.Position, pos) < 14)
        {
            p.sendAndEnd(AI_JUMP);
            return false;
        }
        return true;
    }

    /// <summary>A soldier near a standing ladder it can see sometimes climbs it; more players, more climbers.</summary>
    public static bool LadderRule(Player p)
    {
        int r = p.dice(100);
        // Alone, 6 throws in 100 pass; with three extra players it is 3 * 4 + 6 = 18.
        if (!(Global.ExtraPlayerCount() * 4 + 6 > r)) return false;
        var pos = p.Transform.Position;
        p.fortLadder = FortLadder.getClosest(pos);
        var l = p.fortLadder;
        if (l == null) return false;
        var foot = l.basePos();
        if (!(Vector3.Distance(pos, foot) < 20) || !Common.canSee(pos + 2 * Up, foot + 2 * Up)) return false;
        // Charged to the ladder only after every test has passed, when the soldier really sets out
        // for it.
        l.addTargetDist += 4;
        p.sendAndEnd(AI_GOFORTLADDER);
        return true;
    }

    /// <summary>Walks to the point; true when it dropped off (the step is over).</summary>
    public static bool InfantryWalk(Player p, int kind)
    {
        var pos = p.Transform.Position;
        float d = Vector3.Distance(p.targetPos, pos);
        // Anything within one step's length counts as arrived, which keeps the fighter from
        // stepping past the point and back. False lets it attack from there.
        if (!(d > p.walkSpeed))
        {
            p.setAnimSpeed(0);
            return false;
        }
        // Facing, clip, ground and speed are renewed at steps 1, 11, 21 and so on; in between it
        // moves on with the last speed. Each plan step is among these, so a new point takes effect
        // at once.
        if (p.stateFrame % 10 == 1)
        {
            var tp = p.targetObj!.Transform.Position;
            p.facePoint(tp);
            p.walkClipToward(tp);
            p.probeGround();
            if (kind == ENEMYBERFUS)
            {
                var dir = Player.direction(p.targetPos - pos);
                p.vel = new Vector3(dir.X * p.walkSpeed, 0, dir.Z * p.walkSpeed);
            }
            else
            {
                // When the ground is above its feet, the point is raised a little over that ground
                // so that the speed gains an upward part.
                if (pos.Y < p.groundPos.Y) p.targetPos.Y = p.groundPos.Y + 0.1f;
                p.vel = Player.direction(p.targetPos - pos) * p.walkSpeed;
            }
            // Ground more than 1 below means it has walked off an edge.
            if (p.groundPos.Y < pos.Y - 1)
            {
                p.endDrop();
                return true;
            }
        }
        p.selfMove();
        p.setAnimSpeed(1);
        return false;
    }

    static bool mayAttack(Player p, GameObj t) => p.replans && p.ownedHere && t.state != ST_FALL;

    static void InfantryAttack(Player p)
    {
        var t = p.targetObj;
        if (t == null || t.IsDestroyed || !mayAttack(p, t)) return;
        var lo = p.localOffset(t.Transform.Position);
        int now = Common.frameCount;
        // The rules go by defaultState, not by the running state, so a soldier that changes kind
        // must have its defaultState changed too.
        switch (p.defaultState)
        {
            case ENEMYGILLIUS:
                if (!(t.invFrame < now) || !(MathF.Abs(lo.Y) < 3)) return;
                if (MathF.Abs(lo.Z) < 2.5f && lo.X < 4.4f && t.blockAttackFrame < now && p.dice(100) < 20)
                {
                    t.blockAttackFrame = now + 30;
                    p.sendAndEnd(ST_ATTACK);
                    return;
                }
                // No die here: a free target this close is struck for certain, and without the
                // usual delay.
                if (MathF.Abs(lo.Z) < 1.5f && lo.X < 2 && t.blockAttackFrame < now)
                {
                    t.blockAttackFrame = now + 30;
                    p.attackDelay = 0;
                    p.sendAndEnd(ST_ATTACK);
                    return;
                }
                // Reached only when no blow was struck. A door of the other team within 10 ahead
                // and 5 aside makes him jump; with no door in range, nothing happens.
                var door = FortDoor.getClosest(p.groundPos, 20);
                if (door != null && door.teamID != p.teamID)
                {
                    var dl = p.localOffset(door.Transform.Position);
                    if (MathF.Abs(dl.Z) < 5 && dl.X < 10) p.sendAndEnd(AI_JUMP);
                }
                return;
            case ENEMYBERFUS:
                if (!(MathF.Abs(lo.Y) < 4)) return;
                float w = MathF.Abs(lo.Z);
                // Over 1 higher and in reach, the first two dice add up to 1 - 0.4 * 0.75 = 70 in
                // 100. Within 3 ahead and 2 aside no die is needed.
                if ((lo.X < 4.8f && lo.Y > 1 && w < 3.4f && p.dice(100) < 60) || (lo.X < 4.8f && w < 3.4f && p.dice(100) < 25) || (lo.X < 3 && w < 2))
                    p.sendAndEnd(ST_ATTACK);
                return;
            default:
                RogerAttack(p, t, lo);
                return;
        }
    }

    static void RogerAttack(Player p, GameObj t, Vector3 lo)
    {
        if (!(MathF.Abs(lo.Y) < 3) || t.teamID == p.teamID) return;
        // At 4 ahead and 3 aside it is 40 in 100; at 3 ahead and 2 aside the blow is certain, as
        // the second test needs no die.
        if ((lo.X < 4.5f && MathF.Abs(lo.Z) < 3.5f && p.dice(100) < 40) || (lo.X < 3.5f && MathF.Abs(lo.Z) < 2.8f)) p.sendAndEnd(ST_ATTACK);
    }

    // ---- ring kinds ----

    public static void RunRing(Player p, Ring k)
    {
        if (!Opening(p)) return;
        if (p.stateFrame % PlanPeriod == 1 && !RingPlan(p, k)) return;
        if (RingWalk(p, k)) return;
        RingAttack(p, k);
    }

    /// <summary>The ring plan; false when it changed the state.</summary>
    public static bool RingPlan(Player p, Ring k)
    {
        var t = p.targetObj!;
        // RingWalk picks no clip for the Phantom, so its plan does.
        if (k.Kind == ALLYPHANTOM) p.playAnim(WalkClip);
        else if (k.CameraSwitch) CameraSwitch(p);
        var pos = p.Transform.Position;
        // The distance is that of the last target point from the spawn, the height that of the
        // fighter itself. Either one over its limit puts the fighter back on its post.
        if (k.Leashed && (Vector3.Distance(p.targetPos, p.spawnPos) > k.Leash || (k.LeashHeight > 0 && MathF.Abs(p.spawnPos.Y - pos.Y) > k.LeashHeight)))
        {
            p.Transform.Position = p.spawnPos;
            pos = p.spawnPos;
        }
        var tp = t.Transform.Position;
        if (k.Kind == ENEMYFELICIA && !Common.canSee(pos + 3 * Up, tp + 3 * Up))
        {
            p.endPath();
            return false;
        }
        float a = bearing(pos, tp);
        float a2 = p.dice(2f);
        float r4 = p.dice(4f);
        // 2 when the fighter stands more than 4 above its target, otherwise 5 to 9. Felicia below
        // a target by more than 4 keeps 14 to 18 away instead.
        float d = pos.Y > tp.Y + 4 ? 2 : r4 + 5;
        if (k.Kind == ENEMYFELICIA && tp.Y > pos.Y + 4) d = p.dice(4f) + 14;
        p.targetPos = new Vector3(tp.X + d * MathF.Sin(a + a2 - 1), pos.Y, tp.Z + d * MathF.Cos(a + a2 - 1));
        if (k.Hold != Hold.None)
        {
            // With the target 20 from the post and a point 5 short of it, the point is 15 out,
            // over 12, so the fighter goes home instead.
            bool away = Vector3.Distance(p.targetPos, p.spawnPos) > 12 || (k.Kind == ALLYROGERFIX && MathF.Abs(t.groundPos.Y - pos.Y) > 4);
            if (away)
            {
                p.targetPos = p.spawnPos;
                // Not from the fighter's dice: these two may differ between peers.
                if (k.Hold == Hold.NearPost) p.targetPos += new Vector3(Common.RndReal(6f) - 3, 0, Common.RndReal(6f) - 3);
            }
        }
        // The replacement is a small step of 1 to 3 from the fighter. A refused post point is
        // replaced in the same way, and the height of the point is left alone.
        for (int i = 0; i < PointChecks && !RingPointTaken(p, k); i++)
        {
            float b = p.dice(6.2f), e = p.dice(2f) + 1;
            p.targetPos.X = pos.X + e * MathF.Sin(b);
            p.targetPos.Z = pos.Z + e * MathF.Cos(b);
        }
        return true;
    }

    static bool RingPointTaken(Player p, Ring k)
    {
        var pos = p.Transform.Position;
        var tp = p.targetPos;
        // Without HeightOnly the ground must be level within the tolerance, and sight and walls
        // are always tested. With it, ground no more than 2 lower will do, however high it is, and
        // the record's flags decide on sight and walls.
        if (!k.HeightOnly) return MathF.Abs(Common.getGroundPos(tp + 3 * Up, k.ProbeDepth).Y - pos.Y) <= k.Tolerance && PointSeen(pos, tp) && !Common.inWall(tp + Up);
        if (!(Common.getGroundHeight(tp + 3 * Up, 7) >= pos.Y - 2)) return false;
        if (k.Sight && !Common.canSee(pos + Up, tp + Up)) return false;
        return !k.WallTest || !Common.inWall(tp + Up);
    }

    static bool PointSeen(Vector3 pos, Vector3 tp) => Common.canSee(tp + Up, pos + Up);

    /// <summary>Walks the ring; true when it dropped (the step is over).</summary>
    static bool RingWalk(Player p, Ring k)
    {
        // Leashed kinds measure the way to go on the flat, so a difference in height cannot keep
        // them from arriving.
        if (k.Leashed) p.targetPos.Y = p.Transform.Position.Y;
        if (Vector3.Distance(p.targetPos, p.Transform.Position) > 0.5f) p.selfMove();
        else
        {
            p.arrivalPause();
            if (k.Leashed) p.setAnimSpeed(0);
        }
        // Steering falls on steps 1, 21, 41 and so on. The move above has then already been made,
        // so a new speed first counts in the next step.
        if (p.stateFrame % 20 != 1) return false;
        var pos = p.Transform.Position;
        var v = Player.direction(p.targetPos - pos) * p.walkSpeed;
        if (k.Kind is ALLYHENNINGER or ALLYPHANTOM) v.Y = 0;
        p.vel = v;
        p.probeGround();
        var t = p.targetObj!;
        switch (k.Kind)
        {
            case ALLYHENRY:
            case ALLYPEASANT:
            case ALLYPRINCESS:
                // A gap of 3 or more is a drop; anything smaller, up or down, is closed by setting
                // the fighter on the ground.
                if (MathF.Abs(pos.Y - p.groundPos.Y) >= 3)
                {
                    p.endWith(ST_DROP);
                    return true;
                }
                p.Transform.Position = p.groundPos;
                break;
            case ENEMYFELICIA:
                if (p.groundPos.Y < pos.Y - 1)
                {
                    p.endDrop();
                    return true;
                }
                break;
        }
        p.setAnimSpeed(1);
        var tp = t.Transform.Position;
        p.facePoint(tp);
        if (k.Kind is ALLYHENRY or ENEMYFELICIA or ALLYHENNINGER) p.walkClipToward(tp);
        else if (k.Kind is ALLYPEASANT or ALLYPRINCESS) p.playAnim(WalkClip);
        if (k.Kind is ALLYHENRY or ENEMYFELICIA)
        {
            // Every peer makes these two kinds' decisions and publishes them.
            float range = k.Kind == ALLYHENRY ? 30 : 25, chance = k.Kind == ALLYHENRY ? 40 : 10;
            // The die is thrown last, only with the target in range and in sight, and at most once
            // in 20 steps.
            if (Vector3.Distance(tp, p.Transform.Position) < range && Common.canSee(p.Transform.Position + 4 * Up, tp + 4 * Up) && p.dice(100) < chance)
            {
                p.sendAndEnd(p.localOffset(tp).Z > 0 ? ST_ATTACKB : ST_ATTACK);
                return true;
            }
        }
        return false;
    }

    static void RingAttack(Player p, Ring k)
    {
        // These two have already made their choice in RingWalk.
        if (k.Kind is ALLYHENRY or ENEMYFELICIA) return;
        var t = p.targetObj;
        if (t == null || t.IsDestroyed || !mayAttack(p, t)) return;
        var lo = p.localOffset(t.Transform.Position);
        float w = MathF.Abs(lo.Z), h = MathF.Abs(lo.Y);
        int now = Common.frameCount;
        switch (k.Kind)
        {
            case ALLYROGERFIX:
                RogerAttack(p, t, lo);
                return;
            case ALLYHENNINGER:
                if (!(h < 3) || !(w < 3.5f)) return;
                if (lo.X < 4.5f && p.dice(100) < 40) p.sendAndEnd(ST_ATTACK);
                else if (lo.X < 7 && p.dice(100) < 10) p.sendAndEnd(ST_SKILLX);
                return;
            case ALLYPEASANT:
                if (w < 3 && lo.X < 4 && h < 3 && p.dice(100) < 30) p.sendAndEnd(ST_ATTACK);
                return;
            case ALLYPRINCESS:
                var cam = FollowCam.instance;
                if (cam != null && !cam.IsDestroyed && Vector3.Distance(FollowCam.camPos, p.Transform.Position) < 15 && p.endFrame < now)
                {
                    // Here endFrame holds a frame number: the skill rests for 1500 frames, and
                    // until then she only attacks.
                    p.endFrame = now + 1500;
                    p.sendAndEnd(ST_SKILLY);
                    return;
                }
                if (w < 5 && lo.X < 12 && h < 3 && p.dice(100) < 40) p.sendAndEnd(ST_ATTACK);
                return;
            case ALLYPHANTOM:
                if (!(h < 3)) return;
                // At 5 ahead and 3 aside all three dice may be thrown, in all 1 - 0.6 * 0.9 *
                // 0.75, about 60 in 100.
                if (lo.X < 6 && w < 4 && p.dice(100) < 40) p.sendAndEnd(ST_ATTACK);
                else if (lo.X < 7 && w < 4 && p.dice(100) < 10) p.sendAndEnd(AI_JUMP);
                else if (lo.X < 15 && w < 9 && p.dice(100) < 25) p.sendAndEnd(ST_SKILLX);
                return;
        }
    }

    // ---- ladder carrier ----

    // 1250: carries a ladder to the foot of a knocked-down one; gives up and fights after 3000 steps.
    internal static void stCarrier(Player p)
    {
        var pos = p.Transform.Position;
        if (p.stateFrame % CarrierPlanPeriod == 1)
        {
            p.fortLadder = FortLadder.getClosestHidden(pos);
            var l = p.fortLadder;
            // With no ladder down, or none in sight, the carrier stands with zero speed until the
            // next plan looks again.
            if (l == null || !Common.canSee(pos + 2 * Up, l.basePos() + 2 * Up))
            {
                p.vel = Vector3.Zero;
                return;
            }
            // Added at each plan, not once per ladder: after 120 steps on the way, the plans at 1,
            // 51 and 101 have added 27.
            l.addTargetDist += 9;
            var d = Player.direction(l.basePos() - pos);
            p.vel = new Vector3(d.X * p.walkSpeed, 0, d.Z * p.walkSpeed);
            p.playAnim(WalkLadderClip);
            p.facePoint(pos + p.vel * 9);
        }
        var ladder = p.fortLadder;
        if (ladder != null && !ladder.IsDestroyed)
        {
            if (Vector3.Distance(pos, ladder.basePos()) < 1)
            {
                p.endWith(Raising);
                return;
            }
        }
        else p.setAnimSpeed(0);
        if (p.stateFrame > CarrierGivesUp)
        {
            // Set along with the state, because InfantryAttack chooses its rules by defaultState
            // and any kind it does not name fights like Roger.
            p.defaultState = ENEMYBERFUS;
            p.endWith(ENEMYBERFUS);
            return;
        }
        p.selfMove();
    }

    // 1253: raises the ladder; from then on a Berfus.
    internal static void stRaise(Player p)
    {
        if (p.entering) p.restartAnim(RaiseClip);
        if (p.stateFrame != RaiseAt) return;
        // Looked up afresh, as the ladders may have changed in the 50 steps. With none left to
        // raise, the carrier still becomes a Berfus.
        p.fortLadder = FortLadder.getClosestHidden(p.Transform.Position);
        // Full hit points are what bring the ladder back up.
        if (p.fortLadder != null) p.fortLadder.hp = p.fortLadder.maxHP;
        p.defaultState = ENEMYBERFUS;
        p.endWith(ENEMYBERFUS);
    }
}

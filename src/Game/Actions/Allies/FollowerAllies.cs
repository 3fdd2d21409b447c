using static Corvath.Actors.GameObj;

namespace Corvath.Actions;

/// <summary>
/// The allies that follow a leader (the nearest player character): they keep within about 2 of it, fight the
/// foe they target when it comes near, hit back falling shots, and are brought back next to the leader when they
/// fall behind, get stuck in a wall or lose the floor. Movement runs on every peer; the host alone re-sends and
/// picks attacks. Cassandra, Aelius, Guard and Duke share the routine with their own numbers and extras; Hagen,
/// a heavy guard, keeps a wider ring round his leader and throws from afar.
/// </summary>
[RegistersActions]
public static class FollowerAllies
{
    /// <summary>What sets one follower apart.</summary>
    public sealed record Kind(int State, int ReplanPeriod, int RetryBase);

    public static readonly Kind Cassandra = new(ALLYCASSANDRA, 30, 2);
    public static readonly Kind Aelius = new(ALLYAELIUS, 30, 2);
    public static readonly Kind Guard = new(ALLYGUARD, 50, 1);
    public static readonly Kind Duke = new(ALLYDUKE, 30, 2);
    public static readonly Kind Hagen = new(ALLYHAGEN, 30, 2);

    public const int ResendPeriod = 200;
    /// <summary>The walk point lies this far from the leader (Hagen's farther).</summary>
    public const float LeaderRing = 2f;
    public const float HagenLeaderRing = 4f;
    public const int HagenBlockPercent = 90;
    /// <summary>A leader farther ahead than this in x pulls the ally after it.</summary>
    public const float CatchUpAhead = 12f;
    /// <summary>A caught-up ally is moved only when the place found lies farther than this.</summary>
    public const float CatchUpMove = 4f;
    /// <summary>The bringing back runs on the story stages only.</summary>
    public const int LastStoryStage = 99;
    public const int PlaceTries = 30;
    public const int DukeRegenPeriod = 250;
    public const float DukeRegen = 5f;
    public const float DukeFarBehind = 18f;

    [PlaysClip(Kind = ALLYCASSANDRA), PlaysClip(Kind = ALLYAELIUS), PlaysClip(Kind = ALLYGUARD), PlaysClip(Kind = ALLYDUKE), PlaysClip(Kind = ALLYSCARECROW)]
    const string WalkClip = "walk";

    static void Register()
    {
        foreach (var k in new[] { Cassandra, Aelius, Guard, Duke, Hagen }) ActionTable.Register(k.State, 5, p => Follow(p, k));
    }

    /// <summary>One step of the follower routine for the kind <paramref name="k"/>.</summary>
    public static void Follow(Player p, Kind k)
    {
        int now = Common.frameCount;
        if (p.stateFrame % ResendPeriod == 1 && Global.isHost()) p.sendAction();
        if (k == Duke && now > p.endFrame)
        {
            if (p.hp < 0.5f * p.maxHP) p.addHP(DukeRegen);
            p.endFrame = now + DukeRegenPeriod;
        }
        if (p.stateFrame % k.ReplanPeriod == 1 && Replan(p, k)) return;
        if (k == Hagen ? ApproachBlocks.StalkingWalk(p, p.targetObj) == Walked.Dropped : Walk(p, duke: k == Duke)) return;
        if (ChooseAttack(p, k)) return;
        if (k == Duke) return;
        if ((k == Cassandra || k == Guard) && BringBack(p, k)) return;
        p.Transform.Position = p.groundPos;
    }

    static GameObj? leaderOf(Player p) => Player.present(p.objSpawnParent) ? p.objSpawnParent : null;

    // The re-plan: the kind's settings, the leader, the walk point and its check. True when the step has ended.
    static bool Replan(Player p, Kind k)
    {
        var pos = p.Transform.Position;
        var up = Vector3.UnitY;
        GameObj? leader;
        if (k == Duke)
        {
            p.attackDelay = p.dice(14) + 5;
            p.invFrameHurt = 10;
            if (leaderOf(p) == null) p.objSpawnParent = p.getClosestPlayer();
            leader = leaderOf(p);
            if (leader != null && (!CameraBound.inBound(p.groundPos + up) || p.groundPos.Y < leader.lastValidPos.Y - 3))
            {
                p.Transform.Position = leader.groundPos;
                p.groundPos = leader.groundPos;
                pos = leader.groundPos;
            }
            p.walkSpeed = p.defaultWalkSpeed;
        }
        else if (k == Hagen)
        {
            p.attackDelay = 0;
            p.invFrameHurt = 10;
            p.objSpawnParent = p.getClosestPlayer();
            leader = leaderOf(p);
            p.blockPercent = HagenBlockPercent;
            p.walkSpeed = p.defaultWalkSpeed;
            p.blockState = ST_BLOCK;
        }
        else
        {
            p.isHitFireBall = true;
            AllyMoves.setKinematic(p, false);
            p.attackDelay = 0;
            p.invFrameHurt = 10;
            p.objSpawnParent = p.getClosestPlayer();
            leader = leaderOf(p);
            p.walkSpeed = p.defaultWalkSpeed;
            if (k == Aelius) p.blockPercent = 100;
        }

        // On the siege stages Cassandra walks the waypoints to a leader she cannot see or reach.
        if (k == Cassandra && Global.stageID > 100 && leader != null
            && (!Common.canSee(pos + up, leader.Transform.Position + up) || leader.groundPos.Y > pos.Y + 3.5f))
        {
            p.targetObj = leader;
            p.endPath();
            return true;
        }

        float r = p.dice(4f);
        var t = p.targetObj;
        if (Player.present(t))
        {
            var tp = t!.Transform.Position;
            float angle = MathF.Atan2(pos.X - tp.X, pos.Z - tp.Z) + p.dice(4f) - 2;
            p.targetPos = new Vector3(tp.X + (r + 3) * MathF.Sin(angle), pos.Y, tp.Z + (r + 3) * MathF.Cos(angle));
        }
        if (leader != null)
        {
            var lp = leader.Transform.Position;
            float angle = MathF.Atan2(pos.X - lp.X, pos.Z - lp.Z) + p.dice(4f) - 2;
            float ring = k == Hagen ? HagenLeaderRing : LeaderRing;
            p.targetPos = new Vector3(lp.X + ring * MathF.Sin(angle), lp.Y, lp.Z + ring * MathF.Cos(angle));
        }
        if ((k == Cassandra || k == Hagen) && ApproachBlocks.GroundBeat(p)) return true;
        ApproachBlocks.ProbeCheck(p, 2, 5, 2, 2, Roll.Whole(4, k.RetryBase));
        p.prevPos = p.Transform.Position;
        return false;
    }

    /// <summary>
    /// To the walk point on the ground, turned to the foe rather than the point; a ledge of more than 1 drops the
    /// ally, except Duke, who leaps back to his leader instead. True when the step has ended.
    /// </summary>
    internal static bool Walk(Player p, bool duke)
    {
        var pos = p.Transform.Position;
        p.targetPos.Y = pos.Y;
        if (!(Vector3.Distance(p.targetPos, pos) > p.walkSpeed))
        {
            p.setAnimSpeed(0);
            return false;
        }
        if (Player.present(p.targetObj) && p.localOffset(p.targetObj!.Transform.Position).X < 0) p.reverseFacing();
        p.playAnim(WalkClip);
        p.probeGround();
        p.vel = Player.direction(p.targetPos - pos) * p.walkSpeed;
        if (duke)
        {
            if (DukeBack(p)) return true;
        }
        else if (p.groundPos.Y < pos.Y - 1)
        {
            p.endDrop();
            return true;
        }
        p.Transform.Position = p.groundPos;
        p.doMove();
        p.setAnimSpeed(1);
        return false;
    }

    // The host's attack choice on the decision steps. True when the step has ended.
    static bool ChooseAttack(Player p, Kind k)
    {
        var t = p.targetObj;
        if (!Player.present(t) || !p.replans || !Global.isHost()) return false;
        if (k == Duke && Global.isReplay) return false;
        int now = Common.frameCount;
        if (now <= t!.invFrame) return false;
        if (k != Aelius && t.state == ST_FALL) return false;
        var lo = p.localOffset(t.Transform.Position);

        if (k == Cassandra || k == Aelius)
        {
            var shot = k == Cassandra ? FallingShot(p, 6f, strict: true) : FallingShot(p, 7f, strict: false);
            if (shot != null)
            {
                FaceX(p, shot.Transform.Position.X);
                p.sendAndEnd(ST_VOLLEY);
                return true;
            }
        }
        if (!(MathF.Abs(lo.Y) < 3)) return false;
        float ax = lo.X, az = MathF.Abs(lo.Z);
        bool open = ApproachBlocks.HoldOffPassed(t);

        if (k == Aelius)
        {
            bool waking = now < p.wakeFrame + 10;
            if (az < 3 && ax < 4 && waking && ApproachBlocks.AggChance(p, 30)) return start(p, ST_SPECIAL0 + 1);
            if (az < 3 && ax < 4 && waking && ApproachBlocks.AggChance(p, 70)) return start(p, ST_VOLLEY);
            if (ax < 3 && az < 1.2f && ApproachBlocks.AggChance(p, 20)) return start(p, ST_SPECIAL0 + 1);
            if (open && az < 2 && MathF.Abs(ax - 7) < 4 && ApproachBlocks.AggChance(p, 20))
            {
                ApproachBlocks.StartWithHoldOff(p, t, ST_SKILLX);
                return true;
            }
        }
        if (k == Cassandra || k == Aelius || k == Hagen)
        {
            if (az < 1.6f && ax < 5.5f && open && ApproachBlocks.Chance(p, 20)) return start(p, ST_ATTACK);
            if (az < 1.5f && ax < 2 && open)
            {
                p.attackDelay = 0;
                return start(p, ST_ATTACK);
            }
            // Hagen throws at a foe 5 to 15 ahead.
            if (k == Hagen) return az < 11 && ax > 5 && ax < 15 && open && p.dice(100) <= 9 && start(p, ST_SKILLX);
            int leapOdds = k == Cassandra ? 11 : 9;
            if (ax > 4 && ax < 8 && open && az < 2.5f && ApproachBlocks.FaceEachOther(p, t) && p.dice(100) <= leapOdds)
            {
                LeapAttack(p, t, k == Cassandra ? 0.1f : 0.13f);
                return true;
            }
            return false;
        }
        if (k == Guard)
        {
            if (az < 2.2f && ax < 5 && open && ApproachBlocks.Chance(p, 60)) return start(p, ST_ATTACK);
            if (az < 1.5f && ax < 2 && open)
            {
                p.attackDelay = 0;
                return start(p, ST_ATTACK);
            }
            return false;
        }
        // Duke holds other attackers off his target.
        if (lo.Y > 2 && az < 2.5f && ax < 4.2f && open && p.dice(100) <= 49)
        {
            p.attackDelay = 0;
            ApproachBlocks.StartWithHoldOff(p, t, ST_ATTACK);
            return true;
        }
        if (az < 2 && ax < 4.2f && open && ApproachBlocks.Chance(p, 20))
        {
            ApproachBlocks.StartWithHoldOff(p, t, ST_ATTACK);
            return true;
        }
        if (az < 1.2f && ax < 1.5f && open)
        {
            p.attackDelay = 0;
            ApproachBlocks.StartWithHoldOff(p, t, ST_ATTACK);
            return true;
        }
        return false;
    }

    static bool start(Player p, int move)
    {
        p.sendAndEnd(move);
        return true;
    }

    /// <summary>The jump at a foe facing it from 4 to 8 ahead: the target is held off, then the AI jump along the facing.</summary>
    static void LeapAttack(Player p, GameObj t, float speed)
    {
        ApproachBlocks.HoldOff(t);
        float ls = p.Transform.LocalScale.X;
        float rx = ApproachBlocks.RightFactor(p);
        p.setState(AI_JUMP);
        p.vel = new Vector3(rx * ls * speed, 0.3f, 0);
        p.sendAndEnd();
    }

    /// <summary>
    /// A foe's shot coming down near the ally to hit back: lower than 7 above its ground and within
    /// <paramref name="reach"/> of it in x; <paramref name="strict"/> wants it falling and more than 1 above the ground.
    /// </summary>
    public static GameObj? FallingShot(Player p, float reach, bool strict)
    {
        var o = p.getClosestVolley(p.groundPos);
        if (o == null) return null;
        var op = o.Transform.Position;
        var g = p.groundPos;
        if (!(op.Y < g.Y + 7) || !(MathF.Abs(op.X - g.X) < reach)) return null;
        if (strict ? !(o.vel.Y < 0) || !(op.Y > g.Y + 1) : !(o.vel.Y <= 0)) return null;
        return o;
    }

    /// <summary>Faces a point along x: right when it lies to the right, else left.</summary>
    public static void FaceX(Player p, float x)
    {
        float sx = x > p.Transform.Position.X ? p.scale : -p.scale;
        p.Transform.LocalScale = new Vector3(sx, 1.1f * p.scale, p.scale);
    }

    /// <summary>The floor of the current camera area; false (no floor) without an area.</summary>
    public static bool AreaFloor(out float floor)
    {
        var area = CameraBound.current;
        bool has = area != null && !area.IsDestroyed;
        floor = has ? CameraBound.GetBounds().Min.Y : float.NegativeInfinity;
        return has;
    }

    // ---- Bringing an ally back to its leader ----

    /// <summary>
    /// Up to 30 places round <paramref name="from"/>, each shifted back in x by GRnd(2h) + h and across in depth by
    /// GRnd(2h) - h on the global cursor, then put on the ground below: the first one level with the
    /// <paramref name="leader"/>'s ground (within 2), not inside solid and above the area's floor, else the last.
    /// </summary>
    public static Vector3 PlaceNear(GameObj leader, Vector3 from, float h)
    {
        var up = Vector3.UnitY;
        bool floored = AreaFloor(out float floor);
        var place = from;
        for (int i = 0; i < PlaceTries; i++)
        {
            var q = from;
            q.X -= Common.Rnd(2 * h) + h;
            q.Z += Common.Rnd(2 * h) - h;
            place = Common.getGroundPos(q + 9 * up, 19);
            if (MathF.Abs(place.Y - leader.groundPos.Y) < 2 && !Common.isSolid(place + up) && (!floored || place.Y > floor - 1)) break;
        }
        return place;
    }

    /// <summary>The respawn point nearest the reference, else the fallback, as the place search's start.</summary>
    public static Vector3 SearchBase(Vector3 reference, Vector3 fallback) => RespawnPoint.GetClosest(reference)?.Transform.Position ?? fallback;

    /// <summary>The ally is more than 12 behind its leader in x, or stuck inside a wall.</summary>
    public static bool CatchUpNeeded(Player p, GameObj leader) =>
        leader.Transform.Position.X > p.Transform.Position.X + CatchUpAhead || Common.inWall(p.Transform.Position + Vector3.UnitY);

    /// <summary>Puts the ally at a place: position, ground and last safe point.</summary>
    public static void PutAt(Player p, Vector3 place)
    {
        p.Transform.Position = place;
        p.groundPos = place;
        p.lastValidPos = place;
    }

    // Cassandra and Guard: the catch-up, then the fall rescue. True when the step has ended.
    static bool BringBack(Player p, Kind k)
    {
        var leader = leaderOf(p);
        if (leader == null || Global.stageID > LastStoryStage) return false;
        var lp = leader.Transform.Position;
        if (CatchUpNeeded(p, leader))
        {
            var place = PlaceNear(leader, SearchBase(lp, lp), 2);
            if (Vector3.Distance(place, p.Transform.Position) > CatchUpMove)
            {
                if (k == Guard && place.Y > p.groundPos.Y + 2)
                {
                    AllyMoves.RunTo(p, place);
                    p.sendAndEnd();
                    return true;
                }
                PutAt(p, place);
            }
        }
        if (!(p.groundPos.Y < p.Transform.Position.Y - 3)) return false;
        if (k == Cassandra)
        {
            var place = PlaceNear(leader, SearchBase(lp, leader.lastValidPos), 2);
            p.lastValidPos = place;
            AllyMoves.LeapTo(p, place, AllyMoves.LeapRise);
            p.endStep();
            return true;
        }
        var spot = PlaceNear(leader, SearchBase(lp + new Vector3(7, 0, 0), leader.lastValidPos), 1);
        p.Transform.Position = spot;
        p.lastValidPos = spot;
        p.endStep();
        return true;
    }

    // Duke, while walking: far behind the leader or over nothing, he leaps back near its last safe point. True when he leapt.
    static bool DukeBack(Player p)
    {
        var leader = leaderOf(p);
        if (leader == null || Global.stageID > LastStoryStage) return false;
        bool far = p.groundPos.X < leader.groundPos.X - DukeFarBehind;
        if (!far && !(p.groundPos.Y < p.Transform.Position.Y - 1)) return false;
        var from = leader.lastValidPos;
        bool hasArea = CameraBound.current != null && !CameraBound.current.IsDestroyed;
        float maxX = CameraBound.GetBounds().Max.X - 5;
        var place = from;
        for (int i = 0; i < PlaceTries; i++)
        {
            var q = from;
            if (far) q.X -= Common.Rnd(6f) + 3;
            else q.X += Common.Rnd(12f);
            q.Z += Common.Rnd(12f) - 6;
            if (hasArea && q.X > maxX) q.X = maxX;
            place = Common.getGroundPos(far ? q + Vector3.UnitY : q, 10);
            if (MathF.Abs(place.Y - from.Y) <= 1)
            {
                Log.Dev("foundValid " + Common.vec3Str(place));
                break;
            }
        }
        p.lastValidPos = place;
        float rise = far ? (place.Y - p.Transform.Position.Y) / AllyMoves.FlightSteps + AllyMoves.LeapRise : AllyMoves.LeapRise;
        AllyMoves.LeapTo(p, place, rise);
        p.endStep();
        return true;
    }
}

/*
 * Drives an AI fighter up siege ladders, to a free mount, and through riding and striking from it,
 * one step per call, with stateFrame telling how far the state has run. aiGoFortLadder leads to
 * the climb, which ends in a jump or a fall. aiGoMount takes the mount and moves on to AI_MOUNT
 * when stageID is above 100, otherwise to AI_MOUNTSTORY. aiMount picks a goal with mountPlan,
 * steers to it with mountSteer and may strike through mountAttackChoice. The fields fortLadder,
 * targetObj, mount, targetPos and vel carry the plan from step to step.
 */
namespace Corvath.Actors;

// The siege ladders and the mounts: walking to the foot of a ladder and climbing it, walking to a free
// mount, riding it on the siege stages, and the blow from the saddle.
public partial class Player
{
    [PlaysClip] const string ClimbClip = "climb";
    [PlaysClip] const string ClimbBClip = "climbB";
    [PlaysClip] const string MountAttackRideClip = "mountAttack";
    [PlaysClip(Users = ClipUsers.Mounts)] const string MountWalkClipNav = "walk";

    /// <summary>What a climber loses when its ladder goes from under it.</summary>
    public const float LadderFallDamage = 10f;
    /// <summary>A fighter goes for a free mount within this distance.</summary>
    public const float MountReach = 20f;
    /// <summary>Steps a fighter walks toward a mount before it gives up.</summary>
    public const int GoMountSteps = 150;
    /// <summary>
    /// Much longer than the steering period, so a rider steers toward one goal many times before it
    /// draws a new one.
    /// </summary>
    const int NavMountPlanPeriod = 100;
    const int NavSteerPeriod = 5;
    const int NavPointChecks = 30;

    /// <summary>
    /// Stricter than the test on the walk to the ladder: a ladder that still exists but has no hp
    /// left counts as fallen.
    /// </summary>
    static bool ladderStands(FortLadder? l) => l != null && !l.IsDestroyed && l.hp > 0;

    // AI_GOFORTLADDER: to the foot of the nearest standing ladder it can see.
    void aiGoFortLadder()
    {
        var up = Vector3.UnitY;
        if (navEvery(stateFrame, NavWalkUpdatePeriod))
        {
            fortLadder = FortLadder.getClosest(Transform.Position);
            // Both ends of the sight line are raised by 2, so it does not run along the floor.
            if (fortLadder == null || !Common.canSee(Transform.Position + 2 * up, fortLadder.basePos() + 2 * up))
            {
                setState(defaultState);
                return;
            }
            var d = direction(fortLadder.basePos() - Transform.Position);
            vel = new Vector3(d.X * walkSpeed, 0, d.Z * walkSpeed);
            setAnimSpeed(1);
            walkClipToward(fortLadder.Transform.Position);
        }
        // The ladder may be destroyed between two searches, so this is checked on each step before
        // its foot is read.
        if (fortLadder == null || fortLadder.IsDestroyed)
        {
            setState(defaultState);
            return;
        }
        var foot = fortLadder.basePos();
        var p = Transform.Position;
        if (Vector3.Distance(p, foot) < 2)
        {
            // Keeps 30% of the remaining offset: a fighter 1.5 from the foot ends up 0.45 from it,
            // close enough to climb along the ladder.
            Transform.Position = foot + (p - foot) * 0.3f;
            setState(AI_CLIMBFORTLADDER);
            return;
        }
        doMove();
    }

    // AI_CLIMBFORTLADDER: up the ladder along its axis; a ladder knocked down under the climber throws it off.
    void aiClimbFortLadder()
    {
        var up = Vector3.UnitY;
        if (stateFrame == 1)
        {
            // Searched again rather than taken from the walk, so the climb starts on the ladder
            // nearest at this moment.
            fortLadder = FortLadder.getClosest(Transform.Position);
            if (fortLadder == null || !Common.canSee(Transform.Position + 2 * up, fortLadder.basePos() + 2 * up))
            {
                fallOffLadder();
                return;
            }
            setAnimSpeed(1);
            var lt = fortLadder.Transform;
            var top = lt.Position + lt.Forward * 9;
            // The clip depends on which side of the fighter the point 9 ahead of the ladder lies.
            playAnim(localOffset(top).Z > 0 ? ClimbBClip : ClimbClip);
            facePoint(top);
            // Along the ladder's own axis, not the world's up, so the climber follows a leaning
            // ladder.
            vel = lt.Up * walkSpeed;
        }
        selfMove();
        // Checked after each move, and before the ladder's transform is used below.
        if (!ladderStands(fortLadder))
        {
            fallOffLadder();
            return;
        }
        var l = fortLadder!.Transform;
        // The ladder's own position serves as its upper end here; the foot comes from basePos.
        if (Transform.Position.Y > l.Position.Y)
        {
            setState(AI_JUMP);
            // Set after the change: the jump keeps it as its launch.
            Transform.Position += l.Up * 0.7f;
            vel = l.Up * 0.25f;
        }
    }

    /// <summary>
    /// Also reached when the first step of the climb finds no ladder in sight, so that case costs
    /// the same damage.
    /// </summary>
    void fallOffLadder()
    {
        deductHP(LadderFallDamage);
        setState(fallState);
    }

    // AI_GOMOUNT: to the nearest free mount it can see, for at most 150 steps.
    void aiGoMount()
    {
        var up = Vector3.UnitY;
        if (navEvery(stateFrame, NavWalkUpdatePeriod))
        {
            var m = Mount.getClosest(Transform.Position, MountReach);
            if (m == null || !Common.canSee(Transform.Position + 2 * up, m.Transform.Position + 2 * up))
            {
                setState(defaultState);
                return;
            }
            targetObj = m;
            var d = direction(m.Transform.Position - Transform.Position);
            vel = new Vector3(d.X * walkSpeed, 0, d.Z * walkSpeed);
            // A mount behind the fighter costs this step: it turns round and returns without
            // moving.
            if (localOffset(m.Transform.Position).X < 0)
            {
                reverseFacing();
                return;
            }
            setAnimSpeed(1);
            playAnim(posLocal.Z > 0 ? NavWalkBClip : NavWalkClip);
        }
        // Ends the walk when the mount is gone or the time is up. The step limit keeps a fighter
        // from walking forever at a mount it cannot reach.
        if (!present(targetObj) || stateFrame > GoMountSteps)
        {
            setState(defaultState);
            return;
        }
        var goal = targetObj!;
        if (Vector3.Distance(Transform.Position, goal.Transform.Position) >= 1)
        {
            doMove();
            return;
        }
        // Someone else got on first: this one goes back to its own ways, holding no mount.
        if (goal is Mount taken && present(taken.objGrabber) && !ReferenceEquals(taken.objGrabber, this))
        {
            setState(defaultState);
            return;
        }
        // On the walk targetObj was the mount. From here mount holds it and targetObj becomes the
        // enemy, which is what aiMount expects.
        mount = goal as Mount;
        targetObj = getClosestEnemy();
        setState(Global.stageID > 100 ? AI_MOUNT : AI_MOUNTSTORY);
        publish();
    }

    // AI_MOUNT: the siege rider circles its target 8 to 13 away, passes close by or charges through it.
    void aiMount()
    {
        if (!present(targetObj))
        {
            setState(AI_PATROL);
            return;
        }
        aiHeartbeat();
        if (!rides)
        {
            setState(defaultState);
            return;
        }
        var t = targetObj!;
        var up = Vector3.UnitY;
        // False means the state has already changed, so the rest of this step must not run on the
        // old plan.
        if (navEvery(stateFrame, NavMountPlanPeriod) && !mountPlan(t, up)) return;

        if (navEvery(stateFrame, NavSteerPeriod) && !mountSteer(t)) return;

        selfMove();
        probeGround();
        var p = Transform.Position;
        // Less than 2 above the ground the rider is put straight onto it; higher up it sinks by
        // 0.1. Over ground at 0, a rider at 1.9 lands at once and one at 2.5 keeps falling.
        if (p.Y < groundPos.Y + 2)
        {
            Transform.Position = groundPos;
            vel.Y = 0;
        }
        else vel.Y = -0.1f;
        mountFollows();
        // Rider and mount share this test, so both animations stop and start together.
        bool still = MathF.Abs(vel.X) < 0.02f && MathF.Abs(vel.Z) < 0.02f;
        setAnimSpeed(still ? 0 : 1);
        var anim = mount!.getAnimator();
        if (anim != null) anim.Speed = still ? 0 : 1;

        // With an aiInterval of 10 this falls on steps 1, 11, 21 and so on. A target that is
        // falling or still within its invFrame is left alone.
        if (stateFrame % aiInterval == 1 && ownedHere && t.state != ST_FALL && t.invFrame < Common.frameCount) mountAttackChoice(t);
    }

    // False when the plan changed the state.
    bool mountPlan(GameObj t, Vector3 up)
    {
        restartAnim(MountOnClip, 0f);
        var m = mount!;
        var anim = m.getAnimator();
        anim?.Play(MountWalkClipNav);
        // aiGoMount reads objGrabber to see that a mount is taken, so it is set again with each
        // plan.
        m.objGrabber = this;
        m.setState(MOUNTED);
        if (anim != null) anim.Speed = 1;
        gravY = -0.01f;

        var p = Transform.Position;
        var tp = t.Transform.Position;
        // Riding straight needs a clear view and a target standing no more than 3.5 higher.
        // Otherwise path finding takes over, if the stage has a graph.
        if (AIPath.hasGraph && (!Common.canSee(p + up, tp + up) || t.groundPos.Y > p.Y + 3.5f))
        {
            setState(AI_PATH);
            publish();
            return false;
        }
        // The angle from the target to the rider, with sine for X and cosine for Z. Turning it a
        // little gives a new place on the circle: a turn roll of 3 adds 1 radian, and an r of 2
        // puts the goal 10 from the target.
        float a = MathF.Atan2(p.X - tp.X, p.Z - tp.Z);
        float turn = dice(4f);
        walkSpeed = 0.2f;
        float r = dice(5f);
        a += turn - 2;
        targetPos = new Vector3(tp.X + (r + 8) * MathF.Sin(a), targetPos.Y, tp.Z + (r + 8) * MathF.Cos(a));
        // The circling goal above stands unless a roll replaces it. With even rolls from 0 to 99,
        // 40% become a close pass, 24% a charge and 36% stay a circle. A target at its maxPersue
        // gets neither of the first two.
        if (t.state != ST_FALL && t.persueCount < t.maxPersue)
        {
            if (dice(100) < 40)
            {
                targetPos = new Vector3(tp.X + 2 * MathF.Sin(a), targetPos.Y, tp.Z + 2 * MathF.Cos(a))
                    + Transform.Right * (Transform.LocalScale.X * 4);
            }
            else if (dice(100) < 40)
            {
                // This speed is also the mark of a charge: mountSteer takes anything above 0.25 as
                // one.
                walkSpeed = 0.3f;
                t.persueCount += 1;
                var d = direction(t.groundPos - p);
                // The goal lies 10 beyond the target, so the rider goes through it instead of
                // stopping there.
                targetPos = new Vector3(t.groundPos.X + d.X * 10, t.groundPos.Y, t.groundPos.Z + d.Z * 10);
            }
        }
        for (int i = 0; i < NavPointChecks; i++)
        {
            // A goal is good when its ground is within 2 of the rider's height, the rider can see
            // it and it is not inside a wall.
            if (MathF.Abs(Common.getGroundPos(targetPos + 3 * up, 7).Y - p.Y) <= 2
                && Common.canSee(targetPos + up, p + up) && !Common.inWall(targetPos + up)) break;
            // New points are drawn around the rider, not the target, and replace a charge's goal
            // too, while walkSpeed stays as chosen.
            drawPointAround(p);
            // The 30th failure keeps the point drawn after it unchecked.
        }
        // Level with the rider, so the height found above does not tilt the steering.
        targetPos.Y = p.Y;
        return true;
    }

    void drawPointAround(Vector3 p)
    {
        float b = dice(6.2f);
        // Between 5 and 9 away for rolls of 0 to 4. Only X and Z change; the height is left to the
        // caller.
        float dist = dice(4f) + 5;
        targetPos.X = p.X + dist * MathF.Sin(b);
        targetPos.Z = p.Z + dist * MathF.Cos(b);
    }

    // False when the step ended with a turn.
    bool mountSteer(GameObj t)
    {
        var p = Transform.Position;
        if (walkSpeed > 0.25f)
        {
            // A charge gathers speed: each steering keeps 70% and adds 0.15 toward the goal. From
            // rest that gives 0.15, then 0.255, and it levels off near 0.5 on a straight line.
            vel.X *= 0.7f;
            vel.Z *= 0.7f;
            vel += direction(targetPos - p) * 0.15f;
            facePoint(p + vel * 9);
            return true;
        }
        if (Vector3.Distance(targetPos, p) > 0.3f)
        {
            vel = direction(targetPos - p) * walkSpeed;
            if (localOffset(t.Transform.Position).X < 0)
            {
                reverseFacing();
                return false;
            }
            return true;
        }
        // Within 0.3 of the goal the rider waits, which aiMount shows by stopping both animations,
        // until the next plan.
        vel = Vector3.Zero;
        return true;
    }

    void mountAttackChoice(GameObj t)
    {
        int now = Common.frameCount;
        // Taking off five steps of the rider's own speed aims at where the target will be relative
        // to it. At 0.2 a step, a target 10 ahead is judged as 9.
        var lo = localOffset(t.Transform.Position - vel * 5);
        if (!(MathF.Abs(lo.Y) < 3)) return;
        var d = direction(t.groundPos - groundPos);
        if (MathF.Abs(lo.Z) < 5 && lo.X < 9 && t.blockAttackFrame < now && dice(100) < 30)
        {
            // Kept on the target, so it holds back other riders as well: the tests need a frame
            // past this one, so the next blow can come 31 frames from now at the earliest.
            t.blockAttackFrame = now + 30;
            // Read before setState, so the blow carries 60% of the riding speed whatever the
            // change of state does to vel.
            var old = vel;
            setState(AI_MOUNTATTACK);
            vel = new Vector3(0.6f * old.X + 0.06f * d.X, 0.6f * old.Y, 0.6f * old.Z + 0.06f * d.Z);
            publish();
        }
        else if (MathF.Abs(lo.Z) < 4 && lo.X < 10 && t.blockAttackFrame < now && dice(100) < 10)
        {
            t.blockAttackFrame = now + 30;
            setState(MOUNTSKILLX);
            vel = new Vector3(0.2f * d.X, 0, 0.2f * d.Z);
            publish();
        }
    }

    // AI_MOUNTATTACK: a blow from the saddle at half strength; the clip's end hands the rider back to its kind.
    void aiMountAttack()
    {
        if (!rides)
        {
            setState(defaultState);
            return;
        }
        var m = mount!;
        if (stateFrame == 1)
        {
            blockImpact.X = 0.3f;
            // Worked out from baseDamage, not from damage, so blow after blow stays at half
            // instead of halving again: a base of 20 gives 10 each time.
            damage = baseDamage * 0.5f;
            restartAnim(MountAttackRideClip);
            animRatio = 0;
            m.objGrabber = this;
            m.setState(MOUNTED);
            var anim = m.getAnimator();
            if (anim != null)
            {
                anim.Speed = 1;
                anim.Play(MountWalkClipNav);
            }
        }
        setAnimSpeed(1);
        doMove();
        // Copied after the move, so the mount stays under the rider throughout the blow.
        m.Transform.Position = Transform.Position;
    }
}

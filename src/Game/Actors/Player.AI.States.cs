namespace Corvath.Actors;

// The navigation states: waiting for a target, walking the waypoint graph, jumping, patrolling,
// marching in and dropping down. They all end by handing the fighter back to its kind.
public partial class Player
{
    /// <summary>Waypoint the AI fighter is walking to.</summary>
    public AIPath? path;
    /// <summary>Waypoint it came from.</summary>
    public AIPath? prevPath;
    /// <summary>Siege ladder in use.</summary>
    public FortLadder? fortLadder;
    /// <summary>Spaces the marching fighters' sounds.</summary>
    public static int marchFrame;

    static void ResetNavigation() => marchFrame = 0;

    const int NavWalkUpdatePeriod = 20;
    const int NavPatrolPlanPeriod = 500;
    const int NavMarchPeriod = 30;
    const int NavMarchLimit = 750;
    const int NavMarchSoundGap = 80;
    const float NavPathArrival = 0.4f;
    const float NavPatrolArrival = 0.2f;
    const float NavJumpGravity = -0.01f;
    const float NavDropGravity = -0.012f;
    const int NavJumpTimeOut = 100;

    static bool navEvery(int frame, int period) => frame % period == 1;

    // Waits in its first walking pose until the fighter step gives it a target.
    void aiFindTarget()
    {
        if (navEvery(stateFrame, NavWalkUpdatePeriod)) playAnim(NavWalkClip, 0f);
        if (present(targetObj)) setState(defaultState);
    }

    // Walks node by node toward the target: at each node it waits out the leg's first 50 steps, then asks again.
    void aiPath()
    {
        var up = Vector3.UnitY;
        if (stateFrame == 1)
        {
            moveBoxLayer(PathLayer);
            walkSpeed = defaultWalkSpeed + dice(0.1f);
            setAnimSpeed(1);
            var node = present(targetObj) ? AIPath.findPath(Transform.Position, targetObj!.Transform.Position, prevPath) : null;
            if (node == null)
            {
                setState(AI_PATROL);
                return;
            }
            if (node.needsSee && !canSee(node.Transform.Position + up, Transform.Position + up, 40))
            {
                prevPath = node;
                setState(AI_PATROL);
                return;
            }
            targetPos = jitteredPoint(node);
            prevPath = path;
            path = node;
            var np = node.Transform.Position;
            if (rides) mountOn();
            else walkClipToward(np);
            facePoint(np);
        }

        int now = Common.frameCount;
        if ((now > sendWalkFrame || now == Multi.othersJoinFrame) && ownedHere)
        {
            sendWalkFrame = now + NavHeartbeatPeriod;
            sendAction();
        }

        if (navEvery(stateFrame, NavWalkUpdatePeriod))
        {
            probeGround();
            vel = direction(targetPos - Transform.Position) * walkSpeed;
            // On its first step a fighter is not handed back: its kind sent it here for want of sight, and back
            // at once its kind's re-plan would send it here again, so that neither ever moved it.
            if (stateFrame > 1 && handsBack()) return;
        }

        if (Vector3.Distance(targetPos, Transform.Position) > NavPathArrival)
        {
            selfMove();
            mountFollows();
        }
        else arrivalPause();
    }

    // A local player close by becomes the target, or the target is in sight: back to the kind.
    bool handsBack()
    {
        var p = getFirstPlrLocal();
        if (p != null && Vector3.Distance(p.groundPos, Transform.Position) < 11 && MathF.Abs(p.groundPos.Y - groundPos.Y) < 3)
        {
            targetObj = p;
            setState(defaultState);
            return true;
        }
        if (!seesTarget()) return false;
        setState(defaultState);
        return true;
    }

    // AI_JUMP, AI_JUMPATTACK and AI_JUMPX share one body; a caller that set vel after the change keeps its launch.
    void aiJump()
    {
        if (stateFrame == 1)
        {
            stateEndFrame = NavJumpTimeOut;
            gravY = NavJumpGravity;
            if (vel == Vector3.Zero && present(targetObj))
            {
                var d = direction(targetObj!.Transform.Position - Transform.Position);
                vel = new Vector3(d.X * walkSpeed * 1.2f, 0.3f, d.Z * walkSpeed * 1.2f);
            }
            restartAnim(NavJumpClip, state == AI_JUMPATTACK ? 1f : 0f);
        }

        if (state == AI_JUMP && present(targetObj) && Vector3.Distance(targetObj!.Transform.Position, Transform.Position) < jumpAtkRange)
        {
            var flight = vel;
            setState(AI_JUMPATTACK);
            vel = flight;
            return;
        }
        if (state == AI_JUMPX && stateFrame == 30)
        {
            setState(ST_JUMPX);
            return;
        }
        doMove();
        probeGround();
        if (isGrounded && vel.Y <= 0) setState(defaultState);
    }

    // Wanders from node to linked node; every 500 steps it plans, every 20 it looks around and checks the ground.
    void aiPatrol()
    {
        var up = Vector3.UnitY;
        if (navEvery(stateFrame, NavPatrolPlanPeriod) && !patrolPlan(up)) return;

        if (navEvery(stateFrame, NavWalkUpdatePeriod))
        {
            probeGround();
            if (groundPos.Y < Transform.Position.Y - groundOffset - 2)
            {
                setState(AI_DROP);
                return;
            }
            vel = direction(targetPos - Transform.Position) * walkSpeed;
            if (seesTarget())
            {
                setState(defaultState);
                return;
            }
        }

        if (Vector3.Distance(targetPos, Transform.Position) > NavPatrolArrival)
        {
            selfMove();
            mountFollows();
        }
        else arrivalPause();
    }

    // False when the plan changed the state.
    bool patrolPlan(Vector3 up)
    {
        moveBoxLayer(PathLayer);
        // Nor is a fighter handed back on its first step here: it has come from a path it could not find, and its
        // kind, still holding the walk point that sent it, would send it back at once without a step taken.
        if (stateFrame > 1)
        {
            if (present(targetObj) && dice(100) < 30)
            {
                setState(defaultState);
                return false;
            }
            if (seesTarget())
            {
                setState(defaultState);
                return false;
            }
        }
        if (defaultState == ENEMYGILLIUS && tryFortLadder(up)) return false;

        if (path == null || path.IsDestroyed || prevState != state)
        {
            path = AIPath.getClosest(Transform.Position + up);
            if (path == null)
            {
                setState(AI_FINDTARGET);
                return false;
            }
        }

        prevPath = path;
        var here = Transform.Position + up;
        bool seen = false;
        for (int i = 0; i < 5; i++)
        {
            var links = path!.link;
            // A node without links has nowhere to send the walker: it stays.
            if (links.Count == 0) break;
            path = links[dice(links.Count)];
            if (Common.canSee(path.Transform.Position + up, here))
            {
                seen = true;
                break;
            }
        }
        if (!seen) path = prevPath;

        targetPos = jitteredPoint(path!);
        setAnimSpeed(1);
        var np = path!.Transform.Position;
        if (rides) mountOn();
        else walkClipToward(np);
        facePoint(np);
        return true;
    }

    // The Gillius siege soldiers sometimes head for a ladder they can see; more players, more often.
    bool tryFortLadder(Vector3 up)
    {
        int r = dice(100);
        if (!(Global.ExtraPlayerCount() * 4 + 6 > r)) return false;
        fortLadder = FortLadder.getClosest(Transform.Position);
        if (fortLadder == null || fortLadder.IsDestroyed) return false;
        var foot = fortLadder.basePos();
        var p = Transform.Position;
        if (!(Vector3.Distance(p, foot) < 30) || !Common.canSee(p + 2 * up, foot + 2 * up)) return false;
        fortLadder.addTargetDist += 4;
        setState(AI_GOFORTLADDER);
        publish();
        return true;
    }

    // Marches in as a column toward the target until it is near or the march has lasted 750 steps.
    void aiMarch()
    {
        if (navEvery(stateFrame, NavMarchPeriod))
        {
            var cam = FollowCam.instance;
            if (cam != null && !cam.IsDestroyed)
            {
                var ct = cam.Transform;
                var p = ct.InverseTransformPoint(ct.Position + vel * 10);
                playAnim(p.Z > 0 ? NavWalkBClip : NavWalkClip);
                Transform.LocalScale = new Vector3(p.X < 0 ? -scale : scale, scale * 1.1f, scale);
            }
            if (present(targetObj))
            {
                var d = direction(targetObj!.Transform.Position - Transform.Position);
                vel = new Vector3(d.X * 0.07f, 0, d.Z * 0.07f);
            }
            if ((present(targetObj) && Vector3.Distance(targetObj!.Transform.Position, Transform.Position) < 29) || stateFrame > NavMarchLimit)
            {
                setState(defaultState);
                return;
            }
        }

        int now = Common.frameCount;
        // However many soldiers march, the sound starts at most once per 80 steps.
        if (marchFrame < now && defaultState == ENEMYGILLIUS)
        {
            marchFrame = now + NavMarchSoundGap;
            Common.PlaySound("marching");
        }
        doMove();
    }

    // Falls straight down to the ground found on entry. Off the level's edge the probe finds none, only the end
    // of its reach: the fighter falls on past it, to where the area's fall-off brings it back.
    void aiDrop()
    {
        if (stateFrame == 1)
        {
            gravY = NavDropGravity;
            if (vel.Y == 0) vel.Y = -0.2f;
            restartAnim(NavJumpClip, 0f);
            probeGround();
        }
        selfMove();
        vel.Y += gravY;
        if (Transform.Position.Y < groundPos.Y + 0.1f && Common.getGroundDist(Transform.Position + Vector3.UnitY, DropFloorReach) < DropFloorReach)
            setState(defaultState);
    }

    /// <summary>A drop ends on a floor within this much below the point 1 above the fighter.</summary>
    const float DropFloorReach = 2f;
}

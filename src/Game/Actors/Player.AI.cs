namespace Corvath.Actors;

// The AI navigation and siege states (1001 to 1999): one dispatch on the state, and the small
// conventions every script of this range is written with.
public partial class Player
{
    public const int PathLayer = 11;
    public const int MoveBoxLayer = 14;
    const int NavHeartbeatPeriod = 200;

    // The AI walks toward the viewer or away from it, jumps along the graph and climbs on its mount.
    [PlaysClip] const string NavWalkClip = "walk";
    [PlaysClip] const string NavWalkBClip = "walkB";
    [PlaysClip] const string NavJumpClip = "jump";
    [PlaysClip] const string MountOnClip = "mount";

    // Scripts of the siege kinds' states, which live with their own kinds.
    static readonly StateHandler?[] siegeHandlers = new StateHandler?[SiegeStateLast - SiegeStateFirst + 1];
    // One dev line per state of the range that has no script yet; only asked, never walked.
    static readonly bool[] siegeUnscriptedLogged = new bool[SiegeStateLast - SiegeStateFirst + 1];

    /// <summary>
    /// Gives a state of 1001 to 1999 outside the navigation states its script; called from the Register() of a
    /// [RegistersActions] provider. The first registration stays.
    /// </summary>
    public static void registerSiegeState(int state, StateHandler handler)
    {
        if (state < SiegeStateFirst || state > SiegeStateLast || isNavigationState(state) || handler == null)
        {
            Log.Dev("siege states: cannot register state " + state.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        int i = state - SiegeStateFirst;
        if (siegeHandlers[i] != null)
        {
            Log.Dev("siege states: state registered twice " + state.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        siegeHandlers[i] = handler;
    }

    /// <summary>Whether a state of 1001 to 1999 has a script: a navigation state or a registered one.</summary>
    public static bool hasSiegeScript(int state)
    {
        if (state < SiegeStateFirst || state > SiegeStateLast) return false;
        if (isNavigationState(state)) return true;
        ActionTable.EnsureBuilt();
        return siegeHandlers[state - SiegeStateFirst] != null;
    }

    static bool isNavigationState(int s) => s is AI_FINDTARGET or AI_PATH or AI_JUMP or AI_JUMPATTACK or AI_JUMPX or AI_PATROL or AI_MARCH or AI_DROP
        or AI_GOFORTLADDER or AI_CLIMBFORTLADDER or AI_GOMOUNT or AI_MOUNT or AI_MOUNTATTACK;

    /// <summary>One step of the AI navigation and siege states (1001 to 1999); any other state of the range does nothing.</summary>
    public void doActionsSiege()
    {
        switch (state)
        {
            case AI_FINDTARGET: aiFindTarget(); return;
            case AI_PATH: aiPath(); return;
            case AI_JUMP:
            case AI_JUMPATTACK:
            case AI_JUMPX: aiJump(); return;
            case AI_PATROL: aiPatrol(); return;
            case AI_MARCH: aiMarch(); return;
            case AI_DROP: aiDrop(); return;
            case AI_GOFORTLADDER: aiGoFortLadder(); return;
            case AI_CLIMBFORTLADDER: aiClimbFortLadder(); return;
            case AI_GOMOUNT: aiGoMount(); return;
            case AI_MOUNT: aiMount(); return;
            case AI_MOUNTATTACK: aiMountAttack(); return;
        }
        if (state < SiegeStateFirst || state > SiegeStateLast) return;
        // The siege kinds register with the other scripts' providers (see ActionTable).
        ActionTable.EnsureBuilt();
        int i = state - SiegeStateFirst;
        var handler = siegeHandlers[i];
        if (handler != null)
        {
            handler(this);
            actionEnded = false;
            return;
        }
        if (!siegeUnscriptedLogged[i])
        {
            siegeUnscriptedLogged[i] = true;
            Log.Dev("no siege script yet for state " + state.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Whether the target (or any actor) is still there.</summary>
    public static bool present(GameObj? o) => actorExists(o);

    /// <summary>
    /// The owner publishes the state again (no change) when it has told nothing of the fighter for 200 steps: a
    /// fighter that keeps changing state (every arrival, every blow) is told of with each change it publishes.
    /// </summary>
    public void aiHeartbeat()
    {
        if (ownedHere && Common.frameCount - sentFrame >= NavHeartbeatPeriod) sendAction();
    }

    /// <summary>A point in this fighter's own frame: x in front of it, y up, z away from the viewer, divided by its scale.</summary>
    public Vector3 localOffset(Vector3 worldPoint) => Transform.InverseTransformPoint(worldPoint);

    /// <summary>Turns the fighter round: the x scale changes sign, the height is one tenth over the width.</summary>
    public void reverseFacing()
    {
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector3(-s.X, scale * 1.1f, scale);
    }

    /// <summary>Turns round when the point lies behind the fighter.</summary>
    public void facePoint(Vector3 p)
    {
        if (localOffset(p).X < 0) reverseFacing();
    }

    /// <summary>"walkB" toward a point farther from the viewer, else "walk".</summary>
    public void walkClipToward(Vector3 p) => playAnim(localOffset(p).Z > 0 ? NavWalkBClip : NavWalkClip);

    /// <summary>The ground below (probed from 1 above, 9 deep), 0.2 over it, with the shadow moved there.</summary>
    public void probeGround()
    {
        var up = Vector3.UnitY;
        groundPos = Common.getGroundPos(Transform.Position + up, 9) + up * 0.2f;
        placeShadow();
    }

    void placeShadow()
    {
        if (shadow != null && !shadow.Object.IsDestroyed) shadow.Position = groundPos;
    }

    /// <summary>Moves by vel with no gravity and no collision.</summary>
    public void selfMove() => Transform.Position += vel;

    /// <summary>The mount, if any, is placed under the rider.</summary>
    void mountFollows()
    {
        if (rides) mount!.Transform.Position = Transform.Position;
    }

    /// <summary>At its point: stand still, and after 50 steps of the leg plan again on the next step.</summary>
    public void arrivalPause()
    {
        vel = Vector3.Zero;
        if (stateFrame >= 51) stateFrame = 0;
    }

    /// <summary>The target is near, level, seen, and the fighter is near its own point.</summary>
    public bool seesTarget()
    {
        if (!present(targetObj)) return false;
        var p = Transform.Position;
        var t = targetObj!.Transform.Position;
        if (!(MathF.Abs(t.Y - p.Y) < 3)) return false;
        if (!(Vector3.Distance(p, t) < 30)) return false;
        if (!(Vector3.Distance(p, targetPos) < 8)) return false;
        var up = Vector3.UnitY;
        return Common.canSee(p + up, t + up);
    }

    /// <summary>Climbs on the mount it has: its rider is this fighter and it carries it.</summary>
    public void mountOn()
    {
        if (!rides) return;
        playAnim(MountOnClip);
        var m = mount!;
        m.objGrabber = this;
        m.setState(MOUNTED);
        var anim = m.getAnimator();
        if (anim != null) anim.Speed = 1;
    }

    /// <summary>The unit vector along v; a vector too short to have a direction gives zero.</summary>
    public static Vector3 direction(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-5f ? v / len : Vector3.Zero;
    }

    /// <summary>Puts the move box on a physics layer.</summary>
    public void moveBoxLayer(int layer)
    {
        if (moveBox != null && !moveBox.Object.IsDestroyed) moveBox.Object.Layer = layer;
    }

    /// <summary>A waypoint's position with the walker's jitter of plus or minus its randomRange, x drawn first.</summary>
    Vector3 jitteredPoint(AIPath node)
    {
        var t = node.Transform.Position;
        float r = node.randomRange;
        t.X += dice(2 * r) - r;
        t.Z += dice(2 * r) - r;
        return t;
    }

    static void ResetSiegeStates()
    {
        Array.Clear(siegeHandlers);
        Array.Clear(siegeUnscriptedLogged);
    }
}

using static Corvath.Actors.GameObj;

namespace Corvath.Actions;

// The allies' short states: Cassandra's and Hagen's entrances, Cassandra's walk to a foe lying down, and three ways of moving
// along a velocity the caller sets (the leap, the run and the jump). The three movements keep the ally
// untouchable; none of these publishes its own end, every peer reaches it on its own.
[RegistersActions]
public static class AllyMoves
{
    public const int Leap = ALLYDUKE + 3;
    /// <summary>The leap, the run and the jump last about this many steps.</summary>
    public const int FlightSteps = 70;
    public const float LeapRise = 0.28f;
    public const float LeapGravity = -0.008f;
    /// <summary>The leap lands only from this step on.</summary>
    public const int LeapLandsFrom = 51;
    /// <summary>Cassandra's entrance waits at least this long.</summary>
    public const int EntranceSteps = 40;
    public const int GroundPunchGiveUp = 100;

    [PlaysClip(Kind = ALLYCASSANDRA)] const string IntroClip = "intro";
    [PlaysClip(Kind = ALLYCASSANDRA)] const string WalkClip = "walk";
    [PlaysClip(Kind = ALLYGUARD)] const string RunClip = "run";
    [PlaysClip] const string JumpClip = "jump";

    static void Register()
    {
        ActionTable.Register(ALLYCASSANDRA + 1, 5, stCassandraEntrance);
        ActionTable.Register(ALLYCASSANDRA + 3, 5, stGroundPunchWalk);
        ActionTable.Register(ALLYHAGEN + 1, 5, stHagenEntrance);
        ActionTable.Register(Leap, 5, stLeap);
        ActionTable.Register(ALLYRUN, 5, stRun);
        ActionTable.Register(ALLYJUMP, 5, stJump);
    }

    /// <summary>Leaps to <paramref name="place"/>: there in about 70 steps, rising at <paramref name="rise"/>. The caller publishes it or not, and ends the step.</summary>
    public static void LeapTo(Player p, Vector3 place, float rise)
    {
        var pos = p.Transform.Position;
        p.setState(Leap);
        p.vel = new Vector3((place.X - pos.X) / FlightSteps, rise, (place.Z - pos.Z) / FlightSteps);
        p.gravY = LeapGravity;
    }

    /// <summary>Runs straight to <paramref name="place"/> in 70 steps. The caller publishes it or not, and ends the step.</summary>
    public static void RunTo(Player p, Vector3 place)
    {
        var pos = p.Transform.Position;
        p.setState(ALLYRUN);
        p.vel = (place - pos) / FlightSteps;
    }

    // Waits in its pose until the view comes near from the side it faces.
    internal static void stCassandraEntrance(Player p)
    {
        p.playAnim(IntroClip);
        if (p.stateFrame <= EntranceSteps) return;
        float camX = FollowCam.camPos.X;
        float x = p.Transform.Position.X;
        float facing = p.Transform.LocalScale.X;
        if (facing < 0 && camX > x - 2)
        {
            Log.Dev("cassandra go right");
            p.setState(p.defaultState);
        }
        else if (facing > 0 && camX < x + 3)
        {
            Log.Dev("cassandra go left");
            p.setState(p.defaultState);
        }
    }

    // Waits at least 40 steps, then until the view has passed him to the right.
    internal static void stHagenEntrance(Player p)
    {
        if (p.stateFrame <= EntranceSteps) return;
        if (FollowCam.camPos.X > p.Transform.Position.X) p.setState(p.defaultState);
    }

    // Walks to the foe lying down that the follower picked; hits back a falling shot on the way.
    internal static void stGroundPunchWalk(Player p)
    {
        var t = p.targetObj;
        if (!Player.present(t))
        {
            p.endToDefault();
            return;
        }
        p.playAnim(WalkClip);
        var shot = FollowerAllies.FallingShot(p, 6f, strict: true);
        if (shot != null)
        {
            FollowerAllies.FaceX(p, shot.Transform.Position.X);
            p.sendAndEnd(ST_VOLLEY);
            return;
        }
        p.doMove();
        FollowerAllies.FaceX(p, t!.Transform.Position.X);
        var toward = t.groundPos - p.groundPos;
        p.vel = Player.direction(toward) * (p.walkSpeed * 1.5f);
        if (toward.Length() < 3)
        {
            p.vel = Vector3.Zero;
            if (t.Transform.Position.Y < p.Transform.Position.Y + 3)
            {
                p.changeAndSend(ST_GROUNDPUNCH);
                return;
            }
        }
        if (p.stateFrame > GroundPunchGiveUp) p.setState(p.defaultState);
    }

    internal static void stLeap(Player p)
    {
        if (p.entering)
        {
            setKinematic(p, true);
            p.showPose(JumpClip, 0f);
            p.setAnimSpeed(0);
        }
        fly(p);
        var up = Vector3.UnitY;
        p.groundPos = Common.getGroundPos(p.Transform.Position + up, 9) + up * 0.2f;
        p.placeShadow(p.groundPos);
        float y = p.Transform.Position.Y;
        if (y < p.groundPos.Y + 0.1f && y > p.groundPos.Y - 1 && p.vel.Y <= 0 && p.stateFrame >= LeapLandsFrom)
        {
            setKinematic(p, false);
            p.setState(p.defaultState);
        }
    }

    internal static void stRun(Player p)
    {
        if (p.entering)
        {
            if (runLeavesTheFloor(p))
            {
                var end = p.Transform.Position + FlightSteps * p.vel;
                p.Transform.Position = end;
                p.groundPos = end;
                p.endToDefault();
                return;
            }
            setKinematic(p, true);
            faceVelocity(p);
        }
        p.invFrame = Common.frameCount + 2;
        p.playAnim(p.defaultState == ALLYGUARD ? RunClip : WalkClip);
        p.selfMove();
        if (p.stateFrame >= FlightSteps) landFlight(p);
    }

    internal static void stJump(Player p)
    {
        if (p.entering)
        {
            setKinematic(p, true);
            faceVelocity(p);
        }
        p.invFrame = Common.frameCount + 2;
        p.showPose(JumpClip, 0f);
        p.selfMove();
        p.vel.Y += p.gravY;
        if (p.stateFrame >= FlightSteps) landFlight(p);
    }

    // Untouchable, the body held, along vel under gravY.
    static void fly(Player p)
    {
        p.invFrame = Common.frameCount + 2;
        if (p.rb != null && !p.rb.IsDestroyed) p.rb.Velocity = Vector3.Zero;
        p.selfMove();
        p.vel.Y += p.gravY;
    }

    static void landFlight(Player p)
    {
        setKinematic(p, false);
        p.setState(p.defaultState);
    }

    // Somewhere along the run, probed every 5 steps, the ground lies below the camera area's floor.
    static bool runLeavesTheFloor(Player p)
    {
        if (!FollowerAllies.AreaFloor(out float floor)) return false;
        var pos = p.Transform.Position;
        for (int n = 5; n < FlightSteps; n += 5)
            if (Common.getGroundHeight(pos + p.vel * n, 9) < floor) return true;
        return false;
    }

    static void faceVelocity(Player p)
    {
        float sx = p.vel.X > 0 ? p.scale : p.vel.X < 0 ? -p.scale : p.Transform.LocalScale.X;
        p.Transform.LocalScale = new Vector3(sx, 1.1f * p.scale, p.scale);
    }

    internal static void setKinematic(Player p, bool on)
    {
        if (p.rb != null && !p.rb.IsDestroyed) p.rb.IsKinematic = on;
    }
}

using static Corvath.Actors.GameObj;

namespace Corvath.Actions;

// Lifting a prop over the head, walking and jumping with it, setting it down and throwing it. The prop
// says what the throw button does (its own throw state for the carrier, and the flight it takes itself).
[RegistersActions]
public static class PropStates
{
    static void Register()
    {
        ActionTable.Register(ST_PICKUP, 1, stPickup);
        ActionTable.Register(ST_CARRY, 1, stCarry);
        ActionTable.Register(ST_PUT, 1, stPut);
        StateHandler chuck = stChuck;
        ActionTable.Register(ST_CHUCK, 1, chuck);
        ActionTable.Register(ST_CHUCKFAST, 1, chuck);
    }

    /// <summary>Steps the lift takes.</summary>
    public const int LiftSteps = 20;
    public const int PutSteps = 9;
    public const int ReleaseStep = 8;
    public const int FastReleaseStep = 4;
    public const int ChuckSteps = 30;
    public const int FastChuckSteps = 10;

    // "chuck" is a pose the scripts scrub: the lift plays it backwards, the air carry and the put hold a frame.
    [PlaysClip] const string ChuckClip = "chuck";
    [PlaysClip] const string CarryClip = "carry";

    static bool alive(GameObj? g) => g != null && !g.IsDestroyed && !g.Object.IsDestroyed;

    /// <summary>The held prop follows the carrier's "dummy" point and turns with it.</summary>
    internal static void carryPoint(Player p, GameObj prop)
    {
        prop.faceCamera = false;
        var dummy = p.Object.Find(HoldStates.DummyName)?.Transform ?? p.Transform;
        prop.Transform.Position = dummy.Position;
        prop.Transform.EulerAngles = dummy.EulerAngles;
    }

    // The held prop when it is still this fighter's; otherwise the fighter lets go (and the step ends).
    static GameObj? keepProp(Player p)
    {
        var prop = p.objGrabbed;
        if (!alive(prop))
        {
            p.objGrabbed = null;
            p.endToDefault();
            return null;
        }
        if (alive(prop!.objGrabber) && !ReferenceEquals(prop.objGrabber, p))
        {
            p.objGrabbed = null;
            p.endToDefault();
            return null;
        }
        prop.objGrabber = p;
        return prop;
    }

    static void groundAndShadow(Player p) => p.shadowToGround(9, 0.2f);

    internal static void stPickup(Player p)
    {
        if (p.entering)
        {
            if (p.isAI && Global.ExtraPlayerCount() > 0) p.invFrame = Common.frameCount + 30;
            p.animRatio = 1;
            Common.PlaySound("pickupgrab");
        }
        // The throw played backwards is the lift.
        if (p.animRatio > 0) p.animRatio -= 0.05f;
        p.showPose(ChuckClip, p.animRatio);

        var prop = keepProp(p);
        if (prop == null) return;
        if (p.stateFrame >= 2) carryPoint(p, prop);
        if (p.stateFrame > LiftSteps) p.setState(p.isAI ? AI_CARRY : ST_CARRY);
    }

    internal static void stCarry(Player p)
    {
        int now = Common.frameCount;
        if (p.entering)
        {
            p.leaveMount();
            p.gravY = -0.012f;
            p.flippable = true;
        }
        if (p.objGrabbed is Player)
        {
            p.endToDefault();
            return;
        }
        var prop = keepProp(p);
        if (prop == null) return;
        if (p.ladder != null && !p.ladder.IsDestroyed)
        {
            p.endWith(ST_CLIMB);
            return;
        }

        if (p.isGrounded)
        {
            p.playAnim(CarryClip);
            p.steer.X = p.steer.Z = p.walkSpeed;
            p.vel.Y = 0;
            if (p.isPlrLocal && p.getBtnB() > now - 2)
            {
                p.vel.Y = 0.2f;
                p.gravY = -0.012f;
                Common.PlaySound(Player.digitName("jump", Common.Rnd(3)));
            }
            p.setAnimSpeed(p.vel.X != 0 || p.vel.Z != 0 ? 1f : 0f);
        }
        else
        {
            p.steer.X = p.steer.Z = p.walkSpeed * 0.7f;
            p.showPose(ChuckClip, 0.1f);
            p.setAnimSpeed(0f);
        }

        if (p.isPlrLocal && p.getBtnA() > now - 2)
        {
            p.setState(prop.chuckState);
            p.sendAndEnd();
            return;
        }
        p.doMove();
        groundAndShadow(p);
        carryPoint(p, prop);
    }

    internal static void stPut(Player p)
    {
        if (p.entering) p.showPose(ChuckClip, 0.9f);
        var prop = alive(p.objGrabbed) ? p.objGrabbed : null;
        if (prop != null)
        {
            carryPoint(p, prop);
            prop.setState(ST_PUT);
        }
        groundAndShadow(p);
        if (p.stateFrame != PutSteps) return;
        if (prop != null)
        {
            prop.Transform.EulerAngles = p.Transform.EulerAngles;
            var at = prop.Transform.Position;
            prop.pos = new Vector3(at.X, p.groundPos.Y, at.Z);
            prop.Transform.Position = prop.pos;
            p.objGrabbed = null;
        }
        p.setState(p.defaultState);
    }

    // ST_CHUCK and ST_CHUCKFAST.
    internal static void stChuck(Player p)
    {
        bool fast = p.state == ST_CHUCKFAST;
        if (p.entering)
        {
            p.restartAnim(ChuckClip, fast ? 3f : 1f);
            Common.PlaySound("swoosh5");
        }
        var prop = alive(p.objGrabbed) ? p.objGrabbed : null;
        if (prop != null)
        {
            if (prop is wepCarry carried) carried.objChucker = p;
            carryPoint(p, prop);
            if (p.stateFrame == (fast ? FastReleaseStep : ReleaseStep)) release(p, prop, fast);
        }
        if (p.stateFrame >= (fast ? FastChuckSteps : ChuckSteps)) p.setState(p.defaultState);
    }

    /// <summary>The throw's launch velocity: along the facing, down and forward when thrown from the air.</summary>
    public static Vector3 throwVelocity(Player p, bool fast, float groundY)
    {
        var r = p.Transform.Right * p.Transform.LocalScale.X;
        if (p.Transform.Position.Y > groundY + 1) return new Vector3(r.X * 0.28f, -0.28f, r.Z * 0.28f);
        return fast ? new Vector3(r.X * 0.3f, -0.15f, r.Z * 0.3f) : new Vector3(r.X * 0.27f, 0.1f, r.Z * 0.27f);
    }

    static void release(Player p, GameObj prop, bool fast)
    {
        p.groundPos = Common.getGroundPos(p.Transform.Position + Vector3.UnitY, 9);
        prop.setState(prop.chuckedState);
        prop.vel = throwVelocity(p, fast, p.groundPos.Y);
        prop.attackTeamID = p.teamID;
        prop.objGrabber = null;
        p.objGrabbed = null;
    }
}

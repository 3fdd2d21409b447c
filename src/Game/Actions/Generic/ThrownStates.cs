using static Corvath.Actors.GameObj;

namespace Corvath.Actions;

// The flight of a thrown fighter, whose body knocks down the foes it is thrown into and which lies a while
// where it lands, and the plain drop off a ledge.
[RegistersActions]
public static class ThrownStates
{
    static void Register()
    {
        ActionTable.Register(ST_VICTIMFLY, 1, stVictimFly);
        ActionTable.Register(ST_DROP, 1, stDrop);
    }

    /// <summary>Steps a thrown fighter may lie before it gets up, counted from the start of the flight.</summary>
    public const int LieSteps = 90;
    /// <summary>The same for an AI enemy.</summary>
    public const int EnemyLieSteps = 130;
    const float FlightGravity = -0.01f;
    static readonly Vector3 flightImpact = new(0.1f, 0.1f, 0f);

    [PlaysClip] const string DropClip = "jump";

    // Ground under the fighter from 1 above, raised a little, with the shadow put there.
    static void shadowProbe(Player p) => p.shadowToGround(9, 0.2f);

    internal static void stVictimFly(Player p)
    {
        if (!p.canGrab)
        {
            p.setState(p.defaultState);
            p.endStep();
            return;
        }
        int now = Common.frameCount;
        if (p.entering) enterFlight(p);

        p.fallFrame = now + 20;
        p.showPose(HurtStates.HurtClip, p.animRatio);
        p.setAnimSpeed(0f);
        if (p.animRatio < 0.7f) p.animRatio += 0.01f;
        if (p.landFrame >= 1) p.animRatio = p.hurtFrame > now - 4 ? 0.85f : 0.9f;

        // The flying body knocks down what it is thrown into.
        if (p.stateFrame == 15 && p.defaultState != ENEMYGNOME)
            Templates.Spawn(HitEffects.HitboxSpecialName, p.Transform.Position + Vector3.UnitY * 0.9f, Quaternion.Identity, p.Object);

        p.fallDamage = 100;
        p.gravY = FlightGravity;
        shadowProbe(p);
        p.doMove();
        if (p.landFrame >= 1) p.invFrame = now + 3;
        p.checkRebound();
        // A wall bounce starts a knock-down of its own.
        if (p.state != ST_VICTIMFLY) return;

        if (!p.isGrounded || p.vel.Y > 0) return;
        land(p, now);
    }

    static void enterFlight(Player p)
    {
        p.faceCamera = true;
        p.gravY = FlightGravity;
        if (p.defaultState == ENEMYGNOME) p.phaseFrame -= 60;
        p.landFrame = 0;
        p.attackTeamID = 1;
        p.damage = 20;
        p.invFrameHurt = 50;
        p.sortGroupOrder(0);
        p.hurtImpact = flightImpact;
        p.endFrame = p.isAI && p.teamID == 2 ? EnemyLieSteps : LieSteps;
        p.animRatio = 0.2f;
        p.setAnimSpeed(0f);
        p.velDamp.X = 0.99f;
    }

    static void land(Player p, int now)
    {
        p.destroyChild(HitEffects.HitboxSpecialName);
        p.vel.X *= 0.7f;
        p.vel.Z *= 0.7f;
        p.landFrame = now;
        if (p.vel.Y < -0.1f)
        {
            var pos = p.Transform.Position;
            Common.PlaySound(Player.digitName("fall", Common.Rnd(3)));
            if (p.waterFrame > now - 5) Templates.Spawn("fxSplash", pos + Vector3.UnitY * 0.2f, Quaternion.Identity);
            else Templates.Spawn("fxFall3", pos, Quaternion.Identity);
        }
        if (p.hp <= 0)
        {
            p.setState(p.dieState);
            p.invFrame = now + p.wakeInv;
            p.sendAndEnd();
            return;
        }
        p.vel.Y *= -0.4f;
        p.hurtCount = 0;
        p.fallPoint = p.maxFallPoint;

        if (p.hasLandAnim)
        {
            var old = p.vel;
            p.invFrame = now + 2;
            p.setState(ST_LAND);
            p.vel = new Vector3(old.X, 0, old.Z);
            // Too slow to slide on: a short push against the facing.
            if (p.vel.Length() < 0.1f) p.vel = p.Transform.Right * (p.Transform.LocalScale.X * -0.1f);
            p.endStep();
            return;
        }
        if (p.stateFrame <= p.endFrame) return;

        p.destroyChild(HitEffects.HitboxSpecialName);
        if (p.hasWakeAnim)
        {
            p.invFrame = now + p.wakeInv;
            p.endWith(ST_WAKE);
            return;
        }
        p.blockStunFrame = now + p.wakeupStunFrame - 1;
        if (p.wakeupStunFrame >= 1) p.blackFrame = p.wakeupStunFrame;
        p.wakeFrame = now + 1;
        p.invFrame = now + p.wakeInv;
        p.endToDefault();
    }

    internal static void stDrop(Player p)
    {
        if (p.entering)
        {
            p.gravY = -0.012f;
            p.vel.Y = -0.2f;
            p.steer.X = p.steer.Z = p.walkSpeed * 0.7f;
            p.restartAnim(DropClip, 0f);
        }
        p.doMove();
        shadowProbe(p);
        if (p.isGrounded || p.Transform.Position.Y < p.groundPos.Y) p.setState(p.defaultState);
    }
}

/*
 * Handles three fighter states that can follow one another: ST_FALL, then ST_LAND or ST_WAKE for
 * fighters that have those clips, else straight back to defaultState. stFall runs one step per
 * call: on the first, enterFall turns hurtVel into the launch velocity; later ones pose, move and
 * test for ground contact, handing over to bounce, and to getUp once stateFrame passes endFrame.
 * landFrame is 0 until the first contact and then holds the latest one's frame, which decides the
 * pose. While a stage transition runs, the body is parked by lieStillForTransition and the step
 * ends at once.
 */
using static Corvath.Actors.GameObj;

namespace Corvath.Actions;

// The knock-down: the body flies along the blow, counts juggles, bounces (or lies down through its landing
// clip), hurts the foes it is thrown into for a while, and after a fixed time gets up.
[RegistersActions]
public static class KnockDownStates
{
    static void Register()
    {
        ActionTable.Register(ST_WAKE, 1, stWake);
        ActionTable.Register(ST_LAND, 1, stLand);
        ActionTable.Register(ST_FALL, 1, stFall);
    }

    /// <summary>
    /// Goes into stateEndFrame and lies well above endFrame, so stFall normally gets the body up
    /// first, on the step after 60 or 120.
    /// </summary>
    const int FallTimeOut = 300;
    const int PlayerFallSteps = 60;
    const int OtherFallSteps = 120;
    const float LandSoundRange = 15f;

    [PlaysClip(When = nameof(Player.hasSpin))] const string SpinClip = "spin";
    // A gnome that was juggled lies down and gets up through its clips as well.
    [PlaysClip(When = nameof(Player.hasLandAnim)), PlaysClip(Kind = ENEMYGNOME)] const string LandClip = "land";
    [PlaysClip(When = nameof(Player.hasWakeAnim)), PlaysClip(Kind = ENEMYGNOME)] const string WakeClip = "wake";
    [PlaysClip(Users = ClipUsers.Players)] const string LyingDeadClip = "die";

    static bool isPlayerCharacter(Player p) => p.isPlrLocal || p.isOtherPlayer;

    internal static void stFall(Player p)
    {
        int now = Common.frameCount;
        if (p.entering) enterFall(p, now);

        p.fallFrame = now + 20;
        if (p.stateFrame == 2) HurtStates.shakeFromAttacker(p);
        if (p.stateFrame == 10)
        {
            p.fallDamage = 100;
            if (p.teamID == 1) p.damage = 0;
            // From here on the flying body knocks down what it is thrown into.
            if (p.defaultState != ENEMYGNOME)
                Templates.Spawn(HitEffects.HitboxSpecialName, p.Transform.Position + Vector3.UnitY * 0.8f, Quaternion.Identity, p.Object);
        }

        // From the 0.1 set on entry the pose creeps to 0.7 in about 60 steps, so a long flight
        // does not reach the lying part of the clip.
        if (p.animRatio < 0.7f) p.animRatio += 0.01f;
        if (p.landFrame >= 1)
        {
            // Contact at frame 100 writes hurtFrame 106 to 109 on frames 105 to 108, so the pose
            // sits at 0.85 on frames 106 to 112, provided no new contact moves landFrame.
            p.animRatio = p.hurtFrame > now - 4 ? 0.85f : 0.9f;
            p.canGrab = false;
            p.showPose(HurtStates.HurtClip, p.animRatio);
            p.setAnimSpeed(0f);
        }
        else if (p.isSpin)
        {
            if (p.stateFrame == 1) p.restartAnim(SpinClip);
            else p.playAnim(SpinClip);
            p.damage = 20;
            p.setAnimSpeed(p.stateFrame < 20 ? 2f : 1f);
        }
        else
        {
            p.showPose(HurtStates.HurtClip, p.animRatio);
            p.setAnimSpeed(0f);
        }

        // The contact tests below need the position and velocity that result from this move.
        p.doMove();
        p.shadowToGround(9, 0.2f);
        if (p.stateFrame >= 6)
        {
            p.vel.X *= 0.98f;
            p.vel.Z *= 0.98f;
        }
        // The lying pose flinches a few steps after each contact.
        if (now > p.landFrame + 4 && now < p.landFrame + 9) p.hurtFrame = now + 1;

        var pos = p.Transform.Position;
        if (pos.Y < p.groundPos.Y + 0.2f && p.vel.Y <= 0)
        {
            p.landFrame = now;
            // Snapping to the ground here makes the narrower 0.1 test below pass in the same step,
            // so the contact also bounces.
            p.Transform.Position = p.groundPos;
            if (p.hasLandAnim || (p.defaultState == ENEMYGNOME && p.juggleCount >= 1))
            {
                // Read before setState and written back afterwards without its Y part, so the body
                // slides on from its landing speed.
                var old = p.vel;
                p.destroyChild(HitEffects.HitboxSpecialName);
                p.fallPoint = p.maxFallPoint;
                p.invFrame = now + 2;
                p.setState(ST_LAND);
                if (Player.transitionRuns())
                {
                    lieStillForTransition(p);
                    p.endStep();
                    return;
                }
                p.vel = new Vector3(old.X, 0, old.Z);
                // Too slow to slide on: a short slide backward while it lies.
                if (p.vel.Length() < 0.1f) p.vel = p.Transform.Right * (p.Transform.LocalScale.X * -0.1f);
            }
        }

        pos = p.Transform.Position;
        // Protection starts just before touchdown: a body falling within 0.5 of the ground is
        // covered for the next 20 frames, renewed each step.
        if (pos.Y < p.groundPos.Y + 0.5f && p.vel.Y < 0) p.invFrame = now + 20;

        if (pos.Y < p.groundPos.Y + 0.1f && p.vel.Y <= 0) bounce(p, now);

        p.checkRebound();

        if (p.stateFrame <= p.endFrame) return;
        getUp(p, now);
    }

    static void enterFall(Player p, int now)
    {
        p.stateEndFrame = FallTimeOut;
        // Being knocked down again while still in ST_FALL is what counts as a juggle; a fall from
        // another state leaves the count as it is.
        if (p.prevState == ST_FALL) p.juggleCount += 1;
        // hurtSoundFrame is static, so one cry silences those of other falling fighters too until
        // 100 frames have passed.
        if (now > Player.hurtSoundFrame)
        {
            Common.PlaySound(Player.digitName(Player.joinName(p.soundName, "Hurt"), Common.Rnd(3)));
            Player.hurtSoundFrame = now + 100;
        }
        p.attackTeamID = 1;
        p.damage = 0;
        p.gravY = -0.008f;
        p.endFrame = isPlayerCharacter(p) ? PlayerFallSteps : OtherFallSteps;
        if (p.teamID == 1) p.gravY = -0.01f;

        // Has to come before hurtVel is copied into vel below, since it replaces the blow's lift;
        // the same holds for the juggle penalties.
        if (p.defaultState == ENEMYGNOME && p.juggleCount == 0 && now > p.wallFrame + 10) gnomeDrop(p);

        if (p.juggleCount >= 2)
        {
            p.hurtVel.Y -= 0.1f;
            p.gravY = -0.012f;
        }
        // Adds to the block above: at the third juggle the lift has lost 0.2 in all and gravity is
        // -0.02, so each further juggle is shorter.
        if (p.juggleCount >= 3)
        {
            p.hurtVel.Y -= 0.1f;
            p.gravY = -0.02f;
        }
        if (p.juggleCount >= 4 && Global.ExtraPlayerCount() > 1)
        {
            // Too many juggles in a crowded game: nobody can juggle it further for a while.
            p.blackFrame = 70;
            p.invFrame = now + 70;
        }

        // The spin needs a hard sideways blow or an earlier juggle; it lasts until landFrame is
        // set, then the lying pose takes over.
        p.isSpin = p.hasSpin && (MathF.Abs(p.hurtVel.X) > 0.15f || p.juggleCount > 0);
        p.groundOffset = 0;
        p.landFrame = 0;
        p.animRatio = 0.1f;
        p.hurtCount += 1;
        p.setAnimSpeed(0f);
        p.vel = p.hurtVel;

        // Whatever was held is put on the ground beneath the fighter and let go, or it would hang
        // in the air with no carrier.
        var held = p.objGrabbed;
        if (held != null && !held.IsDestroyed)
            held.Transform.Position = Common.getGroundPos(p.Transform.Position + Vector3.UnitY, 5);
        var m = p.mount;
        if (m != null)
        {
            if (!m.IsDestroyed)
            {
                // Being knocked from the saddle costs the mount 10 HP, unless the rider is an AI.
                // Clearing both sides of the link leaves the mount free for another rider.
                if (!p.isAI) m.deductHP(10);
                m.objGrabber = null;
            }
            p.mount = null;
        }
        p.objGrabbed = null;
    }

    // A knocked gnome drops food or a coin, once per fall that is not a juggle.
    static void gnomeDrop(Player p)
    {
        p.gravY = -0.01f;
        p.hurtVel.Y = 0.25f;
        string drop = "pickupCoin1";
        if (Common.Rnd(100, p) < 30)
        {
            drop = "pickupFoodFly";
            p.phaseFrame -= 40;
        }
        else
        {
            var a = p.objAttacker;
            // A coin can still become food when the attacker is below half its HP and a second
            // roll comes out at 59 or less.
            if (a != null && !a.IsDestroyed && a.hp < a.maxHP * 0.5f && Common.Rnd(100, p) <= 59) drop = "pickupFoodFly";
        }
        Templates.Spawn(drop, p.Transform.Position + Vector3.UnitY * 2, Quaternion.Identity, Global.rootRoom);
    }

    static void bounce(Player p, int now)
    {
        p.Transform.Position = p.groundPos;
        p.destroyChild(HitEffects.HitboxSpecialName);
        // Sound and dust need a real impact: landing at -0.2 is heard and leaves at 0.08, while
        // the small bounces after it stay silent. The shared landSoundFrame keeps several bodies
        // landing together from stacking the effect.
        if (p.vel.Y < -0.08f && now > landSoundFrame + 5 && nearCameraFocus(p, LandSoundRange))
        {
            landSoundFrame = now;
            var pos = p.Transform.Position;
            Common.PlaySoundDist(Player.digitName("fall", Common.Rnd(3)), pos);
            if (p.waterFrame > now - 5) Templates.Spawn("fxSplash", pos + Vector3.UnitY * 0.2f, Quaternion.Identity);
            else if (Global.stageID < 100 || p.isPlrLocal) Templates.Spawn("fxFall3", pos, Quaternion.Identity);
        }
        p.hurtCount = 0;
        p.vel.Y *= -0.4f;
    }

    static bool nearCameraFocus(Player p, float range)
    {
        var cam = FollowCam.instance;
        if (cam == null || cam.IsDestroyed) return false;
        // Distance is measured from the point the camera looks at, not from the camera, which
        // stands FollowCam.dist behind it.
        var focus = cam.Transform.Position + cam.Transform.Forward * FollowCam.dist;
        return Vector3.Distance(p.Transform.Position, focus) < range;
    }

    static void getUp(Player p, int now)
    {
        p.fallPoint = p.maxFallPoint;
        if (p.hasWakeAnim || (p.defaultState == ENEMYGNOME && p.juggleCount >= 1))
        {
            p.invFrame = now + p.wakeInv;
            p.setState(ST_WAKE);
        }
        else
        {
            p.wakeFrame = now + 1;
            p.invFrame = now + p.wakeInv;
            p.blockStunFrame = now + p.wakeupStunFrame - 1;
            if (p.wakeupStunFrame >= 1) p.blackFrame = p.wakeupStunFrame;
            // Replaces the stun value when protection outlasts it. With wakeInv 40 and
            // wakeupStunFrame 20, blackFrame ends at 40; with wakeInv 25 it stays 20, as 25 is
            // below 30.
            if (p.wakeInv > p.wakeupStunFrame && p.wakeInv >= 30) p.blackFrame = p.wakeInv;
            p.setState(p.defaultState);
        }
        if (Player.transitionRuns())
        {
            lieStillForTransition(p);
            p.endStep();
            return;
        }
        // A body with no HP left keeps its hitbox here, if bounce has not already removed it.
        if (p.hp > 0) p.destroyChild(HitEffects.HitboxSpecialName);
    }

    // The transition scene moves the players itself: the body is left lying, and no script runs for it.
    static void lieStillForTransition(Player p)
    {
        // Overrides the state that the caller has just set, so callers must call this after
        // setState and then end the step.
        p.state = 0;
        p.showPose(HurtStates.HurtClip, 0.9f);
        if (p.dieState == ST_DIEPLAYER) p.showPose(LyingDeadClip, 0.78f);
    }

    internal static void stLand(Player p)
    {
        if (p.entering)
        {
            p.damage = 0;
            p.playAnim(LandClip);
        }
        guardWhileDown(p);
        p.setAnimSpeed(1f);
        p.doMove();
    }

    internal static void stWake(Player p)
    {
        if (p.entering)
        {
            p.damage = 0;
            p.playAnim(WakeClip);
        }
        p.fallFrame = Common.frameCount + 20;
        guardWhileDown(p);
    }

    static void guardWhileDown(Player p)
    {
        int now = Common.frameCount;
        if (p.wakeInv >= 1)
        {
            // Renewed each step, so the full wakeInv still lies ahead when the state ends: leaving
            // at frame 500 with wakeInv 40 protects up to 540. Without wakeInv the cover reaches
            // just 2 frames past the last step.
            p.invFrame = now + p.wakeInv;
            if (p.wakeInv >= 30) p.blackFrame = p.wakeInv;
        }
        else p.invFrame = now + 2;
    }
}
